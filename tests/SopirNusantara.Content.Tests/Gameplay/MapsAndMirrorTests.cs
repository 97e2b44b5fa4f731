/*
 * Checks the route guide, the map and mirror cameras and the side mirrors in a game world that
 * starts straight in the drive, without the menu. xUnit builds one MapsWorld for the class and
 * hands it to its tests, so the bus's place, the camera mode and the guide's route carry over from
 * one test to the next. The route test places the bus itself through GoTo. The two camera tests
 * step through the view modes, and both end one step past the driver's view.
 */
using System.Numerics;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>The drive to the first destination in the shipped world, headless.</summary>
public sealed class MapsWorld
{
    public MapsWorld()
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Kota, "satu");
        Engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        Host = new HeadlessHost(Engine);
        GameContent.Register(Engine);
        Engine.Scenes.Load(SceneNames.GamePlay);
        Host.RunFrames(3);
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public RouteGuide Guide => Engine.FindFirst<RouteGuide>()!;

    public void GoTo(params string[] where)
    {
        Engine.ScriptVerbs["goto"](where);
        Host.RunFrames(3);
    }

    /// <summary>
    /// The mirror's object is inactive outside the driver's view, so inactive ones are searched
    /// too. Single throws unless exactly one camera has the name.
    /// </summary>
    public Camera CameraOn(string name) => Engine.FindAll<Camera>(includeInactive: true).Single(c => c.Owner.Name == name);
}

public class MapsAndMirrorTests(MapsWorld w) : IClassFixture<MapsWorld>
{
    [Fact]
    public void The_guide_leads_from_the_main_road_right_into_the_road_north_and_finds_the_way_again_from_a_wrong_road()
    {
        // 70 m out on the main road, facing the junction: back to it, then right, north to the town.
        w.GoTo("jalan-raya", "70", "back");
        RouteGuide g = w.Guide;
        // The space added to both strings ends the match at a whole id: a road called g-sm2 would
        // not pass for g-sm. Distinct folds the repeated ids of a road made of several edges.
        Assert.StartsWith("jalan-raya g-sm ", string.Join(' ', g.Route!.Edges.Select(e => e.Id).Distinct()) + " ");
        Assert.Equal(TurnKind.Right, g.NextTurn);
        Assert.InRange(g.NextTurnMetres, 55f, 85f);
        float before = g.RemainingMetres;

        // Round the corner: the same route, 130 m less to go.
        int version = g.RouteVersion;
        w.GoTo("g-sm", "60");
        // An unchanged version shows that the guide kept its route. The 70 m to the junction and
        // the 60 m beyond it make up the 130 m.
        Assert.Equal(version, g.RouteVersion);
        Assert.InRange(before - g.RemainingMetres, 110f, 150f);

        // On the coast road instead: a new route from there.
        w.GoTo("pantai-selatan", "300");
        Assert.True(g.RouteVersion > version);
        Assert.Equal("pantai-selatan", g.Route!.Edges[0].Id);
        Assert.True(g.OffMetres < 10f, $"{g.OffMetres} m off the new route");
    }

    [Fact]
    public void The_mirror_and_map_cameras_keep_to_their_own_pictures_and_draw_only_while_shown()
    {
        Camera main = w.Engine.GetSystem<RenderSystem>().MainCamera!;
        Camera mirror = w.CameraOn("KameraSpion"), mini = w.CameraOn("KameraPetaMini"), large = w.CameraOn("KameraPetaBesar");
        Assert.Equal(0, main.LayerMask & MapScreens.MapLayers);
        Assert.Equal(0, mirror.LayerMask & MapScreens.MapLayers);
        Assert.Equal(Tags.Spion, mirror.Owner.Tag);
        Assert.NotNull(mirror.GetComponent<CamInvert>());
        // Equality, not a bit test: the large map's camera draws its one layer and nothing else.
        Assert.Equal(1 << MapScreens.LargeLayer, large.LayerMask);

        // The mirror shows in the driver's view only; the large map's camera draws only while its panel is open,
        // and the minimap's while the minimap shows (every few frames).
        CameraController cams = w.Engine.FindFirst<CameraController>()!;
        Assert.False(mirror.Owner.ActiveInHierarchy);
        // Two steps must lead to the driver's view from whatever mode the test starts in.
        cams.NextCameraMode();
        cams.NextCameraMode();
        w.Host.RunFrames(2);
        Assert.True(mirror.Owner.ActiveInHierarchy);
        Assert.All([mirror, mini, large], c => Assert.NotNull(c.Target));
        Assert.True(MiniDraws());
        Assert.False(large.IsActiveAndEnabled);
        GameManager gm = w.Engine.FindFirst<GameManager>()!;
        gm.TampilMap();
        w.Host.RunFrames(2);
        Assert.True(large.IsActiveAndEnabled);
        Assert.False(MiniDraws());
        gm.TutupMap();
        w.Host.RunFrames(2);
        Assert.False(large.IsActiveAndEnabled);
        Assert.True(MiniDraws());
        cams.NextCameraMode();
        w.Host.RunFrames(2);

        // The minimap's camera is on only in some frames, so a single sample could miss it. Four
        // frames run on each call, and one hit is enough.
        bool MiniDraws()
        {
            bool any = false;
            for (int i = 0; i < 4; i++)
            {
                w.Host.RunFrames(1);
                any |= mini.IsActiveAndEnabled;
            }
            return any;
        }
    }

    [Fact]
    public void The_side_mirrors_show_the_road_behind_their_own_side_in_the_drivers_view_and_a_plain_pane_in_the_others()
    {
        CameraController cams = w.Engine.FindFirst<CameraController>()!;
        SceneObject bus = w.Engine.FindWithTag(Tags.Player)!;
        var glasses = new[] { "SpionKiri", "SpionKanan" }.Select(h => bus.FindDeep(h)!.Find("Kaca")!.GetComponent<Renderer>()!).ToArray();
        // Taken before the driver's view swaps the glass materials; the last assertion compares
        // against these.
        Material[] plain = [.. glasses.Select(g => g.SharedMaterial!)];
        while (cams.mode != ModeEnum.Supir) cams.NextCameraMode();
        w.Host.RunFrames(2);

        foreach ((string housing, float side, int i) in new[] { ("SpionKiri", -1f, 0), ("SpionKanan", 1f, 1) })
        {
            Camera cam = w.CameraOn("Kamera" + housing);
            Assert.True(cam.IsActiveAndEnabled && cam.IsSideView);
            Assert.NotNull(cam.Owner.GetComponent<CamInvert>());
            Assert.Same(cam.Target!.Texture, glasses[i].SharedMaterial!.MainTexture);
            Assert.True(Vector3.Distance(cam.Owner.Position, glasses[i].Owner.Position) < 0.1f);
            Vector3 look = cam.Owner.Forward;
            // Between unit vectors, a dot product of -0.98 is about 11.5° off straight back.
            Assert.True(Vector3.Dot(look, bus.Forward) < -0.98f, $"{housing} looks {look}");
            // Multiplying by side makes outward positive for both mirrors: on the left, a dot
            // product of -0.1 with the bus's right becomes 0.1 and passes.
            Assert.True(side * Vector3.Dot(look, bus.Right) > 0.05f, $"{housing} leans {Vector3.Dot(look, bus.Right)} out");
        }

        cams.NextCameraMode();
        w.Host.RunFrames(2);
        Assert.Equal(plain, glasses.Select(g => g.SharedMaterial!));
    }
}
