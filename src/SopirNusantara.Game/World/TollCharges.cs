namespace SopirNusantara.Game.World;

/// <summary>
/// Where a toll gate tells that the player's bus went through its lanes, and what that costs: the engine's one of
/// it is shared by the gates and whatever books the money (a career line); in a free drive nobody listens.
/// </summary>
public sealed class TollCharges
{
    /// <summary>What a bus pays at a toll gate, either way, in rupiah.</summary>
    public const long BusCharge = 20_000;

    /// <summary>The bus went through a gate: the charge in rupiah.</summary>
    public event Action<long>? Passed;

    public void Pass(long charge)
    {
        if (charge > 0) Passed?.Invoke(charge);
    }
}
