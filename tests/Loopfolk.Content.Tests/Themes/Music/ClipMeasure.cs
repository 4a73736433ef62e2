using System.Numerics;
using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Tests.Themes.Music;

/// <summary>
/// Measurements of rendered clips (interleaved stereo at 48 kHz) made the way an engineer's meter makes them, with
/// code of their own rather than the synthesis kit's, so a fault in the kit's meters cannot hide itself: true peak
/// by a long 4× interpolator, integrated loudness after BS.1770, and the share of energy below a frequency.
/// </summary>
internal static class ClipMeasure
{
    private const int Rate = 48_000;
    private const int Oversampling = 4, TapsPerPhase = 32;
    private static readonly float[][] s_phases = DesignInterpolator();

    /// <summary>
    /// The largest magnitude of the clip upsampled 4×, in dBTP. Unless <paramref name="wrapped"/>, the clip is a file
    /// with silence around it, as a meter reads an exported clip; wrapped, it plays on into its own start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // test builds are not optimised; these loops run over every clip
    public static double TruePeakDb(ReadOnlySpan<float> interleaved, bool wrapped = false)
    {
        int frames = interleaved.Length / 2;
        int pad = TapsPerPhase;
        var channel = new float[frames + 2 * pad];
        float peak = 0;
        for (int c = 0; c < 2; c++)
        {
            Array.Clear(channel);
            for (int i = 0; i < frames; i++) channel[pad + i] = interleaved[2 * i + c];
            if (wrapped)
                for (int i = 0; i < pad; i++)
                {
                    channel[pad - 1 - i] = interleaved[2 * (frames - 1 - i % frames) + c];
                    channel[pad + frames + i] = interleaved[2 * (i % frames) + c];
                }
            peak = Math.Max(peak, ChannelTruePeak(channel, wrapped ? pad : pad / 2, wrapped ? frames : frames + pad));
        }
        return 20 * Math.Log10(peak);
    }

    private static readonly Vector<float>[][] s_phaseVectors = [.. s_phases.Select(h => h.Select(c => new Vector<float>(c)).ToArray())];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    // Interpolated points between sample n and n+1 for n in [from, from + count), each from TapsPerPhase samples around them.
    private static float ChannelTruePeak(float[] x, int from, int count)
    {
        int width = Vector<float>.Count, half = TapsPerPhase / 2;
        var peak = Vector<float>.Zero;
        float tail = 0;
        int n = from, end = from + count;
        var span = x.AsSpan();
        for (; n + width <= end; n += width)
        {
            peak = Vector.Max(peak, Vector.Abs(new Vector<float>(span.Slice(n, width))));
            for (int p = 1; p < Oversampling; p++)
            {
                var h = s_phaseVectors[p];
                var acc = Vector<float>.Zero;
                for (int j = 0; j < TapsPerPhase; j++) acc += h[j] * new Vector<float>(span.Slice(n + j - half + 1, width));
                peak = Vector.Max(peak, Vector.Abs(acc));
            }
        }
        for (; n < end; n++)
        {
            tail = Math.Max(tail, Math.Abs(x[n]));
            for (int p = 1; p < Oversampling; p++)
            {
                float acc = 0;
                for (int j = 0; j < TapsPerPhase; j++) acc += s_phases[p][j] * x[n + j - half + 1];
                tail = Math.Max(tail, Math.Abs(acc));
            }
        }
        for (int i = 0; i < width; i++) tail = Math.Max(tail, peak[i]);
        return tail;
    }

    // Phase p interpolates at n + p/4 from samples n − 15 … n + 16: a Kaiser-windowed sinc (β 9) cut at the input's Nyquist.
    private static float[][] DesignInterpolator()
    {
        var phases = new float[Oversampling][];
        int half = TapsPerPhase / 2;
        for (int p = 0; p < Oversampling; p++)
        {
            phases[p] = new float[TapsPerPhase];
            double at = p / (double)Oversampling;
            for (int j = 0; j < TapsPerPhase; j++)
            {
                double x = j - half + 1 - at; // distance of the tap's sample from the point
                double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double r = x / (half + 0.5);
                double window = Math.Abs(r) >= 1 ? 0 : Bessel0(9 * Math.Sqrt(1 - r * r)) / Bessel0(9);
                phases[p][j] = (float)(sinc * window);
            }
        }
        return phases;
    }

    private static double Bessel0(double x)
    {
        double sum = 1, term = 1;
        for (int k = 1; k < 40; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
        }
        return sum;
    }

    /// <summary>Integrated loudness (BS.1770: K-weighting, 400 ms blocks every 100 ms, −70 LUFS and −10 LU gates) of a clip played in a loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // test builds are not optimised; these loops run over every clip
    public static double Lufs(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        var shelf = new[] { KShelf(), KShelf() };
        var highPass = new[] { KHighPass(), KHighPass() };
        // The filters run over the clip's end first, as the loop plays it before its start.
        for (int i = Math.Max(0, frames - Rate / 2); i < frames; i++)
            for (int c = 0; c < 2; c++) highPass[c].Process(shelf[c].Process(interleaved[2 * i + c]));
        const int hop = Rate / 10;
        int segments = frames / hop;
        var sums = new double[segments];
        for (int s = 0; s < segments; s++)
            for (int i = s * hop; i < (s + 1) * hop; i++)
                for (int c = 0; c < 2; c++)
                {
                    double y = highPass[c].Process(shelf[c].Process(interleaved[2 * i + c]));
                    sums[s] += y * y;
                }
        var blocks = new double[Math.Max(0, segments - 3)];
        for (int b = 0; b < blocks.Length; b++) blocks[b] = (sums[b] + sums[b + 1] + sums[b + 2] + sums[b + 3]) / (4.0 * hop);
        double Gated(double gate)
        {
            double sum = 0;
            int count = 0;
            foreach (double p in blocks)
                if (p > gate) { sum += p; count++; }
            return count == 0 ? 0 : sum / count;
        }
        double absolute = Math.Pow(10, (-70 + 0.691) / 10);
        double ungated = Gated(absolute);
        if (ungated <= 0) return double.NegativeInfinity;
        double gated = Gated(Math.Max(absolute, ungated / 10));
        return -0.691 + 10 * Math.Log10(gated);
    }

    /// <summary>The share of the clip's energy (both channels, played in a loop) below <paramref name="hz"/>, from an 8th-order Butterworth low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // test builds are not optimised; these loops run over every clip
    public static double ShareBelow(ReadOnlySpan<float> interleaved, double hz)
    {
        int frames = interleaved.Length / 2;
        double low = 0, all = 0;
        for (int c = 0; c < 2; c++)
        {
            Biquad[] sections = [.. ((double[])[0.5097956, 0.6013449, 0.8999762, 2.5629154]).Select(q => Biquad.ButterworthLowPass(hz, q))];
            // One pass to settle the filter on the loop, one to measure.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < frames; i++)
                {
                    double x = interleaved[2 * i + c];
                    double y = x;
                    foreach (var section in sections) y = section.Process(y);
                    if (pass == 0) continue;
                    low += y * y;
                    all += x * x;
                }
        }
        return all == 0 ? 0 : low / all;
    }

    /// <summary>How far apart two clips are: the energy of their difference against the energy of <paramref name="a"/>, in dB.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // test builds are not optimised; these loops run over every clip
    public static double DifferenceDb(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double diff = 0, energy = 0;
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            double d = a[i] - b[i];
            diff += d * d;
            energy += a[i] * (double)a[i];
        }
        return energy == 0 ? double.PositiveInfinity : 10 * Math.Log10(diff / energy);
    }

    /// <summary>The clip repeated <paramref name="times"/> times, as the game loops it.</summary>
    public static float[] Repeat(float[] clip, int times)
    {
        var looped = new float[clip.Length * times];
        for (int k = 0; k < times; k++) clip.CopyTo(looped, k * clip.Length);
        return looped;
    }

    // The two K-weighting stages at 48 kHz, from BS.1770's table.
    private static Biquad KShelf() => new(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
    private static Biquad KHighPass() => new(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1, _z2;

        public static Biquad ButterworthLowPass(double hz, double q)
        {
            double w = 2 * Math.PI * hz / Rate, alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w), a0 = 1 + alpha;
            return new Biquad((1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }

        public double Process(double x)
        {
            double y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
