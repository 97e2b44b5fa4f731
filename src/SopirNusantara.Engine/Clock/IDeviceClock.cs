namespace SopirNusantara.Engine.Clock;

/// <summary>
/// The device's own clock: the date and time the player's computer shows, for what the game shows or names by it
/// (the sky set from the clock, log lines, screenshot names) and for measuring real durations on the platform side.
/// Game time never comes from here. Replace the engine's clock to test clock-dependent behaviour.
/// </summary>
public interface IDeviceClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }

    /// <summary>Universal date and time.</summary>
    DateTime UtcNow { get; }

    /// <summary>Seconds from an arbitrary start that only ever go forward, for real durations.</summary>
    double MonotonicSeconds { get; }
}
