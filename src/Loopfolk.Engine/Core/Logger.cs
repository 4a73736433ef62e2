namespace Loopfolk.Engine.Core;

/// <summary>Routes log entries to its sinks; one logger belongs to one engine context.</summary>
public sealed class Logger
{
    private readonly Lock _gate = new();
    private ILogSink[] _sinks = [];

    /// <summary>Entries below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public void Write(LogLevel level, string area, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, area, message, DateTime.UtcNow);
        foreach (var sink in _sinks) // the array is replaced, never mutated, so no lock is needed here
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A sink that cannot write must not take the game down with it.
            }
        }
    }

    public void Debug(string area, string message) => Write(LogLevel.Debug, area, message);
    public void Info(string area, string message) => Write(LogLevel.Info, area, message);
    public void Warning(string area, string message) => Write(LogLevel.Warning, area, message);
    public void Error(string area, string message) => Write(LogLevel.Error, area, message);
}
