using System.Diagnostics;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// The output when no device opens: a thread pulls buffers at real-time pace and throws them away,
/// so the output clock, scheduled starts and taps (the recorder) work as with a device, in silence.
/// </summary>
public sealed class ClockedNullOutput(int bufferFrames = 1024) : IMonitoredAudioOutput
{
    private Thread? _thread;
    private volatile bool _running;

    public int BufferFrames { get; } = bufferFrames;

    public bool IsRealTime => true;

    public OutputHealth Health { get; } = new();

    public void Start(Mixer mixer)
    {
        if (_thread is not null) throw new InvalidOperationException("The output is already running.");
        _running = true;
        _thread = new Thread(() => Run(mixer)) { IsBackground = true, Name = "Audio (silent)", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    private void Run(Mixer mixer)
    {
        var clock = Stopwatch.StartNew();
        long framesDone = 0;
        while (_running)
        {
            int blocks = BlocksDue(clock.Elapsed.TotalSeconds, ref framesDone, BufferFrames);
            for (int i = 0; i < blocks; i++) Health.RenderBlock(mixer, BufferFrames);
            Thread.Sleep(2);
        }
    }

    /// <summary>Most buffers rendered at one wake-up; a longer stall is skipped rather than replayed in a burst.</summary>
    internal const int MaxCatchUpBlocks = 8;

    /// <summary>
    /// How many buffers are due after <paramref name="elapsedSeconds"/> of real time, given the frames
    /// rendered so far (updated). Like a device, a buffer is rendered as soon as playback reaches its first frame.
    /// </summary>
    internal static int BlocksDue(double elapsedSeconds, ref long framesDone, int bufferFrames)
    {
        long dueFrames = (long)(elapsedSeconds * Mixer.SampleRate);
        int blocks = 0;
        while (framesDone <= dueFrames && blocks < MaxCatchUpBlocks)
        {
            framesDone += bufferFrames;
            blocks++;
        }
        if (framesDone <= dueFrames) framesDone = dueFrames;
        return blocks;
    }

    public void Dispose()
    {
        _running = false;
        _thread?.Join();
        _thread = null;
    }
}
