using SopirNusantara.Engine.Physics;
using System.Numerics;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// The one rule for which way a vehicle travels: the vehicle models report it with it, their gearboxes decide on it,
/// and a reader of a vehicle without a model (a two-wheeler moved by its velocity) asks it of the body.
/// </summary>
public static class VehicleTravel
{
    /// <summary>Forward speed, m/s, below which (either way) a vehicle stands: a creep on the springs is not travel.</summary>
    public const float StandstillSpeed = 0.3f;

    /// <summary>Forward at <see cref="StandstillSpeed"/> and above, backward at −<see cref="StandstillSpeed"/> and below.</summary>
    public static TravelDirection Of(float forwardSpeed) =>
        forwardSpeed >= StandstillSpeed ? TravelDirection.Forward
        : forwardSpeed <= -StandstillSpeed ? TravelDirection.Backward
        : TravelDirection.Standing;

    /// <summary>The travel of a body: its velocity along its object's forward direction.</summary>
    public static TravelDirection Of(RigidBody body) => Of(Vector3.Dot(body.Velocity, body.Owner.Forward));
}
