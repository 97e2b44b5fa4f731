using System.Numerics;
using SopirNusantara.Content.Ads;
using SopirNusantara.Content.Animation;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Content.Rendering;
using SopirNusantara.Content.Options;
using SopirNusantara.Content.Menu;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Scenes;

/// <summary>
/// The gameplay scene: the world of the world file (or, for the physics and drive tests, the test loop) with the
/// six drivable buses as templates, the gameplay controller at the start point, the camera with its controller, and
/// the gameplay screen bound to the game's operations. Built over several frames for the loading bar. A broken world
/// file fails the build with every fault in the message.
/// </summary>
public static class GamePlayScene
{
    public const string Name = SceneNames.GamePlay;

    /// <summary>The name under which the test loop is registered as a scene of its own.</summary>
    public const string TestLoopName = "GamePlayUji";

    /// <summary>The ferry-go button waits until the bus stands (below this speed, m/s) in its marked place on the deck.</summary>
    public const float FerryGoStandstill = 0.3f;

    /// <summary>
    /// What the shared part of the scene needs from the world it plays in (Roads: its lanes; Furnish: what the world
    /// adds once the screen exists, such as sea sensors that show the failure panel).
    /// </summary>
    private sealed record PlayArea(Vector3 Start, Quaternion StartRotation, SceneObject[] Finishes,
        SceneObject TrafficLow, SceneObject TrafficMedium, SceneObject TrafficHight, Texture MapPicture, RoadNetwork Roads,
        WorldPlaces Places, Action<Scene, GamePlayUi> Furnish)
    {
        public RoadGraph Graph => Roads.Graph!;
    }

    /// <summary>The full world, from the world file that ships with the game.</summary>
    public static IEnumerable<float> Build(Scene scene) => Build(scene, null);

    /// <summary>The full world from the given world-file text (null: the file that ships with the game), named source in messages.</summary>
    public static IEnumerable<float> Build(Scene scene, string? worldText, string? source = null) => Build(scene, worldText, source ?? WorldFile.DefaultName, WorldFile.LoadDefault);

    /// <summary>The test loop in place of the world: a small world file, quick to build, for the physics and drive tests.</summary>
    public static IEnumerable<float> BuildTestLoop(Scene scene) => Build(scene, null, WorldFile.TestLoopName, WorldFile.LoadTestLoop);

    // A given text is read afresh; without one the bundled file's layout, read once, serves.
    private static IEnumerable<float> Build(Scene scene, string? worldText, string source, Func<WorldLayout> bundled)
    {
        WorldLayout layout;
        IDeviceClock clock = scene.Engine.Clock;
        double readStart = clock.MonotonicSeconds;
        long readAllocated = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            if (worldText == null) layout = bundled();
            else
            {
                WorldReadResult read = WorldFile.Read(worldText, source);
                foreach (string warning in read.Warnings) scene.Engine.Log.Warning($"{source}: {warning}");
                layout = read.Layout ?? throw new WorldFileException(source, read.Faults);
            }
        }
        catch (WorldFileException e)
        {
            foreach (string fault in e.Faults) scene.Engine.Log.Error($"{e.FileName}: {fault}");
            throw;
        }
        double readMs = (clock.MonotonicSeconds - readStart) * 1000.0;
        readAllocated = GC.GetAllocatedBytesForCurrentThread() - readAllocated;
        yield return 0.02f;
        var world = new WorldBuilder(layout);
        world.NoteStage("read and check the file", readMs, readAllocated);
        // A file that passed every check can still hold what the builder cannot make: that ends the load as a
        // faulty world file does, with the file's name, not as a crash in the middle of the scene.
        foreach (float p in WorldBuildGuard.Steps(scene, source, world.Build(scene))) yield return 0.02f + p * 0.8f;
        WorldPlaces w = world.Places;
        double mapStart = clock.MonotonicSeconds;
        long mapAllocated = GC.GetAllocatedBytesForCurrentThread();
        Texture map = MapArt.Paint(layout);
        world.NoteStage("the map's picture", (clock.MonotonicSeconds - mapStart) * 1000.0, GC.GetAllocatedBytesForCurrentThread() - mapAllocated);
        foreach (float p in WorldBuildGuard.Steps(scene, source, world.Timed("buses, rail, screen", clock, Shared(scene, new PlayArea(w.StartPosition, w.StartRotation, w.Finishes, w.TrafficLow, w.TrafficMedium, w.TrafficHight, map,
                     w.Owner.GetComponent<RoadNetwork>()!, w,
                     (s, ui) =>
                     {
                         WorldRail.Build(world, ui.PanelFailed, ui.PanelKontrol);
                         WorldTraffic.LayStopLines(s, world);
                     })))))
            yield return p;
    }

    // The buses, the controller, the camera and the screen: the same whichever world they play in.
    private static IEnumerable<float> Shared(Scene scene, PlayArea world)
    {
        BusFleet fleet = scene.Engine.GetSystem<BusFleet>();
        int town = SettingValues.ReadKota(scene.Engine.Settings.GetText(SettingKeys.Kota));
        var templates = new SceneObject[fleet.Buses.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            // The board above the windscreen names the town this drive goes to.
            BusMaterials materials = fleet.MaterialsOf(i);
            if (town >= 0) materials = materials.ForDestination(Menu.Destinations.All[town].Name);
            templates[i] = DrivableBus(fleet.Buses[i], materials);
        }
        yield return 0.85f;

        GamePlayUi ui = GamePlayUi.Build(scene);
        if (town >= 0) ui.FinishText.Text = GamePlayUi.FinishMessage(Menu.Destinations.All[town].Name);
        world.Furnish(scene, ui);
        yield return 0.9f;

        SceneObject start = scene.CreateObject("GameManager");
        start.Position = world.Start;
        start.Rotation = world.StartRotation;
        GameManager gm = start.AddComponent<GameManager>();
        gm.Vehicle = templates;
        gm.PanelTopMenu = ui.PanelTopMenu;
        gm.PanelKontrol = ui.PanelKontrol;
        gm.PanelFinish = ui.PanelFinish;
        gm.PanelMap = ui.PanelMap;
        gm.Minimap = ui.Minimap;
        gm.ButtonBukaPintu = ui.ActionButtons[0];
        gm.ButtonPickup = ui.ActionButtons[1];
        gm.ButtonPintuKapal = ui.ActionButtons[2];
        gm.ButtonKapal = ui.ActionButtons[3];
        gm.FerryGoStandstill = FerryGoStandstill;
        gm.KontrolSetirKiri = ui.KontrolSetirKiri;
        gm.KontrolTombol = ui.KontrolTombol;
        gm.screenFade = ui.ScreenFade;
        gm.PanelSembunyi = ui.PanelSembunyi;
        (gm.FinishSatu, gm.FinishDua, gm.FinishTiga, gm.FinishEmpat, gm.FinishLima, gm.FinishEnam, gm.FinishTujuh) =
            (world.Finishes[0], world.Finishes[1], world.Finishes[2], world.Finishes[3], world.Finishes[4], world.Finishes[5], world.Finishes[6]);
        gm.TrafficLow = world.TrafficLow;
        gm.TrafficMedium = world.TrafficMedium;
        gm.TrafficHight = world.TrafficHight;
        ui.Accessories.Bind(gm);
        Cargo.TripReportPanel.Build(ui, start);
        start.AddComponent<Convoy.ConvoyPlay>().Canvas = ui.Canvas;
        Career.CareerTrip.AddTo(ui, start);
        start.AddComponent<PedalLamps>();
        RoadRecovery recovery = start.AddComponent<RoadRecovery>();
        recovery.Roads = world.Roads;
        recovery.Fade = ui.ScreenFade;
        start.AddComponent<TiltSimulator>();
        start.AddComponent<PadMenuSwitch>().Panels = [ui.PanelFinish, ui.PanelMap];
        start.AddComponent(new DriveTelemetry { Roads = recovery.Roads, Graph = world.Graph });

        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = world.Start + Vector3.Transform(new Vector3(0f, 5f, -15f), world.StartRotation);
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FarClip = 1500f;
        eye.AddComponent<AudioListener>();
        CameraController cameras = eye.AddComponent<CameraController>();
        cameras.Orbit.Controller = cameras;
        cameras.Follow.Controller = cameras;
        MirrorAndLooks.Build(scene, ui, cam, cameras);
        HudLayout layout = ui.Canvas.AddComponent(new HudLayout
        {
            Touch = ui.KontrolSentuh, SpeedBox = ui.SpeedBox, Cameras = cameras, RaisedArea = ui.KontrolTopArea,
            Actions = Array.ConvertAll(ui.ActionButtons, a => a.GetComponent<UiRect>()!),
            Accessories = ui.Accessories.Column.GetComponent<UiRect>(), AccessoryButtons = ui.Accessories.Rects,
            ColumnMargin = AccessoryButtons.Margin, ColumnTop = AccessoryButtons.Top, ButtonSize = AccessoryButtons.ButtonSize, Gap = AccessoryButtons.Gap,
        });
        gm.Layout = layout;
        MapScreens.Build(scene, ui, cam, world.Places, world.MapPicture, town >= 0 ? world.Finishes[town] : null, world.Graph);

        // Controls bound to the game's operations, as buttons in a scene are.
        ui.FinishBack.OnClickCall(start, nameof(GameManager.KembaliKemenu));
        ui.ButtonPeta.OnClickCall(start, nameof(GameManager.TampilMap));
        ui.MapClose.OnClickCall(start, nameof(GameManager.TutupMap));
        ui.ButtonSembunyi.OnClickCall(start, nameof(GameManager.SembunyiKontrol));
        ui.ButtonKamera.OnClickCall(eye, nameof(CameraController.NextCameraMode));

        SceneObject wheel = ui.Wheel.Owner;
        wheel.AddComponent<SetirKeyboard>();
        wheel.AddComponent<Setir>().setir = ui.Wheel;

        CarInput reverse = ui.ReverseDisplay.AddComponent<CarInput>();
        reverse.ReverseSprite_D = ui.ReverseD;
        reverse.ReverseSprite_R = ui.ReverseR;
        reverse.ReverseTarget = ui.ReverseIndicator;
        reverse.Maju = ui.Maju;
        reverse.Mundur = ui.Mundur;
        CarInputFollower follower = ui.ReverseDisplay.AddComponent<CarInputFollower>();
        follower.NeutralSprite = ui.ReverseN;
        follower.Netral = ui.Netral;

        ui.Canvas.AddComponent<Speedometer>().Display = ui.Speed;
        SpeedLimitDisplay.Build(ui, world.Roads);
        AdContent.AddToDrive(scene);
        SceneStartHooks.AddToDrive(scene);

        // The traffic debug view, on a key only: lanes, each car's target and state.
        start.AddComponent<TrafficDebugOverlay>();
        UiButton trafficDebug = UiBuilder.Element(ui.Canvas, "TombolDebugLalin", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).Owner.AddComponent<UiButton>();
        trafficDebug.Shortcut = Key.F8;
        trafficDebug.HelpText = "Lajur dan keadaan lalu lintas (debug)";
        trafficDebug.OnClickCall(start, nameof(TrafficDebugOverlay.Toggle));
        PauseMenu.Build(scene, ui, start, cameras, wheel.GetComponent<SetirKeyboard>()!);
        yield return 1f;
    }

    /// <summary>A bus of the catalogue made drivable, with its sound, lamps, wipers, door and sensor.</summary>
    public static SceneObject DrivableBus(BusDesign design, BusMaterials materials)
    {
        DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, materials);
        BusModel m = d.Model;
        SceneObject root = m.Root;
        root.AddComponent<VehiclelInput>();
        // On the levels without sun shadows the bus still stands on the road, not over it.
        ShadowBlob blob = root.AddComponent<ShadowBlob>();
        blob.Size = new Vector2(design.Width, design.Length);
        // The body's origin rides a little below the road on its sprung wheels: lie just above the road.
        blob.Offset = new Vector3(0f, 0.2f, 0f);

        AudioSource engineSound = Sound(root, "SuaraMesin", ClipLibrary.Shared.DieselEngine, true);
        AudioSource skidSound = Sound(root, "SuaraBan", ClipLibrary.Shared.TyreSkid, true);
        AudioSource oneShot = Sound(root, "SuaraSekali", null, false);

        VehicleManager vm = root.AddComponent<VehicleManager>();
        BusLightsBuilder.Fit(m, vm);
        BusSounds.Fit(m);
        vm.driverView = m.DriverView;
        vm.viewDistance = design.Length + 6f;
        vm.viewHeight = design.Height + 1.8f;
        vm.steeringWheel = m.SteeringWheel;
        vm.audioClipTemplate = oneShot;
        vm.engine.audioSource = engineSound;
        vm.wheels.skidAudioSource = skidSound;
        vm.impacts.hardImpactAudioClip = ClipLibrary.Shared.HardImpact;
        vm.impacts.softImpactAudioClip = ClipLibrary.Shared.SoftImpact;
        BusDamageBuilder.Fit(m);

        // The door swings on its hinge; the sensor hands it to the passenger action.
        Animator door = m.Pintu.AddComponent<Animator>();
        door.AddStates(PartClips.BusDoor(openAngle: 100f)); // on the left side: swings out to the left
        FeaturedManager sensor = root.AddComponent<FeaturedManager>();
        sensor.Pintu = m.Pintu;
        SceneObject carry = root.AddChild("TitikMuat");
        carry.LocalPosition = new Vector3(0f, design.Height + 0.1f, -design.Length / 4f);
        // An empty placeholder: nothing shows on the roof until goods are loaded in its place.
        carry.AddChild("Muatan");
        sensor.pickupPoint = carry;
        root.AddComponent<Cargo.AirSuspension>();
        // The boarding path: from the kerb by the door, up the step, into the aisle.
        SceneObject path = root.AddChild("JalurNaik");
        WaypointsHolder holder = path.AddComponent<WaypointsHolder>();
        Vector3 door0 = m.Pintu.LocalPosition;
        foreach (Vector3 p in (ReadOnlySpan<Vector3>)[door0 + new Vector3(-1.5f, 0f, -0.5f), door0 + new Vector3(-0.2f, 0.4f, -0.5f), new Vector3(0f, 0.6f, door0.Z - 2f)])
        {
            SceneObject wp = path.AddChild("Titik");
            wp.LocalPosition = p;
            wp.AddComponent<Waypoint>();
        }
        // Inside, the passengers take their seats out of sight.
        path.GetChild(path.ChildCount - 1).GetComponent<Waypoint>()!.callFunction = "Hilang";
        sensor.waypoint = holder;
        return root;
    }

    private static AudioSource Sound(SceneObject root, string name, AudioClip? clip, bool loop)
    {
        SceneObject o = root.AddChild(name);
        o.LocalPosition = new Vector3(0f, 1f, 0f);
        AudioSource s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.SpatialBlend = 1f;
        s.DopplerLevel = 0.5f;
        return s;
    }
}
