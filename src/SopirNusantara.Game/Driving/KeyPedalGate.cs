namespace SopirNusantara.Game.Driving;

/// <summary>
/// What the keys and the pad put on the pedal axis before it is turned into throttle and brake. A brake held down to
/// a stop keeps the bus standing on the brake instead of turning into reverse throttle a moment later, as it does
/// with the on-screen pedals: reverse needs the brake let go and pressed again at a standstill. With
/// <see cref="Immediate"/> the keys change direction at once, as the on-screen pedals do; with
/// <see cref="Selector"/> the direction is the selector's (D, N, R) and the brake only ever brakes. Plain state of
/// its input mapping; owns nothing.
/// </summary>
public sealed class KeyPedalGate
{
    /// <summary>Pedal travel that counts as pressed, the same as the mapping's.</summary>
    public const float Pressed = 0.1f;

    private bool _brakeFromMotion;

    /// <summary>The keys change direction at a standstill at once (the on-screen pedals' rule).</summary>
    public bool Immediate { get; set; }

    /// <summary>The manual selector decides the direction (<see cref="Selected"/>).</summary>
    public bool Selector { get; set; }

    /// <summary>The selector's position; D until moved.</summary>
    public DriveSelection Selected { get; private set; } = DriveSelection.D;

    /// <summary>The selector's next position, D → N → R → D.</summary>
    public void Cycle() => Selected = Selected == DriveSelection.R ? DriveSelection.D : Selected + 1;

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
        if (Selector) return BySelector(pedal, speed, out holdBrake);
        if (pedal >= -Pressed)
        {
            _brakeFromMotion = false;
            return pedal;
        }
        if (speed > Pressed) _brakeFromMotion = true;
        if (Immediate || !_brakeFromMotion || speed > Pressed) return pedal;
        return Hold(pedal, out holdBrake);
    }

    // The mapping turns a pedal at a standstill into drive, so a brake there is handed over as a holding brake.
    private float Hold(float pedal, out float holdBrake)
    {
        Holding = true;
        holdBrake = -pedal;
        return 0f;
    }

    // The accelerator drives the selected way (not at all in N); the brake brakes whichever way the bus rolls.
    private float BySelector(float pedal, float speed, out float holdBrake)
    {
        holdBrake = 0f;
        if (pedal > Pressed) return Selected switch { DriveSelection.D => pedal, DriveSelection.R => -pedal, _ => 0f };
        if (pedal >= -Pressed) return 0f;
        if (speed > Pressed) return pedal;
        if (speed < -Pressed) return -pedal;
        return Hold(pedal, out holdBrake);
    }
}
