using System.Collections.Concurrent;
using System.Text;
using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Analytics;

/// <summary>
/// Appends lines of text (one JSON object each) to a file on a background thread, so the frame never waits
/// on the disk. The queue is bounded: when it is full, new lines are dropped and one warning says so until it
/// has drained. The file is rotated when the next line would take it past <see cref="RotateBytes"/>:
/// "name.jsonl" becomes "name.1.jsonl", "name.1.jsonl" becomes "name.2.jsonl", and so on, keeping the
/// <see cref="KeepFiles"/> newest files in all. A file that cannot be written costs its lines and one warning
/// for each run of failures; the game goes on.
/// </summary>
public sealed class EventFileSink : IDisposable
{
    public const string Area = "Analytics";

    /// <summary>Size at which the file is rotated: 5 MB.</summary>
    public const long DefaultRotateBytes = 5L * 1024 * 1024;

    /// <summary>Files kept: the current one and two rotated ones.</summary>
    public const int KeepFiles = 3;

    /// <summary>Lines the queue holds before it drops.</summary>
    public const int DefaultCapacity = 4096;

    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly Logger _log;
    private readonly BlockingCollection<string> _queue;
    private readonly Thread _writer;
    private readonly object _progress = new(); // waited on with Monitor by Flush
    private readonly ManualResetEventSlim _open = new(initialState: true);
    private long _accepted;
    private long _written;
    private int _dropping;
    private bool _failing;
    private FileStream? _stream;
    private bool _disposed;

    public EventFileSink(string path, Logger log, int capacity = DefaultCapacity, long rotateBytes = DefaultRotateBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rotateBytes);
        FilePath = Path.GetFullPath(path);
        RotateBytes = rotateBytes;
        _log = log;
        _queue = new BlockingCollection<string>(capacity);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Event writer " + Path.GetFileName(FilePath) };
        _writer.Start();
    }

    /// <summary>The file being written.</summary>
    public string FilePath { get; }

    public long RotateBytes { get; }

    /// <summary>Lines dropped because the queue was full.</summary>
    public long DroppedLines => Interlocked.Read(ref _droppedLines);

    private long _droppedLines;

    /// <summary>The name of rotated file number <paramref name="generation"/> (0 is the current file).</summary>
    public static string RotatedPath(string path, int generation)
    {
        if (generation == 0) return path;
        string directory = Path.GetDirectoryName(path) ?? "";
        string stem = Path.GetFileNameWithoutExtension(path);
        return Path.Combine(directory, $"{stem}.{generation}{Path.GetExtension(path)}");
    }

    /// <summary>Queues one line (without its line break); false when it was dropped.</summary>
    public bool TryWrite(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (_disposed) return false;
        lock (_progress)
        {
            bool added;
            try
            {
                added = _queue.TryAdd(line);
            }
            catch (InvalidOperationException)
            {
                return false; // closing
            }
            if (added)
            {
                _accepted++;
                return true;
            }
        }
        Interlocked.Increment(ref _droppedLines);
        if (Interlocked.Exchange(ref _dropping, 1) == 0)
            _log.Warning(Area, $"{Path.GetFileName(FilePath)}: the queue of {_queue.BoundedCapacity} events is full; events are dropped until it drains.");
        return false;
    }

    /// <summary>Waits up to <paramref name="timeout"/> until every line queued so far is in the file; true when it is.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_progress)
        {
            long target = _accepted;
            while (_written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive) return false;
                Monitor.Wait(_progress, left);
            }
        }
        return true;
    }

    /// <summary>Holds the writer until the returned handle is disposed, so a test can fill the queue.</summary>
    internal IDisposable HoldWriter()
    {
        _open.Reset();
        return new Release(_open);
    }

    private sealed class Release(ManualResetEventSlim gate) : IDisposable
    {
        public void Dispose() => gate.Set();
    }

    private void WriteLoop()
    {
        foreach (var line in _queue.GetConsumingEnumerable())
        {
            _open.Wait();
            Write(line);
            if (_queue.Count == 0)
            {
                FlushStream();
                Volatile.Write(ref _dropping, 0); // drained: the next overflow is worth a warning again
            }
            lock (_progress)
            {
                _written++;
                Monitor.PulseAll(_progress);
            }
        }
        CloseStream();
        lock (_progress) Monitor.PulseAll(_progress);
    }

    private void Write(string line)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            var stream = _stream ??= Open();
            if (stream.Length > 0 && stream.Length + bytes.Length > RotateBytes)
            {
                Rotate();
                stream = _stream = Open();
            }
            stream.Write(bytes);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseStream(); // reopened for the next line, which may find the disk writable again
            if (_failing) return;
            _failing = true;
            _log.Warning(Area, $"{Path.GetFileName(FilePath)} cannot be written ({e.Message}); events are lost until it can.");
        }
    }

    private FileStream Open()
        => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 16 * 1024);

    private void Rotate()
    {
        CloseStream();
        File.Delete(RotatedPath(FilePath, KeepFiles - 1));
        for (int generation = KeepFiles - 2; generation >= 0; generation--)
        {
            string from = RotatedPath(FilePath, generation);
            if (File.Exists(from)) File.Move(from, RotatedPath(FilePath, generation + 1), overwrite: true);
        }
    }

    private void FlushStream()
    {
        try
        {
            _stream?.Flush();
        }
        catch (IOException e)
        {
            CloseStream();
            if (_failing) return;
            _failing = true;
            _log.Warning(Area, $"{Path.GetFileName(FilePath)} cannot be written ({e.Message}); events are lost until it can.");
        }
    }

    private void CloseStream()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // What the buffer still held is lost with the disk; the failure was reported when it was written.
        }
        _stream = null;
    }

    /// <summary>Writes what is queued (waiting a short while at most) and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _open.Set();
        _queue.CompleteAdding();
        if (!_writer.Join(CloseWait))
            _log.Warning(Area, $"{Path.GetFileName(FilePath)}: events still queued at shutdown were not all written.");
    }
}
