using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// Renders a sound as a seamless loop of exactly one period: its notes sound in two consecutive periods, effects run
/// over both, and the second period is kept, so tails of the first wrap into the loop's start the way they will when
/// the loop repeats. The result is band-limited to 19 kHz, DC-free, loudness-normalised and true-peak-limited.
/// The notes are written once, with their tails running on into the second period, and the first period is then
/// added onto the second: the same signal as writing them again one period later, at half the cost.
/// </summary>
public static class LoopRenderer
{
    private const int EffectRunInSeconds = 4;

    /// <summary>Renders <paramref name="write"/> as a loop of <paramref name="periodFrames"/> frames (interleaved stereo), in C major at 120 BPM when the period is whole bars of it.</summary>
    public static float[] Render(int periodFrames, Action<RenderTarget> write, LoopRenderOptions? options = null)
        => Render(LoopContext.ForPeriod(periodFrames), write, options);

    public static float[] Render(LoopContext context, Action<RenderTarget> write, LoopRenderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        options ??= LoopRenderOptions.Default;
        int period = context.PeriodFrames;
        using var target = new RenderTarget(context, options.Seed);
        write(target);
        RenderTarget.AddScaled(target.Left[period..], target.Left[..period], 1f);
        RenderTarget.AddScaled(target.Right[period..], target.Right[..period], 1f);
        // Reverb and echo tails have fallen below −60 dB after a few seconds, so effects start that far before the kept period.
        target.WindowStartFrame = Math.Max(0, period - EffectRunInSeconds * SynthFormat.SampleRateHz);
        options.Effects?.Invoke(target);
        target.WindowStartFrame = 0;

        var left = target.Left;
        var right = target.Right;
        // Only the kept period is heard; the filter settles within a millisecond, so 100 ms before it are run-in enough.
        int bandFrom = Math.Max(0, period - SynthFormat.SampleRateHz / 10);
        BandLimit(left[bandFrom..]);
        BandLimit(right[bandFrom..]);
        new DcBlocker().Process(left);
        new DcBlocker().Process(right);

        var loop = SynthBuffers.NewLoop(period * 2); // every sample is written below
        var keptLeft = left[period..];
        var keptRight = right[period..];
        for (int i = 0; i < period; i++)
        {
            loop[2 * i] = keptLeft[i];
            loop[2 * i + 1] = keptRight[i];
        }
        if (options.LevelledParts > 1) LevelParts(loop, options.LevelledParts);
        Finish(loop, options);
        return loop;
    }

    private const double MaxPartGainDb = 6;
    private const int PartRampFrames = SynthFormat.SampleRateHz / 50;

    /// <summary>
    /// Brings the loop's <paramref name="parts"/> equal parts to their mean loudness (at most 6 dB of change each),
    /// with 20 ms ramps across the joins, the loop's own included, so the gain never steps.
    /// </summary>
    internal static void LevelParts(Span<float> loop, int parts)
    {
        int frames = loop.Length / 2, partFrames = frames / parts;
        if (partFrames * parts != frames || partFrames < 4 * PartRampFrames) throw new ArgumentException("The loop does not split into equal parts.", nameof(parts));
        var lufs = new double[parts];
        for (int p = 0; p < parts; p++) lufs[p] = LoudnessMeter.IntegratedLufs(loop.Slice(2 * p * partFrames, 2 * partFrames), looped: false);
        var sounding = lufs.Where(double.IsFinite).ToArray();
        if (sounding.Length == 0) return;
        double mean = sounding.Average();
        var gains = new float[parts];
        for (int p = 0; p < parts; p++)
            gains[p] = double.IsFinite(lufs[p]) ? (float)Math.Pow(10, Math.Clamp(mean - lufs[p], -MaxPartGainDb, MaxPartGainDb) / 20) : 1f;
        int half = PartRampFrames / 2;
        for (int i = 0; i < frames; i++)
        {
            int p = i / partFrames, into = i - p * partFrames;
            float g = gains[p];
            // Ramp from the part before over the first half-ramp, towards the part after over the last.
            if (into < half) g += (gains[(p + parts - 1) % parts] - g) * (half - into) / (2f * half);
            else if (into >= partFrames - half) g += (gains[(p + 1) % parts] - g) * (into - (partFrames - half) + 1) / (2f * half);
            loop[2 * i] *= g;
            loop[2 * i + 1] *= g;
        }
    }

    /// <summary>Normalises an interleaved stereo loop to the options' loudness and limits it to their ceiling.</summary>
    public static void Finish(Span<float> loop, LoopRenderOptions options)
    {
        if (options.TargetLufs is not double target)
        {
            Limit(loop, options);
            return;
        }
        double wanted = target + options.LoudnessOffsetDb;
        double before = LoudnessMeter.IntegratedLufs(loop);
        if (double.IsNegativeInfinity(before)) return;
        double gainDb = wanted - before;
        var original = SynthBuffers.Pool.Rent(loop.Length);
        loop.CopyTo(original);
        // Limiting takes off loudness, so the gain that reaches the target is found by secant steps on the
        // loudness-after-limiting curve, each step starting again from the unlimited loop. The steps limit in one
        // pass; the pass that catches what the gain curve itself moved runs once, on the result.
        double lastGainDb = 0, lastLufs = before;
        for (int round = 0; round < 5; round++)
        {
            if (round > 0) original.AsSpan(0, loop.Length).CopyTo(loop);
            Scale(loop, (float)Math.Pow(10, gainDb / 20));
            if (!LoopLimiter.Apply(loop, options.PeakCeilingDb, options.LimitTruePeak, passes: 1)) break;
            double measured = LoudnessMeter.IntegratedLufs(loop);
            if (Math.Abs(measured - wanted) < 0.15) break;
            double slope = Math.Clamp((measured - lastLufs) / (gainDb - lastGainDb), 0.05, 1);
            (lastGainDb, lastLufs) = (gainDb, measured);
            gainDb += (wanted - measured) / slope;
            gainDb = Math.Min(gainDb, lastGainDb + 12);
        }
        Limit(loop, options);
        SynthBuffers.Pool.Return(original);
    }

    /// <summary>
    /// An 8th-order Butterworth low-pass at 19 kHz. Noise, held samples and bit crushing put much of
    /// their energy near 24 kHz, where it cannot be heard but makes peaks between the samples that a 4× meter finds
    /// and that an interpolator of finite length (the limiter's included) reads low.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BandLimit(Span<float> channel)
    {
        var a = Biquad.LowPass(BandLimitHz, 0.5097956);
        var b = Biquad.LowPass(BandLimitHz, 0.6013449);
        var c = Biquad.LowPass(BandLimitHz, 0.8999762);
        var d = Biquad.LowPass(BandLimitHz, 2.5629154);
        for (int i = 0; i < channel.Length; i++) channel[i] = d.Process(c.Process(b.Process(a.Process(channel[i]))));
    }

    /// <summary>The corner of the low-pass every rendered loop goes through.</summary>
    public const double BandLimitHz = 19_000;

    private static bool Limit(Span<float> loop, LoopRenderOptions options)
        => LoopLimiter.Apply(loop, options.PeakCeilingDb, options.LimitTruePeak);

    internal static void Scale(Span<float> buffer, float gain)
    {
        var g = new Vector<float>(gain);
        var vectors = MemoryMarshal.Cast<float, Vector<float>>(buffer);
        for (int v = 0; v < vectors.Length; v++) vectors[v] *= g;
        for (int i = vectors.Length * Vector<float>.Count; i < buffer.Length; i++) buffer[i] *= gain;
    }
}
