namespace Loopfolk.Content.Synth;

/// <summary>One note of a pattern: start and length in frames within the period, MIDI pitch, velocity (0..1).</summary>
public readonly record struct NoteEvent(int Frame, int LengthFrames, int Midi, float Velocity, int Index)
{
    public double Hz => Pitch.MidiToHz(Midi);
}
