using System.Numerics;
using SopirNusantara.Content.Rail;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Content.Tests.Rail;

public class TrainCrossingTests
{
    private const float RoadWidth = 9f, Speed = 12f;

    /// <summary>A crossing on a flat floor with a shuttle train running through it, and a crate standing on the track.</summary>
    private sealed class Fixture
    {
        public readonly TestKit.TestWorld World;
        public CrossingBuilder.Crossing Crossing = null!;
        public SceneObject Train = null!, Crate = null!;
        public readonly float Turn, Zones;

        public Fixture(int carriages)
        {
            // The zones as far out as this train needs, and the train turning once it has left them behind.
            float zones = Zones = CrossingBuilder.ZoneDistanceFor(TrainBuilder.LengthOf(carriages), RoadWidth);
            Turn = zones + TrainBuilder.LengthOf(carriages) / 2f + 5f;
            World = new TestKit.TestWorld(scene =>
            {
                SceneObject floor = scene.CreateObject("Lantai");
                floor.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent(new BlockCollider { Size = new Vector3(400f, 1f, 400f) });
                SceneObject root = scene.CreateObject("Rel");
                Crossing = CrossingBuilder.Build(root, Vector3.Zero, Vector3.UnitX, RoadWidth, zones);
                WaypointsHolder route = RailwayBuilder.Route(root, [new Vector3(-Turn, 0f, 0f), new Vector3(Turn, 0f, 0f)]);
                Train = TrainBuilder.Build(root, route, Speed, carriages);
                Crate = scene.CreateObject("Peti");
                Crate.Position = new Vector3(40f, 0.6f, 0f);
                Crate.AddComponent(new BlockCollider { Size = new Vector3(1.2f, 1.2f, 1.2f) });
                Crate.AddComponent(new RigidBody { Mass = 200f });
            });
        }

        public bool Closed => Crossing.Warning.ActiveSelf;

        /// <summary>Whether the whole train is out beyond the crossing's zones, where it waits to turn back.</summary>
        public bool BeyondTheZones(int carriages) => MathF.Abs(Train.Position.X) > Zones + TrainBuilder.LengthOf(carriages) / 2f + 2f;

        /// <summary>Whether any of the train stands across the road.</summary>
        public bool OnTheRoad(int carriages) => MathF.Abs(Train.Position.X) < TrainBuilder.LengthOf(carriages) / 2f + RoadWidth / 2f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)] // a longer train still clears the road before the zone beyond opens it
    public void The_crossing_is_closed_with_the_barriers_down_whenever_the_train_is_on_the_road_both_ways(int carriages)
    {
        var f = new Fixture(carriages);
        Animator barrier = f.Crossing.Barrier1.GetComponent<Animator>()!;
        AudioSource bell = f.Crossing.Barrier1.GetComponent<AudioSource>()!;
        double closedSince = -1;
        int passes = 0, openSpells = 0;
        bool wasOnRoad = false, wasClosed = false;
        // Three runs over the crossing: there, back and there again.
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            f.World.Frames(1);
            double t = f.World.Engine.Time.ElapsedExact;
            bool closed = f.Closed, onRoad = f.OnTheRoad(carriages);
            if (closed && !wasClosed) closedSince = t;
            if (!closed && wasClosed) openSpells++;
            Assert.Equal(closed, bell.IsPlaying);
            Assert.Equal(closed ? "KAclose" : openSpells == 0 ? CrossingBuilder.RaisedState : "KAopen", barrier.CurrentState);
            if (onRoad)
            {
                Assert.True(closed, $"the train is on the road at x = {f.Train.Position.X:F1} with the crossing open");
                // The barriers take 3 s to come down: they must have had them before the train arrives.
                if (!wasOnRoad) Assert.True(t - closedSince >= 3f, $"only {t - closedSince:F1} s of warning");
            }
            // Every car of the train passes each zone: the crossing must not close again behind the last one.
            if (f.BeyondTheZones(carriages)) Assert.False(closed, $"the crossing is closed with the train out at x = {f.Train.Position.X:F1}");
            if (onRoad && !wasOnRoad) passes++;
            (wasOnRoad, wasClosed) = (onRoad, closed);
        }
        Assert.True(passes >= 3, $"the train crossed the road {passes} times");
        Assert.True(openSpells >= 3, "the crossing opened again after each run");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_crossing_closes_once_for_each_pass_and_stays_open_while_the_train_is_clear_of_its_zones(int carriages)
    {
        var f = new Fixture(carriages);
        int passes = 0, closings = 0, clearSpells = 0;
        bool wasOnRoad = false, wasClosed = false, wasClear = false;
        // Four runs over the crossing, two each way.
        float run = 2f * f.Turn / Speed;
        for (int frame = 0; frame < (int)(60 * (4.5f * run)); frame++)
        {
            f.World.Frames(1);
            bool closed = f.Closed, onRoad = f.OnTheRoad(carriages);
            // Clear: the train's near end is beyond the zone's far side, wherever along the run it is.
            bool clear = MathF.Abs(f.Train.Position.X) - TrainBuilder.LengthOf(carriages) / 2f > f.Zones + 2.5f;
            if (clear) Assert.False(closed, $"the crossing is closed with the train clear of it at x = {f.Train.Position.X:F1}, after {passes} passes");
            if (closed && !wasClosed) closings++;
            if (onRoad && !wasOnRoad) passes++;
            if (clear && !wasClear) clearSpells++;
            (wasOnRoad, wasClosed, wasClear) = (onRoad, closed, clear);
        }
        Assert.True(passes >= 4, $"the train crossed the road {passes} times");
        Assert.True(clearSpells >= 4, $"the train was clear of the crossing {clearSpells} times");
        Assert.Equal(passes, closings);
    }

    [Fact]
    public void The_train_pushes_what_stands_on_the_track_and_keeps_to_its_time()
    {
        var f = new Fixture(1);
        Vector3 before = f.Crate.Position;
        f.World.Host.RunSeconds((f.Turn + 40f) / Speed + 1f);
        Assert.True(Vector3.Distance(before, f.Crate.Position) > 5f, $"the crate stayed at {f.Crate.Position}");
        Assert.True(f.Train.Position.X > 40f, $"the train stopped at {f.Train.Position.X:F1}");
        Assert.Equal(0f, f.Train.Position.Z, 2);
    }
}
