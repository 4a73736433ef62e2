/*
 * Renders pitched notes into a RenderTarget. The single-note voices take a scratch buffer long
 * enough for the gate and its tail, fill it from the start, then mix it in at the note's frame;
 * Pad does the same in stereo for a whole chord. The Span overloads of Subtractive and Fm hold the
 * sample loops and know nothing of the target, which lets Bell reuse Fm and add to its output.
 * Oscillators, envelopes and filters are created per note, so no state passes from one note to the
 * next.
 */
using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>Pitched voices: subtractive plucks and leads, FM keys and bells, supersaw pads.</summary>
public static class ToneVoices
{
    private const int Sr = SynthFormat.SampleRateHz;
    /// <summary>
    /// At 48 kHz this is 3,000 updates a second, which saves a tangent on most samples.
    /// </summary>
    private const int ControlFrames = 16; // filter coefficients follow their envelope at this rate

    /// <summary>A subtractive note: band-limited oscillators through a resonant filter with an envelope.</summary>
    public static void Subtractive(RenderTarget t, NoteEvent note, SubtractivePatch patch, float gain = 0.5f, float pan = 0)
    {
        var buf = t.Scratch(Adsr.LengthFrames(note.LengthFrames, patch.ReleaseSeconds));
        Subtractive(buf, note.Hz, note.LengthFrames, note.Velocity, patch);
        // Velocity counts twice: the call above uses it to open the filter, and here it scales the
        // level.
        t.Mix(note.Frame, buf, gain * note.Velocity, pan);
    }

    /// <summary>Writes one subtractive note into <paramref name="buf"/> from its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Subtractive(Span<float> buf, double hz, int gateFrames, float velocity, SubtractivePatch patch)
    {
        var amp = new Adsr(patch.AttackSeconds, patch.DecaySeconds, patch.Sustain, patch.ReleaseSeconds, gateFrames);
        var filterEnv = new Decay(patch.FilterDecaySeconds);
        var osc1 = new Oscillator();
        var osc2 = new Oscillator(0.37);
        var sub = new Oscillator();
        var filter = new Svf(patch.CutoffHz, patch.Resonance);
        double detune = Pitch.SemitonesToRatio(patch.DetuneCents / 100);
        // Tracking is neutral at 261.6 Hz, middle C. An octave higher with KeyTracking 0.5 the
        // cutoff is multiplied by 2^0.5, about 1.41; with 0 it stays put.
        double track = Math.Pow(hz / 261.6, patch.KeyTracking);
        double vibDepth = Pitch.SemitonesToRatio(patch.VibratoCents / 100) - 1;
        double vibInc = Oscillator.Increment(patch.VibratoHz);
        int vibDelay = (int)(patch.VibratoDelaySeconds * Sr);
        // With no glide, bend starts at 1 and stays there. Otherwise it starts at 2/3, a fifth
        // below, so 440 Hz begins near 293 Hz.
        double glide = patch.GlideSeconds > 0 ? Adsr.Coefficient(patch.GlideSeconds) : 0, bend = patch.GlideSeconds > 0 ? 2.0 / 3 : 1;
        bool second = patch.DetuneCents != 0;
        for (int i = 0; i < buf.Length; i++)
        {
            // Frame 0 is included, so the filter has its tracked cutoff before the first sample
            // goes through.
            if (i % ControlFrames == 0)
            {
                // Velocity scales only the envelope's part: for Lead at middle C the peak is 1,800
                // + 2,500 = 4,300 Hz at velocity 1 and 3,050 Hz at 0.5.
                double cutoff = (patch.CutoffHz + patch.FilterEnvelopeHz * filterEnv.Value * velocity) * track;
                filter.SetCutoff(cutoff, patch.Resonance);
            }
            // Advanced on each frame, although it is read only every 16th, so that the decay keeps
            // its length in seconds.
            filterEnv.Next();
            // Vibrato grows to full depth over 0.3 s after the delay: with a 0.25 s delay it
            // starts after frame 12,000 and is full at 26,400.
            double vib = patch.VibratoCents > 0 && i > vibDelay
                ? 1 + vibDepth * Math.Min(1, (i - vibDelay) / (0.3 * Sr)) * FastSine.Sin2Pi(vibInc * i) : 1;
            // The distance to 1 shrinks by the same factor each frame, so the slide is quick at
            // first and then settles.
            bend = 1 - (1 - bend) * glide;
            double f = hz * vib * bend;
            float x = Wave(ref osc1, patch.Wave, f, patch.PulseWidth);
            if (second) x = 0.6f * (x + Wave(ref osc2, patch.Wave, f * detune, patch.PulseWidth));
            if (patch.SubLevel > 0) x += patch.SubLevel * sub.Sine(f * 0.5);
            float y = filter.LowPass(x);
            // Saturating before the amplitude envelope keeps the tone's distortion from fading
            // with the note. A drive of exactly 1 skips the curve, which would still bend loud
            // samples.
            if (patch.Drive != 1f) y = Saturation.Tanh(y * patch.Drive);
            buf[i] = y * amp.Next();
        }
    }

    /// <summary>
    /// The oscillator is passed by reference so that its advance stays with the caller. Waveforms
    /// not listed fall back to a sine.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Wave(ref Oscillator osc, Waveform wave, double hz, double pulseWidth) => wave switch
    {
        Waveform.Saw => osc.Saw(hz),
        Waveform.Square => osc.Square(hz),
        Waveform.Pulse => osc.Pulse(hz, pulseWidth),
        Waveform.Triangle => osc.Triangle(hz),
        _ => osc.Sine(hz),
    };

    public static void Pluck(RenderTarget t, NoteEvent note, float gain = 0.5f, float pan = 0)
        => Subtractive(t, note, SubtractivePatch.Pluck, gain, pan);

    public static void Lead(RenderTarget t, NoteEvent note, float gain = 0.4f, float pan = 0)
        => Subtractive(t, note, SubtractivePatch.Lead, gain, pan);

    /// <summary>An FM note of 2 to 4 operators.</summary>
    public static void Fm(RenderTarget t, NoteEvent note, FmPatch patch, float gain = 0.5f, float pan = 0)
    {
        var buf = t.Scratch(Adsr.LengthFrames(note.LengthFrames, patch.ReleaseSeconds));
        Fm(buf, note.Hz, note.LengthFrames, note.Velocity, patch);
        t.Mix(note.Frame, buf, gain * note.Velocity, pan);
    }

    /// <summary>Writes one FM note into <paramref name="buf"/> from its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fm(Span<float> buf, double hz, int gateFrames, float velocity, FmPatch patch)
    {
        int ops = patch.Ratios.Length;
        if (ops is < 2 or > 4 || patch.Indices.Length != ops - 1)
            throw new ArgumentException("An FM patch has 2 to 4 operators and one index per modulator.", nameof(patch));
        // Sized for the largest patch the check above lets through: four operators, three of them
        // modulators.
        Span<double> phase = stackalloc double[4];
        Span<double> inc = stackalloc double[4];
        Span<double> indices = stackalloc double[3];
        for (int o = 0; o < ops; o++) inc[o] = hz * patch.Ratios[o] / Sr;
        for (int o = 0; o < ops - 1; o++) indices[o] = patch.Indices[o] / (2 * Math.PI); // index in radians, phase in cycles
        var amp = new Adsr(patch.AttackSeconds, patch.DecaySeconds, patch.Sustain, patch.ReleaseSeconds, gateFrames);
        var index = new Decay(patch.IndexDecaySeconds);
        double sustain = patch.IndexSustain, velocityDepth = 0.5 + 0.5 * velocity, last = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            // The modulation falls from full to the sustain share: with sustain 0.2 and the
            // envelope at 0.5 it is 0.6, and velocity 0.6 scales that by 0.8 to 0.48.
            double depth = (sustain + (1 - sustain) * index.Next()) * velocityDepth;
            double mod = patch.Feedback * last;
            // Runs from the top operator down, each one shifting the phase of the next. The top
            // one is fed its own output from the previous frame, as the current one does not exist
            // yet.
            for (int o = ops - 1; o >= 1; o--)
            {
                double y = FastSine.Sin2Pi(phase[o] + mod);
                if (o == ops - 1) last = y;
                mod = y * indices[o - 1] * depth;
                phase[o] += inc[o];
                // One subtraction is enough while an operator's frequency stays below the sample
                // rate, as its increment is then under one cycle.
                if (phase[o] >= 1) phase[o] -= 1;
            }
            // Operator 0 is the carrier, the only one heard directly.
            buf[i] = FastSine.Sin2Pi(phase[0] + mod) * amp.Next();
            phase[0] += inc[0];
            if (phase[0] >= 1) phase[0] -= 1;
        }
    }

    /// <summary>A bell: inharmonic FM with a long ring and a quiet octave partial.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(RenderTarget t, NoteEvent note, float gain = 0.4f, float pan = 0, double ringSeconds = 2.5)
    {
        var patch = FmPatch.Bell with { DecaySeconds = ringSeconds };
        // The ring may outlast the gate, so the longer of the two sets the length, plus the
        // release.
        var buf = t.Scratch(Math.Max(note.LengthFrames, (int)(ringSeconds * Sr)) + (int)(patch.ReleaseSeconds * Sr));
        Fm(buf, note.Hz, note.LengthFrames, note.Velocity, patch);
        var partial = new Oscillator();
        var ring = new Decay(ringSeconds * 0.5);
        // Must follow Fm, which overwrites the buffer. The added sine sits at 2.76 times the
        // note's frequency and rings half as long.
        for (int i = 0; i < buf.Length; i++) buf[i] = buf[i] * 0.8f + partial.Sine(note.Hz * 2.76) * ring.Next() * 0.2f;
        DrumVoices.FadeOut(buf, 0.02);
        t.Mix(note.Frame, buf, gain * note.Velocity, pan);
    }

    /// <summary>
    /// A supersaw pad chord: <paramref name="voices"/> detuned saws per note spread across the stereo field, slow attack,
    /// low-passed. Add <see cref="Chorus"/> in the effects for more motion.
    /// </summary>
    public static void Pad(RenderTarget t, int frame, int gateFrames, IReadOnlyList<int> midis, float gain = 0.25f,
        int voices = 7, double detuneCents = 22, double attackSeconds = 0.5, double releaseSeconds = 0.8, double cutoffHz = 2_400)
    {
        int frames = Adsr.LengthFrames(gateFrames, releaseSeconds);
        t.ScratchStereo(frames, out var left, out var right);
        var rng = new SynthRandom(t.NoteSeed(frame, (ulong)midis.Count));
        // Detuned saws add up roughly by power, so the level is divided by the root of their
        // number: 7 voices on 3 notes give 1 / sqrt(21), about 0.22. An empty chord never uses
        // this value.
        float norm = 1f / MathF.Sqrt(voices * midis.Count);
        foreach (int midi in midis)
        {
            double hz = Pitch.MidiToHz(midi);
            for (int v = 0; v < voices; v++)
            {
                // Runs evenly from -1 to 1 and sets both detune and position. A single voice is
                // centred, which avoids 0 / 0.
                double spread = voices == 1 ? 0 : (v / (double)(voices - 1)) * 2 - 1;
                double f = hz * Pitch.SemitonesToRatio(spread * detuneCents / 100);
                var osc = new Oscillator(rng.NextFloat());
                // The squares of the two gains add up to 1, so loudness does not depend on
                // position; the outermost voices get about 0.32 and 0.95.
                float panL = (float)Math.Sqrt(0.5 * (1 - spread * 0.8)), panR = (float)Math.Sqrt(0.5 * (1 + spread * 0.8));
                for (int i = 0; i < frames; i++)
                {
                    // Added to what is there, so both scratch buffers must start silent.
                    float x = osc.Saw(f) * norm;
                    left[i] += x * panL;
                    right[i] += x * panR;
                }
            }
        }
        var amp = new Adsr(attackSeconds, 0.5, 0.9, releaseSeconds, gateFrames);
        // One filter per channel, since each carries state from sample to sample.
        var lpL = new Svf(cutoffHz, 0.1);
        var lpR = new Svf(cutoffHz, 0.1);
        for (int i = 0; i < frames; i++)
        {
            float a = amp.Next();
            left[i] = lpL.LowPass(left[i]) * a;
            right[i] = lpR.LowPass(right[i]) * a;
        }
        DrumVoices.FadeOut(left, 0.02);
        DrumVoices.FadeOut(right, 0.02);
        t.MixStereo(frame, left, right, gain * 1.4f, gain * 1.4f);
    }
}
