namespace Loopfolk.Game.Recording;

/// <summary>
/// The thread of one capture that takes the ring's blocks, turns them into 16-bit samples and appends
/// them to the raw file, so the audio thread never touches the disk. A write that fails (a full disk)
/// is remembered once and the capture goes on dropping what it cannot write; <see cref="Finish"/> writes
/// what is left, closes the file and ends the thread.
/// </summary>
internal sealed class CaptureWriter
{
    private const int IdleWaitMilliseconds = 5;

    private readonly CaptureRing _ring;
    private readonly FileStream _file;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _wake = new();
    private readonly byte[] _bytes = new byte[CaptureRing.BlockSamples * 2];
    private volatile bool _finishing;
    private volatile string? _failure;

    public CaptureWriter(CaptureRing ring, FileStream file)
    {
        _ring = ring;
        _file = file;
        _thread = new Thread(Run) { IsBackground = true, Name = "Recorder writer" };
        _thread.Start();
    }

    /// <summary>Why a write failed, the first time one did; null while every write has gone through.</summary>
    public string? Failure => _failure;

    /// <summary>Main thread, once the audio thread is kept out: writes the rest, closes the file and waits for the thread.</summary>
    public void Finish()
    {
        _finishing = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            bool finishing = _finishing; // read before draining: what was published before the request is written
            while (_ring.TryPeek(out var samples))
            {
                Write(samples);
                _ring.Take();
            }
            if (finishing) break;
            _wake.Wait(IdleWaitMilliseconds);
        }
        try
        {
            _file.Dispose(); // writes what the stream still buffers: on a full disk that fails too
        }
        catch (IOException e)
        {
            _failure ??= e.Message;
        }
    }

    private void Write(ReadOnlySpan<float> samples)
    {
        if (_failure is not null) return; // the file is short already; the rest of the capture is dropped
        int bytes = InGameAudioRecorder.Convert(samples, _bytes);
        try
        {
            _file.Write(_bytes, 0, bytes);
        }
        catch (IOException e)
        {
            _failure = e.Message;
        }
    }
}
