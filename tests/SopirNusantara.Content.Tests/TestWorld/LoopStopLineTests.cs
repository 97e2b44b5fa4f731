using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.TestWorld;

public class LoopStopLineTests
{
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
            float ahead = System.Numerics.Vector3.Dot(line.Owner.Position - c.Owner.Position, line.Owner.Forward) - c.HalfLength;
            float speed = c.Owner.GetComponent<RigidBody>()!.Velocity.Length();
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
            foreach (TrafficStopLine l in lines) if ((car = HeldAt(engine, l)) != null) { line = l; return true; }
            return false;
        }, 80f), "no car ever waited at the crossroads");
        var stop = (SignalStop)line!.Signal!;
        Assert.True(signals.IsRed(stop.Approach), $"a car waits at approach {stop.Approach}, which is not red");

        // Held short of the line for as long as the lamp stays red, then away over it once it is not.
        float Ahead() => System.Numerics.Vector3.Dot(line.Owner.Position - car!.Owner.Position, line.Owner.Forward) - car.HalfLength;
        float least = float.MaxValue;
        Assert.True(host.RunUntil(() =>
        {
            least = MathF.Min(least, Ahead());
            return !signals.IsRed(stop.Approach);
        }, 40f), "the lamp stayed red");
        Assert.True(least > -0.5f, $"the car crossed the line on red ({least:F2} m)");
        host.RunSeconds(6f);
        float past = System.Numerics.Vector3.Dot(car!.Owner.Position - line.Owner.Position, line.Owner.Forward);
        Assert.True(!car.Owner.ActiveInHierarchy || past > 2f, $"the car is {past:F1} m past the line after 6 s of green");
    }

    [Fact]
    public void The_loop_level_crossing_closes_its_stop_lines_with_its_warning_lamps()
    {
        (GameEngine engine, HeadlessHost host) = LoadLoop();
        SceneObject warning = FindWarning(engine);
        List<TrafficStopLine> lines = warning.Parent!.GetComponentsInChildren<TrafficStopLine>();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.False(l.IsClosed));
        Assert.True(host.RunUntil(() => warning.ActiveSelf, 90f), "the train never closed the crossing");
        Assert.All(lines, l => Assert.True(l.IsClosed));
        // Both lines face the track from either side.
        Assert.True(System.Numerics.Vector3.Dot(lines[0].Owner.Forward, lines[1].Owner.Forward) < -0.99f);
    }

    private static SceneObject FindWarning(GameEngine engine)
    {
        foreach (TrafficStopLine l in engine.GetShared<TrafficRegistry>().Lines)
            if (l.Signal is CrossingStop c) return c.Warning;
        throw new InvalidOperationException("no crossing stop line");
    }
}
