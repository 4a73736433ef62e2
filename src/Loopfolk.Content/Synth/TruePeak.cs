using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// True-peak meter: the loop is interpolated 4× with a Kaiser-windowed sinc and the largest interpolated magnitude is
/// reported, catching the peaks that fall between samples. The points are the samples and their quarters, the grid a
/// 4× meter reads: a grid offset by an eighth (a symmetric even-length filter's) reads a bright sound up to 0.4 dB low.
/// The loop wraps, so the interpolation across its boundary sees the samples the player will hear there.
/// </summary>
public static class TruePeak
{
    private const int Phases = 4, TapsPerPhase = 24, Delay = TapsPerPhase / 2 - 1;
    private static readonly float[][] s_phases = Design();

    public static double Dbtp(ReadOnlySpan<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        if (frames == 0) return double.NegativeInfinity;
        var peaks = SynthBuffers.Pool.Rent(frames);
        FramePeaks(interleaved, peaks.AsSpan(0, frames));
        float peak = 0;
        foreach (float p in peaks.AsSpan(0, frames)) peak = Math.Max(peak, p);
        SynthBuffers.Pool.Return(peaks);
        return 20 * Math.Log10(peak);
    }

    /// <summary>Per frame, the largest magnitude of either channel at the frame and at the interpolated points next to it.</summary>
    public static void FramePeaks(ReadOnlySpan<float> interleaved, Span<float> peaks)
    {
        int frames = interleaved.Length / 2;
        var history = SynthBuffers.Pool.Rent(frames + TapsPerPhase);
        var raw = SynthBuffers.Pool.Rent(frames);
        try
        {
            var interpolated = raw.AsSpan(0, frames);
            interpolated.Clear();
            for (int c = 0; c < 2; c++)
            {
                // history[j] holds frame j − (TapsPerPhase − 1), wrapping, so every output sees a full history.
                for (int j = 0; j < frames + TapsPerPhase - 1; j++)
                {
                    int frame = j - (TapsPerPhase - 1);
                    if (frame < 0) frame += frames;
                    history[j] = interleaved[2 * frame + c];
                }
                ChannelPeaks(history, frames, interpolated);
            }
            // Output i of the filter holds the points at frame i − Delay − 1 and its quarters up to the next frame: both get them.
            for (int f = 0; f < frames; f++)
            {
                int a = f + Delay, b = f + Delay + 1;
                if (a >= frames) a -= frames;
                if (b >= frames) b -= frames;
                float sample = Math.Max(Math.Abs(interleaved[2 * f]), Math.Abs(interleaved[2 * f + 1]));
                peaks[f] = Math.Max(sample, Math.Max(interpolated[a], interpolated[b]));
            }
        }
        finally
        {
            SynthBuffers.Pool.Return(history);
            SynthBuffers.Pool.Return(raw);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ChannelPeaks(float[] history, int frames, Span<float> peaks)
    {
        // Phase 0 falls on the samples themselves, which the caller reads directly: only the three quarters are worked out.
        int width = Vector<float>.Count, i = 0;
        Span<Vector<float>> c1 = stackalloc Vector<float>[TapsPerPhase], c2 = stackalloc Vector<float>[TapsPerPhase],
            c3 = stackalloc Vector<float>[TapsPerPhase];
        for (int j = 0; j < TapsPerPhase; j++)
        {
            c1[j] = new Vector<float>(s_phases[1][j]);
            c2[j] = new Vector<float>(s_phases[2][j]);
            c3[j] = new Vector<float>(s_phases[3][j]);
        }
        var span = history.AsSpan();
        for (; i + width <= frames; i += width)
        {
            Vector<float> a1 = default, a2 = default, a3 = default;
            for (int j = 0; j < TapsPerPhase; j++)
            {
                var x = new Vector<float>(span.Slice(i + TapsPerPhase - 1 - j, width));
                a1 += c1[j] * x;
                a2 += c2[j] * x;
                a3 += c3[j] * x;
            }
            var peak = Vector.Max(Vector.Abs(a1), Vector.Max(Vector.Abs(a2), Vector.Abs(a3)));
            Vector.Max(peak, new Vector<float>(peaks.Slice(i, width))).CopyTo(peaks.Slice(i, width));
        }
        for (; i < frames; i++)
        {
            float result = 0;
            for (int p = 1; p < Phases; p++)
            {
                float acc = 0;
                for (int j = 0; j < TapsPerPhase; j++) acc += s_phases[p][j] * history[i + TapsPerPhase - 1 - j];
                result = Math.Max(result, Math.Abs(acc));
            }
            peaks[i] = Math.Max(peaks[i], result);
        }
    }

    private const double Beta = 8;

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

    private static float[][] Design()
    {
        const int taps = Phases * TapsPerPhase;
        var phases = new float[Phases][];
        for (int p = 0; p < Phases; p++) phases[p] = new float[TapsPerPhase];
        double centre = taps / 2; // a multiple of the phase count: the points fall on the sample and its quarters, as a meter's do
        for (int n = 0; n < taps; n++)
        {
            double x = (n - centre) / Phases;
            double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            double r = (n - centre) / (centre + 1);
            double window = Bessel0(Beta * Math.Sqrt(1 - r * r)) / Bessel0(Beta); // Kaiser
            phases[n % Phases][n / Phases] = (float)(sinc * window);
        }
        // Each phase passes DC at unity, so a held level reads as itself.
        foreach (var h in phases)
        {
            float sum = h.Sum();
            for (int j = 0; j < h.Length; j++) h[j] /= sum;
        }
        return phases;
    }
}
