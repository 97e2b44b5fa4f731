namespace SopirNusantara.Content.Traffic;

/// <summary>The body shapes of the traffic vehicles.</summary>
public enum TrafficVehicleKind
{
    Hatchback,
    Sedan,
    Taxi,
    PeopleCarrier,
    Angkot,
    Pickup,
    BoxTruck,
    Tanker,
    Tipper,
    SmallBus,
    Motorcycle,
    TruckWithTrailer,
}
