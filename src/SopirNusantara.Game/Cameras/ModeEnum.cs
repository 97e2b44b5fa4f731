namespace SopirNusantara.Game.Cameras;

/// <summary>The camera's modes; the value is also the mode's place in the cycle and in the controller's list.</summary>
public enum ModeEnum
{
    /// <summary>The driver's view from the cab.</summary>
    Supir = 0,

    /// <summary>A chase view behind and above the bus.</summary>
    Follow = 1,

    /// <summary>A view circling the bus, turned by the player.</summary>
    Orbit = 2,
}
