namespace SopirNusantara.Engine.Clock;

/// <summary>A clock that shows what it is told and moves only when told: for tests of clock-dependent behaviour.</summary>
public sealed class SetClock(DateTime now) : IDeviceClock
{
    public DateTime Now { get; set; } = now;

    public DateTime UtcNow => Now.Kind == DateTimeKind.Utc ? Now : DateTime.SpecifyKind(Now, DateTimeKind.Utc);

    public double MonotonicSeconds { get; private set; }

    /// <summary>Moves the clock on (both the date and the monotonic seconds).</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), "a clock only goes forward");
        Now += by;
        MonotonicSeconds += by.TotalSeconds;
    }
}
