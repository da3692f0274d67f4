namespace Gillbrawl.Engine.Logging;

/// <summary>Severity of a log line. The game itself uses information and error; warnings are the engine's own.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
