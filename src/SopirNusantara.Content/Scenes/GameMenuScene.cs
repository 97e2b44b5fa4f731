/*
 * Puts together the menu's object tree in one pass of Build, which the other methods serve. The
 * garage comes first, then the respawn point and turntable, then one bus model per entry of the
 * fleet, then the MenuManager that is handed all of these. BuildUi runs after that, because its
 * buttons are aimed at the manager's owner object and its panels and texts are stored in the
 * manager's fields. Nothing here reacts to input: clicks and shortcut keys go to the manager by
 * operation name, or to a side panel's own Buka method.
 */
using System.Numerics;
using SopirNusantara.Content.Ads;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Menu;
using SopirNusantara.Content.Rendering;
using SopirNusantara.Engine;
using SopirNusantara.Game.Menu;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Scenes;

/// <summary>
/// The menu scene: a lit garage with the chosen bus on a turntable, and the menu's four panels — garage (shown
/// first), settings, destination map and loading — whose controls call the menu controller's operations.
/// </summary>
public static class GameMenuScene
{
    public const string Name = SceneNames.GameMenu;

    /// <summary>
    /// Besides this class's own panels, the mod, convoy and career panels receive PanelColour,
    /// ButtonColour and Gold as arguments, so a change here recolours those too.
    /// </summary>
    private static readonly Vector4 PanelColour = UiBuilder.Rgba(14, 22, 36, 215);
    private static readonly Vector4 ButtonColour = UiBuilder.Rgba(36, 84, 150);
    private static readonly Vector4 GoColour = UiBuilder.Rgba(28, 140, 84);
    private static readonly Vector4 Gold = UiBuilder.Rgba(250, 200, 60);

    public static void Build(Scene scene)
    {
        // The order of the fleet's list is the index by which the arrays below find a bus.
        BusFleet fleet = scene.Engine.GetSystem<BusFleet>();
        BuildGarage(scene);

        SceneObject respawn = scene.CreateObject("RespawnPoint");
        // The turntable is 0.3 thick and placed at half that height, and the bus's point stands at
        // 0.3. A new thickness has to go into all three numbers, or the bus floats or sinks.
        respawn.Position = new Vector3(0f, 0.3f, 0f);
        respawn.Rotation = GameMath.FromEuler(0f, 290f, 0f);
        SceneObject disc = scene.CreateObject("Turntable");
        disc.Position = new Vector3(0f, 0.15f, 0f);
        AddMesh(disc, MeshBuilder.Cylinder(7.5f, 0.3f, 48), new Material("meja putar") { Color = new Vector4(0.32f, 0.33f, 0.36f, 1f) });
        disc.AddComponent<GarageTurntable>();

        // The display models: templates of the catalogue's buses, wearing the shared materials.
        int n = fleet.Buses.Count;
        // Four parallel arrays: entry i of each belongs to fleet.Buses[i]. They must keep the same
        // length and order, since the menu receives them separately and only the index ties a name
        // and its materials to a model.
        var templates = new SceneObject[n];
        var names = new string[n];
        var bodies = new Material[n];
        var glass = new Material[n];
        for (int i = 0; i < n; i++)
        {
            // One BusMaterials serves both the model and the two material arrays, so the Body and
            // Glass handed to the menu are the ones this model was built with.
            BusMaterials m = fleet.MaterialsOf(i);
            templates[i] = BusModelBuilder.Build(fleet.Buses[i], m).Root;
            names[i] = fleet.Buses[i].DisplayName;
            bodies[i] = m.Body;
            glass[i] = m.Glass;
        }

        SceneObject controller = scene.CreateObject("MenuManager");
        AudioSource click = controller.AddComponent<AudioSource>();
        // Zero spatial blend makes the click a plain interface sound, not one placed in the
        // garage, unlike the bus sounds of the drive, which use 1.
        click.SpatialBlend = 0f;
        click.Group = SoundGroup.Interface;
        MenuManager menu = controller.AddComponent<MenuManager>();
        menu.kliksound = ClipLibrary.Shared.MenuClick;
        menu.RespawnPoint = respawn;
        menu.vehicles = templates;
        menu.vehicleNames = names;
        menu.vehicleMaterial = bodies;
        menu.vehicleKaca = glass;

        // The interface needs the manager to exist. The adverts and start hooks come last, when
        // the garage, the manager's fields and all four panels are in place.
        BuildUi(scene, menu);
        AdContent.AddToMenu(scene);
        SceneStartHooks.AddToMenu(scene);
    }

    private static void BuildGarage(Scene scene)
    {
        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = new Vector3(-10.5f, 3.6f, 15.5f);
        eye.LookAt(new Vector3(0.5f, 0.4f, -1f));
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 50f;
        cam.Clear = CameraClear.Color;
        cam.ClearColor = new Vector4(0.08f, 0.09f, 0.11f, 1f);
        eye.AddComponent<AudioListener>();

        var concrete = new Material("lantai") { Color = new Vector4(0.5f, 0.5f, 0.52f, 1f), MainTexture = Tiles() , TextureScale = new Vector2(8f, 8f) };
        var wall = new Material("dinding") { Color = new Vector4(0.78f, 0.74f, 0.66f, 1f) };
        var stripe = new Material("garis") { Color = new Vector4(0.95f, 0.75f, 0.1f, 1f) };
        // The emissive material only makes the lamp boxes look lit; the light that falls on the
        // bus comes from the Light components added below, so brightness is set in two places.
        var lampGlow = new Material("lampu garasi", Shader.Emissive) { Color = Vector4.One, Emission = new Vector3(2f, 2f, 1.9f) };

        AddBox(scene, "Lantai", new Vector3(0f, -0.05f, 0f), new Vector3(60f, 0.1f, 60f), concrete);
        AddBox(scene, "DindingBelakang", new Vector3(0f, 6f, -16f), new Vector3(60f, 12f, 0.5f), wall);
        AddBox(scene, "DindingKiri", new Vector3(-18f, 6f, 0f), new Vector3(0.5f, 12f, 60f), wall);
        AddBox(scene, "DindingKanan", new Vector3(18f, 6f, 0f), new Vector3(0.5f, 12f, 60f), wall);
        AddBox(scene, "GarisDinding", new Vector3(0f, 1.2f, -15.7f), new Vector3(60f, 0.5f, 0.1f), stripe);
        // i runs over -1, 0 and 1, which spaces the lamps at x = -8, 0 and 8, while the names
        // count from LampuAtap0 to LampuAtap2.
        for (int i = -1; i <= 1; i++)
        {
            SceneObject lamp = AddBox(scene, "LampuAtap" + (i + 1), new Vector3(i * 8f, 11.5f, -2f), new Vector3(4f, 0.2f, 0.8f), lampGlow);
            Light l = lamp.AddComponent<Light>();
            l.Color = new Vector3(1f, 0.95f, 0.85f);
            l.Intensity = 2.2f;
            l.Range = 26f;
        }
        // A directional light is described by its rotation alone, so no position is set.
        SceneObject sun = scene.CreateObject("Cahaya");
        sun.Rotation = GameMath.FromEuler(50f, 30f, 0f);
        Light s = sun.AddComponent<Light>();
        s.Kind = LightKind.Directional;
        s.Intensity = 0.8f;
    }

    /// <summary>
    /// The garage panel is built before the mod, convoy, career and livery panels because they take
    /// its object as an argument. It is the one main panel left active; settings, map and loading
    /// each switch themselves off once filled, which makes the garage the first thing shown.
    /// </summary>
    private static void BuildUi(Scene scene, MenuManager menu)
    {
        SceneObject m = menu.Owner;
        UiCanvas canvas = UiBuilder.Canvas(scene, "Kanvas");
        SceneObject c = canvas.Owner;
        var topLeft = new Vector2(0f, 1f);

        // Anchor and pivot at (0, 1) mean the top left corner with y pointing up, so a negative y
        // offset moves an element down from the edge.
        UiBuilder.Image(UiBuilder.Element(c, "Kepala", topLeft, topLeft, new Vector2(24f, -20f), new Vector2(760f, 150f)), PanelColour);
        // Title and version are created empty and handed to the manager, which holds the
        // references for filling them.
        menu.Judul = UiBuilder.Text(UiBuilder.Element(c, "Judul", topLeft, topLeft, new Vector2(48f, -30f), new Vector2(900f, 90f)), "", 72f, TextAlign.Left, Gold);
        menu.Versi = UiBuilder.Text(UiBuilder.Element(c, "Versi", topLeft, topLeft, new Vector2(52f, -112f), new Vector2(600f, 40f)), "", 28f, TextAlign.Left);

        // Garage panel: the bus's name between the arrows, and what to do with it.
        // Clear of the advert banner at the bottom edge.
        UiRect garage = UiBuilder.Element(c, "CanvasGarage", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1500f, 300f));
        UiBuilder.Image(garage, PanelColour);
        menu.CanvasGarage = garage.Owner;
        Button(garage.Owner, "PrevCar", "‹", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 50f), new Vector2(150f, 150f), m, "PrevCar", Key.Left, "Bus sebelumnya", 90f);
        Button(garage.Owner, "NextCar", "›", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 50f), new Vector2(150f, 150f), m, "NextCar", Key.Right, "Bus berikutnya", 90f);
        menu.vehicleNameText = UiBuilder.Text(UiBuilder.Element(garage.Owner, "NamaBus", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1000f, 100f)), "", 76f, TextAlign.Center, Gold);
        UiBuilder.Text(UiBuilder.Element(garage.Owner, "Petunjuk", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(1000f, 50f)),
            "Pilih bus, beri gambar sendiri, lalu tentukan tujuan.", 30f);
        // Shared bottom offset of the row of five buttons. Their centres lie at x = -600, -330, 0,
        // 330 and 600; the outer two are 200 wide and the inner three 300, so the row spans -700
        // to 700 of a panel that reaches from -750 to 750.
        float y = 28f;
        Button(garage.Owner, "SelectCar", "Pilih Bus", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-330f, y), new Vector2(300f, 90f), m, "SelectCar", Key.Enter, "Pilih bus ini", 40f, GoColour);
        Button(garage.Owner, "CariGambarBody", "Gambar Bus", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(300f, 90f), m, "CariGambarBody", Key.G, "Pasang gambar dari folder Gambar", 40f);
        Button(garage.Owner, "TombolSettings", "Pengaturan", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(330f, y), new Vector2(300f, 90f), m, "TombolSettings", Key.P, "Pengaturan", 40f);

        Options.LiveryEditor.Build(c, garage.Owner);
        Mods.ModsPanel mods = Mods.ModsPanel.Build(c, garage.Owner, PanelColour, ButtonColour, Gold);
        // This button calls a method of the mod panel directly instead of an operation of the
        // manager, so it bypasses the local Button helper, and its shortcut and help text are set
        // by hand. The convoy and career buttons do the same.
        UiButton modButton = UiBuilder.Button(UiBuilder.Element(garage.Owner, "TombolMod", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(600f, y), new Vector2(200f, 90f)),
            "Mod", ButtonColour, mods.Buka, 40f);
        modButton.Shortcut = Key.M;
        modButton.HelpText = "Mod: bus, livery dan klakson buatan pemain";
        Convoy.ConvoyPanel convoy = Convoy.ConvoyPanel.Build(c, garage.Owner, menu, PanelColour, ButtonColour, Gold);
        UiButton convoyButton = UiBuilder.Button(UiBuilder.Element(garage.Owner, "TombolKonvoi", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-600f, y), new Vector2(200f, 90f)),
            "Konvoi", ButtonColour, convoy.Buka, 36f);
        convoyButton.Shortcut = Key.N;
        convoyButton.HelpText = "Konvoi: main bersama teman";
        // The career stands just above the garage panel's left end: the row inside is full.
        Career.CareerBoard board = Career.CareerBoard.Build(c, garage.Owner, m, PanelColour, ButtonColour, Gold);
        // The top edge lies 45 above the panel and the button is 70 tall, so it reaches 25 into
        // the panel. That is exactly where the PrevCar button begins (its top is at 150 + 50 + 75
        // = 275 of the panel's 300), so a taller or lower button would cover the arrow.
        UiButton careerButton = UiBuilder.Button(UiBuilder.Element(garage.Owner, "TombolKarier", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(135f, 45f), new Vector2(210f, 70f)),
            "Karier", ButtonColour, board.Buka, 36f);
        careerButton.Shortcut = Key.K;
        careerButton.HelpText = "Karier: trayek, penumpang, uang dan armada";
        Mods.GarageModMark mark = garage.Owner.AddComponent<Mods.GarageModMark>();
        mark.Menu = menu;
        mark.Caption = UiBuilder.Text(UiBuilder.Element(garage.Owner, "TandaMod", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 44f), new Vector2(1000f, 50f)),
            "", 34f, TextAlign.Center, UiBuilder.Rgba(120, 230, 255));

        // Links: the store page and the three web links of the game.
        UiRect links = UiBuilder.Element(c, "Tautan", Vector2.One, Vector2.One, new Vector2(-40f, -36f), new Vector2(760f, 80f));
        // Captions and operations are matched by index; reorder or extend both together, along
        // with the count of four used below.
        string[] captions = ["Beri Nilai", "Instagram", "YouTube", "Game Lain"];
        string[] ops = ["TombolRate", "TombolInstagram", "TombolYoutube", "TombolMore"];
        var linkButtons = new (UiButton, string)[4];
        for (int i = 0; i < 4; i++)
        {
            // Buttons 180 wide at steps of 190 leave gaps of 10, and the fourth ends at 3 * 190 +
            // 180 = 750, inside the 760 of the strip. Each is stored with its operation's name, so
            // LinkButtons can tell them apart without relying on their order.
            linkButtons[i] = (Button(links.Owner, ops[i], captions[i], new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * 190f, 0f), new Vector2(180f, 70f), m, ops[i], Key.None, "", 26f,
                UiBuilder.Rgba(50, 56, 70, 230)), ops[i]);
        }
        links.Owner.AddComponent(new LinkButtons { Menu = menu, Buttons = linkButtons });

        BuildSettings(c, menu);
        BuildMap(c, menu);

        // Loading panel: a dark sheet, a line of text and the progress bar.
        UiRect loading = UiBuilder.Fill(c, "CanvasLoading");
        UiBuilder.Image(loading, UiBuilder.Rgba(6, 10, 16, 240));
        menu.CanvasLoading = loading.Owner;
        menu.loadingText = UiBuilder.Text(UiBuilder.Element(loading.Owner, "TeksMuat", UiBuilder.Center, UiBuilder.Center, new Vector2(0f, 80f), new Vector2(1700f, 180f)),
            "Memuat perjalanan…", 48f, TextAlign.Center, Gold);
        UiRect bar = UiBuilder.Element(loading.Owner, "BilahMuat", UiBuilder.Center, UiBuilder.Center, new Vector2(0f, -40f), new Vector2(1100f, 46f));
        UiBuilder.Image(bar, UiBuilder.Rgba(30, 34, 44));
        // The fill lies inside the bar with a margin of 5, so the dark bar shows as a frame. It
        // starts at zero, and the manager holds it as loadingBar to show progress.
        UiImage fill = UiBuilder.Image(UiBuilder.Fill(bar.Owner, "Isi", 5f), UiBuilder.Rgba(60, 200, 90));
        fill.Fill = ImageFill.Horizontal;
        fill.FillAmount = 0f;
        menu.loadingBar = fill;
        loading.Owner.SetActive(false);
    }

    /// <summary>
    /// Lays out one row per setting from a table and gives each button's face to SettingsHighlight,
    /// then adds the sky row, the back button and the further options before hiding the panel.
    /// </summary>
    private static void BuildSettings(SceneObject c, MenuManager menu)
    {
        SceneObject m = menu.Owner;
        UiRect panel = TitledPanel(c, "CanvasSettings", new Vector2(0f, -40f), new Vector2(1300f, 920f), "Pengaturan", 60f, -24f);
        menu.CanvasSettings = panel.Owner;
        SettingsHighlight highlight = panel.Owner.AddComponent<SettingsHighlight>();
        (string Title, string[] Captions, string[] Ops, UiImage?[] Faces)[] rows =
        [
            ("Kemudi", ["Tombol", "Miring", "Setir"], ["SetirTombol", "SetirTilt", "SetirKiri"], highlight.Setir),
            ("Grafis", ["Rendah", "Sedang", "Tinggi"], ["GraphicLow", "GraphicMedium", "GraphicHigh"], highlight.Graphic),
            ("Lalu lintas", ["Sepi", "Sedang", "Ramai"], ["TrafficLow", "TrafficMedium", "TrafficHigh"], highlight.Traffic),
        ];
        for (int r = 0; r < rows.Length; r++)
        {
            // Rows start at -150, -310 and -470 from the panel's top, and the sky row follows at
            // -630 through rows.Length. A new table row therefore pushes the sky row down by 160,
            // towards the back button at the bottom.
            float top = -150f - r * 160f;
            UiBuilder.Text(UiBuilder.Element(panel.Owner, "Label" + r, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(50f, top - 20f), new Vector2(330f, 80f)),
                rows[r].Title, 44f, TextAlign.Left);
            for (int k = 0; k < 3; k++)
            {
                UiButton b = Button(panel.Owner, rows[r].Ops[k], rows[r].Captions[k], new Vector2(0f, 1f), new Vector2(0f, 1f),
                    new Vector2(400f + k * 290f, top), new Vector2(270f, 110f), m, rows[r].Ops[k], Key.None, "", 40f);
                // Faces is the array obtained from the highlight component, not a copy made here,
                // so this write is what gives the highlight its images. Each of its three arrays
                // needs room for three entries, in the order of the captions.
                rows[r].Faces[k] = b.Owner.GetComponent<UiImage>();
            }
        }
        SkySettingsRow.Build(panel.Owner, -150f - rows.Length * 160f, ButtonColour);
        Button(panel.Owner, "KembaliDariPengaturan", "Kembali", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(320f, 90f), m, "TombolGarage",
            Key.Escape, "Kembali ke garasi", 40f, GoColour);
        Options.MenuOptions.Build(c.Scene!, c, panel.Owner);
        panel.Owner.SetActive(false);
    }

    /// <summary>
    /// Places one button per town over the painted map and hides the panel when done.
    /// </summary>
    private static void BuildMap(SceneObject c, MenuManager menu)
    {
        SceneObject m = menu.Owner;
        UiRect panel = TitledPanel(c, "CanvasMap", new Vector2(0f, -50f), new Vector2(1640f, 900f), "Pilih tujuan", 54f, -14f);
        menu.CanvasMap = panel.Owner;
        // The map comes to 1440 by 729. With 30 below it, its top is at 759 of the panel's 900,
        // which leaves the title and the back button a strip of 141.
        const float mapW = 1440f, mapH = 810f * 0.9f;
        UiRect map = UiBuilder.Element(panel.Owner, "Peta", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(mapW, mapH));
        UiBuilder.Image(map, Vector4.One, MapArt.Paint());
        // Entry i departs for Destinations.All[i], so the order must follow that list, and the
        // list must hold at least seven towns or the indexing below throws.
        string[] ops = ["KeSatu", "KeDua", "KeTiga", "KeEmpat", "KeLima", "KeEnam", "KeTujuh"];
        for (int i = 0; i < ops.Length; i++)
        {
            Destinations.Town t = Destinations.All[i];
            // MapX and MapY are fractions of the map, with MapY measured from the top, while the
            // interface measures from the bottom, hence the flip. A town at (0.25, 0.25) lands at
            // (360, 546.75).
            var at = new Vector2(t.MapX * mapW, (1f - t.MapY) * mapH);
            // The pivot is the middle of the button's bottom edge, raised by 22, so the label
            // stands above the town's point without hiding it. Key.Digit1 + i relies on
            // consecutive key values: the towns answer to digits 1 to 7.
            UiButton b = Button(map.Owner, ops[i], $"{i + 1}. {t.Name}", Vector2.Zero, new Vector2(0.5f, 0f), at + new Vector2(0f, 22f), new Vector2(300f, 54f), m, ops[i],
                Key.Digit1 + i, "Ke " + t.Name, 28f, UiBuilder.Rgba(150, 40, 30, 235));
            b.HelpText = "Berangkat ke " + t.Name;
        }
        Button(panel.Owner, "KembaliDariPeta", "Kembali", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -14f), new Vector2(220f, 70f), m, "TombolGarage",
            Key.Escape, "Kembali ke garasi", 34f, GoColour);
        panel.Owner.SetActive(false);
    }

    /// <summary>A centred panel with its title in gold at the top.</summary>
    private static UiRect TitledPanel(SceneObject c, string name, Vector2 at, Vector2 size, string title, float titleSize, float titleTop)
    {
        // titleTop is negative, the distance below the panel's top edge. The title box is 100
        // narrower than the panel and 20 taller than its letters: for the settings, 1200 by 80 at
        // a text size of 60.
        UiRect panel = UiBuilder.Element(c, name, UiBuilder.Center, UiBuilder.Center, at, size);
        UiBuilder.Image(panel, PanelColour);
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "Judul", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, titleTop), new Vector2(size.X - 100f, titleSize + 20f)),
            title, titleSize, TextAlign.Center, Gold);
        return panel;
    }

    /// <summary>
    /// A button whose click and shortcut key run a named operation on the target object. The
    /// operation is plain text, so the compiler does not notice when the method of that name is
    /// renamed; change the strings passed here with it.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size,
        SceneObject target, string operation, Key key, string help, float textSize, Vector4? face = null)
    {
        UiButton b = UiBuilder.Button(UiBuilder.Element(parent, name, anchor, pivot, at, size), caption, face ?? ButtonColour, null, textSize);
        b.OnClickCall(target, operation);
        b.Shortcut = key;
        // An empty help string leaves HelpText as the builder made it.
        if (help.Length > 0) b.HelpText = help;
        return b;
    }

    /// <summary>
    /// The size goes into the mesh and the object keeps its own scale, so a component or child
    /// added later, such as a lamp's Light, is not stretched with the box.
    /// </summary>
    private static SceneObject AddBox(Scene scene, string name, Vector3 at, Vector3 size, Material material)
    {
        SceneObject o = scene.CreateObject(name);
        o.Position = at;
        AddMesh(o, MeshBuilder.Box(size), material);
        return o;
    }

    /// <summary>
    /// The material is assigned as given, so the three walls share one instance and a change to it
    /// shows on all of them.
    /// </summary>
    private static void AddMesh(SceneObject o, Mesh mesh, Material material)
    {
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<Renderer>().SharedMaterial = material;
    }

    /// <summary>
    /// Paints a 64 by 64 grey floor tile. The first two pixels of each row and column form the
    /// darker joint at 150; joints on two sides are enough, because the neighbouring repeat
    /// supplies the others. The rest varies from 200 to 219 in a fixed pattern, the same on every
    /// run: at (10, 5), 70 + 65 = 135 leaves 15, giving 215.
    /// </summary>
    private static Texture Tiles()
    {
        var t = new Texture(64, 64, null, "ubin");
        for (int yy = 0; yy < 64; yy++)
        {
            for (int xx = 0; xx < 64; xx++)
            {
                byte v = (byte)(xx < 2 || yy < 2 ? 150 : 200 + (xx * 7 + yy * 13) % 20);
                t.SetPixel(xx, yy, v, v, v);
            }
        }
        return t;
    }
}
