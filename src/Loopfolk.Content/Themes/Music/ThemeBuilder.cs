using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// Collects a theme's 20 sounds in id order. On an alternating theme every sound is a phrase of two periods cut into
/// its state 0 and state 1 clips; on an ordinary theme a sound is one period, or two periods cut into two clips that
/// alternate, or a self-timed phrase of its own length.
/// </summary>
internal sealed class ThemeBuilder(ThemeScore score)
{
    private readonly List<ThemeSoundEntry> _sounds = [];

    public ThemeScore Score => score;

    private SoundGroup NextGroup => (SoundGroup)(_sounds.Count / 5);

    /// <summary>A sound of one clip per period (two halves of a two-period phrase on alternating themes).</summary>
    public ThemeBuilder Loop(string name, string performer, Action<RenderTarget> write, LoopRenderOptions options)
        => score.Alternating == AlternatingKind.None ? Add(name, performer, 1, false, 0, score.Bars, write, options)
                                                    : Add(name, performer, 2, false, 0, 2 * score.Bars, write, options);

    /// <summary>A phrase of two periods cut into two clips that follow each other period by period.</summary>
    public ThemeBuilder TwoClips(string name, string performer, Action<RenderTarget> write, LoopRenderOptions options)
        => Add(name, performer, 2, false, 0, 2 * score.Bars, write, options);

    /// <summary>
    /// A self-timed sound: on ordinary themes one clip of <paramref name="bars"/> bars that repeats on its own timer
    /// (timeExit 0 = its own length) and drifts against the period; on the second alternating kind one clip of two
    /// periods whose state 1 starts at its middle; on the first kind the flag has no effect, so it plays two halves.
    /// </summary>
    public ThemeBuilder SelfTimed(string name, string performer, int bars, Action<RenderTarget> write, LoopRenderOptions options)
        => score.Alternating switch
        {
            AlternatingKind.None => Add(name, performer, 1, true, 0, bars, write, options),
            AlternatingKind.Second => Add(name, performer, 1, true, 0, 2 * score.Bars, write, options),
            _ => Add(name, performer, 2, true, 0, 2 * score.Bars, write, options),
        };

    private ThemeBuilder Add(string name, string performer, int clips, bool special, double timeExitSeconds, int bars,
        Action<RenderTarget> write, LoopRenderOptions options)
    {
        if (_sounds.Count == 20) throw new InvalidOperationException($"Theme {score.Id} already has 20 sounds.");
        int frames = bars * score.BarFrames / clips;
        // A phrase of two states plays its halves in turn: they are levelled to each other.
        bool twoStates = clips == 2 || (special && score.Alternating == AlternatingKind.Second);
        if (twoStates) options = options with { LevelledParts = 2 };
        _sounds.Add(new ThemeSoundEntry(_sounds.Count, name, NextGroup, performer, clips, special, timeExitSeconds, bars, frames,
            new LoopSound($"{score.Id}/{name}", write, options)));
        return this;
    }

    public IReadOnlyList<ThemeSoundEntry> Build()
        => _sounds.Count == 20 ? _sounds.ToArray() : throw new InvalidOperationException($"Theme {score.Id} has {_sounds.Count} sounds, not 20.");
}
