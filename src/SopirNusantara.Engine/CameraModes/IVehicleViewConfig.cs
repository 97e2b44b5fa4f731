using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.CameraModes;

/// <summary>The view settings a vehicle gives the camera modes (a game component of the bus implements it).</summary>
public interface IVehicleViewConfig
{
    /// <summary>The driver's eye point; none when the vehicle has no cab view.</summary>
    SceneObject? DriverView { get; }

    /// <summary>Camera distance for the follow and orbit modes.</summary>
    float ViewDistance { get; }

    /// <summary>Camera height for the follow mode.</summary>
    float ViewHeight { get; }
}
