namespace Loopfolk.Content.Synth;

/// <summary>Note names and MIDI numbers to frequencies (A4 = MIDI 69 = 440 Hz, equal temperament).</summary>
public static class Pitch
{
    private static readonly int[] s_letterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double SemitonesToRatio(double semitones) => Math.Pow(2.0, semitones / 12.0);

    /// <summary>Parses "C4", "F#3", "Bb2", "c-1" into a MIDI number (C4 = 60).</summary>
    public static int NoteNameToMidi(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        char letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') throw new FormatException($"Not a note name: '{name}'.");
        int semitone = s_letterSemitones[letter - 'A'];
        int i = 1;
        for (; i < name.Length && name[i] is '#' or 'b'; i++) semitone += name[i] == '#' ? 1 : -1;
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"Note name '{name}' has no octave.");
        return (octave + 1) * 12 + semitone;
    }

    public static double NoteNameToHz(string name) => MidiToHz(NoteNameToMidi(name));

    /// <summary>
    /// Rounds a frequency so that a whole number of cycles fits in <paramref name="periodFrames"/>:
    /// a tone held across the loop boundary then continues without a phase jump.
    /// </summary>
    public static double SnapToPeriod(double hz, int periodFrames)
    {
        double cycles = Math.Max(1.0, Math.Round(hz * periodFrames / SynthFormat.SampleRateHz));
        return cycles * SynthFormat.SampleRateHz / periodFrames;
    }
}
