namespace SopirNusantara.Engine.Input;

/// <summary>
/// Ranges of the input values a recording may carry: what the devices and scripts write, with room to spare.
/// They live with the input, which checks a recorded snapshot against them as it reads it back.
/// </summary>
internal static class RecordedInputLimits
{
    public const float MaxPosition = 1e6f, MaxScroll = 1e4f, MaxTilt = 1e3f, MaxAxis = 1e6f;

    /// <summary>Names of axes and buttons a recording may bring, and their length.</summary>
    public const int MaxNames = 4096, MaxNameBytes = 256;
}
