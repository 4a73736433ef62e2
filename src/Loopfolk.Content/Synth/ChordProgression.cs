namespace Loopfolk.Content.Synth;

/// <summary>One-based chord degrees that change every <see cref="BarsPerChord"/> bars and repeat over the loop.</summary>
public sealed class ChordProgression(int[] degrees, int barsPerChord = 1)
{
    public IReadOnlyList<int> Degrees { get; } = degrees.Length > 0 && degrees.All(d => d != 0)
        ? degrees : throw new ArgumentException("A progression needs one-based degrees.", nameof(degrees));
    public int BarsPerChord { get; } = barsPerChord > 0 ? barsPerChord : throw new ArgumentOutOfRangeException(nameof(barsPerChord));

    /// <summary>Parses "1 5 6 4".</summary>
    public static ChordProgression Parse(string text, int barsPerChord = 1)
        => new([.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)], barsPerChord);

    public int DegreeAt(int frame, RenderTarget target)
        => Degrees[(frame / (target.Tempo.FramesPerBar * BarsPerChord)) % Degrees.Count];

    /// <summary>Each chord's span within the period: start frame, length in frames and its degree.</summary>
    public IEnumerable<(int Frame, int LengthFrames, int Degree)> Spans(RenderTarget target)
    {
        int length = target.Tempo.FramesPerBar * BarsPerChord;
        for (int frame = 0, i = 0; frame < target.PeriodFrames; frame += length, i++)
            yield return (frame, Math.Min(length, target.PeriodFrames - frame), Degrees[i % Degrees.Count]);
    }
}
