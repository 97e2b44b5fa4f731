using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>Engine-sound settings of a bus: the looping source and how pitch and volume follow the simulated engine.</summary>
[CopiedWithOwner]
public sealed class Engine
{
    /// <summary>The looping engine sound; none means no engine sound (gear and rpm are simulated all the same).</summary>
    public AudioSource? audioSource;

    public float idleRpm = 600f;
    public float idlePitch = 0.25f;
    public float idleVolume = 0.4f;
    public float maxRpm = 6000f;
    public float maxPitch = 1.5f;
    public float maxVolume = 0.6f;

    /// <summary>Engine speed added at full throttle, rpm.</summary>
    public float throttleRpmBoost = 500f;

    /// <summary>Volume added at full throttle, either direction.</summary>
    public float throttleVolumeBoost = 0.4f;

    /// <summary>Engine rpm per wheel rpm.</summary>
    public float wheelsToEngineRatio = 16f;

    /// <summary>Forward gears; raised to 2 on enable when 1 or less.</summary>
    public int gears = 5;

    /// <summary>Engine speed just after an upshift: the bottom of every gear above the first.</summary>
    public float gearDownRpm = 2500f;

    /// <summary>Engine speed at which a gear shifts up.</summary>
    public float gearUpRpm = 5000f;

    /// <summary>Engine-speed smoothing rate after an upshift, per second.</summary>
    public float gearUpRpmRate = 5f;

    /// <summary>Engine-speed smoothing rate after a downshift, per second.</summary>
    public float gearDownRpmRate = 6f;

    public float volumeChangeRateUp = 48f;
    public float volumeChangeRateDown = 16f;
}
