namespace SopirNusantara.Engine.Diagnostics;

/// <summary>Receives every log line; called from whichever thread logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
