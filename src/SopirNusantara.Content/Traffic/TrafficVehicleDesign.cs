using System.Numerics;

namespace SopirNusantara.Content.Traffic;

/// <summary>
/// One traffic vehicle as the pools copy it: its label, shape, size (metres; for a truck with a trailer the whole
/// combination), mass (kg), wheels and paint. Length runs along +Z, the front; the origin is on the ground.
/// </summary>
public sealed record TrafficVehicleDesign(
    string Label, string Name, TrafficVehicleKind Kind, float Length, float Width, float Height, float Mass,
    float WheelRadius, float Wheelbase, Vector4 Paint, Vector4 Accent)
{
    public bool IsTwoWheeler => Kind == TrafficVehicleKind.Motorcycle;
}
