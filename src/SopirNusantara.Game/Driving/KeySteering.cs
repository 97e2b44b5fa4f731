namespace SopirNusantara.Game.Driving;

/// <summary>
/// How keys and digital buttons steer at speed: a driver's hands turn a bus's wheel slower and only a little way once
/// it rolls, so a tap corrects by a few decimetres and a held key takes a bend. Both fall with the road speed; the
/// player's rise and return settings are scaled by <see cref="RateScale"/>.
/// </summary>
public static class KeySteering
{
    /// <summary>Speed (m/s) at which the keys' rate has halved.</summary>
    public const float RateHalfSpeed = 5f;

    /// <summary>Speed (m/s) at which the keys reach only half the lock of that speed.</summary>
    public const float LimitHalfSpeed = 7f;

    /// <summary>The least share of the lock the keys give, at motorway speed.</summary>
    public const float LeastLimit = 0.25f;

    /// <summary>Share of the standstill rate at a speed, 1 standing.</summary>
    public static float RateScale(float speed) => 1f / (1f + MathF.Abs(speed) / RateHalfSpeed);

    /// <summary>Share of the steering lock the keys reach at a speed, 1 standing.</summary>
    public static float Limit(float speed) => MathF.Max(LeastLimit, 1f / (1f + MathF.Abs(speed) / LimitHalfSpeed));
}
