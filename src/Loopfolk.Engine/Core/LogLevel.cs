namespace Loopfolk.Engine.Core;

/// <summary>Severity of a log entry, from chatty to serious.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
