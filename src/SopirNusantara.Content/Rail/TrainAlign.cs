using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Rail;

/// <summary>
/// Keeps a shuttle train lined up with the track as it runs back and forth: it turns to its way of travel but never
/// swings round when it reverses, since it has a cab at each end.
/// </summary>
public sealed class TrainAlign : Component
{
    private Vector3 _last;
    private bool _hasLast;

    /// <summary>After-frame step: the mover has moved the train in its frame step.</summary>
    protected override void OnAfterFrame()
    {
        Vector3 p = Owner.Position;
        if (_hasLast)
        {
            Vector3 d = (p - _last) with { Y = 0f };
            if (d.LengthSquared() > 1e-6f)
            {
                d = Vector3.Normalize(d);
                if (Vector3.Dot(d, Owner.Forward) < 0f) d = -d;
                Owner.Rotation = GameMath.LookRotation(d, Vector3.UnitY);
            }
        }
        _last = p;
        _hasLast = true;
    }
}
