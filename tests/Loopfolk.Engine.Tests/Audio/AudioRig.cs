using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;

namespace Loopfolk.Engine.Tests.Audio;

/// <summary>A headless host whose whole output, from its first sample, is captured by a tap.</summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig(float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        Host.Audio.AddTap(Capture);
    }

    public HeadlessHost Host { get; }
    public AudioSystem Audio => Host.Audio;
    public CaptureTap Capture { get; } = new();

    /// <summary>Left sample at output frame <paramref name="frame"/>.</summary>
    public float Left(long frame) => Capture.Samples[(int)(frame * 2)];
    public float Right(long frame) => Capture.Samples[(int)(frame * 2 + 1)];
    public long CapturedFrames => Capture.Samples.Count / 2;

    public AudioSource Source(AudioClip clip, bool loop = false, string name = "voice")
    {
        var source = Host.Spawn<AudioSource>(name);
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    /// <summary>Runs one frame and returns the output sample at which commands issued before it took effect.</summary>
    public long Step()
    {
        Host.Step();
        return Audio.FrameSample;
    }

    /// <summary>Frames whose left sample is not zero.</summary>
    public List<long> Sounding(long from = 0)
    {
        var frames = new List<long>();
        for (long f = from; f < CapturedFrames; f++)
            if (Left(f) != 0f) frames.Add(f);
        return frames;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Stereo clip of N frames: left rises from 0.5/N to 0.5, right is its negative.</summary>
    public static AudioClip Ramp(int frames)
    {
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            data[2 * i] = 0.5f * (i + 1) / frames;
            data[2 * i + 1] = -data[2 * i];
        }
        return AudioClip.Create($"ramp{frames}", frames, 2, 48_000, data);
    }

    /// <summary>Mono clip whose first frame is <paramref name="value"/> and the rest silence.</summary>
    public static AudioClip Impulse(float value, int frames = 64)
    {
        var data = new float[frames];
        data[0] = value;
        return AudioClip.Create("impulse", frames, 1, 48_000, data);
    }

    public static AudioClip Sine(float amplitude, double hz, int frames, int rate = 48_000)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return AudioClip.Create("sine", frames, 1, rate, data);
    }
}

/// <summary>Appends every buffer it is given.</summary>
internal sealed class CaptureTap : IAudioTap
{
    public List<float> Samples { get; } = [];
    public List<int> BufferLengths { get; } = [];

    public void OnAudioFilterRead(float[] data, int channels)
    {
        Samples.AddRange(data);
        BufferLengths.Add(data.Length);
    }
}

/// <summary>Runs an action in its next Update, as game code would.</summary>
internal sealed class UpdateAction : Behaviour
{
    public Action? Once;

    protected override void Update()
    {
        var action = Once;
        Once = null;
        action?.Invoke();
    }
}
