using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// A line across the lanes of one approach, at its object's position, where traffic travelling along the object's
/// forward direction waits while its signal says closed. Refers to its signal; owns nothing.
/// </summary>
public sealed class TrafficStopLine : Component
{
    /// <summary>The signal or crossing that closes the line; none, the line is always open.</summary>
    public IStopSignal? Signal;

    /// <summary>How far the line reaches to either side of its object, metres.</summary>
    public float HalfWidth = 4.5f;

    public bool IsClosed => Signal?.IsClosedNow ?? false;

    /// <summary>Joins the scene's list of lines whenever it is enabled on an active object.</summary>
    protected override void OnEnabled() => Engine.GetShared<TrafficRegistry>().Add(this);

    protected override void OnDisabled() => Owner.Engine?.GetShared<TrafficRegistry>().Remove(this);

    /// <summary>True when a vehicle at pos heading along fwd (its front halfLength ahead) should stop for this line now.</summary>
    public bool Stops(Vector3 pos, Vector3 fwd, float halfLength, float speed)
    {
        if (!IsClosed) return false;
        Vector3 lineFwd = Owner.Forward;
        if (Vector3.Dot(new Vector3(lineFwd.X, 0f, lineFwd.Z), new Vector3(fwd.X, 0f, fwd.Z)) < 0.7f) return false;
        Vector3 rel = Owner.Position - pos;
        float ahead = Vector3.Dot(rel, lineFwd) - halfLength;
        float across = MathF.Abs(Vector3.Dot(rel, Owner.Right));
        // Already over the line: drive on and clear the junction.
        return across < HalfWidth && ahead > -0.5f && ahead < 3f + speed * 0.6f;
    }
}
