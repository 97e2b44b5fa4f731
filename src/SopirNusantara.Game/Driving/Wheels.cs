using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>Tyre-skid sound settings of a bus.</summary>
[CopiedWithOwner]
public sealed class Wheels
{
    /// <summary>The looping skid sound; none silences only the skid.</summary>
    public AudioSource? skidAudioSource;

    /// <summary>Tyre slip (m/s) at which a wheel starts to count as skidding.</summary>
    public float skidMinSlip = 2f;

    /// <summary>Tyre slip (m/s) at which a wheel counts as fully skidding.</summary>
    public float skidMaxSlip = 7f;

    /// <summary>Pitch at no skid.</summary>
    public float skidMinPitch = 0.9f;

    /// <summary>Pitch at full skid, lower than at none: the sound drops as the skid grows.</summary>
    public float skidMaxPitch = 0.8f;

    /// <summary>Volume at full skid; at no skid it is 0.</summary>
    public float skidMaxVolume = 0.75f;
}
