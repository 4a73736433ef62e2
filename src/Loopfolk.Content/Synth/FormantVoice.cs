using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Loopfolk.Content.Synth;

/// <summary>
/// A singing voice: a glottal source (band-limited pulse train with spectral tilt and breath noise) through five
/// parallel formant band-passes that glide to vowel targets, with consonant noise bursts for "d", "b", "t", "p"
/// and "s". <see cref="Choir"/> stacks detuned voices.
/// </summary>
public static class FormantVoice
{
    private const int Sr = SynthFormat.SampleRateHz;
    private const int Formants = 5;
    private const int ControlFrames = 16;

    // Formant centres (Hz), bandwidths (Hz) and levels (dB) of sung vowels.
    private readonly record struct Vowel(double[] Hz, double[] BandwidthHz, double[] LevelDb);

    private static readonly Vowel s_aah = new([700, 1220, 2600, 3200, 3580], [80, 90, 120, 130, 140], [0, -5, -12, -15, -26]);
    private static readonly Vowel s_ee = new([300, 2200, 2900, 3400, 3800], [50, 90, 100, 120, 120], [0, -10, -12, -18, -28]);
    private static readonly Vowel s_oh = new([430, 820, 2600, 2800, 3000], [50, 80, 100, 120, 120], [0, -9, -18, -22, -30]);
    private static readonly Vowel s_ooh = new([320, 640, 2500, 2900, 3300], [45, 60, 100, 120, 120], [0, -16, -28, -30, -36]);
    private static readonly Vowel s_mm = new([260, 1000, 2200, 2900, 3500], [60, 200, 200, 200, 200], [0, -30, -36, -40, -45]);

    private enum Onset { None, D, B, T }
    private enum Coda { None, P, S }

    private static (Onset, Vowel, Coda, bool Voiced) Parts(Syllable s) => s switch
    {
        Syllable.Ooh => (Onset.None, s_ooh, Coda.None, true),
        Syllable.Aah => (Onset.None, s_aah, Coda.None, true),
        Syllable.Ee => (Onset.None, s_ee, Coda.None, true),
        Syllable.Oh => (Onset.None, s_oh, Coda.None, true),
        Syllable.Mm => (Onset.None, s_mm, Coda.None, true),
        Syllable.Doo => (Onset.D, s_ooh, Coda.None, true),
        Syllable.Bap => (Onset.B, s_aah, Coda.P, true),
        _ => (Onset.T, s_ee, Coda.S, false),
    };

    /// <summary>Sings one note; its seed (from the target, the frame and the pitch) varies breath noise and vibrato.</summary>
    public static void Sing(RenderTarget t, NoteEvent note, Syllable syllable, float gain = 0.5f, float pan = 0, double vibratoCents = 22)
    {
        var buf = t.Scratch(note.LengthFrames + (int)(0.15 * Sr));
        Sing(buf, note.Hz, note.LengthFrames, note.Velocity, syllable, t.NoteSeed(note.Frame, (ulong)note.Midi), vibratoCents);
        t.Mix(note.Frame, buf, gain * note.Velocity, pan);
    }

    /// <summary>
    /// A stack of <paramref name="voices"/> (1 to 8) detuned singers spread across the stereo field. Their sources are
    /// panned into a left and a right sum and each side passes one formant bank: they sing the same vowel.
    /// </summary>
    public static void Choir(RenderTarget t, NoteEvent note, Syllable syllable, int voices = 4, float gain = 0.5f, double detuneCents = 14, double vibratoCents = 20)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voices, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(voices, MaxVoices);
        int frames = note.LengthFrames + (int)(0.15 * Sr);
        t.ScratchStereo(frames, out var left, out var right);
        ulong seed = t.NoteSeed(note.Frame, (ulong)note.Midi * 31 + 7);
        Render(left, right, true, note.Hz, note.LengthFrames, note.Velocity, syllable, seed, vibratoCents, voices, detuneCents);
        t.MixStereo(note.Frame, left, right, gain * note.Velocity, gain * note.Velocity);
    }

    /// <summary>Writes one sung note into <paramref name="buf"/> from its start.</summary>
    public static void Sing(Span<float> buf, double hz, int gateFrames, float velocity, Syllable syllable, ulong seed, double vibratoCents = 22)
        => Render(buf, [], false, hz, gateFrames, velocity, syllable, seed, vibratoCents, 1, 0);

    private const int MaxVoices = 8;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Render(Span<float> left, Span<float> right, bool stereo, double hz, int gateFrames, float velocity,
        Syllable syllable, ulong seed, double vibratoCents, int voices, double detuneCents)
    {
        var (onset, vowel, coda, voiced) = Parts(syllable);
        var rng = new SynthRandom(seed);

        // Each voice: its own pitch offset, vibrato and pan; they share envelope, vowel and consonants.
        Span<Oscillator> osc = stackalloc Oscillator[voices];
        Span<OnePole> tilt = stackalloc OnePole[voices];
        Span<double> voiceHz = stackalloc double[voices], vibHz = stackalloc double[voices], vibPhase = stackalloc double[voices], vibDepth = stackalloc double[voices];
        Span<float> gainL = stackalloc float[voices], gainR = stackalloc float[voices];
        Span<double> vib = stackalloc double[voices];
        float norm = 1f / MathF.Sqrt(voices);
        for (int v = 0; v < voices; v++)
        {
            double spread = voices == 1 ? 0 : v / (double)(voices - 1) * 2 - 1;
            voiceHz[v] = hz * Pitch.SemitonesToRatio(spread * detuneCents / 100);
            vibHz[v] = 4.8 + rng.NextFloat() * 0.8;
            vibPhase[v] = rng.NextFloat();
            vibDepth[v] = Pitch.SemitonesToRatio(vibratoCents * (voices == 1 ? 1 : 0.8 + 0.2 * (v % 3)) / 100) - 1;
            tilt[v] = new OnePole(2_500); // the saw's −6 dB/octave is already close to a voice's; this only softens the top
            osc[v] = new Oscillator(voices == 1 ? 0 : rng.NextFloat());
            gainL[v] = (float)Math.Sqrt(1 - spread * 0.7) * norm;
            gainR[v] = (float)Math.Sqrt(1 + spread * 0.7) * norm;
        }

        var bankL = new FormantBank();
        var bankR = new FormantBank();
        Span<float> level = stackalloc float[Formants];
        Span<double> start = stackalloc double[Formants];
        Span<double> centres = stackalloc double[Formants];
        Span<double> qs = stackalloc double[Formants];
        for (int f = 0; f < Formants; f++)
        {
            level[f] = (float)Math.Pow(10, vowel.LevelDb[f] / 20);
            start[f] = vowel.Hz[f];
        }
        double glideSeconds = 0.05;
        switch (onset)
        {
            case Onset.D: start[0] = 250; start[1] = 1_700; break; // tongue behind the teeth
            case Onset.B: start[0] = 200; start[1] = 700; glideSeconds = 0.04; break; // lips closed
        }

        var amp = new Adsr(onset == Onset.None ? 0.06 : 0.006, 0.3, 0.85, coda == Coda.None ? 0.12 : 0.02, voiced && coda == Coda.P ? Math.Max(1, gateFrames - (int)(0.03 * Sr)) : gateFrames);
        var burstFilter = onset switch { Onset.B => Biquad.LowPass(1_200), Onset.D => Biquad.BandPass(4_000, 1.2), _ => Biquad.HighPass(4_500) };
        var hiss = Biquad.HighPass(6_500, 0.9);
        var hissPeak = Biquad.Peak(8_500, 1.2, 6);
        var popFilter = Biquad.BandPass(1_500, 0.8);
        int burstFrames = (int)((onset == Onset.T ? 0.012 : 0.010) * Sr);
        int voiceDelay = onset == Onset.None ? 0 : (int)(0.006 * Sr);
        int popAt = gateFrames - (int)(0.008 * Sr);
        double glideCoef = Math.Exp(-1 / (glideSeconds / 3 * Sr));
        double glide = 1;
        float gain = 0.6f * (0.6f + 0.4f * velocity);

        for (int i = 0; i < left.Length; i++)
        {
            if (i % ControlFrames == 0 && (i == 0 || glide > 1e-4)) // formants are fixed once the glide has settled
            {
                for (int f = 0; f < Formants; f++)
                {
                    centres[f] = vowel.Hz[f] + (start[f] - vowel.Hz[f]) * glide;
                    qs[f] = centres[f] / vowel.BandwidthHz[f];
                }
                bankL.Set(centres, qs, level);
                if (stereo) bankR.Set(centres, qs, level);
            }
            glide *= glideCoef;

            float xL = 0, xR = 0;
            if (voiced && i >= voiceDelay)
            {
                if ((i - voiceDelay) % ControlFrames == 0) // vibrato moves slowly enough to be read every few frames
                {
                    double vibRamp = Math.Min(1, i / (0.4 * Sr));
                    for (int v = 0; v < voices; v++)
                        vib[v] = voiceHz[v] * (1 + vibDepth[v] * vibRamp * FastSine.Sin2Pi(vibPhase[v] + vibHz[v] * i / Sr));
                }
                float breath = 0.04f * rng.NextBipolar(), sourceL = 0, sourceR = 0;
                for (int v = 0; v < voices; v++)
                {
                    float source = tilt[v].LowPass(osc[v].Saw(vib[v])) + breath;
                    sourceL += source * gainL[v];
                    sourceR += source * gainR[v];
                }
                float env = amp.Next() * 2.5f;
                xL = bankL.Process(sourceL) * env; // a single voice sits in the centre with unit gain
                if (stereo) xR = bankR.Process(sourceR) * env;
            }
            float noise = 0;
            if (onset != Onset.None && i < burstFrames)
                noise += burstFilter.Process(rng.NextBipolar()) * (1 - i / (float)burstFrames) * (onset == Onset.T ? 0.9f : 0.5f);
            if (coda == Coda.S && i >= burstFrames / 2 && i < gateFrames)
            {
                float s = (i - burstFrames / 2) / (float)Math.Max(1, gateFrames - burstFrames / 2);
                float env = s < 0.15f ? s / 0.15f : 1 - (s - 0.15f) / 0.85f;
                noise += hissPeak.Process(hiss.Process(rng.NextBipolar())) * env * env * 0.6f;
            }
            if (coda == Coda.P && i >= popAt && i < popAt + burstFrames)
                noise += popFilter.Process(rng.NextBipolar()) * (1 - (i - popAt) / (float)burstFrames) * 0.3f;
            left[i] += (xL + noise) * gain;
            if (stereo) right[i] += (xR + noise) * gain;
        }
        DrumVoices.FadeOut(left, 0.005);
        if (stereo) DrumVoices.FadeOut(right, 0.005);
    }

    /// <summary>
    /// The formant band-passes as one eight-lane trapezoidal state-variable filter (lanes past the fifth stay silent):
    /// a vowel costs one vector update per frame instead of five dependent scalar filters.
    /// </summary>
    private struct FormantBank
    {
        private Vector256<float> _a1, _a2, _a3, _gain, _ic1, _ic2;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Set(ReadOnlySpan<double> centresHz, ReadOnlySpan<double> q, ReadOnlySpan<float> level)
        {
            Span<float> a1 = stackalloc float[8], a2 = stackalloc float[8], a3 = stackalloc float[8], gain = stackalloc float[8];
            for (int f = 0; f < centresHz.Length; f++)
            {
                double g = Math.Tan(Math.PI * Math.Clamp(centresHz[f], 10, Sr * 0.45) / Sr), k = 1 / Math.Max(q[f], 0.1);
                double d = 1 / (1 + g * (g + k));
                a1[f] = (float)d;
                a2[f] = (float)(g * d);
                a3[f] = (float)(g * g * d);
                gain[f] = (float)k * level[f]; // k · band is unity gain at the centre
            }
            _a1 = Vector256.Create<float>(a1);
            _a2 = Vector256.Create<float>(a2);
            _a3 = Vector256.Create<float>(a3);
            _gain = Vector256.Create<float>(gain);
        }

        public float Process(float x)
        {
            var v3 = Vector256.Create(x) - _ic2;
            var v1 = _a1 * _ic1 + _a2 * v3;
            var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = v1 + v1 - _ic1;
            _ic2 = v2 + v2 - _ic2;
            return Vector256.Dot(v1, _gain);
        }
    }
}
