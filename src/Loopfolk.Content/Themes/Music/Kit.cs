using System.Runtime.CompilerServices;
using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Themes.Music;

/// <summary>Voices and finishing steps the themes share on top of the synthesis kit.</summary>
internal static class Kit
{
    private const int Sr = SynthFormat.SampleRateHz;

    /// <summary>Render options: a loudness offset for the sound's group and its effects (chorus, then delay, then reverb).</summary>
    public static LoopRenderOptions Opt(double offsetDb, float reverb = 0, double delaySteps = 0, float delayMix = 0,
        bool chorus = false, float room = 0.7f, float feedback = 0.4f)
        => new()
        {
            LoudnessOffsetDb = offsetDb,
            Effects = reverb <= 0 && delaySteps <= 0 && !chorus ? null : t =>
            {
                if (chorus) Chorus.Apply(t, mix: 0.45f);
                if (delaySteps > 0) StereoDelay.Apply(t, delaySteps, feedback, delayMix, pingPong: true);
                if (reverb > 0) Reverb.Apply(t, room, 0.45f, reverb);
            },
        };

    public static void Each(string pattern, RenderTarget t, Action<StepHit> hit, double stepScale = 1, double swing = 0)
    {
        foreach (var h in DrumPattern.Hits(pattern, t, stepScale, swing)) hit(h);
    }

    /// <summary>
    /// The pattern of a two-state phrase: <paramref name="first"/> repeats over its first half (state 0) and
    /// <paramref name="second"/> over its second (state 1), so the second state plays a variation of its own. Works for
    /// drum steps and note tokens alike.
    /// </summary>
    public static string Halves(RenderTarget t, string first, string second, double stepScale = 1)
    {
        int half = (int)Math.Round(t.PeriodFrames / (t.Tempo.FramesPerStep * stepScale)) / 2;
        bool notes = first.Any(c => char.IsAsciiDigit(c) || c == '_') || second.Any(c => char.IsAsciiDigit(c) || c == '_');
        string[] Steps(string pattern) => notes
            ? pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            : [.. pattern.Where(c => c is not (' ' or '|')).Select(c => c.ToString())];
        var a = Steps(first);
        var b = Steps(second);
        var steps = Enumerable.Range(0, half).Select(i => a[i % a.Length]).Concat(Enumerable.Range(0, half).Select(i => b[i % b.Length]));
        return string.Join(notes ? " " : "", steps);
    }

    /// <summary><paramref name="count"/> rest tokens of a note pattern.</summary>
    public static string Rests(int count) => string.Join(' ', Enumerable.Repeat(".", count));

    /// <summary>True for a frame in the second half of a two-state phrase: the part that plays as state 1.</summary>
    public static bool InSecondHalf(RenderTarget t, int frame) => frame >= t.PeriodFrames / 2;

    /// <summary>
    /// Sidechain-style pumping: the whole written signal dips at every beat and swells back, as if ducked by a kick.
    /// Called at the end of a sound's writing, when both periods are still in view, so the beat grid is exact.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pump(RenderTarget t, float depth = 0.7f, double releaseBeats = 0.6)
    {
        var left = t.Left;
        var right = t.Right;
        int beat = t.Tempo.FramesPerBeat;
        double release = releaseBeats * beat;
        for (int i = 0; i < left.Length; i++)
        {
            double x = Math.Min(1, (i % beat) / release);
            float g = 1 - depth * (float)((1 - x) * (1 - x));
            left[i] *= g;
            right[i] *= g;
        }
    }

    /// <summary>Bit crushing: sample-and-hold every <paramref name="hold"/> frames (which divides every period) and quantising to <paramref name="bits"/> bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crush(RenderTarget t, int bits = 6, int hold = 2)
    {
        CrushChannel(t.Left, bits, hold);
        CrushChannel(t.Right, bits, hold);
    }

    private static void CrushChannel(Span<float> channel, int bits, int hold)
    {
        float levels = 1 << (bits - 1);
        float held = 0;
        // Coarse steps round the flat side of a lopsided wave to zero and keep its peaks, which leaves a level that
        // follows each note's envelope: a thump under every note. The high-pass takes it out.
        var thump = Biquad.HighPass(40);
        for (int i = 0; i < channel.Length; i++)
        {
            if (i % hold == 0) held = MathF.Round(channel[i] * levels) / levels;
            channel[i] = thump.Process(held);
        }
    }

    /// <summary>A metallic hit: inharmonic FM partials with a fast fall, for horror clangs and chains.</summary>
    public static void Metal(RenderTarget t, int frame, float velocity, double hz, float pan = 0, double decaySeconds = 0.5)
    {
        var patch = new FmPatch { Ratios = [1, 1.414, 2.76], Indices = [5, 2], IndexDecaySeconds = decaySeconds * 0.4, IndexSustain = 0.2, DecaySeconds = decaySeconds, Sustain = 0, ReleaseSeconds = 0.1 };
        ToneVoices.Fm(t, new NoteEvent(frame, (int)(decaySeconds * Sr), MidiOf(hz), velocity, 0), patch, 0.45f, pan);
    }

    private static int MidiOf(double hz) => (int)Math.Round(69 + 12 * Math.Log2(hz / 440));

    /// <summary>A whisper: breath noise through two vowel formants, swelling and fading over <paramref name="frames"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Whisper(RenderTarget t, int frame, int frames, float velocity, double formant1Hz, double formant2Hz, float pan = 0)
    {
        var buf = t.Scratch(frames);
        var rng = new SynthRandom(t.NoteSeed(frame, 0x3415));
        var f1 = Biquad.BandPass(formant1Hz, 4);
        var f2 = Biquad.BandPass(formant2Hz, 5);
        var hiss = Biquad.HighPass(4_000);
        for (int i = 0; i < buf.Length; i++)
        {
            double x = i / (double)frames;
            float env = (float)(Math.Sin(Math.PI * Math.Pow(x, 0.6)) * (1 + 0.3 * Math.Sin(2 * Math.PI * 6 * x)));
            float n = rng.NextBipolar();
            buf[i] = (f1.Process(n) * 1.6f + f2.Process(n) * 1.1f + hiss.Process(n) * 0.25f) * env;
        }
        t.Mix(frame, buf, velocity * 0.9f, pan);
    }

    /// <summary>A wobble bass: saw and square through a resonant low-pass whose cutoff swings every <paramref name="lfoSteps"/> steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Wobble(RenderTarget t, NoteEvent note, double lfoSteps, float gain = 0.55f, double detuneCents = 0, double baseHz = 220, double depthHz = 1_600)
    {
        var buf = t.Scratch(Adsr.LengthFrames(note.LengthFrames, 0.04));
        var amp = new Adsr(0.004, 0.1, 0.9, 0.04, note.LengthFrames);
        var a = new Oscillator();
        var b = new Oscillator(0.3);
        var sub = new Oscillator();
        var lp = new Svf(baseHz, 0.6);
        double hz = note.Hz, hz2 = note.Hz * Pitch.SemitonesToRatio(detuneCents / 100);
        double lfoInc = 1.0 / (lfoSteps * t.Tempo.FramesPerStep);
        for (int i = 0; i < buf.Length; i++)
        {
            if (i % 16 == 0)
            {
                double lfo = 0.5 - 0.5 * FastSine.Sin2Pi(i * lfoInc + 0.25);
                lp.SetCutoff(baseHz + depthHz * lfo * lfo, 0.6);
            }
            float x = 0.5f * a.Saw(hz) + 0.4f * b.Square(hz2) + 0.5f * sub.Sine(hz * 0.5);
            buf[i] = Saturation.Tanh(lp.LowPass(x) * 1.8f) * amp.Next();
        }
        t.Mix(note.Frame, buf, gain * note.Velocity);
    }

    /// <summary>Sleigh bells: a cluster of tiny high jingles, each a few inharmonic partials, scattered over a few milliseconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SleighBells(RenderTarget t, int frame, float velocity, float pan = 0, double ringSeconds = 0.18)
    {
        int frames = (int)((ringSeconds + 0.03) * Sr);
        var buf = t.Scratch(frames);
        var rng = new SynthRandom(t.NoteSeed(frame, 0x51E1));
        for (int j = 0; j < 6; j++)
        {
            int start = rng.NextInt((int)(0.025 * Sr));
            double hz = 4_200 + rng.NextFloat() * 3_000;
            var o1 = new Oscillator(rng.NextFloat());
            var o2 = new Oscillator(rng.NextFloat());
            var ring = new Decay(ringSeconds * (0.5 + rng.NextFloat()));
            for (int i = start; i < frames; i++)
                buf[i] += (o1.Sine(hz) + 0.6f * o2.Sine(hz * 1.52)) * ring.Next() * 0.22f;
        }
        var noise = new SynthRandom(t.NoteSeed(frame, 0x51E2));
        var hp = Biquad.HighPass(7_000);
        var burst = new Decay(0.03);
        for (int i = 0; i < frames; i++) buf[i] += hp.Process(noise.NextBipolar()) * burst.Next() * 0.3f;
        DrumVoices.FadeIn(buf, 0.001);
        DrumVoices.FadeOut(buf, 0.01);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>A chip tone: a pulse of the given duty (or a triangle at duty 0) with a plain organ-like envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Chip(RenderTarget t, NoteEvent note, double duty, float gain = 0.35f, float pan = 0, double decaySeconds = 0.25,
        double sustain = 0.6, double vibratoCents = 0, double slideSemitones = 0)
    {
        var buf = t.Scratch(Adsr.LengthFrames(note.LengthFrames, 0.02));
        var amp = new Adsr(0.002, decaySeconds, sustain, 0.02, note.LengthFrames);
        var osc = new Oscillator();
        double hz = note.Hz, vib = Pitch.SemitonesToRatio(vibratoCents / 100) - 1;
        for (int i = 0; i < buf.Length; i++)
        {
            double f = hz * (1 + vib * FastSine.Sin2Pi(6.0 * i / Sr)) * (slideSemitones == 0 ? 1 : Pitch.SemitonesToRatio(slideSemitones * Math.Exp(-i / (0.03 * Sr))));
            float x = duty <= 0 ? osc.Triangle(f) : osc.Pulse(f, duty);
            buf[i] = x * amp.Next();
        }
        t.Mix(note.Frame, buf, gain * note.Velocity, pan);
    }

    /// <summary>Chip noise: white noise held for <paramref name="hold"/> frames (a coarse, console-like grain) with a fast fall.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ChipNoise(RenderTarget t, int frame, float velocity, double decaySeconds, int hold, float pan = 0)
    {
        var buf = t.Scratch((int)(decaySeconds * 3 * Sr));
        var rng = new SynthRandom(t.NoteSeed(frame, 0xC41F));
        var amp = new Decay(decaySeconds);
        float held = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            if (i % hold == 0) held = rng.NextBipolar();
            buf[i] = held * amp.Next();
        }
        DrumVoices.FadeOut(buf, 0.005);
        t.Mix(frame, buf, velocity * 0.5f, pan);
    }

    /// <summary>A chip arpeggio: the chord's notes cycled every <paramref name="stepFrames"/>, as consoles fake chords on one channel.</summary>
    public static void Arp(RenderTarget t, int frame, int frames, IReadOnlyList<int> midis, int stepFrames, double duty, float gain = 0.3f, float pan = 0)
    {
        for (int k = 0, at = 0; at < frames; k++, at += stepFrames)
            Chip(t, new NoteEvent(frame + at, Math.Min(stepFrames, frames - at), midis[k % midis.Count], 0.8f, k), duty, gain, pan, 0.08, 0.7);
    }

    /// <summary>Fire crackle: sparse short clicks of filtered noise at random places in each step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crackle(RenderTarget t, int frame, float velocity, float pan)
    {
        var buf = t.Scratch((int)(0.012 * Sr));
        var rng = new SynthRandom(t.NoteSeed(frame, 0xF14E));
        var bp = Biquad.BandPass(2_500 + 2_000 * rng.NextFloat(), 1.5);
        var amp = new Decay(0.002);
        for (int i = 0; i < buf.Length; i++) buf[i] = bp.Process(rng.NextBipolar()) * amp.Next() * 3f;
        t.Mix(frame, buf, velocity, pan);
    }
}
