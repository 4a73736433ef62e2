namespace Loopfolk.Engine.Core;

/// <summary>Writes entries to standard error, so standard output stays free for command results.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(in LogEntry entry)
    {
        lock (_gate) Console.Error.WriteLine(entry.ToString());
    }
}
