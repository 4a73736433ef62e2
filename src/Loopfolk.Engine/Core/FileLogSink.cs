using System.Text;

namespace Loopfolk.Engine.Core;

/// <summary>
/// Appends entries to a text file ("log.txt" in the data folder), one line each. Every line goes to the
/// file in one write with nothing held back, so a full disk costs the lines it cannot take and never an
/// error when the log closes.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly FileStream _stream;
    private readonly Action<string>? _onFirstFailure;
    private bool _failing;

    private FileLogSink(FileStream stream, Action<string>? onFirstFailure)
    {
        _stream = stream;
        _onFirstFailure = onFirstFailure;
    }

    /// <summary>
    /// Opens the file for appending, or returns null when it cannot be opened. <paramref name="onFirstFailure"/>
    /// hears, once for each run of failed writes, why a line could not be written.
    /// </summary>
    public static FileLogSink? TryOpen(string path, Action<string>? onFirstFailure = null)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            return new FileLogSink(stream, onFirstFailure);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        byte[] line = Encoding.UTF8.GetBytes(entry.ToString() + "\n");
        string? failure = null;
        lock (_gate)
        {
            try
            {
                _stream.Write(line);
                _failing = false;
            }
            catch (IOException e)
            {
                if (!_failing) failure = e.Message;
                _failing = true;
            }
            catch (ObjectDisposedException)
            {
                // A line logged while the run ends, after the file closed.
            }
        }
        if (failure is not null) _onFirstFailure?.Invoke(failure);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _stream.Dispose();
            }
            catch (IOException)
            {
                // Nothing is buffered; a close that still fails loses nothing.
            }
        }
    }
}
