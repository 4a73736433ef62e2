/*
 * Synthesises short audio loops from arithmetic alone. Each public method hands Make a callback
 * that places notes on a beat grid by calling Note, which adds an enveloped wave into the buffer.
 * Once the callback returns, Make scales the whole buffer to a common peak and wraps it in a clip.
 * Random parts use fixed or passed seeds, so the same call repeats the same sound.
 */
using Loopfolk.Engine.Audio;

namespace Loopfolk.Content.Themes;

/// <summary>
/// The development theme's loops: 8 s at 120 BPM in A minor (384 000 frames), every note enveloped to
/// silence before the loop ends so the restart has no click, each clip peaking at 0.25.
/// </summary>
public static class DevSounds
{
    public const int Rate = 48_000;
    public const int LoopFrames = 384_000;
    /// <summary>
    /// 24 000 frames, so 16 beats fill LoopFrames exactly.
    /// </summary>
    private const int Beat = Rate / 2;

    private static readonly double[] s_bassRoots = [110.0, 87.31, 130.81, 98.0]; // A2 F2 C3 G2, one bar each
    private static readonly double[][] s_chords = [[220.0, 261.63, 329.63], [174.61, 220.0, 261.63], [261.63, 329.63, 392.0], [196.0, 246.94, 293.66]];
    private static readonly double[] s_pentatonic = [440.0, 523.25, 587.33, 659.26, 783.99, 880.0];

    public static AudioClip Kick() => Make("kick", d =>
    {
        // The exponential term makes the pitch drop quickly towards 50 Hz.
        for (int b = 0; b < 16; b++) Note(d, b * Beat, Beat / 2, t => Math.Sin(2 * Math.PI * (50 + 90 * Math.Exp(-t * 30)) * t), 18);
    });

    public static AudioClip Hat()
    {
        var rng = new Random(7);
        return Make("hat", d =>
        {
            // Steps are half beats; the odd ones fall between the beats, the first at frame 12
            // 000.
            for (int b = 0; b < 32; b++)
                if (b % 2 == 1) Note(d, b * Beat / 2, Beat / 4, _ => rng.NextDouble() * 2 - 1, 40);
        });
    }

    public static AudioClip Bass() => Make("bass", d =>
    {
        for (int n = 0; n < 16; n++)
        {
            double f = s_bassRoots[n / 4];
            // Sounding for 21 600 of 24 000 frames leaves a gap before the next note.
            Note(d, n * Beat, Beat * 9 / 10, t => Math.Sin(2 * Math.PI * f * t) + 0.4 * Math.Sin(4 * Math.PI * f * t), 3);
        }
    });

    public static AudioClip Chords() => Make("chords", d =>
    {
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = s_chords[bar];
            Note(d, bar * 4 * Beat, 4 * Beat - 2400, t => chord.Sum(f => Math.Sin(2 * Math.PI * f * t)), 0.6, attackSeconds: 0.05);
        }
    });

    public static AudioClip Melody(int seed) => Make("melody" + seed, d =>
    {
        var rng = new Random(seed);
        for (int n = 0; n < 32; n++)
        {
            // About one step in four rests. Draw order matters: an added or moved draw changes the
            // rest of the melody.
            if (rng.Next(4) == 0) continue;
            double f = s_pentatonic[rng.Next(s_pentatonic.Length)];
            Note(d, n * Beat / 2, Beat / 2 - 600, t => Math.Sin(2 * Math.PI * f * t) + 0.2 * Math.Sin(6 * Math.PI * f * t), 6);
        }
    });

    public static AudioClip Voice() => Make("voice", d =>
    {
        double[] notes = [329.63, 293.66, 261.63, 293.66];
        for (int bar = 0; bar < 4; bar++)
        {
            double f = notes[bar];
            // Enters on the bar's second beat and holds for two.
            Note(d, bar * 4 * Beat + Beat, 2 * Beat, t =>
            {
                double vib = f * (1 + 0.01 * Math.Sin(2 * Math.PI * 5 * t));
                double s = 0;
                for (int h = 1; h <= 8; h++) s += Math.Sin(2 * Math.PI * vib * h * t) * Formant(vib * h) / h;
                return s;
            }, 1.5, attackSeconds: 0.08);
        }
    });

    /// <summary>A rising sweep of 3 s, the self-timed sound.</summary>
    public static AudioClip Sweep() => Make("sweep", d => Note(d, 0, 3 * Rate - 1200, t => Math.Sin(2 * Math.PI * (200 * t + 150 * t * t)), 0.8, attackSeconds: 0.3), 3 * Rate);

    /// <summary>
    /// Weights harmonics by frequency, with bumps at 800 and 1200 Hz over a floor of 0.2: about 1.3
    /// at 800 Hz, about 0.2 at 2400.
    /// </summary>
    private static double Formant(double hz) => Math.Exp(-Math.Pow((hz - 800) / 400, 2)) + 0.6 * Math.Exp(-Math.Pow((hz - 1200) / 300, 2)) + 0.2;

    private static AudioClip Make(string name, Action<float[]> write, int frames = LoopFrames)
    {
        var data = new float[frames];
        write(data);
        float peak = 0f;
        foreach (float v in data) peak = Math.Max(peak, Math.Abs(v));
        // Scaling waits until all notes are summed, since overlaps raise the peak; a silent buffer
        // skips the division by zero.
        if (peak > 0f)
            for (int i = 0; i < data.Length; i++) data[i] *= 0.25f / peak;
        return AudioClip.Create(name, frames, 1, Rate, data);
    }

    /// <summary>Adds a note: a short attack, an exponential decay and a linear release to 0 by its end.</summary>
    private static void Note(float[] d, int start, int length, Func<double, double> wave, double decayPerSecond, double attackSeconds = 0.004)
    {
        // At most 25 ms, or a quarter of a shorter note.
        int release = Math.Min(length / 4, 1200);
        // A note running past the buffer is cut off there.
        for (int i = 0; i < length && start + i < d.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Min(1.0, t / attackSeconds) * Math.Exp(-decayPerSecond * t);
            if (i > length - release) env *= (double)(length - i) / release;
            // Adds rather than assigns, so overlapping notes mix.
            d[start + i] += (float)(wave(t) * env);
        }
    }
}
