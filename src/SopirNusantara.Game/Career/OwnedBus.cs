namespace SopirNusantara.Game.Career;

/// <summary>A bus of the player's fleet, with what it keeps of its own: livery picture, odometer, fuel and wear.</summary>
public sealed class OwnedBus
{
    public required string BusId { get; init; }

    /// <summary>The picture on its sides, or empty for the catalogue's paint.</summary>
    public string LiveryPath { get; set; } = "";

    public double OdometerKm { get; set; }
    public float FuelLitres { get; set; }

    /// <summary>0 (new) to 1 (worn out); knocks add to it, a repair takes it back.</summary>
    public float Wear { get; set; }
}
