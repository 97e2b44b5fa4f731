namespace SopirNusantara.Game.World;

/// <summary>What the driver does at the next point of the route that needs telling.</summary>
public enum TurnKind
{
    /// <summary>No route.</summary>
    None,
    Left,
    Right,
    /// <summary>Onto the ferry's crossing.</summary>
    Ferry,
    /// <summary>The route runs the other way: turn round first.</summary>
    UTurn,
    /// <summary>Nothing more to turn: the finish lies ahead on this road.</summary>
    Arrive,
}
