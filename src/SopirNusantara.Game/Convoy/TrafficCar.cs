using System.Numerics;

namespace SopirNusantara.Game.Convoy;

/// <summary>One of the host's traffic vehicles as a snapshot carries it: which it is, which model, where, heading and speed.</summary>
public struct TrafficCar
{
    /// <summary>The host's id for this run of the vehicle: a vehicle put down again elsewhere gets a new one. Never 0.</summary>
    public ushort Id;

    /// <summary>Its model in the traffic catalogue.</summary>
    public byte Model;
    public Vector3 Position;

    /// <summary>Heading about the vertical, radians, 0 along +Z.</summary>
    public float Yaw;

    /// <summary>Forward speed, metres per second (negative when backing).</summary>
    public float Speed;
}
