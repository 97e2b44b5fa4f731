using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;

namespace SopirNusantara.Content.Buses;

/// <summary>The parts of a built bus model that the game's components refer to.</summary>
public sealed class BusModel
{
    public required SceneObject Root { get; init; }
    public required BusDesign Design { get; init; }
    public required BusMaterials Materials { get; init; }
    public required Renderer Body { get; init; }
    public required Renderer Glass { get; init; }
    public required Renderer LampuDepan { get; init; }
    public required Renderer LampuBelakang { get; init; }
    public required Renderer LampuRetingKiri { get; init; }
    public required Renderer LampuRetingKanan { get; init; }
    public required SceneObject Pintu { get; init; }

    /// <summary>The indicator blinker: hidden, with its flasher over the indicator lenses.</summary>
    public required SceneObject Reting { get; init; }

    /// <summary>The strobe bar on the roof, hidden, with its flashing lamps under it.</summary>
    public required SceneObject LampuStrobo { get; init; }

    /// <summary>The luggage hatch's hinge.</summary>
    public required OpenDoor Hatch { get; init; }

    public required BusCab Cab { get; init; }
    public required SceneObject SteeringWheel { get; init; }
    public required SceneObject DriverView { get; init; }
    public required SceneObject WiperKiri { get; init; }
    public required SceneObject WiperKanan { get; init; }

    /// <summary>Wheel objects, front axle first (left, right), then the rear axle(s).</summary>
    public required IReadOnlyList<SceneObject> Wheels { get; init; }
}
