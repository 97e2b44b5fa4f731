/*
 * Tests that traffic waits at stop lines and moves off again, at a signalled crossroads and at a
 * railway crossing. Two tests load the loop scene with heavy traffic and watch for whichever car
 * HeldAt finds waiting, so they name no car in advance and allow long timeouts. The third builds a
 * bare crossing and questions its lines directly, with no cars at all. Distances are measured
 * along a line's forward direction, which is the way the held traffic drives.
 */
using System.Numerics;
using SopirNusantara.Content.Rail;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.TestWorld;

public class LoopStopLineTests
{
    /// <summary>
    /// The traffic setting is stored before the engine is built and the scene loaded, so the cars
    /// are set up with it. The gameplay scene is loaded directly, without passing through the menu.
    /// </summary>
    private static (GameEngine, HeadlessHost) LoadLoop()
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Traffic, "High");
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine, testLoop: true);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(2);
        return (engine, host);
    }

    // The car held by this line: stopped with its front just short of it.
    private static TrafficCarSense? HeldAt(GameEngine engine, TrafficStopLine line)
    {
        foreach (TrafficCarSense c in engine.GetShared<TrafficRegistry>().Cars)
        {
            if (c.Hold != TrafficHold.StopLine) continue;
            // Distance from the car's front to the line: a centre 6 m before it with a half length
            // of 4 leaves 2. A negative result means that the front is over the line.
            float ahead = Vector3.Dot(line.Owner.Position - c.Owner.Position, line.Owner.Forward) - c.HalfLength;
            float speed = c.Owner.GetComponent<RigidBody>()!.Velocity.Length();
            // The sense may report a hold while the car is still rolling up, so it must also be
            // nearly still, within 4 m, and refused by this very line.
            if (ahead > -0.5f && ahead < 4f && speed < 0.3f && line.Stops(c.Owner.Position, c.Owner.Forward, c.HalfLength, speed)) return c;
        }
        return null;
    }

    [Fact]
    public void A_red_lamp_of_the_loop_crossroads_holds_a_car_at_its_stop_line_and_its_green_lets_it_go()
    {
        (GameEngine engine, HeadlessHost host) = LoadLoop();
        host.RunSeconds(3f); // the cars settle on their wheels first
        Perempatan signals = engine.FindFirst<Perempatan>()!;
        List<TrafficStopLine> lines = signals.Owner.GetComponentsInChildren<TrafficStopLine>();
        Assert.Equal(4, lines.Count);
        TrafficStopLine? line = null;
        TrafficCarSense? car = null;
        Assert.True(host.RunUntil(() =>
        {
            // The car and its line are captured together at the first match, so the checks below
            // speak of the same pair.
            foreach (TrafficStopLine l in lines) if ((car = HeldAt(engine, l)) != null) { line = l; return true; }
            return false;
        }, 80f), "no car ever waited at the crossroads");
        var stop = (SignalStop)line!.Signal!;
        Assert.True(signals.IsRed(stop.Approach), $"a car waits at approach {stop.Approach}, which is not red");

        // Held short of the line for as long as the lamp stays red, then away over it once it is not.
        float Ahead() => Vector3.Dot(line.Owner.Position - car!.Owner.Position, line.Owner.Forward) - car.HalfLength;
        float least = float.MaxValue;
        Assert.True(host.RunUntil(() =>
        {
            // Updated before the lamp is tested, so every frame up to the change counts towards
            // the closest approach.
            least = MathF.Min(least, Ahead());
            return !signals.IsRed(stop.Approach);
        }, 40f), "the lamp stayed red");
        Assert.True(least > -0.5f, $"the car crossed the line on red ({least:F2} m)");
        host.RunSeconds(6f);
        // Measured the other way round from Ahead and from the car's centre, so it grows as the
        // car drives on. A car taken out of the scene meanwhile also counts as gone.
        float past = Vector3.Dot(car!.Owner.Position - line.Owner.Position, line.Owner.Forward);
        Assert.True(!car.Owner.ActiveInHierarchy || past > 2f, $"the car is {past:F1} m past the line after 6 s of green");
    }

    [Fact]
    public void The_loop_crossing_holds_traffic_while_the_train_passes_and_lets_it_go_after_each_pass()
    {
        (GameEngine engine, HeadlessHost host) = LoadLoop();
        KAManager train = engine.FindFirst<KAManager>()!;
        SceneObject group = train.Owner.Parent!.Find("Perlintasan")!;
        SceneObject lamps = group.Find("LampuPeringatan")!;
        List<TrafficStopLine> lines = group.GetComponentsInChildren<TrafficStopLine>();
        Assert.Equal(2, lines.Count);
        int waits = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.True(host.RunUntil(() => lamps.ActiveSelf, 60f), $"the crossing never closed for pass {pass + 1}");
            TrafficCarSense? held = null;
            host.RunUntil(() =>
            {
                // Keeps the first car found waiting during this pass; once set, the lines are not
                // searched again.
                foreach (TrafficStopLine l in lines) held ??= HeldAt(engine, l);
                return !lamps.ActiveSelf;
            }, 30f);
            Assert.False(lamps.ActiveSelf, $"the crossing stayed closed after pass {pass + 1}");
            Assert.All(lines, l => Assert.False(l.IsClosed));
            // A pass may happen to meet no traffic. Such a pass is skipped, and the check after
            // the loop demands that at least one car waited.
            if (held == null) continue;
            waits++;
            // Away over the track once the lamps are off.
            Vector3 at = held.Owner.Position;
            host.RunSeconds(8f);
            Assert.True(!held.Owner.ActiveInHierarchy || Vector3.Distance(at, held.Owner.Position) > 5f, "the held car never moved on");
        }
        Assert.True(waits > 0, "no car ever waited at the crossing");
    }

    [Fact]
    public void A_level_crossing_lays_a_line_either_side_of_the_track_closed_while_its_warning_lamps_are_on()
    {
        CrossingBuilder.Crossing crossing = null!;
        List<TrafficStopLine> lines = null!;
        var w = new SopirNusantara.TestKit.TestWorld(scene =>
        {
            SceneObject root = scene.CreateObject("Rel");
            // A track running north-east, so the road crosses it at a slant to the world's axes.
            crossing = CrossingBuilder.Build(root, new Vector3(10f, 0f, 20f), new Vector3(1f, 0f, 1f), 7f, 40f);
            lines = StopLineBuilder.ForCrossing(crossing.Group, 3.5f);
        });
        w.Frames(1);
        Assert.Equal(2, lines.Count);
        // At right angles to the track: (1, 0, 1) dot (1, 0, -1) is 1 - 1 = 0.
        Vector3 road = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        foreach (TrafficStopLine l in lines)
        {
            Vector3 rel = l.Owner.Position - crossing.Group.Position;
            // The absolute value lets one check serve the lines on both sides of the track.
            Assert.Equal(StopLineBuilder.CrossingSetBack, MathF.Abs(Vector3.Dot(rel, road)), 3);
            // Each faces the track: traffic heading in is held, traffic heading away is not.
            Assert.True(Vector3.Dot(l.Owner.Forward, -rel) > 0.99f * rel.Length());
            Assert.True(l.HalfWidth >= 3.5f);
            Assert.False(l.IsClosed);
        }
        crossing.Warning.SetActive(true); // what the train's crossing controller does as it closes the barriers
        // The centre is 4 m before the line and the half length passed below is 2, so the front is
        // 2 m short of it, 1.75 m to the right of its middle.
        Vector3 carAt = lines[0].Owner.Position - lines[0].Owner.Forward * 4f + lines[0].Owner.Right * 1.75f;
        Assert.True(lines[0].Stops(carAt, lines[0].Owner.Forward, 2f, 0f));
        Assert.False(lines[0].Stops(carAt, -lines[0].Owner.Forward, 2f, 0f));
        // The far line faces the other way, so it must not hold a car that is leaving the
        // crossing.
        Assert.False(lines[1].Stops(carAt, lines[0].Owner.Forward, 2f, 0f));
        crossing.Warning.SetActive(false);
        Assert.All(lines, l => Assert.False(l.IsClosed));
    }
}
