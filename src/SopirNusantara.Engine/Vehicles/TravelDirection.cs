namespace SopirNusantara.Engine.Vehicles;

/// <summary>Which way a vehicle moves along its own length (see <see cref="VehicleTravel"/>).</summary>
public enum TravelDirection
{
    /// <summary>Slower than <see cref="VehicleTravel.StandstillSpeed"/> either way.</summary>
    Standing,
    Forward,
    Backward,
}
