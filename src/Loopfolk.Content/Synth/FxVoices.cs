using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>Effect sounds: risers, zaps, scratches, chimes and drones.</summary>
public static class FxVoices
{
    private const int Sr = SynthFormat.SampleRateHz;

    /// <summary>Noise through a band-pass sweeping up, with a rising tone under it, swelling to its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Riser(RenderTarget t, int frame, int frames, float gain = 0.5f, double startHz = 250, double endHz = 6_000, float pan = 0)
    {
        var buf = t.Scratch(frames);
        var rng = new SynthRandom(t.NoteSeed(frame, 0x815E));
        var bp = new Svf(startHz, 0.6);
        var osc = new Oscillator();
        double ratio = endHz / startHz;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = i / (double)frames;
            double hz = startHz * Math.Pow(ratio, x * x);
            if (i % 16 == 0) bp.SetCutoff(hz, 0.6);
            float env = (float)(x * x);
            buf[i] = (bp.BandPass(rng.NextBipolar()) * 1.2f + osc.Saw(hz * 0.25) * 0.12f) * env;
        }
        DrumVoices.FadeOut(buf, 0.01);
        t.Mix(frame, buf, gain, pan);
    }

    /// <summary>A laser zap: a square with a fast exponential pitch fall, softened by a low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Zap(RenderTarget t, int frame, float velocity, double startHz = 2_400, double endHz = 90, double seconds = 0.16, float pan = 0)
    {
        var buf = t.Scratch((int)(seconds * Sr));
        var osc = new Oscillator();
        var lp = Biquad.LowPass(5_000);
        double k = Math.Log(endHz / startHz) / buf.Length;
        for (int i = 0; i < buf.Length; i++)
        {
            float env = 1 - i / (float)buf.Length;
            buf[i] = lp.Process(osc.Square(startHz * Math.Exp(k * i))) * env * env * 0.5f;
        }
        DrumVoices.FadeIn(buf, 0.001);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>
    /// A record scratch: a buzzy tone and noise played at a speed that swings forward and back
    /// <paramref name="strokes"/> times, as a hand moves the record.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scratch(RenderTarget t, int frame, int frames, float velocity, double hz = 180, int strokes = 4, float pan = 0)
    {
        var buf = t.Scratch(frames);
        var rng = new SynthRandom(t.NoteSeed(frame, 0x5C7A));
        var bp = new Svf(1_000, 0.5);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = i / (double)frames;
            double speed = FastSine.Sin2Pi(0.5 * strokes * x);
            double rate = Math.Abs(speed);
            phase += hz * (0.3 + 1.7 * rate) / Sr;
            if (i % 16 == 0) bp.SetCutoff(400 + 3_000 * rate, 0.5);
            double tone = 2 * (phase - Math.Floor(phase)) - 1;
            float sample = (float)(tone * 0.5 + bp.BandPass(rng.NextBipolar()) * 1.5);
            buf[i] = sample * (float)Math.Pow(rate, 0.7) * 0.6f;
        }
        DrumVoices.FadeOut(buf, 0.005);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>A chime: high, bright additive partials ringing out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Chime(RenderTarget t, NoteEvent note, float gain = 0.3f, float pan = 0, double ringSeconds = 1.8)
    {
        var buf = t.Scratch((int)(ringSeconds * Sr));
        Span<double> ratios = [1, 2.76, 5.40, 8.93];
        Span<float> levels = [1f, 0.5f, 0.25f, 0.12f];
        for (int p = 0; p < ratios.Length; p++)
        {
            var osc = new Oscillator();
            var ring = new Decay(ringSeconds / (1 + p * 0.8));
            double hz = note.Hz * ratios[p];
            if (hz > Sr * 0.45) continue;
            for (int i = 0; i < buf.Length; i++) buf[i] += osc.Sine(hz) * ring.Next() * levels[p];
        }
        DrumVoices.FadeIn(buf, 0.002);
        DrumVoices.FadeOut(buf, 0.02);
        t.Mix(note.Frame, buf, gain * note.Velocity, pan);
    }

    /// <summary>
    /// A drone held through the whole loop: stacked saws and sines low-passed by a slowly breathing filter. The tone
    /// overlaps the next period by a cross-fade, and its pitches and LFO make whole cycles per period, so the two
    /// copies meet in phase and the loop wraps without a seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drone(RenderTarget t, IReadOnlyList<int> midis, float gain = 0.4f, double lfoHz = 0.25, double cutoffHz = 700)
    {
        int fade = Math.Min(Sr / 2, t.PeriodFrames / 4);
        int frames = t.PeriodFrames + fade;
        var buf = t.Scratch(frames);
        double lfo = Pitch.SnapToPeriod(lfoHz, t.PeriodFrames);
        float norm = 1f / midis.Count;
        foreach (int midi in midis)
        {
            double hz = Pitch.SnapToPeriod(Pitch.MidiToHz(midi), t.PeriodFrames);
            double hz2 = Pitch.SnapToPeriod(hz * 1.003, t.PeriodFrames);
            var a = new Oscillator();
            var b = new Oscillator(0.5);
            var s = new Oscillator();
            // The sine an octave down gives body, but not below 45 Hz, where a held tone is a rumble, not a note.
            double subHz = hz * 0.5 >= 45 ? hz * 0.5 : hz;
            for (int i = 0; i < frames; i++) buf[i] += (0.5f * (a.Saw(hz) + b.Saw(hz2)) + 0.6f * s.Sine(subHz)) * norm;
        }
        var lp = new Svf(cutoffHz, 0.35);
        for (int i = 0; i < frames; i++)
        {
            if (i % 16 == 0) lp.SetCutoff(cutoffHz * (1 + 0.6 * FastSine.Sin2Pi(lfo * i / Sr)), 0.35);
            buf[i] = lp.LowPass(buf[i]);
        }
        // Equal-gain cross-fade: the copies are in phase, so their sum over the overlap is the steady tone.
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            buf[i] *= w;
            buf[t.PeriodFrames + i] *= 1 - w;
        }
        t.Mix(0, buf, gain);
    }
}
