using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>A sensor for passenger stops only; its flags are public state for the scene. Refers, owns nothing.</summary>
public sealed class PenumpangManager : ZoneListener
{
    public SceneObject? Pintu;
    public WaypointsHolder? waypoint;
    private SceneObject? Parent;
    public SceneObject? Tanda;
    public SceneObject? Barang;
    public bool Penumpang;
    public bool TutupPintu;

    public SceneObject? CapturedParent => Parent;

    /// <summary>Every physics step for each overlapping zone.</summary>
    protected override void OnZoneStay(Collider other)
    {
        SceneObject zone = other.Owner;
        if (zone.Tag == Tags.Penumpang)
        {
            Penumpang = true;
            ZoneCapture.Capture(zone, false, out Parent, out Tanda, out Barang);
        }
        else Penumpang = false;
        TutupPintu = zone.Tag == Tags.People;
    }

    /// <summary>Once when a zone stops overlapping.</summary>
    protected override void OnZoneExit(Collider other)
    {
        if (other.Owner.Tag == Tags.Penumpang) Penumpang = false;
    }
}
