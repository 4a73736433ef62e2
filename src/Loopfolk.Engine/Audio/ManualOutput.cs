namespace Loopfolk.Engine.Audio;

/// <summary>
/// An output with no device and no thread: the caller pulls exact frame counts. On the headless host
/// it follows the frames by default, pulling each frame's real seconds of samples.
/// </summary>
public sealed class ManualOutput(int bufferFrames = 1024, bool followFrames = false) : IAudioOutput
{
    private Mixer? _mixer;

    public int BufferFrames { get; } = bufferFrames;

    public bool IsRealTime => false;

    /// <summary>When true the audio system pulls each frame's real seconds of samples at the frame's start (remainder carried).</summary>
    public bool FollowFrames { get; set; } = followFrames;

    public void Start(Mixer mixer) => _mixer = mixer;

    /// <summary>Renders the next <paramref name="frames"/> frames and returns them interleaved (allocates; for tests).</summary>
    public float[] Pull(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var buffer = new float[frames * Mixer.Channels];
        Pull(buffer);
        return buffer;
    }

    /// <summary>Renders the next <c>destination.Length / 2</c> frames into <paramref name="destination"/>.</summary>
    public void Pull(Span<float> destination)
    {
        var mixer = _mixer ?? throw new InvalidOperationException("The output has not been started by an audio system.");
        mixer.Render(destination);
    }

    /// <summary>Renders and discards <paramref name="frames"/> frames (taps still see them).</summary>
    public void Skip(long frames)
    {
        var mixer = _mixer ?? throw new InvalidOperationException("The output has not been started by an audio system.");
        while (frames > 0)
        {
            int block = (int)Math.Min(frames, BufferFrames);
            mixer.RenderBlock(block);
            frames -= block;
        }
    }

    public void Dispose() => _mixer = null;
}
