namespace SopirNusantara.Game.Driving;

/// <summary>
/// What the keys and the pad put on the pedal axis before it is turned into throttle and brake. A brake held down to
/// a stop keeps the bus standing on the brake instead of turning into reverse throttle a moment later, as it does
/// with the on-screen pedals: reverse needs the brake let go and pressed again at a standstill. With
/// <see cref="Immediate"/> the keys change direction at once, as the on-screen pedals do. Plain state of its input
/// mapping; owns nothing.
/// </summary>
public sealed class KeyPedalGate
{
    /// <summary>Pedal travel that counts as pressed, the same as the mapping's.</summary>
    public const float Pressed = 0.1f;

    private bool _brakeFromMotion;

    /// <summary>The keys change direction at a standstill at once (the on-screen pedals' rule).</summary>
    public bool Immediate { get; set; }

    /// <summary>True while a brake held since the bus was moving keeps it standing.</summary>
    public bool Holding { get; private set; }

    /// <summary>
    /// The keys' and pad's pedal value for the mapping, and the brake (0..1) that holds the bus while the pedal is
    /// taken away from it. speed: the bus's signed forward speed, m/s.
    /// </summary>
    public float Feed(float pedal, float speed, out float holdBrake)
    {
        holdBrake = 0f;
        Holding = false;
        if (pedal >= -Pressed)
        {
            _brakeFromMotion = false;
            return pedal;
        }
        if (speed > Pressed) _brakeFromMotion = true;
        if (Immediate || !_brakeFromMotion || speed > Pressed) return pedal;
        Holding = true;
        holdBrake = -pedal;
        return 0f;
    }
}
