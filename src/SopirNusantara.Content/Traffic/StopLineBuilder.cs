using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Traffic;

/// <summary>
/// Lays traffic stop lines where traffic must wait: one on each approach of a signalled crossroads, closed by that
/// approach's red lamp, and one either side of a level crossing, closed while its warning lamps are on. Each line
/// sits on the centre line of its road and reaches over its whole width; it only holds traffic heading in.
/// </summary>
public static class StopLineBuilder
{
    /// <summary>How far before the track's centre line traffic waits at a crossing: clear of the barrier arms.</summary>
    public const float CrossingSetBack = 6.5f;

    /// <summary>
    /// Finds every crossroads signal and every level crossing under the scene's objects, built or not yet active, and
    /// lays their stop lines. roadHalfWidth gives the paved half width of the road at a crossing. Returns the lines laid.
    /// </summary>
    public static List<TrafficStopLine> LayAll(Scene scene, Func<Vector3, float> roadHalfWidth)
    {
        var signals = new List<Perempatan>();
        var crossings = new List<SceneObject>();
        foreach (SceneObject root in scene.Roots) Collect(root, signals, crossings);
        var lines = new List<TrafficStopLine>();
        foreach (Perempatan s in signals) lines.AddRange(ForSignals(s));
        foreach (SceneObject c in crossings) lines.AddRange(ForCrossing(c, roadHalfWidth(c.Position)));
        return lines;
    }

    // A crossing is laid out for the train's controller: its first child the "KAclose" zone, then two barriers and
    // the warning lamps.
    private static void Collect(SceneObject o, List<Perempatan> signals, List<SceneObject> crossings)
    {
        if (o.GetComponent<Perempatan>() is { } p) signals.Add(p);
        if (o.ChildCount >= 4 && o.GetChild(0).Tag == Tags.KAclose) crossings.Add(o);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), signals, crossings);
    }

    /// <summary>
    /// A line on each of the four approaches, where the approach's red lamp stands: the lamp faces the traffic coming
    /// in, and stands at its kerb, as far out from the road's centre line as the road is wide.
    /// </summary>
    public static List<TrafficStopLine> ForSignals(Perempatan signals)
    {
        var lines = new List<TrafficStopLine>(4);
        SceneObject?[] reds = [signals.Merah1, signals.Merah2, signals.Merah3, signals.Merah4];
        Vector3 centre = signals.Owner.Position;
        for (int n = 0; n < 4; n++)
        {
            if (reds[n] is not { } red) continue;
            Vector3 heading = -Flat(red.Forward);
            if (heading.LengthSquared() < 0.25f) continue;
            heading = Vector3.Normalize(heading);
            var left = new Vector3(-heading.Z, 0f, heading.X);
            Vector3 rel = Flat(red.Position - centre);
            float back = Vector3.Dot(rel, heading), kerb = MathF.Abs(Vector3.Dot(rel, left));
            Vector3 at = centre + heading * back;
            lines.Add(Line(signals.Owner, "GarisBerhenti " + (n + 1), at, heading, kerb, new SignalStop(signals, n + 1)));
        }
        return lines;
    }

    /// <summary>A line either side of the track, facing the track, closed while the crossing's warning lamps are on.</summary>
    public static List<TrafficStopLine> ForCrossing(SceneObject crossing, float roadHalfWidth)
    {
        var stop = new CrossingStop(crossing.GetChild(3));
        // The road runs along the crossing's own x axis, the track along its z.
        Vector3 along = Flat(crossing.Right);
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitX;
        Vector3 c = crossing.Position;
        return
        [
            Line(crossing, "GarisBerhentiKiri", c - along * CrossingSetBack, along, roadHalfWidth + 0.5f, stop),
            Line(crossing, "GarisBerhentiKanan", c + along * CrossingSetBack, -along, roadHalfWidth + 0.5f, stop),
        ];
    }

    private static TrafficStopLine Line(SceneObject parent, string name, Vector3 at, Vector3 heading, float halfWidth, IStopSignal signal)
    {
        SceneObject o = parent.AddChild(name);
        o.Position = at;
        o.Rotation = GameMath.LookRotation(heading, Vector3.UnitY);
        return o.AddComponent(new TrafficStopLine { Signal = signal, HalfWidth = halfWidth });
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
