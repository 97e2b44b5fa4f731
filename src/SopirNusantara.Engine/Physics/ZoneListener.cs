using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Physics;

/// <summary>
/// A component that hears the trigger-zone reports of its object: the physics system tells the object carrying the
/// body (and a collider's own object, when that is a child) after the world stepped. The zone hooks live here, with
/// the colliders they name, so that the scene graph below knows nothing of physics. Each hook runs inside the same
/// guard as every lifecycle hook.
/// </summary>
public abstract class ZoneListener : Component
{
    /// <summary>
    /// A collider of this object's body started to overlap a trigger zone (or this zone was entered). Runs after
    /// the physics world stepped; game time reads the frame's end, so a wait started here counts from this frame.
    /// Switching either side off here reports its exit at once.
    /// </summary>
    protected virtual void OnZoneEnter(Collider other) { }

    /// <summary>Every physics step while an overlap with a trigger zone lasts.</summary>
    protected virtual void OnZoneStay(Collider other) { }

    /// <summary>An overlap with a trigger zone ended (also when one side was deactivated or removed).</summary>
    protected virtual void OnZoneExit(Collider other) { }

    internal void InvokeZone(Collider other, ZoneEvent kind)
    {
        switch (kind)
        {
            case ZoneEvent.Enter: OnZoneEnter(other); break;
            case ZoneEvent.Stay: OnZoneStay(other); break;
            case ZoneEvent.Exit: OnZoneExit(other); break;
        }
    }
}
