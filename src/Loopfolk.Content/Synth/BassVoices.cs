using System.Runtime.CompilerServices;

namespace Loopfolk.Content.Synth;

/// <summary>Bass voices: a warm sub, subtractive saw and square basses with filter envelopes, and an FM bass.</summary>
public static class BassVoices
{
    /// <summary>Sine sub with a touch of second harmonic and tanh warmth; short fades keep note edges click-free.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sub(RenderTarget t, NoteEvent note, float gain = 0.7f, float drive = 1.5f)
    {
        var buf = t.Scratch(Adsr.LengthFrames(note.LengthFrames, 0.05));
        var amp = new Adsr(0.004, 0.2, 0.9, 0.05, note.LengthFrames);
        var osc = new Oscillator();
        double hz = note.Hz;
        for (int i = 0; i < buf.Length; i++)
        {
            double phase = osc.Phase;
            float x = osc.Sine(hz) + 0.15f * FastSine.Sin2Pi(2 * phase);
            buf[i] = Saturation.Tanh(x * drive) * amp.Next();
        }
        t.Mix(note.Frame, buf, gain * note.Velocity);
    }

    public static void Saw(RenderTarget t, NoteEvent note, float gain = 0.6f)
        => ToneVoices.Subtractive(t, note, SubtractivePatch.SawBass, gain);

    public static void Square(RenderTarget t, NoteEvent note, float gain = 0.6f)
        => ToneVoices.Subtractive(t, note, SubtractivePatch.SquareBass, gain);

    public static void Fm(RenderTarget t, NoteEvent note, float gain = 0.6f)
        => ToneVoices.Fm(t, note, FmPatch.Bass, gain);
}
