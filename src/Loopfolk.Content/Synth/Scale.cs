/*
 * Turns a zero-based scale degree into semitones by table lookup plus whole octaves; the
 * constructor checks the table first, so the lookup can count on at least one entry.
 */
namespace Loopfolk.Content.Synth;

/// <summary>A scale as semitone offsets from its root within one octave.</summary>
public sealed class Scale
{
    public static readonly Scale Major = new("major", [0, 2, 4, 5, 7, 9, 11]);
    public static readonly Scale Minor = new("minor", [0, 2, 3, 5, 7, 8, 10]);
    public static readonly Scale Dorian = new("dorian", [0, 2, 3, 5, 7, 9, 10]);
    public static readonly Scale Mixolydian = new("mixolydian", [0, 2, 4, 5, 7, 9, 10]);
    public static readonly Scale Lydian = new("lydian", [0, 2, 4, 6, 7, 9, 11]);
    public static readonly Scale Phrygian = new("phrygian", [0, 1, 3, 5, 7, 8, 10]);
    public static readonly Scale HarmonicMinor = new("harmonic minor", [0, 2, 3, 5, 7, 8, 11]);
    public static readonly Scale MajorPentatonic = new("major pentatonic", [0, 2, 4, 7, 9]);
    public static readonly Scale MinorPentatonic = new("minor pentatonic", [0, 3, 5, 7, 10]);
    public static readonly Scale Blues = new("blues", [0, 3, 5, 6, 7, 10]);

    public string Name { get; }
    public IReadOnlyList<int> Semitones => _semitones;
    private readonly int[] _semitones;

    public Scale(string name, int[] semitones)
    {
        // The length test comes first so that an empty array is refused before its first entry is
        // read.
        if (semitones.Length == 0 || semitones[0] != 0 || semitones.Any(s => s is < 0 or > 11))
            throw new ArgumentException("A scale starts at 0 and stays within one octave.", nameof(semitones));
        Name = name;
        // The array is kept, not copied, so the caller must leave it unchanged afterwards.
        _semitones = semitones;
    }

    /// <summary>Semitones above the root of a zero-based degree; degrees past the scale wrap into higher octaves.</summary>
    public int DegreeToSemitones(int degree)
    {
        int n = _semitones.Length;
        // Floor rather than integer division, so negative degrees go down an octave: in Major, -1
        // gives octave -1 and index 6, so -12 + 11 = -1, while 9 gives 12 + 4 = 16.
        int octave = (int)Math.Floor(degree / (double)n);
        return octave * 12 + _semitones[degree - octave * n];
    }
}
