namespace SopirNusantara.Game.Career;

/// <summary>
/// A bus's diesel: burnt by the engine's load and the distance, filled at a depot or a pump for money. A litre
/// figure per 100 km is the bus's rating at a steady mid-throttle cruise; pulling away on full throttle burns
/// about half as much again, coasting under half, and a full bus a quarter more than an empty one. Standing, the
/// engine idles at a couple of litres an hour.
/// </summary>
public sealed class FuelTank
{
    public const float IdleLitresPerHour = 2.5f;

    /// <summary>Below this speed (m/s) the engine is taken as idling.</summary>
    public const float CreepSpeed = 2f;

    /// <summary>What a litre of diesel costs at the pump.</summary>
    public const long DieselPerLitre = 6_800;

    public FuelTank(float capacity, float litres, float litresPer100Km)
    {
        Capacity = MathF.Max(1f, capacity);
        _litres = float.IsFinite(litres) ? Math.Clamp(litres, 0f, Capacity) : 0f;
        LitresPer100Km = litresPer100Km;
    }

    // Kept in double: a frame's burn (a ten-thousandth of a litre) is below a float's step at a few hundred litres.
    private double _litres, _burnt;

    public float Capacity { get; }
    public float Litres => (float)_litres;
    public float LitresPer100Km { get; }

    /// <summary>Burnt since the tank was made (the trip's diesel), litres.</summary>
    public float Burnt => (float)_burnt;

    public bool Empty => _litres <= 0;
    public float Share => Litres / Capacity;

    /// <summary>Litres an engine burns in dt seconds at speed (m/s), throttle 0..1 and a passenger load 0..1 of the bus's room.</summary>
    public static float Burn(float litresPer100Km, float speed, float throttle, float load, float dt)
    {
        if (!(dt > 0f)) return 0f;
        float pull = 0.45f + 1.1f * Math.Clamp(float.IsFinite(throttle) ? throttle : 0f, 0f, 1f);
        float perMetre = litresPer100Km / 100_000f * pull * (1f + 0.25f * Math.Clamp(load, 0f, 1f));
        float v = float.IsFinite(speed) ? MathF.Abs(speed) : 0f;
        // Standing or creeping the engine idles; on the move its load covers it.
        return v < CreepSpeed ? IdleLitresPerHour / 3600f * dt : perMetre * v * dt;
    }

    /// <summary>Runs the engine for dt seconds; an empty tank burns nothing more.</summary>
    public void Run(float speed, float throttle, float load, float dt)
    {
        if (Empty) return;
        double l = Math.Min(_litres, Burn(LitresPer100Km, speed, throttle, load, dt));
        _litres -= l;
        _burnt += l;
        if (_litres < 1e-6)
        {
            _burnt += _litres;
            _litres = 0;
        }
    }

    /// <summary>Fills up as far as money allows (whole litres); returns the litres taken and their cost.</summary>
    public (float Litres, long Cost) Fill(long money)
    {
        float room = Capacity - Litres;
        float affordable = money <= 0 ? 0f : MathF.Floor((float)(money / DieselPerLitre));
        float litres = MathF.Min(room, affordable);
        if (litres <= 0f) return (0f, 0);
        _litres += litres;
        return (litres, (long)MathF.Ceiling(litres * DieselPerLitre));
    }
}
