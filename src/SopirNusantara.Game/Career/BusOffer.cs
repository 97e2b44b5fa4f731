namespace SopirNusantara.Game.Career;

/// <summary>A bus on sale in the garage: its catalogue id, class (bigger runs more lines), price, seats and standing room.</summary>
public sealed record BusOffer(string BusId, int Class, long Price, int Seats, int Standing)
{
    public int Capacity => Seats + Standing;
}
