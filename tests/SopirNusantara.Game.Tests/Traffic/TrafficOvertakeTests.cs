using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Game.Tests.Traffic;

/// <summary>
/// A four-lane road up x = 0 keeping left: the lanes going up z are the inner lane at x = −2 and the kerb lane at
/// x = −6; the bus stands off the road.
/// </summary>
public class TrafficOvertakeTests
{
    private const float Inner = -2f, Kerb = -6f;

    private static SceneObject Standing(Scene scene, Vector3 at)
    {
        SceneObject o = VehicleRigs.Car(scene, "Berdiri", at, Quaternion.Identity);
        o.AddComponent<TrafficCarSense>();
        return o;
    }

    // Cars put on the kerb lane at the lane points given (10 m apart from z = 0), driving up; what else stands on the
    // road is the test's. The first car is returned.
    private static (TrafficWorld World, CarAIController Car) KerbCar(bool overtaking, Action<Scene>? extra = null, params int[] at)
    {
        if (at.Length == 0) at = [2];
        var w = new TrafficWorld(TrafficWorld.Straight(40, 10f), ways: 4, rule: EnumDir.JalurKiri, poolSize: at.Length, bus: new Vector3(-20f, 0f, 0f), extra: extra);
        w.Path.Overtaking = overtaking;
        w.Frames(1);
        List<CarAIController> cars = w.Cars();
        Assert.Equal(at.Length, cars.Count);
        for (int i = 0; i < at.Length; i++)
        {
            cars[i].GetComponent<MovePath>()!.InitStartPosition(2, at[i], true);
            cars[i].Owner.Position = w.Path.getNextPoint(2, at[i]);
            cars[i].Owner.LookAt(w.Path.getNextPoint(2, at[i] + 1));
        }
        w.Frames(1);
        return (w, cars[0]);
    }

    [Fact]
    public void A_car_pulls_out_past_a_vehicle_standing_in_the_kerb_lane_and_comes_back_in_after_it()
    {
        var (w, car) = KerbCar(true, scene => Standing(scene, new Vector3(Kerb, 0f, 90f)));
        float widest = float.MinValue;
        for (int i = 0; i < 25 * 50 && car.Owner.Position.Z < 150f; i++)
        {
            w.Frames(1);

            if (car.Owner.Position.Z > 80f && car.Owner.Position.Z < 100f) widest = MathF.Max(widest, car.Owner.Position.X);
        }
        Assert.True(car.Owner.Position.Z >= 150f, $"the car got to z {car.Owner.Position.Z:F1}");
        Assert.InRange(widest, Inner - 1f, Inner + 1f); // beside the standing car it ran in the inner lane
        w.Seconds(4f);
        Assert.Equal(2, car.GetComponent<MovePath>()!.w);
        Assert.InRange(car.Owner.Position.X, Kerb - 1f, Kerb + 1f);
        Assert.True(TrafficWorld.Speed(car) > 6f, "it does not slow down for good, as it would for a bend");
    }

    [Theory]
    [InlineData("keeps its lane")]       // the first rule
    [InlineData("inner lane taken")]     // a car beside it in the inner lane
    [InlineData("ahead is queued")]      // the one ahead waits at a closed line: a queue stays a queue
    public void A_car_stays_in_the_queue_behind_the_standing_vehicle(string why)
    {
        var signal = new TestSignal { IsClosedNow = true };
        bool queue = why == "ahead is queued";
        var (w, car) = KerbCar(why != "keeps its lane", scene =>
        {
            if (!queue) Standing(scene, new Vector3(Kerb, 0f, 90f));
            if (why == "inner lane taken") Standing(scene, new Vector3(Inner, 0f, 72f));
            if (!queue) return;
            SceneObject line = scene.CreateObject("GarisBerhenti");
            line.Position = new Vector3(Kerb, 0f, 95f);
            line.AddComponent(new TrafficStopLine { Signal = signal, HalfWidth = 2f });
        }, queue ? [2, 7] : [2]);
        w.Seconds(14f);
        Assert.Equal(TrafficHold.VehicleAhead, car.GetComponent<TrafficCarSense>()!.Hold);
        Assert.Equal(2, car.GetComponent<MovePath>()!.w);
        Assert.True(car.Owner.Position.Z < 90f);
    }

    [Fact]
    public void A_queue_at_a_closed_crossing_fills_both_lanes_and_moves_off_in_both_when_it_opens()
    {
        var signal = new TestSignal { IsClosedNow = true };
        var w = new TrafficWorld(TrafficWorld.Straight(40, 10f), ways: 4, rule: EnumDir.JalurKiri, poolSize: 40, bus: new Vector3(-20f, 0f, 0f),
            extra: scene =>
            {
                SceneObject line = scene.CreateObject("GarisBerhenti");
                line.Position = new Vector3((Inner + Kerb) / 2f, 0f, 200f);
                line.AddComponent(new TrafficStopLine { Signal = signal, HalfWidth = 4f });
            });
        w.Path.Overtaking = true;
        w.Seconds(30f);
        List<CarAIController> queued = [.. w.Cars().Where(c => c.GetComponent<MovePath>()!.forward && c.Owner.Position.Z < 200f && TrafficWorld.Speed(c) < 0.3f)];
        Assert.Contains(queued, c => MathF.Abs(c.Owner.Position.X - Inner) < 1f);
        Assert.Contains(queued, c => MathF.Abs(c.Owner.Position.X - Kerb) < 1f);
        Assert.All(queued, c => Assert.True(c.TEMP_STOP));

        // Each lane's queue moves off from its front, about a car a second, until every car in it is under way.
        signal.IsClosedNow = false;
        var moving = new HashSet<CarAIController>();
        for (int i = 0; i < 30 * 50 && moving.Count < queued.Count; i++)
        {
            w.Frames(1);
            foreach (CarAIController c in queued) if (TrafficWorld.Speed(c) > 3f) moving.Add(c);
        }
        Assert.Empty(queued.Except(moving).Select(c => c.Owner.Position));
    }
}
