using System.Numerics;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>One impact of a vehicle, as reported by <see cref="VehicleDynamics.Impact"/>.</summary>
/// <param name="LocalPoint">Mean contact point, in the vehicle's local frame.</param>
/// <param name="Velocity">Mean velocity of the vehicle relative to what it hit at the contacts, m/s.</param>
/// <param name="IsHard">The hit was fast enough along the contact normal and against a hard surface.</param>
public readonly record struct VehicleImpact(Vector3 LocalPoint, Vector3 Velocity, bool IsHard);
