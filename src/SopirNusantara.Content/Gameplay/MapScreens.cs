using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The two maps and the route guide. The minimap: a camera looking straight down above the bus (north up) into a
/// round picture that turns with the bus, the bus's arrow in its middle. The large map: a camera over a flat copy of
/// the painted world map on a layer of its own, panned by dragging, zoomed by the wheel and the +/− buttons, centred
/// on the bus by "Tengah". Both carry the symbols (towns with their names on the large map, stops, depots, ferry
/// landings, crossings, the destination) and the route as a band; the next turn and the distance left stand beside
/// the minimap. In the test loop, without a world map, the large map looks down on the world itself.
/// </summary>
public static class MapScreens
{
    // The kinds of place as both maps and the legend colour them.
    private static readonly Vector4 StopColour = UiBuilder.Rgba(60, 140, 255), DepotColour = UiBuilder.Rgba(255, 150, 40),
        LandingColour = UiBuilder.Rgba(70, 230, 230), CrossingColour = UiBuilder.Rgba(250, 220, 40);

    /// <summary>The least light the map cameras see the world in: a bright day's sky.</summary>
    public static readonly Vector3 MapLight = new(0.6f, 0.64f, 0.7f);

    /// <summary>The layer of the minimap's route band.</summary>
    public const int MiniLayer = 20;

    /// <summary>The layer of the large map's picture and route band.</summary>
    public const int LargeLayer = 21;

    /// <summary>Both map layers, which the driver's cameras leave out.</summary>
    public const int MapLayers = (1 << MiniLayer) | (1 << LargeLayer);

    /// <summary>Half the minimap's view, metres.</summary>
    public const float MiniHalfSize = 110f;

    private const float MiniHeight = 900f;
    private const float LargeHeight = 3000f;
    private static readonly Vector2 LargePictureSize = new(1380f, 776f);

    public static void Build(Scene scene, GamePlayUi ui, Camera main, WorldPlaces? places, Texture? mapPicture, SceneObject? destination, RoadGraph? roads)
    {
        main.LayerMask &= ~MapLayers;
        // The route guide.
        SceneObject guideObject = scene.CreateObject("PemanduRute");
        RouteGuide guide = guideObject.AddComponent(new RouteGuide { Graph = roads, Destination = destination });

        // ----- the minimap -----
        SceneObject miniRoot = ui.Minimap;
        for (int i = 0; i < miniRoot.ChildCount; i++) if (miniRoot.GetChild(i).Name == "Teks") miniRoot.GetChild(i).SetActive(false);
        if (miniRoot.GetComponent<UiImage>() is { } bezel)
        {
            bezel.Round = true;
            bezel.Color = UiBuilder.Rgba(14, 22, 36, 230);
        }
        var miniPicture = new RenderTarget(288, 288, "peta mini");
        SceneObject miniCamObject = scene.CreateObject("KameraPetaMini");
        miniCamObject.Position = new Vector3(0f, MiniHeight, 0f);
        miniCamObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Camera miniCam = miniCamObject.AddComponent<Camera>();
        miniCam.Projection = ProjectionKind.Orthographic;
        miniCam.OrthographicSize = MiniHalfSize;
        miniCam.NearClip = 1f;
        miniCam.FarClip = MiniHeight + 400f;
        miniCam.Target = miniPicture;
        miniCam.Clear = CameraClear.Color;
        // Lit as by day whatever the hour: a map must read at night too.
        miniCam.MinimumAmbient = MapLight;
        miniCam.ClearColor = new Vector4(0.11f, 0.31f, 0.45f, 1f);
        miniCam.Depth = main.Depth - 2f;
        // The map turns slowly under the bus: drawn every few frames at the low levels, without the sun's shadows.
        miniCam.IsSideView = true;
        // Cars, walkers and posts are a few pixels there: the map shows the roads, the buildings and the route.
        miniCam.SmallestDrawnSize = 7f;
        miniCam.LayerMask = main.LayerMask | (1 << MiniLayer);
        miniCamObject.AddComponent<MiniMapCam>();

        UiRect display = UiBuilder.Element(miniRoot, "TampilanPeta", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(284f, 284f));
        UiImage shown = UiBuilder.Image(display, Vector4.One, miniPicture.Texture);
        shown.Round = true;
        shown.TakesPointers = false;
        display.Owner.AddComponent<MiniMap>();
        MapMarkers miniMarks = display.Owner.AddComponent(new MapMarkers { MapCamera = miniCam, Picture = display, Round = true });
        UiRect arrow = UiBuilder.Element(miniRoot, "PanahBus", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(34f, 34f));
        UiBuilder.Image(arrow, Vector4.One, MapIcons.BusArrow()).TakesPointers = false;

        // ----- the large map -----
        SceneObject panel = ui.PanelMap;
        var largePicture = new RenderTarget(1024, 576, "peta besar");
        SceneObject largeCamObject = scene.CreateObject("KameraPetaBesar");
        largeCamObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Camera largeCam = largeCamObject.AddComponent<Camera>();
        largeCam.Projection = ProjectionKind.Orthographic;
        largeCam.NearClip = 1f;
        largeCam.Target = largePicture;
        largeCam.Clear = CameraClear.Color;
        largeCam.ClearColor = new Vector4(0.11f, 0.31f, 0.45f, 1f);
        largeCam.Depth = main.Depth - 3f;
        largeCam.Enabled = false;
        largeCam.MinimumAmbient = MapLight;

        Vector3 centre;
        float whole;
        float aspect = LargePictureSize.X / LargePictureSize.Y;
        if (places != null && mapPicture != null && places.Layout.Map.Terrain is { } t)
        {
            float ox = t.Origin[0], oz = t.Origin[1], sx = t.Size[0], sz = t.Size[1];
            centre = new Vector3(ox + sx / 2f, 0f, oz + sz / 2f);
            whole = MathF.Max(sz / 2f, sx / 2f / aspect) * 1.03f;
            SceneObject sheet = scene.CreateObject("LembarPeta");
            sheet.Layer = LargeLayer;
            sheet.AddComponent<MeshFilter>().SharedMesh = Sheet(ox, oz, sx, sz);
            sheet.AddComponent<Renderer>().SharedMaterial = new Material("peta", Shader.Unlit) { MainTexture = mapPicture };
            largeCam.LayerMask = 1 << LargeLayer;
            largeCam.FarClip = LargeHeight + 100f;
        }
        else
        {
            // No painted map: the world itself from above.
            centre = Vector3.Zero;
            whole = 400f;
            largeCam.LayerMask = (main.LayerMask & ~MapLayers) | (1 << LargeLayer);
            largeCam.FarClip = LargeHeight + 400f;
        }
        largeCamObject.Position = centre with { Y = LargeHeight };
        largeCam.OrthographicSize = whole;

        UiRect pictureRect = UiBuilder.Element(panel, "GambarPeta", UiBuilder.Center, UiBuilder.Center, new Vector2(0f, -30f), LargePictureSize);
        UiBuilder.Image(pictureRect, Vector4.One, largePicture.Texture);
        UiRect marker = UiBuilder.Element(pictureRect.Owner, "TandaGeser", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(24f, 24f));
        UiBuilder.Image(marker, UiBuilder.Rgba(255, 255, 255, 160)).TakesPointers = false;
        largeCamObject.AddComponent(new LargeMapCam { targetPanCam = marker.Owner });
        MapMarkers largeMarks = pictureRect.Owner.AddComponent(new MapMarkers { MapCamera = largeCam, Picture = pictureRect });
        UiRect busOnMap = UiBuilder.Element(pictureRect.Owner, "PanahBus", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(40f, 40f));
        UiBuilder.Image(busOnMap, Vector4.One, MapIcons.BusArrow()).TakesPointers = false;
        largeMarks.BusMarker = busOnMap;

        // On the camera's object, which stays active: the panel's own steps stop while it is closed.
        LargeMapControl control = largeCamObject.AddComponent(new LargeMapControl
        {
            LargeCamera = largeCam, Picture = pictureRect, MiniCamera = miniCam, MiniDisplay = display.Owner,
            MinHalfHeight = 120f, MaxHalfHeight = whole,
        });
        var bottomLeft = Vector2.Zero;
        UiButton centreButton = UiBuilder.Button(UiBuilder.Element(panel, "KeTengah", bottomLeft, bottomLeft, new Vector2(30f, 24f), new Vector2(220f, 70f)), "Tengah", UiBuilder.Rgba(36, 84, 150, 230), null, 32f);
        centreButton.OnClickCall(largeCamObject, nameof(LargeMapCam.KeTengah));
        centreButton.HelpText = "Peta ke posisi bus";
        UiButton zoomIn = UiBuilder.Button(UiBuilder.Element(panel, "PerbesarPeta", bottomLeft, bottomLeft, new Vector2(270f, 24f), new Vector2(90f, 70f)), "+", UiBuilder.Rgba(36, 84, 150, 230), () => control.Zoom(0.7f), 40f);
        zoomIn.Shortcut = Key.Equal;
        zoomIn.HelpText = "Perbesar peta (atau roda tetikus)";
        UiButton zoomOut = UiBuilder.Button(UiBuilder.Element(panel, "PerkecilPeta", bottomLeft, bottomLeft, new Vector2(370f, 24f), new Vector2(90f, 70f)), "-", UiBuilder.Rgba(36, 84, 150, 230), () => control.Zoom(1f / 0.7f), 40f);
        zoomOut.Shortcut = Key.Minus;
        zoomOut.HelpText = "Perkecil peta";

        // ----- symbols -----
        Texture disc = MapIcons.Disc();
        Texture flag = MapIcons.Flag();
        if (places != null)
        {
            foreach ((string name, Vector3 at) in places.TownCentres)
            {
                largeMarks.Symbols.Add(new MapSymbol(MapSymbolKind.Town, at, Town(pictureRect.Owner, name, disc)));
            }
            foreach (SceneObject s in places.Stops) Both(MapSymbolKind.Stop, s.Position, StopColour);
            foreach (SceneObject d in places.Depots) Both(MapSymbolKind.Depot, d.Position, DepotColour);
            foreach (SceneObject f in places.FerryLandings) Both(MapSymbolKind.FerryLanding, f.Position, LandingColour);
            foreach (Vector3 c in places.LevelCrossings) Both(MapSymbolKind.Crossing, c, CrossingColour);
        }
        // The legend along the bottom beside the buttons: what each mark on the large map stands for.
        UiRect legend = UiBuilder.Element(panel, "Legenda", bottomLeft, bottomLeft, new Vector2(490f, 24f), new Vector2(1060f, 70f));
        UiBuilder.Image(legend, UiBuilder.Rgba(14, 22, 36, 200)).TakesPointers = false;
        (Texture Icon, Vector4 Tint, string Label)[] keys =
        [
            (MapIcons.BusArrow(), Vector4.One, "Bus"), (flag, Vector4.One, "Tujuan"), (disc, Vector4.One, "Kota"), (disc, StopColour, "Halte"),
            (disc, DepotColour, "Gudang"), (disc, LandingColour, "Dermaga"), (disc, CrossingColour, "Rel KA"),
        ];
        var middleLeft = new Vector2(0f, 0.5f);
        for (int i = 0; i < keys.Length; i++)
        {
            UiBuilder.Image(UiBuilder.Element(legend.Owner, "Ikon" + i, middleLeft, middleLeft, new Vector2(14f + i * 150f, 0f), new Vector2(38f, 38f)), keys[i].Tint, keys[i].Icon).TakesPointers = false;
            UiBuilder.Text(UiBuilder.Element(legend.Owner, "Arti" + i, middleLeft, middleLeft, new Vector2(58f + i * 150f, 0f), new Vector2(96f, 40f)), keys[i].Label, 26f, TextAlign.Left);
        }
        if (destination != null)
        {
            miniMarks.Symbols.Add(new MapSymbol(MapSymbolKind.Destination, destination.Position, Dot(display.Owner, "Tujuan", flag, Vector4.One, 34f)));
            largeMarks.Symbols.Add(new MapSymbol(MapSymbolKind.Destination, destination.Position, Dot(pictureRect.Owner, "Tujuan", flag, Vector4.One, 44f)));
        }
        // The bus's arrow above every symbol on the large map.
        busOnMap.Owner.SetParent(pictureRect.Owner, false);

        void Both(MapSymbolKind kind, Vector3 at, Vector4 colour)
        {
            miniMarks.Symbols.Add(new MapSymbol(kind, at, Dot(display.Owner, kind.ToString(), disc, colour, 14f)));
            largeMarks.Symbols.Add(new MapSymbol(kind, at, Dot(pictureRect.Owner, kind.ToString(), disc, colour, 14f)));
        }

        // ----- the route band and the guide's words -----
        SceneObject lines = scene.CreateObject("GarisRute");
        lines.AddComponent(new RouteLine
        {
            Guide = guide, LargeCamera = largeCam, MiniLayer = MiniLayer, LargeLayer = LargeLayer, LargeHeight = 20f,
            Material = new Material("rute", Shader.Unlit) { Color = new Vector4(1f, 0.25f, 0.85f, 1f) },
        });

        // Top right, between the top menu and the accessory column, below the banner's room like the minimap; wide
        // enough that "Putar balik" stays on one line.
        var topRight = new Vector2(1f, 1f);
        UiRect box = UiBuilder.Element(ui.KontrolTopArea, "PanduArah", topRight, topRight, new Vector2(-190f, -128f), new Vector2(380f, 112f));
        UiBuilder.Image(box, UiBuilder.Rgba(14, 22, 36, 210)).TakesPointers = false;
        UiRect turnIcon = UiBuilder.Element(box.Owner, "Panah", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(88f, 88f));
        UiImage turnImage = UiBuilder.Image(turnIcon, UiBuilder.Rgba(250, 200, 60));
        turnImage.TakesPointers = false;
        UiText turnText = UiBuilder.Text(UiBuilder.Element(box.Owner, "Jarak", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(112f, -8f), new Vector2(260f, 56f)),
            "", 44f, TextAlign.Left, UiBuilder.Rgba(250, 200, 60));
        UiText leftText = UiBuilder.Text(UiBuilder.Element(box.Owner, "Sisa", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(112f, 8f), new Vector2(260f, 40f)),
            "", 28f, TextAlign.Left);
        box.Owner.AddComponent(new RouteGuideDisplay
        {
            Guide = guide, Panel = box.Owner, Arrow = turnImage, TurnText = turnText, LeftText = leftText,
            LeftArrow = MapIcons.Turn(right: false), RightArrow = MapIcons.Turn(right: true), UTurnArrow = MapIcons.UTurn(), FerryIcon = MapIcons.Ferry(), FinishIcon = MapIcons.Flag(),
        });
    }

    private static UiRect Dot(SceneObject parent, string name, Texture picture, Vector4 colour, float size)
    {
        UiRect r = UiBuilder.Element(parent, name, UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(size, size));
        UiBuilder.Image(r, colour, picture).TakesPointers = false;
        return r;
    }

    // A town: a white disc and its name beside it.
    private static UiRect Town(SceneObject parent, string name, Texture disc)
    {
        UiRect r = Dot(parent, "Kota", disc, Vector4.One, 20f);
        UiText label = UiBuilder.Text(UiBuilder.Element(r.Owner, "Nama", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(260f, 34f)),
            name, 26f, TextAlign.Center, Vector4.One);
        label.Wrap = false;
        return r;
    }

    // The painted map laid flat over the world's extent, north (the picture's top row) at the far +Z edge.
    private static Mesh Sheet(float ox, float oz, float sx, float sz)
    {
        var b = new MeshBuilder();
        int nw = b.AddVertex(new Vector3(ox, 0f, oz + sz), Vector3.UnitY, new Vector2(0f, 0f));
        int ne = b.AddVertex(new Vector3(ox + sx, 0f, oz + sz), Vector3.UnitY, new Vector2(1f, 0f));
        int se = b.AddVertex(new Vector3(ox + sx, 0f, oz), Vector3.UnitY, new Vector2(1f, 1f));
        int sw = b.AddVertex(new Vector3(ox, 0f, oz), Vector3.UnitY, new Vector2(0f, 1f));
        b.AddQuad(nw, ne, se, sw, Vector3.UnitY);
        return b.ToMesh("lembar peta");
    }
}
