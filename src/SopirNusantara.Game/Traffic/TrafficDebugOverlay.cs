using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// The traffic debug view: while shown it draws the lanes near the bus (green forward, orange backward), each
/// traffic vehicle's line to its target and the point after, and a label with its state. Switched by
/// <see cref="Toggle"/> (a control's shortcut). Refers to the lane paths and vehicles; owns only its switch.
/// </summary>
public sealed class TrafficDebugOverlay : Component
{
    /// <summary>Lanes are drawn this far round the bus, metres.</summary>
    public float Radius = 220f;

    private static readonly Vector4 Forward = new(0.2f, 1f, 0.3f, 1f), Backward = new(1f, 0.6f, 0.1f, 1f);
    private static readonly Vector4 Target = new(0.2f, 0.9f, 1f, 1f), Next = new(0.2f, 0.5f, 0.7f, 1f);
    private static readonly Vector4 Going = new(1f, 1f, 1f, 1f), Held = new(1f, 0.3f, 0.25f, 1f), Slowed = new(1f, 0.9f, 0.3f, 1f);
    private static readonly Vector3 Lift = new(0f, 0.4f, 0f);
    private readonly List<WalkPath> _paths = [];

    public bool Visible { get; private set; }

    public void Toggle()
    {
        Visible = !Visible;
        Engine.GetShared<DebugLines>().Clear();
        _paths.Clear();
        if (Visible) _paths.AddRange(Engine.FindAll<WalkPath>());
    }

    /// <summary>After-frame step, once the vehicles have moved: refills the debug lines while shown.</summary>
    protected override void OnAfterFrame()
    {
        if (!Visible) return;
        DebugLines debug = Engine.GetShared<DebugLines>();
        debug.Clear();
        Vector3 centre = Engine.FindWithTag(Tags.Player)?.Position ?? Vector3.Zero;
        float r2 = Radius * Radius;
        foreach (WalkPath path in _paths)
        {
            if (!path.IsActiveAndEnabled || path.points == null || path._forward == null) continue;
            int n = path.pointLength[0];
            for (int m = 0; m < path.points.GetLength(0); m++)
            {
                Vector4 colour = path._forward[m] ? Forward : Backward;
                for (int k = 1; k < n - 2; k++)
                {
                    Vector3 a = path.points[m, k], b = path.points[m, k + 1];
                    if (Vector3.DistanceSquared(a, centre) > r2) continue;
                    debug.AddLine(a + Lift, b + Lift, colour);
                    // Arrowheads every few points show the way the lane runs.
                    if (k % 4 == 0) Arrow(debug, a + Lift, b + Lift, colour);
                }
            }
        }
        IReadOnlyList<TrafficCarSense> cars = Engine.GetShared<TrafficRegistry>().Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            SceneObject car = cars[i].Owner;
            MovePath? mp = car.GetComponent<MovePath>();
            CarAIController? ai = car.GetComponent<CarAIController>();
            if (mp is not { Enabled: true } || ai is not { Enabled: true }) continue;
            Vector3 p = car.Position + new Vector3(0f, 1.5f, 0f);
            debug.AddLine(p, mp.finishPos + Lift, Target);
            if (!GameMath.IsZero(mp.nextFinishPos)) debug.AddLine(mp.finishPos + Lift, mp.nextFinishPos + Lift, Next);
            (string text, Vector4 colour) = cars[i].Hold switch
            {
                TrafficHold.VehicleAhead => ("TAHAN: KENDARAAN", Held),
                TrafficHold.StopLine => ("TAHAN: LAMPU", Held),
                _ when ai.TEMP_STOP => ("TAHAN", Held),
                _ when ai.MOVE_SPEED < ai.START_SPEED => ("JALAN PELAN", Slowed),
                _ => ("JALAN", Going),
            };
            debug.AddLabel(car.Position + new Vector3(0f, cars[i].HalfLength > 3f ? 4.2f : 2.6f, 0f), text, colour);
        }
    }

    private static void Arrow(DebugLines debug, Vector3 a, Vector3 b, Vector4 colour)
    {
        Vector3 d = b - a;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-4f) return;
        d = Vector3.Normalize(d);
        var side = new Vector3(d.Z, 0f, -d.X);
        Vector3 tip = (a + b) * 0.5f;
        debug.AddLine(tip, tip - d * 1.2f + side * 0.6f, colour);
        debug.AddLine(tip, tip - d * 1.2f - side * 0.6f, colour);
    }
}
