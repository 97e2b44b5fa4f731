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

    /// <summary>A heavy, slow vehicle: it keeps to the kerb lane of a multi-lane road and comes in fewer numbers.</summary>
    public bool IsHeavy => Kind is TrafficVehicleKind.BoxTruck or TrafficVehicleKind.Tanker or TrafficVehicleKind.Tipper
        or TrafficVehicleKind.SmallBus or TrafficVehicleKind.TruckWithTrailer;
}
