namespace SopirNusantara.Engine.Diagnostics;

/// <summary>The game's log with the levels information, warning and error, fanned out to its sinks.</summary>
public sealed class GameLog
{
    private ILogSink[] _sinks;

    public GameLog(params ILogSink[] sinks) => _sinks = sinks;

    public void AddSink(ILogSink sink) => _sinks = [.. _sinks, sink];

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        foreach (ILogSink s in _sinks) s.Write(level, message);
    }
}
