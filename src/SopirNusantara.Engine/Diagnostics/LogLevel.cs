/*
 * Tags a log line so that sinks can prefix or count it.
 */
namespace SopirNusantara.Engine;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
