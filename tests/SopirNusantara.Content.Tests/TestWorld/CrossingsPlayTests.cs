using System.Numerics;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Content.Rail;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.TestWorld;

public class CrossingsPlayTests
{
    private static PlayWorld ToTheDrive()
    {
        // An empty road, so only the train and the sea decide what happens.
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        return w;
    }

    /// <summary>One frame of a player steering towards a point on the ground and holding a speed (km/h; 0 brakes and holds the handbrake).</summary>
    private static void Towards(PlayWorld w, Vector2 target, float kmh)
    {
        Vector3 p = w.Bus.Position;
        var to = new Vector3(target.X - p.X, 0f, target.Y - p.Z);
        float angle = GameMath.SignedAngle(w.Bus.Forward with { Y = 0f }, to, Vector3.UnitY);
        float steer = GameMath.Clamp(angle / 25f, -1f, 1f);
        float speed = w.Dynamics.Speed * 3.6f;
        // Round a sharp corner at a walking pace: at speed the keys give only a little of the wheel.
        if (MathF.Abs(angle) > 30f) kmh = MathF.Min(kmh, 12f);
        w.Key(Key.W, kmh > 0f && speed < kmh);
        w.Key(Key.S, kmh <= 0f && speed > 0.5f || speed > kmh + 8f);
        w.Key(Key.Space, kmh <= 0f);
        w.Key(Key.D, steer > 0.15f);
        w.Key(Key.A, steer < -0.15f);
        w.Host.RunFrames(1);
    }

    [Fact]
    public void The_bus_waits_at_the_closed_crossing_while_the_train_passes_and_then_drives_on()
    {
        PlayWorld w = ToTheDrive();
        KAManager train = w.Engine.FindFirst<KAManager>()!;
        SceneObject lamps = w.Engine.FindAll<FlashingPair>(includeInactive: true)[0].Owner;
        // The loop's railway runs along x, across the first straight.
        Vector3 rail = Assert.Single(w.Engine.FindFirst<WorldPlaces>()!.LevelCrossings);
        float stopLine = rail.Z - 16f;
        float laneX = w.Bus.Position.X;

        // Up to the stop line, where a careful driver looks and listens.
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(laneX, stopLine + 30f), 35f); return w.Bus.Position.Z > stopLine - 12f; }, 30f), "never got near the crossing");
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(laneX, stopLine + 30f), 0f); return w.Dynamics.Speed < 0.1f; }, 10f), "never stopped");

        // How far the arm reaching across the road points up: 1 raised, 0 level.
        SceneObject arm = lamps.Parent!.Find("Palang1/Lengan")!;
        float Lift() => Vector3.Transform(Vector3.UnitX, arm.Rotation).Y;
        // A train already going by when the bus came up: the next one is the one watched.
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(laneX, stopLine + 30f), 0f); return !lamps.ActiveSelf && Lift() > 0.95f; }, 40f), "the barrier was not raised before the train came");

        // The bell rings, the barriers come down and the train goes by while the bus stands.
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(laneX, stopLine + 30f), 0f); return lamps.ActiveSelf; }, 60f), "the crossing never closed");
        Assert.True(train.Palang1!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal("KAclose", train.Palang2!.GetComponent<Animator>()!.CurrentState);
        // Any of the train on the paving: half its length, the road's half width and its own half width.
        float reach = TrainBuilder.LengthOf(WorldRail.TrainCarriages) / 2f + TrackLayout.RoadWidth / 2f + TrainBuilder.Width / 2f;
        float came = train.Owner.Position.X - rail.X;
        Assert.True(MathF.Abs(came) > reach, $"the train was on the road before the crossing closed ({came:F1} m off)");
        Vector3 waiting = w.Bus.Position;
        float lowest = 1f;
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(laneX, stopLine + 30f), 0f); lowest = MathF.Min(lowest, Lift()); return !lamps.ActiveSelf; }, 30f), "the crossing never opened");
        Assert.True(lowest < 0.02f, $"the barrier never came down level (lowest {lowest:F2})");
        float went = train.Owner.Position.X - rail.X;
        Assert.True(MathF.Sign(went) != MathF.Sign(came) && MathF.Abs(went) > reach, $"the crossing opened before the train had passed ({went:F1} m off)");
        Assert.True(Vector3.Distance(waiting, w.Bus.Position) < 1f, "the bus moved while it waited");
        Assert.Equal("KAopen", train.Palang1.GetComponent<Animator>()!.CurrentState);

        w.Host.RunSeconds(3.2f);
        Assert.True(Lift() > 0.95f, "the barrier did not go back up");

        // Over the track and on up the road.
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(laneX, rail.Z + 60f), 35f); return w.Bus.Position.Z > rail.Z + 20f; }, 20f), "never drove on");
        Assert.InRange(w.Bus.Position.X, laneX - 1.5f, laneX + 1.5f);
    }

    [Fact]
    public void The_bus_driven_off_the_beach_sinks_a_little_the_failure_panel_shows_and_the_menu_loads_three_seconds_later()
    {
        PlayWorld w = ToTheDrive();
        GamePlayUiLookup ui = new(w);
        // Up to the crossroads, left along the side road to its end, then off across the grass, down the beach and
        // into the sea, well clear of the ferry's landing.
        WorldLayout loop = WorldFile.LoadTestLoop();
        Vector3 crossroads = loop.Graph.NodePosition(loop.NodeIndex(loop.Map.Signals[0].Node));
        Vector3 sideEnd = loop.Graph.NodePosition(loop.NodeIndex("H"));
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(w.Bus.Position.X, crossroads.Z), 30f); return w.Bus.Position.Z > crossroads.Z - 9f; }, 20f));
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(sideEnd.X, crossroads.Z), 30f); return w.Bus.Position.X < sideEnd.X + 5f; }, 20f), $"never got along the side road; the bus is at {w.Bus.Position}");
        Assert.True(w.Host.RunUntil(() => { Towards(w, new(-250f, -175f), 30f); return ui.Failed.ActiveSelf; }, 40f), $"never fell in; the bus is at {w.Bus.Position}");
        Assert.False(ui.Kontrol.ActiveSelf);
        double fell = w.Engine.Time.ElapsedExact;
        float fellY = w.Bus.Position.Y;
        float fellKmh = w.Dynamics.Speed * 3.6f;
        Assert.True(w.Bus.Position.X < sideEnd.X && w.Bus.Position.Y < loop.Map.Water.SeaLevel, $"fell in at {w.Bus.Position}, not off the beach");

        // The water holds it: it slows, settles a little lower, and is not pushed back out.
        w.Key(Key.W, false);
        w.Key(Key.A, false);
        w.Key(Key.D, false);
        w.Host.RunSeconds(2.9f);
        Assert.Equal(SceneNames.GamePlay, w.Engine.ActiveScene.Name);
        // The sea takes most of the speed it went in with (it goes in at about 30 km/h) within those three seconds.
        Assert.True(w.Dynamics.Speed * 3.6f < fellKmh * 0.3f, $"still going at {w.Dynamics.Speed * 3.6f:F1} km/h, in at {fellKmh:F1}");
        Assert.InRange(w.Bus.Position.Y, loop.Map.Water.SeaLevel + loop.Map.Terrain!.SeaDepth - 0.5f, fellY + 0.05f);
        Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GameMenu, 0.3f));
        Assert.Equal(3.0, w.Engine.Time.ElapsedExact - fell, 1);
    }

    /// <summary>The two panels the sea switches, as the gameplay screen made them.</summary>
    private sealed class GamePlayUiLookup(PlayWorld w)
    {
        public SceneObject Failed { get; } = w.Engine.FindFirst<SensorLaut>()!.PanelFailed!;
        public SceneObject Kontrol { get; } = w.Engine.FindFirst<SensorLaut>()!.PanelKontrol!;
    }
}
