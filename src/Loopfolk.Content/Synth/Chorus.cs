using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>Stereo chorus: two modulated delay taps whose LFO makes a whole number of cycles per period, so the loop wraps cleanly.</summary>
public static class Chorus
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(RenderTarget t, double rateHz = 0.5, double depthSeconds = 0.004, double baseSeconds = 0.012, float mix = 0.5f)
    {
        double rate = Pitch.SnapToPeriod(rateHz, t.PeriodFrames);
        var left = t.Left;
        var right = t.Right;
        int size = (int)((baseSeconds + depthSeconds) * SynthFormat.SampleRateHz) + 4;
        var lineL = new float[size];
        var lineR = new float[size];
        double baseFrames = baseSeconds * SynthFormat.SampleRateHz, depthFrames = depthSeconds * SynthFormat.SampleRateHz;
        var lfo = new Oscillator();
        for (int i = 0, pos = 0; i < left.Length; i++)
        {
            lineL[pos] = left[i];
            lineR[pos] = right[i];
            double phase = lfo.Phase;
            lfo.Advance(Oscillator.Increment(rate));
            double dL = baseFrames + depthFrames * 0.5 * (1 + FastSine.Sin2Pi(phase));
            double dR = baseFrames + depthFrames * 0.5 * (1 + FastSine.Sin2Pi(phase + 0.25));
            left[i] += mix * Tap(lineL, pos, dL);
            right[i] += mix * Tap(lineR, pos, dR);
            if (++pos == size) pos = 0;
        }
    }

    private static float Tap(float[] line, int pos, double delayFrames)
    {
        double read = pos - delayFrames;
        if (read < 0) read += line.Length;
        int a = (int)read;
        float frac = (float)(read - a);
        int b = a + 1 == line.Length ? 0 : a + 1;
        return line[a] + (line[b] - line[a]) * frac;
    }
}
