using System.Diagnostics;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// The output when no device opens: a thread pulls buffers at real-time pace and throws them away,
/// so the output clock, scheduled starts and taps (the recorder) work as with a device, in silence.
/// </summary>
public sealed class ClockedNullOutput(int bufferFrames = 1024) : IAudioOutput
{
    private Thread? _thread;
    private volatile bool _running;

    public int BufferFrames { get; } = bufferFrames;

    public bool IsRealTime => true;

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
            // Like a device, a buffer is rendered as soon as playback reaches its first frame.
            long dueFrames = (long)(clock.Elapsed.TotalSeconds * Mixer.SampleRate);
            int caughtUp = 0;
            while (framesDone <= dueFrames && caughtUp++ < 8)
            {
                mixer.RenderBlock(BufferFrames);
                framesDone += BufferFrames;
            }
            if (framesDone <= dueFrames) framesDone = dueFrames; // a long stall is skipped, not replayed in a burst
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _running = false;
        _thread?.Join();
        _thread = null;
    }
}
