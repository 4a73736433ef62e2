using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>A small Freeverb-style reverb: eight damped feedback combs and four all-passes per channel, the right channel's lines slightly longer for width.</summary>
public static class Reverb
{
    private static readonly int[] s_combFrames = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] s_allPassFrames = [556, 441, 341, 225];
    private const int StereoSpreadFrames = 23;
    private const double TuningRateHz = 44_100; // the line lengths above are tuned at this rate and scaled

    /// <summary>Adds reverb to both periods of <paramref name="t"/>; <paramref name="roomSize"/> and <paramref name="damping"/> are 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(RenderTarget t, float roomSize = 0.7f, float damping = 0.4f, float mix = 0.25f, float width = 1f)
    {
        var left = t.Left;
        var right = t.Right;
        int n = left.Length;
        var pool = System.Buffers.ArrayPool<float>.Shared;
        float[] wetL = pool.Rent(n), wetR = pool.Rent(n), input = pool.Rent(n);
        wetL.AsSpan(0, n).Clear();
        wetR.AsSpan(0, n).Clear();
        for (int i = 0; i < n; i++) input[i] = (left[i] + right[i]) * 0.015f;
        Channel(input.AsSpan(0, n), wetL.AsSpan(0, n), 0, roomSize, damping);
        Channel(input.AsSpan(0, n), wetR.AsSpan(0, n), StereoSpreadFrames, roomSize, damping);
        float wet1 = mix * (width / 2 + 0.5f) * 3f, wet2 = mix * ((1 - width) / 2) * 3f;
        for (int i = 0; i < left.Length; i++)
        {
            left[i] += wetL[i] * wet1 + wetR[i] * wet2;
            right[i] += wetR[i] * wet1 + wetL[i] * wet2;
        }
        pool.Return(wetL);
        pool.Return(wetR);
        pool.Return(input);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Channel(ReadOnlySpan<float> input, Span<float> output, int spread, float roomSize, float damping)
    {
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        float damp = 0.4f * Math.Clamp(damping, 0f, 1f);
        foreach (int tuned in s_combFrames)
        {
            var line = new float[Scaled(tuned + spread)];
            float store = 0;
            for (int i = 0, pos = 0; i < input.Length; i++)
            {
                float y = line[pos];
                store = y * (1 - damp) + store * damp;
                line[pos] = input[i] + store * feedback;
                output[i] += y;
                if (++pos == line.Length) pos = 0;
            }
        }
        foreach (int tuned in s_allPassFrames)
        {
            var line = new float[Scaled(tuned + spread)];
            for (int i = 0, pos = 0; i < output.Length; i++)
            {
                float buffered = line[pos];
                float x = output[i];
                line[pos] = x + buffered * 0.5f;
                output[i] = buffered - x;
                if (++pos == line.Length) pos = 0;
            }
        }
    }

    private static int Scaled(int frames) => (int)Math.Round(frames * SynthFormat.SampleRateHz / TuningRateHz);
}
