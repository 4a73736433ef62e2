namespace Loopfolk.Content.Synth;

/// <summary>
/// A step pattern, one character per sixteenth: <c>X</c> accent, <c>x</c> hit, <c>o</c> ghost, <c>.</c> or <c>-</c>
/// rest; spaces and <c>|</c> are ignored. The pattern repeats to fill the period.
/// </summary>
public sealed class DrumPattern
{
    private readonly float[] _velocities;

    public int Steps => _velocities.Length;

    private DrumPattern(float[] velocities) => _velocities = velocities;

    public static DrumPattern Parse(string text)
    {
        var steps = new List<float>(text.Length);
        foreach (char c in text)
        {
            switch (c)
            {
                case 'X': steps.Add(1f); break;
                case 'x': steps.Add(0.8f); break;
                case 'o': steps.Add(0.45f); break;
                case '.' or '-': steps.Add(0f); break;
                case ' ' or '|': break;
                default: throw new FormatException($"Unknown drum step '{c}' in \"{text}\".");
            }
        }
        if (steps.Count == 0) throw new FormatException("A drum pattern needs at least one step.");
        return new DrumPattern([.. steps]);
    }

    /// <summary>Hits over one period of <paramref name="target"/>; <paramref name="swing"/> delays odd sixteenths by that fraction of a step.</summary>
    public List<StepHit> Hits(RenderTarget target, double stepScale = 1, double swing = 0)
    {
        var hits = new List<StepHit>();
        double stepFrames = target.Tempo.FramesPerStep * stepScale;
        int total = (int)Math.Round(target.PeriodFrames / stepFrames);
        for (int step = 0; step < total; step++)
        {
            float v = _velocities[step % _velocities.Length];
            if (v <= 0) continue;
            double at = step * stepFrames + (step % 2 == 1 ? swing * stepFrames : 0);
            hits.Add(new StepHit((int)Math.Round(at), step, v));
        }
        return hits;
    }

    public static List<StepHit> Hits(string text, RenderTarget target, double stepScale = 1, double swing = 0)
        => Parse(text).Hits(target, stepScale, swing);
}
