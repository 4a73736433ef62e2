namespace Loopfolk.Engine.Audio;

/// <summary>
/// What an output's audio thread saw while it pulled the mix: buffers that failed (an exception from the mixer or a
/// tap), the first failure, and how many failed in a row. Written on the audio thread without locks or allocation;
/// read on the main thread, which reports it.
/// </summary>
public sealed class OutputHealth
{
    private long _failures;
    private int _consecutive;
    private Exception? _first;

    /// <summary>Buffers that failed so far.</summary>
    public long Failures => Interlocked.Read(ref _failures);

    /// <summary>Buffers that failed since the last one that did not.</summary>
    public int ConsecutiveFailures => Volatile.Read(ref _consecutive);

    /// <summary>The first exception, kept for its message.</summary>
    public Exception? FirstFailure => Volatile.Read(ref _first);

    /// <summary>
    /// Audio thread: renders the next buffer; an exception must not reach the device's thread (or native code), so a
    /// buffer that throws is counted and played as silence.
    /// </summary>
    public void Render(Mixer mixer, Span<float> destination)
    {
        try
        {
            mixer.Render(destination);
            Volatile.Write(ref _consecutive, 0);
        }
        catch (Exception e)
        {
            destination.Clear();
            Fail(e);
        }
    }

    /// <summary>Audio thread: renders and drops one block, as <see cref="Render"/> does.</summary>
    internal void RenderBlock(Mixer mixer, int frames)
    {
        try
        {
            mixer.RenderBlock(frames);
            Volatile.Write(ref _consecutive, 0);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Interlocked.Increment(ref _failures);
        Interlocked.Increment(ref _consecutive);
        Interlocked.CompareExchange(ref _first, e, null);
    }
}
