/*
 * Thickens a stereo mix in place by adding a delayed copy of each channel to itself. Apply records
 * the dry input in one ring buffer per channel, Delay turns an LFO phase into a delay in frames,
 * and Tap reads the ring that far back.
 */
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
        // Room for the longest delay plus a few spare frames, so a read never reaches back past
        // the oldest stored sample.
        int size = (int)((baseSeconds + depthSeconds) * SynthFormat.SampleRateHz) + 4;
        var lineL = new float[size];
        var lineR = new float[size];
        double baseFrames = baseSeconds * SynthFormat.SampleRateHz, depthFrames = depthSeconds * SynthFormat.SampleRateHz;
        // The LFO is read every ControlFrames frames and the delays ramp linearly in between: a 0.5 Hz sweep needs no more.
        const int ControlFrames = 16;
        double cyclesPerFrame = rate / SynthFormat.SampleRateHz, phaseAt = 0;
        // The right channel runs a quarter cycle ahead, which makes the sides differ: with the
        // defaults, left starts at 14 ms and right at 16 ms.
        double dL = Delay(baseFrames, depthFrames, 0), dR = Delay(baseFrames, depthFrames, 0.25);
        for (int block = 0, pos = 0; block < left.Length; block += ControlFrames)
        {
            phaseAt += cyclesPerFrame * ControlFrames;
            double nextL = Delay(baseFrames, depthFrames, phaseAt), nextR = Delay(baseFrames, depthFrames, phaseAt + 0.25);
            double stepL = (nextL - dL) / ControlFrames, stepR = (nextR - dR) / ControlFrames;
            int end = Math.Min(block + ControlFrames, left.Length);
            for (int i = block; i < end; i++)
            {
                // Stored before the output is added below, so the lines hold only dry signal and
                // nothing feeds back.
                lineL[pos] = left[i];
                lineR[pos] = right[i];
                left[i] += mix * Tap(lineL, pos, dL);
                right[i] += mix * Tap(lineR, pos, dR);
                dL += stepL;
                dR += stepR;
                if (++pos == size) pos = 0;
            }
            // Restarting from the computed value keeps rounding in the added steps from building
            // up.
            dL = nextL;
            dR = nextR;
        }
    }

    private static double Delay(double baseFrames, double depthFrames, double phase) => baseFrames + depthFrames * 0.5 * (1 + FastSine.Sin2Pi(phase));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Tap(float[] line, int pos, double delayFrames)
    {
        double read = pos - delayFrames;
        // One wrap is enough, as the delay is shorter than the line. For pos 10 and delay 3.25,
        // read is 6.75: a quarter of sample 6 plus three quarters of sample 7.
        if (read < 0) read += line.Length;
        int a = (int)read;
        float frac = (float)(read - a);
        int b = a + 1 == line.Length ? 0 : a + 1;
        return line[a] + (line[b] - line[a]) * frac;
    }
}
