namespace Loopfolk.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved frames, mono or stereo, played by audio sources: 32-bit float, or 16-bit
/// integer for long synthesized loops, which take half the memory and are turned into floats as they are mixed.
/// </summary>
public sealed class AudioClip
{
    // The mixer reads this array on the audio thread; it is never replaced or pooled, so a voice
    // that still plays the clip always reads valid memory (SetData writes into it in place). The clip's
    // frames start at Offset, in samples: clips may share one array.
    // Exactly one of the two arrays is set.
    internal readonly float[]? Data;
    internal readonly short[]? Data16;
    internal readonly int Offset;

    /// <summary>A 16-bit sample times this is its float value: full scale is 32768, so 0.5 and 0.25 stay exact.</summary>
    internal const float ShortScale = 1f / 32768f;

    private AudioClip(string name, int frames, int channels, int frequency, float[]? data, short[]? data16, int offset = 0)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        Data = data;
        Data16 = data16;
        Offset = offset;
    }

    /// <summary>The interleaved samples of a float clip (for the mixer); empty for a 16-bit one.</summary>
    internal ReadOnlySpan<float> Samples => Data is null ? default : Data.AsSpan(Offset, samples * channels);

    /// <summary>The interleaved samples of a 16-bit clip (for the mixer); empty for a float one.</summary>
    internal ReadOnlySpan<short> Samples16 => Data16 is null ? default : Data16.AsSpan(Offset, samples * channels);

    /// <summary>True when the clip holds 16-bit samples.</summary>
    public bool Is16Bit => Data16 is not null;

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
        return new AudioClip(name, frames, channels, frequency, data, null);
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
        return new(name, interleaved.Length / channels, channels, frequency, interleaved, null);
    }

    /// <summary>
    /// Wraps <paramref name="frames"/> frames of <paramref name="interleaved"/> from frame <paramref name="startFrame"/> on,
    /// without copying them, on the same terms as <see cref="Adopt(string, int, int, float[])"/>: a phrase rendered in one
    /// piece becomes the clips it is played as, with one copy of its samples.
    /// </summary>
    public static AudioClip Adopt(string name, int channels, int frequency, float[] interleaved, int startFrame, int frames)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        CheckPart(channels, frequency, interleaved.Length, startFrame, frames);
        return new(name, frames, channels, frequency, interleaved, null, startFrame * channels);
    }

    /// <summary>
    /// Wraps <paramref name="frames"/> 16-bit frames of <paramref name="interleaved"/> from frame <paramref name="startFrame"/>
    /// on, without copying them, on the same terms as the float <see cref="Adopt(string, int, int, float[], int, int)"/>
    /// (see <see cref="ToShorts"/> for the conversion).
    /// </summary>
    public static AudioClip Adopt(string name, int channels, int frequency, short[] interleaved, int startFrame, int frames)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        CheckPart(channels, frequency, interleaved.Length, startFrame, frames);
        return new(name, frames, channels, frequency, null, interleaved, startFrame * channels);
    }

    private static void CheckPart(int channels, int frequency, int length, int startFrame, int frames)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(startFrame);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if ((long)(startFrame + (long)frames) * channels > length)
            throw new ArgumentException($"Frames {startFrame} to {startFrame + (long)frames} are not all in the array.", nameof(frames));
    }

    /// <summary>
    /// Float samples as 16-bit ones (rounded to the nearest step of 1/32768, clamped to the 16-bit range), for a
    /// 16-bit clip; the rounding error sits some 98 dB below full scale.
    /// </summary>
    public static short[] ToShorts(ReadOnlySpan<float> samples)
    {
        var shorts = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) shorts[i] = ToShort(samples[i]);
        return shorts;
    }

    private static short ToShort(float sample)
    {
        float scaled = MathF.Round(sample * 32768f);
        return scaled >= short.MaxValue ? short.MaxValue : scaled <= short.MinValue ? short.MinValue : (short)scaled;
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int count = Math.Min(data.Length, samples * channels - start);
        if (Data is not null)
        {
            Array.Copy(Data, Offset + start, data, 0, count);
        }
        else
        {
            var source = Data16.AsSpan(Offset + start, count);
            for (int i = 0; i < count; i++) data[i] = source[i] * ShortScale;
        }
        return true;
    }

    /// <summary>Writes interleaved samples into the clip starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int count = Math.Min(data.Length, samples * channels - start);
        if (Data is not null)
        {
            Array.Copy(data, 0, Data, Offset + start, count);
        }
        else
        {
            var target = Data16.AsSpan(Offset + start, count);
            for (int i = 0; i < count; i++) target[i] = ToShort(data[i]);
        }
        return true;
    }

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz)";
}
