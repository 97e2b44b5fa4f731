/*
 * Grades a log line; the text sinks pick its prefix by it.
 */
namespace SopirNusantara.Engine.Diagnostics;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
