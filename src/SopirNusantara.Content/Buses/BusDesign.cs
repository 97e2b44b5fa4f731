namespace SopirNusantara.Content.Buses;

/// <summary>
/// One bus of the catalogue: its name, its size and its character. Sizes in metres, mass in kilograms, colours
/// as 0xRRGGBB. The garage and the gameplay scene build their models from the same design.
/// </summary>
public sealed record BusDesign
{
    public required string Id { get; init; }

    /// <summary>The name the garage shows.</summary>
    public required string DisplayName { get; init; }

    /// <summary>What sort of bus it is, in Indonesian, for the garage's caption.</summary>
    public required string Kind { get; init; }

    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required float Wheelbase { get; init; }
    public required float WheelRadius { get; init; }
    public required float Mass { get; init; }

    /// <summary>Top speed in km/h, roughly; the engine and gearing are fitted to it.</summary>
    public required float TopSpeedKmh { get; init; }

    public required int Decks { get; init; }
    public required uint BodyColour { get; init; }
    public required uint StripeColour { get; init; }
    public required uint AccentColour { get; init; }
    public required uint GlassColour { get; init; }

    /// <summary>The text of the destination board above the windscreen.</summary>
    public required string Board { get; init; }

    // ----- what a bus mod may set; the catalogue's buses leave these empty -----

    /// <summary>Who made the mod this bus comes from; null for the game's own buses.</summary>
    public string? ModAuthor { get; init; }

    /// <summary>The mod's model, drawn in place of the built body and windows.</summary>
    public Mods.ModModel? ModModel { get; init; }

    /// <summary>The driver's eye in the bus's space, where the default cab would not fit the model.</summary>
    public System.Numerics.Vector3? EyePoint { get; init; }

    /// <summary>The passenger door's hinge in the bus's space.</summary>
    public System.Numerics.Vector3? DoorHinge { get; init; }

    /// <summary>The luggage hatch's hinge, the middle of its top edge.</summary>
    public System.Numerics.Vector3? HatchHinge { get; init; }

    /// <summary>Between the two headlamps / the two tail lamps.</summary>
    public System.Numerics.Vector3? HeadLamps { get; init; }
    public System.Numerics.Vector3? TailLamps { get; init; }

    /// <summary>The middle of the destination board.</summary>
    public System.Numerics.Vector3? BoardAt { get; init; }

    /// <summary>The right-hand mirror's housing; the left one is its mirror image.</summary>
    public System.Numerics.Vector3? MirrorAt { get; init; }

    /// <summary>Centre to centre of the tyres across an axle, m.</summary>
    public float? Track { get; init; }

    /// <summary>Rear axles, 1 or 2; by default a second for buses of 13 m and more.</summary>
    public int? RearAxles { get; init; }

    /// <summary>The engine's torque as a share of its peak (y, 0..1) by engine speed (x, rpm), rising rpm.</summary>
    public System.Numerics.Vector2[]? TorqueCurve { get; init; }

    /// <summary>Peak engine torque, N·m, instead of the one fitted to the mass and top speed.</summary>
    public float? MaxEngineTorque { get; init; }

    /// <summary>Gear ratios, first gear first, instead of the gearbox every bus shares.</summary>
    public float[]? GearRatios { get; init; }

    /// <summary>Which wheels the engine turns; by default the rear ones.</summary>
    public DrivenWheels? Drive { get; init; }

    /// <summary>How far the rearmost of two rear axles turns against the front wheels, as a share of their angle.</summary>
    public float? RearSteer { get; init; }

    /// <summary>The right-hand front and rear indicator lenses; the left ones are their mirror images.</summary>
    public System.Numerics.Vector3? FrontIndicator { get; init; }

    public System.Numerics.Vector3? RearIndicator { get; init; }

    /// <summary>Seats and standing places, where a mod gives them.</summary>
    public int? Seats { get; init; }

    public int? Standing { get; init; }

    public bool IsMod => ModAuthor != null;
}
