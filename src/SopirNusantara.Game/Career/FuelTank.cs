namespace SopirNusantara.Game.Career;

/// <summary>
/// A bus's diesel: burnt by the engine's load and the distance, filled at a depot or a pump for money. A litre
/// figure per 100 km is the bus's rating at a steady mid-throttle cruise; pulling away on full throttle burns
/// about twice that, coasting about half, and a full bus a quarter more than an empty one. The engine idles at a
/// couple of litres an hour.
/// </summary>
public sealed class FuelTank
{
    public const float IdleLitresPerHour = 2.5f;

    /// <summary>What a litre of diesel costs at the pump.</summary>
    public const long DieselPerLitre = 6_800;

    public FuelTank(float capacity, float litres, float litresPer100Km)
    {
        Capacity = MathF.Max(1f, capacity);
        Litres = Math.Clamp(litres, 0f, Capacity);
        LitresPer100Km = litresPer100Km;
    }

    public float Capacity { get; }
    public float Litres { get; private set; }
    public float LitresPer100Km { get; }

    /// <summary>Burnt since the tank was made (the trip's diesel), litres.</summary>
    public float Burnt { get; private set; }

    public bool Empty => Litres <= 0f;
    public float Share => Litres / Capacity;

    /// <summary>Litres an engine burns in dt seconds at speed (m/s), throttle 0..1 and a passenger load 0..1 of the bus's room.</summary>
    public static float Burn(float litresPer100Km, float speed, float throttle, float load, float dt)
    {
        if (!(dt > 0f)) return 0f;
        float pull = 0.45f + 1.1f * Math.Clamp(float.IsFinite(throttle) ? throttle : 0f, 0f, 1f);
        float perMetre = litresPer100Km / 100_000f * pull * (1f + 0.25f * Math.Clamp(load, 0f, 1f));
        float metres = float.IsFinite(speed) ? MathF.Abs(speed) * dt : 0f;
        return IdleLitresPerHour / 3600f * dt + perMetre * metres;
    }

    /// <summary>Runs the engine for dt seconds; an empty tank burns nothing more.</summary>
    public void Run(float speed, float throttle, float load, float dt)
    {
        if (Empty) return;
        float l = MathF.Min(Litres, Burn(LitresPer100Km, speed, throttle, load, dt));
        Litres -= l;
        Burnt += l;
        if (Litres < 1e-4f) Litres = 0f;
    }

    /// <summary>Fills up as far as money allows (whole litres); returns the litres taken and their cost.</summary>
    public (float Litres, long Cost) Fill(long money)
    {
        float room = Capacity - Litres;
        float affordable = money <= 0 ? 0f : MathF.Floor((float)(money / DieselPerLitre));
        float litres = MathF.Min(room, affordable);
        if (litres <= 0f) return (0f, 0);
        Litres += litres;
        return (litres, (long)MathF.Ceiling(litres * DieselPerLitre));
    }
}
