/*
 * Measures and generates interleaved stereo buffers for the audio tests, with left samples at even
 * indices and right at odd ones, so a channel argument is 0 or 1.
 */
using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Tests.Synth;

internal static class SynthAssert
{
    public static double PeakDb(float[] interleaved)
    {
        float peak = 0;
        foreach (float x in interleaved) peak = Math.Max(peak, Math.Abs(x));
        // Silence gives log10(0), negative infinity, which passes any upper limit; a test that
        // needs audible sound must check a lower bound as well.
        return 20 * Math.Log10(peak);
    }

    public static double Mean(float[] interleaved, int channel)
    {
        double sum = 0;
        for (int i = channel; i < interleaved.Length; i += 2) sum += interleaved[i];
        return sum / (interleaved.Length / 2);
    }

    /// <summary>The step from the last frame back to the first, and the largest step inside the loop, per channel.</summary>
    public static (double Wrap, double LargestInside) WrapStep(float[] interleaved, int channel)
    {
        int frames = interleaved.Length / 2;
        double largest = 0;
        // Starting at the second frame keeps the wrap out of the largest inside step, so callers
        // can compare the two.
        for (int i = 1; i < frames; i++)
            largest = Math.Max(largest, Math.Abs(interleaved[2 * i + channel] - interleaved[2 * (i - 1) + channel]));
        return (Math.Abs(interleaved[channel] - interleaved[2 * (frames - 1) + channel]), largest);
    }

    public static float[] Sine(int frames, double hz, double amplitude, bool left = true, bool right = true)
    {
        var buffer = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            float x = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / SynthFormat.SampleRateHz));
            // A channel that is switched off still takes its place in the buffer, as zeros.
            buffer[2 * i] = left ? x : 0;
            buffer[2 * i + 1] = right ? x : 0;
        }
        return buffer;
    }
}
