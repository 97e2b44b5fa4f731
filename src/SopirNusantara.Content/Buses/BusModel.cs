using SopirNusantara.Engine;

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
    public required SceneObject SteeringWheel { get; init; }
    public required SceneObject DriverView { get; init; }
    public required SceneObject WiperKiri { get; init; }
    public required SceneObject WiperKanan { get; init; }

    /// <summary>Wheel objects, front axle first (left, right), then the rear axle(s).</summary>
    public required IReadOnlyList<SceneObject> Wheels { get; init; }
}
