using SopirNusantara.Engine;

namespace SopirNusantara.Content.Cargo;

/// <summary>
/// The ferry's arrival at the far landing: lowers the ramp at the far end so the bus can drive off. Runs on the
/// same named call as the hook that lets the bus go. Refers to the far ramp's animator only.
/// </summary>
public sealed class KapalSandar : Component
{
    /// <summary>The animator of the ramp at the ferry's far end.</summary>
    public Animator? RampaSeberang;

    /// <summary>True once the ferry has docked at the far side.</summary>
    public bool Sandar { get; private set; }

    /// <summary>Named by the last waypoint of the crossing.</summary>
    public void Hilang()
    {
        Sandar = true;
        RampaSeberang?.Play("Buka");
    }
}
