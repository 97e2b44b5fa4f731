using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>A marker of a route: where a mover goes next, how long it waits there and what it calls. Owns nothing.</summary>
public sealed class Waypoint : Component
{
    /// <summary>Colour of the marker as drawn for inspection; set by the holder when it colours its waypoints.</summary>
    public System.Numerics.Vector4 color;

    /// <summary>Size of the marker as drawn for inspection.</summary>
    public float radius = 0.25f;

    /// <summary>Icon of the marker as drawn for inspection.</summary>
    public string iconName = "";

    /// <summary>Seconds a mover waits after reaching this waypoint.</summary>
    public float delay;

    /// <summary>Local roll (z Euler angle, degrees) a mover takes on here; interpolated in between.</summary>
    public float angle;

    /// <summary>Operation called on the mover's object when it reaches this waypoint.</summary>
    public string callFunction = "";

    /// <summary>Operation called on the mover's object when it leaves this waypoint.</summary>
    public string callExitFunction = "";

    /// <summary>Above 0: the mover's base speed from this waypoint on.</summary>
    public float newMoverSpeed;
}
