namespace SopirNusantara.Engine.Vehicles;

/// <summary>Which of a vehicle's wheels the engine turns.</summary>
public enum DrivenWheels
{
    /// <summary>Every wheel behind the middle: the bus's usual layout.</summary>
    Rear,

    /// <summary>Every wheel ahead of the middle.</summary>
    Front,

    /// <summary>All of them.</summary>
    All,
}
