namespace Loopfolk.Content.Synth;

/// <summary>Oscillator shapes for the subtractive voices.</summary>
public enum Waveform
{
    Saw,
    Square,
    Pulse,
    Triangle,
    Sine,
}
