using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// A vehicle's wheels: every <see cref="RoadWheel"/> on its object and below it, in hierarchy order, gathered at
/// the creation step. It needs no drive model, so a two-wheeler that is moved by setting its body's velocity has
/// one too; a drive model takes its wheels from here. Refers to the wheels; owns nothing.
/// </summary>
public sealed class WheelSet : Component
{
    private readonly List<RoadWheel> _wheels = [];

    public IReadOnlyList<RoadWheel> Wheels => _wheels;

    public int Count => _wheels.Count;

    /// <summary>How many of the wheels touch the ground after the last physics step.</summary>
    public int GroundedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _wheels.Count; i++) if (_wheels[i].IsGrounded) n++;
            return n;
        }
    }

    /// <summary>Gathers the wheels again (after wheels were added or removed below the vehicle).</summary>
    public void Refresh()
    {
        _wheels.Clear();
        Owner.GetComponentsInChildren(_wheels, includeInactive: true);
    }

    protected override void OnCreate() => Refresh();
}
