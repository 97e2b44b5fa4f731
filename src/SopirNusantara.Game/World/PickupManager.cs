using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>A sensor for goods depots only; its flags are public state for the scene. Refers, owns nothing.</summary>
public sealed class PickupManager : ZoneListener
{
    public SceneObject? pickupPoint;
    private SceneObject? Parent;
    public SceneObject? Tanda;
    public SceneObject? Barang;
    public bool Pickup;

    public SceneObject? CapturedParent => Parent;

    /// <summary>Every physics step for each overlapping zone.</summary>
    protected override void OnZoneStay(Collider other)
    {
        SceneObject zone = other.Owner;
        if (zone.Tag == Tags.Pickup)
        {
            Pickup = true;
            ZoneCapture.Capture(zone, false, out Parent, out Tanda, out Barang);
        }
        else Pickup = false;
    }

    /// <summary>Once when a zone stops overlapping.</summary>
    protected override void OnZoneExit(Collider other)
    {
        if (other.Owner.Tag == Tags.Pickup) Pickup = false;
    }
}
