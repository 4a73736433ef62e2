namespace Loopfolk.Engine.Core;

/// <summary>One line of the log: its level, its area (such as "Preferences") and its text.</summary>
public readonly record struct LogEntry(LogLevel Level, string Area, string Message, DateTime TimeUtc)
{
    public override string ToString() => $"{TimeUtc:HH:mm:ss.fff} {LevelTag(Level)} [{Area}] {Message}";

    internal static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DBG",
        LogLevel.Info => "INF",
        LogLevel.Warning => "WRN",
        _ => "ERR",
    };
}
