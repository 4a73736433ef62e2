namespace Loopfolk.Content.Synth;

/// <summary>How a rendered loop is finished: effects over both periods, loudness target and peak ceiling.</summary>
public sealed record LoopRenderOptions
{
    /// <summary>Runs over both periods after the notes are written (reverb, delay, chorus), so tails wrap into the loop start.</summary>
    public Action<RenderTarget>? Effects { get; init; }
    /// <summary>Integrated loudness the loop is normalised to; null leaves the level alone.</summary>
    public double? TargetLufs { get; init; } = -16;
    /// <summary>Added to the target, so a quieter group (e.g. hats, effects) can sit below the full-bodied loops.</summary>
    public double LoudnessOffsetDb { get; init; }
    /// <summary>No sample of the result exceeds this level.</summary>
    public double PeakCeilingDb { get; init; } = -1;
    /// <summary>Holds the true (inter-sample) peak to the ceiling too, not only the samples.</summary>
    public bool LimitTruePeak { get; init; } = true;

    /// <summary>
    /// The number of equal parts the loop is played as (2 for a phrase of two states); each is brought to the loudness
    /// of the whole before the loop is finished, so a state change does not change the level.
    /// </summary>
    public int LevelledParts { get; init; } = 1;

    /// <summary>The sound's own seed, mixed with the theme's; sounds of a theme get theirs from their names.</summary>
    public ulong Seed { get; init; }

    public static LoopRenderOptions Default { get; } = new();
}
