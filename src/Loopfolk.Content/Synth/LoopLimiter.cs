namespace Loopfolk.Content.Synth;

/// <summary>
/// Look-ahead peak limiter for a loop: the gain curve is worked out around the loop as a circle, so the gain at the
/// end flows into the gain at the start and limiting never adds a click at the boundary.
/// </summary>
public static class LoopLimiter
{
    private const int LookaheadFrames = 96; // 2 ms: gain is fully down before a peak arrives
    private const double ReleaseSeconds = 0.08;

    /// <summary>Limits interleaved stereo in place so that no sample exceeds <paramref name="ceilingDb"/>.</summary>
    public static void Apply(Span<float> interleaved, double ceilingDb)
    {
        int frames = interleaved.Length / 2;
        if (frames == 0) return;
        float ceiling = (float)Math.Pow(10, ceilingDb / 20);
        float target = ceiling * 0.995f; // a little headroom for float rounding in the gain curve
        var need = new float[frames];
        bool any = false;
        for (int i = 0; i < frames; i++)
        {
            float peak = Math.Max(Math.Abs(interleaved[2 * i]), Math.Abs(interleaved[2 * i + 1]));
            need[i] = peak > target ? target / peak : 1f;
            any |= peak > target;
        }
        if (any)
        {
            int w = Math.Min(LookaheadFrames, frames);
            // Forward-looking minimum over w frames, then a w-frame moving average: every average that covers a
            // frame's peak is made only of minima that include that peak, so the gain there is at most what it needs.
            var held = MinimumAhead(need, w);
            var gain = new float[frames];
            double sum = 0;
            for (int i = frames - w + 1; i < frames; i++) sum += held[i];
            for (int i = 0; i < frames; i++)
            {
                sum += held[i];
                gain[i] = (float)(sum / w);
                sum -= held[(i - w + 1 + frames) % frames];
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
        }
        for (int i = 0; i < interleaved.Length; i++) interleaved[i] = Math.Clamp(interleaved[i], -ceiling, ceiling);
    }

    private static float[] MinimumAhead(float[] values, int window)
    {
        int n = values.Length;
        var result = new float[n];
        // Monotonic deque over the circular sequence, scanned backwards.
        var deque = new int[n + window];
        int head = 0, tail = 0;
        for (int k = n + window - 2; k >= 0; k--)
        {
            int idx = k % n;
            while (tail > head && values[deque[tail - 1] % n] >= values[idx]) tail--;
            deque[tail++] = k;
            while (deque[head] > k + window - 1) head++;
            if (k < n) result[k] = values[deque[head] % n];
        }
        return result;
    }
}
