using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>
/// Synthesized drum hits, each written at a frame of the period. Noise comes from a generator seeded by the sound's
/// seed and the hit's frame, so every render makes the same hit and two sounds do not share their noise.
/// </summary>
public static class DrumVoices
{
    private const int Sr = SynthFormat.SampleRateHz;

    /// <summary>Sine kick with a falling pitch sweep, a short click and gentle saturation.</summary>
    public static void Kick(RenderTarget t, int frame, float velocity, float pan = 0,
        double startHz = 150, double endHz = 48, double pitchSeconds = 0.06, double decaySeconds = 0.45, float drive = 1.6f)
    {
        var buf = t.Scratch((int)(decaySeconds * Sr));
        var osc = new Oscillator();
        var amp = new Decay(decaySeconds);
        var sweep = new Decay(pitchSeconds);
        var click = new Decay(0.006);
        var noise = new SynthRandom(t.NoteSeed(frame, 0x1));
        var clickFilter = Biquad.BandPass(3_500, 0.8);
        for (int i = 0; i < buf.Length; i++)
        {
            double hz = endHz + (startHz - endHz) * sweep.Next();
            buf[i] = osc.Sine(hz) * amp.Next() + clickFilter.Process(noise.NextBipolar()) * click.Next() * 0.5f;
        }
        Saturation.Drive(buf, drive);
        FadeOut(buf, 0.01);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>Snare: two detuned tones for the body and band-passed noise for the wires.</summary>
    public static void Snare(RenderTarget t, int frame, float velocity, float pan = 0,
        double toneHz = 185, double noiseSeconds = 0.22, double noiseHz = 4_500)
    {
        var buf = t.Scratch((int)(Math.Max(noiseSeconds, 0.15) * Sr));
        var osc1 = new Oscillator();
        var osc2 = new Oscillator(0.25);
        var body = new Decay(0.12);
        var wires = new Decay(noiseSeconds);
        var noise = new SynthRandom(t.NoteSeed(frame, 0x5A));
        var bp = Biquad.BandPass(noiseHz, 0.6);
        var hp = Biquad.HighPass(900);
        for (int i = 0; i < buf.Length; i++)
        {
            float tone = (osc1.Sine(toneHz) + 0.6f * osc2.Sine(toneHz * 1.62)) * body.Next() * 0.55f;
            float n = hp.Process(bp.Process(noise.NextBipolar()) * 1.4f + noise.NextBipolar() * 0.25f);
            buf[i] = tone + n * wires.Next();
        }
        FadeOut(buf, 0.01);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>Hand clap: three quick noise bursts and a short room tail, band-passed around 1.2 kHz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Clap(RenderTarget t, int frame, float velocity, float pan = 0, double tailSeconds = 0.3)
    {
        var buf = t.Scratch((int)((tailSeconds + 0.03) * Sr));
        var noise = new SynthRandom(t.NoteSeed(frame, 0xC1A9));
        var bp = Biquad.BandPass(1_250, 1.1);
        var hp = Biquad.HighPass(500);
        int burst = (int)(0.0105 * Sr);
        var tail = new Decay(tailSeconds);
        for (int i = 0; i < buf.Length; i++)
        {
            float env;
            if (i < 3 * burst) env = (float)Math.Exp(-(i % burst) / (0.0025 * Sr));
            else env = tail.Next() * 0.8f;
            buf[i] = hp.Process(bp.Process(noise.NextBipolar())) * env * 2.2f;
        }
        FadeOut(buf, 0.01);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>Hi-hat from six square partials at inharmonic ratios plus noise, high-passed; open when <paramref name="decaySeconds"/> is long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HiHat(RenderTarget t, int frame, float velocity, float pan = 0, double decaySeconds = 0.05, double highPassHz = 7_000)
    {
        var buf = t.Scratch((int)(decaySeconds * Sr) + 64);
        Span<double> ratios = [1.0, 1.342, 1.2312, 1.6532, 1.9523, 2.1523];
        Span<Oscillator> partials = stackalloc Oscillator[6];
        var noise = new SynthRandom(t.NoteSeed(frame, 0x4A7));
        var hp = Biquad.HighPass(highPassHz, 0.9);
        var hp2 = Biquad.HighPass(highPassHz * 0.8);
        var amp = new Decay(decaySeconds);
        for (int i = 0; i < buf.Length; i++)
        {
            float metal = 0;
            for (int p = 0; p < 6; p++) metal += partials[p].Square(310 * ratios[p]);
            float x = metal * 0.12f + noise.NextBipolar() * 0.5f;
            float attack = i < 48 ? i / 48f : 1f;
            buf[i] = hp2.Process(hp.Process(x)) * amp.Next() * attack;
        }
        FadeOut(buf, 0.005);
        t.Mix(frame, buf, velocity, pan);
    }

    public static void ClosedHat(RenderTarget t, int frame, float velocity, float pan = 0) => HiHat(t, frame, velocity, pan, 0.05);

    public static void OpenHat(RenderTarget t, int frame, float velocity, float pan = 0) => HiHat(t, frame, velocity, pan, 0.38, 6_000);

    /// <summary>Tom: a sine with a small downward bend and a soft noise attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tom(RenderTarget t, int frame, float velocity, double hz = 110, float pan = 0, double decaySeconds = 0.5)
    {
        var buf = t.Scratch((int)(decaySeconds * Sr));
        var osc = new Oscillator();
        var amp = new Decay(decaySeconds);
        var bend = new Decay(0.12);
        var noise = new SynthRandom(t.NoteSeed(frame, 0x70));
        var lp = new OnePole(2_500);
        var hit = new Decay(0.02);
        for (int i = 0; i < buf.Length; i++)
            buf[i] = osc.Sine(hz * (1 + 0.5 * bend.Next())) * amp.Next() + lp.LowPass(noise.NextBipolar()) * hit.Next() * 0.4f;
        Saturation.Drive(buf, 1.3f);
        FadeOut(buf, 0.01);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>Rim shot: a short high tone and a band-passed click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rim(RenderTarget t, int frame, float velocity, float pan = 0)
    {
        var buf = t.Scratch((int)(0.06 * Sr));
        var osc = new Oscillator();
        var amp = new Decay(0.035);
        var noise = new SynthRandom(t.NoteSeed(frame, 0x21));
        var bp = Biquad.BandPass(2_600, 2);
        for (int i = 0; i < buf.Length; i++)
            buf[i] = (osc.Triangle(1_720) * 0.6f + bp.Process(noise.NextBipolar()) * 1.5f) * amp.Next();
        FadeOut(buf, 0.005);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>Shaker: high-passed noise with a soft swell and quick fall.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(RenderTarget t, int frame, float velocity, float pan = 0, double lengthSeconds = 0.09)
    {
        int n = (int)(lengthSeconds * Sr);
        var buf = t.Scratch(n);
        var noise = new SynthRandom(t.NoteSeed(frame, 0x5AE));
        var hp = Biquad.HighPass(5_500, 0.8);
        var peak = Biquad.Peak(8_000, 1, 4);
        for (int i = 0; i < buf.Length; i++)
        {
            double x = i / (double)n;
            float env = (float)(x < 0.3 ? x / 0.3 : Math.Pow(1 - (x - 0.3) / 0.7, 2.5));
            buf[i] = peak.Process(hp.Process(noise.NextBipolar())) * env;
        }
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>Cowbell: two square tones a fifth-ish apart through a band-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Cowbell(RenderTarget t, int frame, float velocity, float pan = 0)
    {
        var buf = t.Scratch((int)(0.35 * Sr));
        var a = new Oscillator();
        var b = new Oscillator();
        var bp = Biquad.BandPass(2_600, 1.2);
        var lp = Biquad.LowPass(5_000);
        var amp = new Decay(0.3);
        var hit = new Decay(0.015);
        for (int i = 0; i < buf.Length; i++)
        {
            float x = (a.Square(545) + b.Square(815)) * 0.5f;
            buf[i] = lp.Process(bp.Process(x)) * (amp.Next() * 0.7f + hit.Next() * 0.6f) * 1.6f;
        }
        FadeOut(buf, 0.01);
        t.Mix(frame, buf, velocity, pan);
    }

    /// <summary>Linear fade over the last <paramref name="seconds"/>, so a truncated tail ends at zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeOut(Span<float> buffer, double seconds)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * Sr));
        int start = buffer.Length - n;
        for (int i = 0; i < n; i++) buffer[start + i] *= 1f - (i + 1) / (float)n;
    }

    /// <summary>Linear fade over the first <paramref name="seconds"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeIn(Span<float> buffer, double seconds)
    {
        int n = Math.Min(buffer.Length, (int)(seconds * Sr));
        for (int i = 0; i < n; i++) buffer[i] *= i / (float)n;
    }
}
