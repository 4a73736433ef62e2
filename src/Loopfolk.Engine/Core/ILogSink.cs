namespace Loopfolk.Engine.Core;

/// <summary>Receives every log entry at or above the logger's level.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
