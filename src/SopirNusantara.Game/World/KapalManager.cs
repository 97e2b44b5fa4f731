using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>A sensor for the ferry's zones only; its flags are public state for the scene. Refers, owns nothing.</summary>
public sealed class KapalManager : ZoneListener
{
    private SceneObject? Parent;
    public SceneObject? Tanda;
    public SceneObject? Barang;
    public bool KapalBuka;
    public bool KapalTutup;
    public bool KapalMaju;

    public SceneObject? CapturedParent => Parent;

    /// <summary>Every physics step for each overlapping zone.</summary>
    protected override void OnZoneStay(Collider other)
    {
        SceneObject zone = other.Owner;
        if (zone.Tag == Tags.PintuKapal)
        {
            KapalBuka = true;
            ZoneCapture.Capture(zone, false, out Parent, out Tanda, out Barang);
        }
        KapalTutup = zone.Tag == Tags.Hambatan;
        if (zone.Tag == Tags.Kapal)
        {
            KapalMaju = true;
            ZoneCapture.Capture(zone, true, out Parent, out Tanda, out Barang);
        }
    }

    /// <summary>Once when a zone stops overlapping.</summary>
    protected override void OnZoneExit(Collider other)
    {
        string tag = other.Owner.Tag;
        if (tag == Tags.PintuKapal) KapalBuka = false;
        if (tag == Tags.Hambatan) KapalTutup = false;
        if (tag == Tags.Kapal) KapalMaju = false;
    }
}
