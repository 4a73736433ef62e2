namespace Loopfolk.Content.Synth;

/// <summary>
/// Renders a sound as a seamless loop of exactly one period: its notes are written for two consecutive periods,
/// effects run over both, and the second period is kept, so tails of the first wrap into the loop's start the way
/// they will when the loop repeats. The result is DC-free, loudness-normalised and peak-limited.
/// </summary>
public static class LoopRenderer
{
    /// <summary>Renders <paramref name="write"/> as a loop of <paramref name="periodFrames"/> frames (interleaved stereo).</summary>
    public static float[] Render(int periodFrames, Action<RenderTarget> write, LoopRenderOptions? options = null)
        => Render(LoopContext.ForPeriod(periodFrames), write, options);

    public static float[] Render(LoopContext context, Action<RenderTarget> write, LoopRenderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        options ??= LoopRenderOptions.Default;
        int period = context.PeriodFrames;
        using var target = new RenderTarget(context);
        for (int pass = 0; pass < 2; pass++)
        {
            target.Pass = pass;
            write(target);
        }
        target.Pass = 1;
        options.Effects?.Invoke(target);

        var left = target.Left;
        var right = target.Right;
        new DcBlocker().Process(left);
        new DcBlocker().Process(right);

        var loop = new float[period * 2];
        var keptLeft = left[period..];
        var keptRight = right[period..];
        for (int i = 0; i < period; i++)
        {
            loop[2 * i] = keptLeft[i];
            loop[2 * i + 1] = keptRight[i];
        }
        Finish(loop, options);
        return loop;
    }

    /// <summary>Normalises an interleaved stereo loop to the options' loudness and limits it to their ceiling.</summary>
    public static void Finish(Span<float> loop, LoopRenderOptions options)
    {
        if (options.TargetLufs is double target)
        {
            double wanted = target + options.LoudnessOffsetDb;
            // Limiting after the gain takes off some loudness; a few more rounds close the gap.
            for (int round = 0; round < 4; round++)
            {
                double measured = LoudnessMeter.IntegratedLufs(loop);
                if (double.IsNegativeInfinity(measured) || Math.Abs(measured - wanted) < 0.05) break;
                Scale(loop, (float)Math.Pow(10, (wanted - measured) / 20));
                LoopLimiter.Apply(loop, options.PeakCeilingDb);
            }
        }
        LoopLimiter.Apply(loop, options.PeakCeilingDb);
    }

    internal static void Scale(Span<float> buffer, float gain)
    {
        var g = new System.Numerics.Vector<float>(gain);
        int i = 0;
        var vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(buffer);
        for (int v = 0; v < vectors.Length; v++) vectors[v] *= g;
        i = vectors.Length * System.Numerics.Vector<float>.Count;
        for (; i < buffer.Length; i++) buffer[i] *= gain;
    }
}
