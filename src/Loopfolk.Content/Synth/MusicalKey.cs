namespace Loopfolk.Content.Synth;

/// <summary>A root note and a scale; turns one-based scale degrees into MIDI notes.</summary>
public sealed record MusicalKey(int RootMidi, Scale Scale)
{
    public static MusicalKey Parse(string root, Scale scale) => new(Pitch.NoteNameToMidi(root), scale);

    /// <summary>MIDI note of one-based <paramref name="degree"/> (1 = root, 8 = root an octave up), shifted by octaves.</summary>
    public int DegreeToMidi(int degree, int octaveShift = 0)
    {
        if (degree == 0) throw new ArgumentOutOfRangeException(nameof(degree), "Degrees are one-based.");
        int zeroBased = degree > 0 ? degree - 1 : degree;
        return RootMidi + Scale.DegreeToSemitones(zeroBased) + 12 * octaveShift;
    }

    public double DegreeToHz(int degree, int octaveShift = 0) => Pitch.MidiToHz(DegreeToMidi(degree, octaveShift));

    /// <summary>The triad (or wider stack of thirds) built on a one-based degree.</summary>
    public int[] Chord(int degree, int notes = 3, int octaveShift = 0)
    {
        var chord = new int[notes];
        int zeroBased = degree - 1;
        for (int i = 0; i < notes; i++)
            chord[i] = RootMidi + Scale.DegreeToSemitones(zeroBased + 2 * i) + 12 * octaveShift;
        return chord;
    }
}
