using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>The parts of a bus's cab that move: the steering wheel, the driver's eye and the needles of the speedometer, the tachometer and the diesel gauge.</summary>
public sealed record BusCab(SceneObject Root, SceneObject SteeringWheel, SceneObject DriverView, SceneObject SpeedNeedle, SceneObject RpmNeedle, SceneObject FuelNeedle);
