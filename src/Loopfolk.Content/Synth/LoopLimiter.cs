using System.Buffers;
using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// Look-ahead peak limiter for a loop: the gain curve is worked out around the loop as a circle, so the gain at the
/// end flows into the gain at the start and limiting never adds a click at the boundary.
/// </summary>
public static class LoopLimiter
{
    private const int AttackFrames = 96; // 2 ms: the gain ramps down before a peak arrives
    private const double ReleaseSeconds = 0.08;
    private const int MaxPasses = 3;

    /// <summary>
    /// Limits interleaved stereo in place so that no sample, and with <paramref name="truePeak"/> no 4× interpolated
    /// peak between samples, exceeds <paramref name="ceilingDb"/>. False when nothing needed limiting.
    /// </summary>
    public static bool Apply(Span<float> interleaved, double ceilingDb, bool truePeak = false) => Apply(interleaved, ceilingDb, truePeak, MaxPasses);

    /// <summary>As <see cref="Apply(Span{float}, double, bool)"/> with at most <paramref name="passes"/> passes: one is a trial that may leave a peak a hair over.</summary>
    internal static bool Apply(Span<float> interleaved, double ceilingDb, bool truePeak, int passes)
    {
        int frames = interleaved.Length / 2;
        if (frames == 0) return false;
        float ceiling = (float)Math.Pow(10, ceilingDb / 20);
        float target = ceiling * 0.995f; // a little headroom for float rounding in the gain curve
        var pool = SynthBuffers.Pool;
        float[] work = pool.Rent(2 * frames);
        try
        {
            var peaks = work.AsSpan(0, frames);
            var gain = work.AsSpan(frames, frames);
            // The gain changes from frame to frame, which moves the peaks between samples a little; a peak that the
            // first pass leaves over the ceiling gets another pass.
            for (int pass = 0; pass < passes; pass++)
            {
                if (!Measure(interleaved, peaks, ceiling, truePeak)) return pass > 0;
                LimitOnce(interleaved, peaks, gain, ceiling, target);
            }
            return true;
        }
        finally
        {
            pool.Return(work);
        }
    }

    private static bool Measure(ReadOnlySpan<float> interleaved, Span<float> peaks, float ceiling, bool truePeak)
    {
        if (truePeak) TruePeak.FramePeaks(interleaved, peaks);
        else
            for (int i = 0; i < peaks.Length; i++) peaks[i] = Math.Max(Math.Abs(interleaved[2 * i]), Math.Abs(interleaved[2 * i + 1]));
        bool any = false;
        foreach (float p in peaks) any |= p > ceiling;
        return any;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LimitOnce(Span<float> interleaved, ReadOnlySpan<float> peaks, Span<float> gain, float ceiling, float target)
    {
        int frames = peaks.Length;
        for (int i = 0; i < frames; i++) gain[i] = peaks[i] > target ? target / peaks[i] : 1f;
        // Attack: walking backwards, the gain may rise by at most 1/AttackFrames per frame, so it is already down
        // when a peak arrives. Release: walking forwards, it recovers exponentially. Each walk takes two laps around
        // the loop so that its start has settled; the gain never exceeds what a frame needs.
        float step = 1f / AttackFrames, a = 1f;
        for (int lap = 0; lap < 2; lap++)
            for (int i = frames - 1; i >= 0; i--)
            {
                a = Math.Min(gain[i], a + step);
                if (lap == 1) gain[i] = a;
            }
        float recover = 1f - (float)Adsr.Coefficient(ReleaseSeconds), g = 1f;
        for (int lap = 0; lap < 2; lap++)
            for (int i = 0; i < frames; i++)
            {
                float want = gain[i];
                g = want < g ? want : g + (want - g) * recover;
                if (lap == 1) gain[i] = g;
            }
        for (int i = 0; i < frames; i++)
        {
            interleaved[2 * i] = Math.Clamp(interleaved[2 * i] * gain[i], -ceiling, ceiling);
            interleaved[2 * i + 1] = Math.Clamp(interleaved[2 * i + 1] * gain[i], -ceiling, ceiling);
        }
    }
}
