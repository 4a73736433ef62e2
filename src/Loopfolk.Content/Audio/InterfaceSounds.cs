using Loopfolk.Engine.Audio;

namespace Loopfolk.Content.Audio;

/// <summary>
/// Small synthesized interface sounds and a gentle background loop: soft sine and triangle tones with
/// quick envelopes, so taps sound clean and the music sits quietly under the menus.
/// </summary>
public static class InterfaceSounds
{
    private const int Rate = 48_000;

    public static AudioClip ButtonClick() => Tones("sfx_button", 0.09, [(0.0, 1318.5, 0.06)], 0.5f);

    public static AudioClip ButtonPlay() => Tones("sfx_play", 0.25, [(0.0, 659.3, 0.12), (0.07, 987.8, 0.16)], 0.45f);

    public static AudioClip Win() => Tones("sfx_win", 0.8, [(0.0, 523.3, 0.3), (0.12, 659.3, 0.3), (0.24, 784.0, 0.3), (0.36, 1046.5, 0.42)], 0.4f);

    public static AudioClip Lose() => Tones("sfx_lose", 0.8, [(0.0, 392.0, 0.3), (0.15, 349.2, 0.3), (0.3, 311.1, 0.45)], 0.4f);

    public static AudioClip Miss() => Tones("sfx_miss", 0.22, [(0.0, 196.0, 0.2)], 0.4f, triangle: true);

    /// <summary>An 8-second loop at 120 beats a minute: a soft arpeggio over four chords, seamless at its end.</summary>
    public static AudioClip Music()
    {
        const double seconds = 8.0;
        int frames = (int)(seconds * Rate);
        var data = new float[frames * 2];
        double[][] chords = [[261.63, 329.63, 392.00], [220.00, 261.63, 329.63], [174.61, 220.00, 261.63], [196.00, 246.94, 293.66]];
        const double step = 0.25; // eighth notes at 120 beats a minute
        for (int n = 0; n < (int)(seconds / step); n++)
        {
            var chord = chords[n / 8];
            double hz = chord[n % 3] * (n % 8 >= 4 ? 2 : 1);
            AddTone(data, n * step, hz, 0.45, 0.2f, seconds, triangle: true, pan: n % 2 == 0 ? -0.3f : 0.3f);
            if (n % 8 == 0) AddTone(data, n * step, chord[0] / 2, 1.9, 0.16f, seconds, triangle: false, pan: 0f);
        }
        return AudioClip.Create("music_home", frames, 2, Rate, data);
    }

    private static AudioClip Tones(string name, double seconds, (double At, double Hz, double Length)[] notes, float level, bool triangle = false)
    {
        int frames = (int)(seconds * Rate);
        var data = new float[frames * 2];
        foreach (var (at, hz, length) in notes) AddTone(data, at, hz, length, level, wrapSeconds: 0, triangle, pan: 0f);
        return AudioClip.Create(name, frames, 2, Rate, data);
    }

    /// <summary>Adds one note with a 4 ms attack and an exponential fall; with a wrap length, its tail wraps to the start.</summary>
    private static void AddTone(float[] data, double at, double hz, double length, float level, double wrapSeconds, bool triangle, float pan)
    {
        int frames = data.Length / 2;
        int start = (int)(at * Rate);
        int count = (int)(length * Rate);
        float left = level * (1f - pan) * 0.5f * 1.4142f, right = level * (1f + pan) * 0.5f * 1.4142f;
        for (int i = 0; i < count; i++)
        {
            int frame = start + i;
            if (frame >= frames)
            {
                if (wrapSeconds <= 0) break;
                frame -= frames;
            }
            double t = i / (double)Rate;
            double phase = hz * t;
            double wave = triangle ? 4 * Math.Abs(phase - Math.Floor(phase + 0.5)) - 1 : Math.Sin(2 * Math.PI * phase);
            double envelope = Math.Min(1.0, t / 0.004) * Math.Exp(-5.0 * t / length) * Math.Min(1.0, (count - i) / (0.01 * Rate));
            float v = (float)(wave * envelope);
            data[2 * frame] += v * left;
            data[2 * frame + 1] += v * right;
        }
    }
}
