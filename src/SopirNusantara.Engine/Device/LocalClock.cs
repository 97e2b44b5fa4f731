namespace SopirNusantara.Engine;

/// <summary>
/// The device's local date and time, for what must follow the player's own clock (the sky at scene start). One
/// per engine through <see cref="GameEngine.GetShared{T}"/>; the host or a test replaces <see cref="Now"/>. Game
/// time never comes from here.
/// </summary>
public sealed class LocalClock
{
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;
}
