using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// Look-ahead peak limiter for a loop: the gain curve is worked out around the loop as a circle, so the gain at the
/// end flows into the gain at the start and limiting never adds a click at the boundary.
/// </summary>
public static class LoopLimiter
{
    private const int LookaheadFrames = 96; // 2 ms: gain is fully down before a peak arrives
    private const double ReleaseSeconds = 0.08;

    /// <summary>Limits interleaved stereo in place so that no sample exceeds <paramref name="ceilingDb"/>; false when nothing needed limiting.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Apply(Span<float> interleaved, double ceilingDb)
    {
        int frames = interleaved.Length / 2;
        if (frames == 0) return false;
        float ceiling = (float)Math.Pow(10, ceilingDb / 20);
        float target = ceiling * 0.995f; // a little headroom for float rounding in the gain curve
        bool any = false;
        foreach (float x in interleaved) any |= Math.Abs(x) > ceiling;
        if (any)
        {
            int w = Math.Min(LookaheadFrames, frames), m = frames + w - 1;
            var pool = System.Buffers.ArrayPool<float>.Shared;
            float[] work = pool.Rent(3 * frames + 2 * m);
            var need = work.AsSpan(0, frames);
            var held = work.AsSpan(frames, frames);
            var gain = work.AsSpan(2 * frames, frames);
            for (int i = 0; i < frames; i++)
            {
                float peak = Math.Max(Math.Abs(interleaved[2 * i]), Math.Abs(interleaved[2 * i + 1]));
                need[i] = peak > target ? target / peak : 1f;
            }
            // Forward-looking minimum over w frames, then a w-frame moving average: every average that covers a
            // frame's peak is made only of minima that include that peak, so the gain there is at most what it needs.
            MinimumAhead(need, w, held, work.AsSpan(3 * frames, m), work.AsSpan(3 * frames + m, m));
            double sum = 0;
            for (int i = frames - w + 1; i < frames; i++) sum += held[i];
            for (int i = 0; i < frames; i++)
            {
                sum += held[i];
                gain[i] = (float)(sum / w);
                int oldest = i - w + 1;
                sum -= held[oldest < 0 ? oldest + frames : oldest];
            }
            // Slow release: two laps around the loop so the curve at the start has settled.
            double coef = Adsr.Coefficient(ReleaseSeconds), g = 1;
            for (int lap = 0; lap < 2; lap++)
                for (int i = 0; i < frames; i++)
                {
                    g = gain[i] < g ? gain[i] : gain[i] - (gain[i] - g) * coef;
                    if (lap == 1) gain[i] = (float)g;
                }
            for (int i = 0; i < frames; i++)
            {
                interleaved[2 * i] *= gain[i];
                interleaved[2 * i + 1] *= gain[i];
            }
            for (int i = 0; i < interleaved.Length; i++) interleaved[i] = Math.Clamp(interleaved[i], -ceiling, ceiling);
            pool.Return(work);
        }
        return any;
    }

    /// <summary>result[i] = min(values[i .. i + window − 1]), wrapping around the end (van Herk/Gil-Werman: block-wise prefix and suffix minima).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MinimumAhead(ReadOnlySpan<float> values, int window, Span<float> result, Span<float> prefix, Span<float> suffix)
    {
        int n = values.Length, m = n + window - 1;
        for (int i = 0, inBlock = 0; i < m; i++, inBlock = inBlock == window - 1 ? 0 : inBlock + 1)
        {
            float v = values[i < n ? i : i - n];
            prefix[i] = inBlock == 0 ? v : Math.Min(prefix[i - 1], v);
        }
        for (int i = m - 1, inBlock = (m - 1) % window; i >= 0; i--, inBlock = inBlock == 0 ? window - 1 : inBlock - 1)
        {
            float v = values[i < n ? i : i - n];
            suffix[i] = inBlock == window - 1 || i == m - 1 ? v : Math.Min(suffix[i + 1], v);
        }
        for (int i = 0; i < n; i++) result[i] = Math.Min(suffix[i], prefix[i + window - 1]);
    }
}
