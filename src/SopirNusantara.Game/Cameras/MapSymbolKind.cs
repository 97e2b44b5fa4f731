namespace SopirNusantara.Game.Cameras;

/// <summary>What a symbol on the maps stands for.</summary>
public enum MapSymbolKind
{
    Town,
    Stop,
    Depot,
    FerryLanding,
    Crossing,
    Destination,

    /// <summary>Where a career trip lost points.</summary>
    Deduction,
}
