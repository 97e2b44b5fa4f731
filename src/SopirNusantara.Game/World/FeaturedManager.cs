using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>
/// The bus's trigger sensor: keeps flags for the passenger, goods and ferry zones the bus stands in, and the zone
/// and object the matching action works on. Takes no action itself; it refers to scene objects and owns none.
/// </summary>
public sealed class FeaturedManager : ZoneListener
{
    /// <summary>Switches of the scene; nothing reads them.</summary>
    public bool CanPickup;
    public bool CanPassanger;
    public bool CanKapal;

    /// <summary>The carrying point on the bus; its first child is the load carried.</summary>
    public SceneObject? pickupPoint;

    /// <summary>The bus door, which carries an animator.</summary>
    public SceneObject? Pintu;

    /// <summary>The walking path from a stop into the bus, taken by a passenger mover.</summary>
    public WaypointsHolder? waypoint;

    private SceneObject? Parent;

    /// <summary>The last zone captured.</summary>
    public SceneObject? Tanda;

    /// <summary>The object the action for the last captured zone works on.</summary>
    public SceneObject? Barang;

    public bool KapalBuka;
    public bool KapalTutup;
    public bool KapalMaju;
    public bool Pickup;
    public bool Penumpang;
    public bool TutupPintu;

    /// <summary>The parent of the last zone captured.</summary>
    public SceneObject? CapturedParent => Parent;

    /// <summary>Every physics step for each zone overlapping the bus; a zone takes effect from its first stay report.</summary>
    protected override void OnZoneStay(Collider other)
    {
        SceneObject zone = other.Owner;
        string tag = zone.Tag;

        if (tag == Tags.Penumpang)
        {
            Penumpang = true;
            ZoneCapture.Capture(zone, false, out Parent, out Tanda, out Barang);
        }
        else Penumpang = false;

        TutupPintu = tag == Tags.People;

        if (tag == Tags.Pickup)
        {
            Pickup = true;
            ZoneCapture.Capture(zone, false, out Parent, out Tanda, out Barang);
        }
        else Pickup = false;

        if (tag == Tags.PintuKapal)
        {
            KapalBuka = true;
            ZoneCapture.Capture(zone, false, out Parent, out Tanda, out Barang);
        }

        KapalTutup = tag == Tags.Hambatan;

        if (tag == Tags.Kapal)
        {
            KapalMaju = true;
            ZoneCapture.Capture(zone, true, out Parent, out Tanda, out Barang);
        }
    }

    /// <summary>Once when a zone stops overlapping the bus; references keep the last zone captured.</summary>
    protected override void OnZoneExit(Collider other)
    {
        string tag = other.Owner.Tag;
        if (tag == Tags.Pickup) Pickup = false;
        if (tag == Tags.PintuKapal) KapalBuka = false;
        if (tag == Tags.Hambatan) KapalTutup = false;
        if (tag == Tags.Kapal) KapalMaju = false;
        if (tag == Tags.Penumpang) Penumpang = false;
    }
}
