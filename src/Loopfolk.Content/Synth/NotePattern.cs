namespace Loopfolk.Content.Synth;

/// <summary>
/// A melody written as one token per step: a one-based scale degree (<c>1</c>..<c>9</c>, <c>-2</c> below the root),
/// followed by <c>'</c> per octave up or <c>,</c> per octave down and <c>!</c> for an accent; <c>_</c> holds the previous
/// note one more step and <c>.</c> is a rest. Example: <c>"1 . 3 . 5 _ _ . 8 . 5 . 3 _ 2 ."</c>.
/// </summary>
public sealed class NotePattern
{
    private readonly record struct Token(int Degree, int Octave, float Velocity, int Steps);

    private readonly List<Token?> _slots;
    private readonly int _steps;

    private NotePattern(List<Token?> slots, int steps)
    {
        _slots = slots;
        _steps = steps;
    }

    public static NotePattern Parse(string text)
    {
        var slots = new List<Token?>();
        int steps = 0, lastNote = -1;
        foreach (string raw in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            steps++;
            if (raw == ".") { slots.Add(null); lastNote = -1; continue; }
            if (raw == "_")
            {
                if (lastNote < 0 || slots[lastNote] is not { } held) throw new FormatException($"'_' holds nothing in \"{text}\".");
                slots[lastNote] = held with { Steps = held.Steps + 1 };
                slots.Add(null);
                continue;
            }
            int i = raw[0] == '-' ? 1 : 0;
            int start = i;
            while (i < raw.Length && char.IsAsciiDigit(raw[i])) i++;
            if (i == start || !int.TryParse(raw.AsSpan(0, i), out int degree) || degree == 0)
                throw new FormatException($"Bad note token '{raw}' in \"{text}\".");
            int octave = 0;
            float velocity = 0.8f;
            for (; i < raw.Length; i++)
            {
                octave += raw[i] switch { '\'' => 1, ',' => -1, _ => 0 };
                if (raw[i] == '!') velocity = 1f;
                else if (raw[i] is not ('\'' or ',')) throw new FormatException($"Bad note token '{raw}' in \"{text}\".");
            }
            lastNote = slots.Count;
            slots.Add(new Token(degree, octave, velocity, 1));
        }
        if (steps == 0) throw new FormatException("A note pattern needs at least one step.");
        return new NotePattern(slots, steps);
    }

    /// <summary>
    /// The notes over one period of <paramref name="target"/> in its key, an octave shift from the key's root;
    /// with a progression each note moves up by the degree of the chord sounding at its start.
    /// </summary>
    public List<NoteEvent> Events(RenderTarget target, int octaveShift = 0, double stepScale = 1,
        ChordProgression? progression = null, double gate = 0.9)
    {
        var events = new List<NoteEvent>();
        double stepFrames = target.Tempo.FramesPerStep * stepScale;
        int total = (int)Math.Round(target.PeriodFrames / stepFrames);
        for (int step = 0, index = 0; step < total; step++)
        {
            if (_slots[step % _steps] is not { } token) continue;
            int frame = (int)Math.Round(step * stepFrames);
            int degree = token.Degree;
            if (progression is not null)
            {
                int zeroBased = (degree > 0 ? degree - 1 : degree) + progression.DegreeAt(frame, target) - 1;
                degree = zeroBased >= 0 ? zeroBased + 1 : zeroBased;
            }
            int length = Math.Max(1, (int)Math.Round(token.Steps * stepFrames * gate));
            events.Add(new NoteEvent(frame, length, target.Key.DegreeToMidi(degree, token.Octave + octaveShift), token.Velocity, index++));
        }
        return events;
    }

    public static List<NoteEvent> Events(string text, RenderTarget target, int octaveShift = 0, double stepScale = 1,
        ChordProgression? progression = null, double gate = 0.9)
        => Parse(text).Events(target, octaveShift, stepScale, progression, gate);
}
