using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;
using SopirNusantara.Engine.Physics;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// The velocity changes the wheels want this step, applied a share at the start of each of the world's inner steps,
/// at the same time as gravity, so that what holds a vehicle against gravity acts exactly when gravity does.
/// </summary>
internal sealed class WheelPushes
{
    private JBody[] _bodies = new JBody[64];
    private JVector[] _shares = new JVector[64];
    private int _count;
    private float _perSubstep = 1f;

    public void Begin(int substeps) => _perSubstep = 1f / Math.Max(1, substeps);

    public void Add(JBody body, Vector3 change)
    {
        if (change.LengthSquared() <= 1e-14f) return;
        if (_count == _bodies.Length)
        {
            Array.Resize(ref _bodies, _count * 2);
            Array.Resize(ref _shares, _count * 2);
        }
        _bodies[_count] = body;
        _shares[_count] = change.ToJ();
        _count++;
    }

    public void Apply()
    {
        for (int i = 0; i < _count; i++)
        {
            JBody b = _bodies[i];
            b.Velocity += _shares[i] * _perSubstep;
        }
    }

    public void Clear()
    {
        Array.Clear(_bodies, 0, _count);
        _count = 0;
    }
}
