/*
 * Sums both channels to one quiet mono input, runs it through separate left and right filter
 * chains, and adds the result onto the dry signal in place. Apply holds the rented buffers and
 * does the mixing; Channels does the filtering, with the combs in parallel first and then the
 * all-passes in series on their sum. Delay lines start silent on each call, so no tail carries
 * over between calls.
 */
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
        var pool = SynthBuffers.Pool;
        float[] wetL = pool.Rent(n), wetR = pool.Rent(n), input = pool.Rent(n);
        // Rented arrays can hold old samples and the combs add into these two, so they must start
        // at zero; input is overwritten in full.
        wetL.AsSpan(0, n).Clear();
        wetR.AsSpan(0, n).Clear();
        for (int i = 0; i < n; i++) input[i] = (left[i] + right[i]) * 0.015f;
        Channels(input.AsSpan(0, n), wetL.AsSpan(0, n), wetR.AsSpan(0, n), roomSize, damping);
        // At width 1 wet2 is 0 and each side gets only its own chain; at width 0 both weights are
        // mix * 1.5, so both sides get the same wet signal.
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

    // Both channels run in the same loop: their two feedback chains are independent, so the processor overlaps them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Channels(ReadOnlySpan<float> input, Span<float> outL, Span<float> outR, float roomSize, float damping)
    {
        // The clamp keeps feedback within 0.7 to 0.98, below 1, so the combs decay; the default
        // roomSize of 0.7 gives 0.896.
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        float damp = 0.4f * Math.Clamp(damping, 0f, 1f), keep = 1 - damp;
        foreach (int tuned in s_combFrames)
        {
            var lineL = new float[Scaled(tuned)];
            var lineR = new float[Scaled(tuned + StereoSpreadFrames)];
            float storeL = 0, storeR = 0;
            for (int i = 0, posL = 0, posR = 0; i < input.Length; i++)
            {
                float x = input[i], yL = lineL[posL], yR = lineR[posR];
                // A low-pass inside the feedback path, so high frequencies die away faster with
                // each trip round the line.
                storeL = yL * keep + storeL * damp;
                storeR = yR * keep + storeR * damp;
                lineL[posL] = x + storeL * feedback;
                lineR[posR] = x + storeR * feedback;
                outL[i] += yL;
                outR[i] += yR;
                if (++posL == lineL.Length) posL = 0;
                if (++posR == lineR.Length) posR = 0;
            }
        }
        foreach (int tuned in s_allPassFrames)
        {
            var lineL = new float[Scaled(tuned)];
            var lineR = new float[Scaled(tuned + StereoSpreadFrames)];
            for (int i = 0, posL = 0, posR = 0; i < outL.Length; i++)
            {
                float bL = lineL[posL], bR = lineR[posR], xL = outL[i], xR = outR[i];
                lineL[posL] = xL + bL * 0.5f;
                lineR[posR] = xR + bR * 0.5f;
                // Overwrites the comb sum, so each all-pass feeds the next.
                outL[i] = bL - xL;
                outR[i] = bR - xR;
                if (++posL == lineL.Length) posL = 0;
                if (++posR == lineR.Length) posR = 0;
            }
        }
    }

    /// <summary>
    /// At 48 kHz, 1116 becomes 1215 frames and its right-channel partner, 1139, becomes 1240.
    /// </summary>
    private static int Scaled(int frames) => (int)Math.Round(frames * SynthFormat.SampleRateHz / TuningRateHz);
}
