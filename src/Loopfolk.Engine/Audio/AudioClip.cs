namespace Loopfolk.Engine.Audio;

/// <summary>A sound held in memory as interleaved 32-bit float frames, mono or stereo, played by audio sources.</summary>
public sealed class AudioClip
{
    // The mixer reads this array on the audio thread; it is never replaced or pooled, so a voice
    // that still plays the clip always reads valid memory (SetData writes into it in place). The clip's
    // frames start at Offset, in samples: clips may share one array.
    internal readonly float[] Data;
    internal readonly int Offset;

    private AudioClip(string name, int frames, int channels, int frequency, float[] data, int offset = 0)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        Data = data;
        Offset = offset;
    }

    /// <summary>The clip's interleaved samples (for the mixer).</summary>
    internal ReadOnlySpan<float> Samples => Data.AsSpan(Offset, samples * channels);

    public string name { get; set; }

    /// <summary>Length in frames (one frame holds one sample per channel).</summary>
    public int samples { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int channels { get; }

    /// <summary>Sample rate of the clip's frames, in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>Makes a clip of <paramref name="frames"/> frames; <paramref name="interleaved"/> (copied) may be null for silence.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency, float[]? interleaved = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        var data = new float[(long)frames * channels];
        if (interleaved is not null)
        {
            if (interleaved.Length < data.Length)
                throw new ArgumentException($"{data.Length} samples are needed, {interleaved.Length} were given.", nameof(interleaved));
            Array.Copy(interleaved, data, data.Length);
        }
        return new AudioClip(name, frames, channels, frequency, data);
    }

    /// <summary>
    /// Wraps interleaved samples without copying them: the caller hands the array over for good and must
    /// not change it afterwards (loaders and synthesized content, which would otherwise hold every loop twice).
    /// </summary>
    public static AudioClip Adopt(string name, int channels, int frequency, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new(name, interleaved.Length / channels, channels, frequency, interleaved);
    }

    /// <summary>
    /// Wraps <paramref name="frames"/> frames of <paramref name="interleaved"/> from frame <paramref name="startFrame"/> on,
    /// without copying them, on the same terms as <see cref="Adopt(string, int, int, float[])"/>: a phrase rendered in one
    /// piece becomes the clips it is played as, with one copy of its samples.
    /// </summary>
    public static AudioClip Adopt(string name, int channels, int frequency, float[] interleaved, int startFrame, int frames)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(startFrame);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if ((long)(startFrame + (long)frames) * channels > interleaved.Length)
            throw new ArgumentException($"Frames {startFrame} to {startFrame + (long)frames} are not all in the array.", nameof(frames));
        return new(name, frames, channels, frequency, interleaved, startFrame * channels);
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int count = Math.Min(data.Length, samples * channels - start);
        Array.Copy(Data, Offset + start, data, 0, count);
        return true;
    }

    /// <summary>Writes interleaved samples into the clip starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int count = Math.Min(data.Length, samples * channels - start);
        Array.Copy(data, 0, Data, Offset + start, count);
        return true;
    }

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz)";
}
