using SopirNusantara.Engine.Clock;

namespace SopirNusantara.Engine.Diagnostics;

/// <summary>Writes log lines with a level prefix to a text writer (stderr).</summary>
public sealed class TextLogSink(TextWriter writer, bool ownsWriter = false) : ILogSink, IDisposable
{
    private readonly Lock _lock = new();

    /// <summary>Where the time on each line comes from.</summary>
    public IDeviceClock Clock { get; set; } = WallClock.Instance;

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        lock (_lock)
        {
            writer.WriteLine($"{Clock.Now:HH:mm:ss} {prefix}{message}");
        }
    }

    public void Dispose()
    {
        if (ownsWriter) writer.Dispose();
    }
}
