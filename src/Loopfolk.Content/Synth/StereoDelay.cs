using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>Tempo-synced feedback delay with damped repeats, optionally ping-ponging between the channels.</summary>
public static class StereoDelay
{
    /// <summary>
    /// Adds echoes every <paramref name="steps"/> sixteenths to both periods of <paramref name="t"/>. Repeats are
    /// low-passed at <paramref name="dampingHz"/>; with <paramref name="pingPong"/> they alternate left and right.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(RenderTarget t, double steps, float feedback, float mix, bool pingPong = false, double dampingHz = 5_000)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(feedback, 1f);
        int delay = Math.Max(1, t.Tempo.StepToFrame(steps));
        var left = t.Left;
        var right = t.Right;
        var lineL = new float[delay];
        var lineR = new float[delay];
        var dampL = new OnePole(dampingHz);
        var dampR = new OnePole(dampingHz);
        for (int i = 0, pos = 0; i < left.Length; i++)
        {
            float outL = lineL[pos], outR = lineR[pos];
            float inL = left[i], inR = right[i];
            if (pingPong)
            {
                // Both inputs enter on the left; each repeat crosses over.
                lineL[pos] = dampL.LowPass((inL + inR) * 0.5f + outR * feedback);
                lineR[pos] = dampR.LowPass(outL * feedback);
            }
            else
            {
                lineL[pos] = dampL.LowPass(inL + outL * feedback);
                lineR[pos] = dampR.LowPass(inR + outR * feedback);
            }
            left[i] = inL + outL * mix;
            right[i] = inR + outR * mix;
            if (++pos == delay) pos = 0;
        }
    }
}
