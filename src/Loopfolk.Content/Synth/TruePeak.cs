using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// True-peak meter: the loop is interpolated 4× with a 48-tap windowed-sinc filter (as BS.1770 suggests) and the
/// largest interpolated magnitude is reported, catching the peaks that fall between samples. The loop wraps, so
/// the interpolation across its boundary sees the samples the player will hear there.
/// </summary>
public static class TruePeak
{
    private const int Phases = 4, TapsPerPhase = 12, Delay = 5;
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
            // Output i of the filter lies between frames i − 6 and i − 5 (its delay is 5.875 frames): both get it.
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
        int width = Vector<float>.Count, i = 0;
        Span<Vector<float>> c0 = stackalloc Vector<float>[TapsPerPhase], c1 = stackalloc Vector<float>[TapsPerPhase],
            c2 = stackalloc Vector<float>[TapsPerPhase], c3 = stackalloc Vector<float>[TapsPerPhase];
        for (int j = 0; j < TapsPerPhase; j++)
        {
            c0[j] = new Vector<float>(s_phases[0][j]);
            c1[j] = new Vector<float>(s_phases[1][j]);
            c2[j] = new Vector<float>(s_phases[2][j]);
            c3[j] = new Vector<float>(s_phases[3][j]);
        }
        var span = history.AsSpan();
        for (; i + width <= frames; i += width)
        {
            Vector<float> a0 = default, a1 = default, a2 = default, a3 = default;
            for (int j = 0; j < TapsPerPhase; j++)
            {
                var x = new Vector<float>(span.Slice(i + TapsPerPhase - 1 - j, width));
                a0 += c0[j] * x;
                a1 += c1[j] * x;
                a2 += c2[j] * x;
                a3 += c3[j] * x;
            }
            var peak = Vector.Max(Vector.Max(Vector.Abs(a0), Vector.Abs(a1)), Vector.Max(Vector.Abs(a2), Vector.Abs(a3)));
            Vector.Max(peak, new Vector<float>(peaks.Slice(i, width))).CopyTo(peaks.Slice(i, width));
        }
        for (; i < frames; i++)
        {
            float result = 0;
            foreach (float[] h in s_phases)
            {
                float acc = 0;
                for (int j = 0; j < TapsPerPhase; j++) acc += h[j] * history[i + TapsPerPhase - 1 - j];
                result = Math.Max(result, Math.Abs(acc));
            }
            peaks[i] = Math.Max(peaks[i], result);
        }
    }

    private static float[][] Design()
    {
        const int taps = Phases * TapsPerPhase;
        var phases = new float[Phases][];
        for (int p = 0; p < Phases; p++) phases[p] = new float[TapsPerPhase];
        double centre = (taps - 1) / 2.0;
        for (int n = 0; n < taps; n++)
        {
            double x = (n - centre) / Phases;
            double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
            double window = 0.42 - 0.5 * Math.Cos(2 * Math.PI * (n + 0.5) / taps) + 0.08 * Math.Cos(4 * Math.PI * (n + 0.5) / taps); // Blackman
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
