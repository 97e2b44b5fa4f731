using System.Diagnostics;

namespace SopirNusantara.Engine.Clock;

/// <summary>The computer's clock. The one place in the game that reads it.</summary>
public sealed class WallClock : IDeviceClock
{
    public static WallClock Instance { get; } = new();

    private WallClock() { }

#pragma warning disable RS0030 // the wall clock's own home
    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;

    public double MonotonicSeconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
#pragma warning restore RS0030
}
