using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// The sound content of the nine themes: each theme's tempo, key and period, its 20 sounds, and their clips
/// rendered on demand. Nothing rendered is kept here: whoever asks for a theme's clips holds them as long as
/// they are needed.
/// </summary>
public static class ThemeMusic
{
    public const int ThemeCount = 9;
    public const int SoundsPerTheme = 20;

    /// <summary>
    /// Sounds rendered at the same time. Each render works in some 20 MB of buffers, so a theme rendered on every
    /// core at once would need several hundred megabytes for a moment; six keep that near a hundred and still
    /// make a theme in a few tenths of a second.
    /// </summary>
    public const int ParallelRenders = 6;

    private static readonly Lazy<(ThemeScore Score, IReadOnlyList<ThemeSoundEntry> Sounds)>[] s_themes =
        [.. Enumerable.Range(0, ThemeCount).Select(i => new Lazy<(ThemeScore, IReadOnlyList<ThemeSoundEntry>)>(() => Compose(i)))];

    public static ThemeScore Score(int themeIndex) => Theme(themeIndex).Score;

    public static IReadOnlyList<ThemeSoundEntry> Sounds(int themeIndex) => Theme(themeIndex).Sounds;

    /// <summary>Renders the theme's clips, its sounds in parallel; every call renders them afresh, to the same samples.</summary>
    public static RenderedTheme Render(int themeIndex)
    {
        var (score, sounds) = Theme(themeIndex);
        var clips = new float[sounds.Count][][];
        using (SynthBuffers.StartBatch()) // the renders share their work buffers, which go when the theme is done
        {
            Parallel.For(0, sounds.Count, new ParallelOptions { MaxDegreeOfParallelism = ParallelRenders },
                i => clips[i] = RenderClips(score, sounds[i]));
        }
        return new RenderedTheme(score, sounds, clips);
    }

    /// <summary>Renders one sound's phrase and cuts it into its clips.</summary>
    public static float[][] RenderClips(ThemeScore score, ThemeSoundEntry sound)
    {
        var context = sound.PhraseBars == score.Bars ? score.Context : score.Context with { Bars = sound.PhraseBars };
        var phrase = ThemeRenderer.Render(context, sound.Sound);
        if (sound.ClipCount == 1) return [phrase];
        int samples = sound.ClipFrames * SynthFormat.Channels;
        var clips = new float[sound.ClipCount][];
        for (int c = 0; c < clips.Length; c++) clips[c] = phrase.AsSpan(c * samples, samples).ToArray();
        return clips;
    }

    private static (ThemeScore Score, IReadOnlyList<ThemeSoundEntry> Sounds) Theme(int themeIndex)
    {
        Check(themeIndex);
        return s_themes[themeIndex].Value;
    }

    private static void Check(int themeIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(themeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(themeIndex, ThemeCount);
    }

    private static (ThemeScore, IReadOnlyList<ThemeSoundEntry>) Compose(int index)
    {
        var builder = index switch
        {
            0 => TentraGameTheme.Compose(Frame(0, "tentra_game", 150, "C4", Scale.Major, "1 6 4 5", AlternatingKind.Second)),
            1 => OriginalFamily.Compose(Frame(1, "original_normal", 120, "F3", Scale.Major, "1 6 4 5"), horror: false),
            2 => ThreeDTheme.Compose(Frame(2, "3D", 128, "G3", Scale.Major, "1 5 6 4")),
            3 => OriginalFamily.Compose(Frame(3, "original_horror", 100, "D3", Scale.HarmonicMinor, "1 6 4 5"), horror: true),
            4 => PrismoFamily.Compose(Frame(4, "prismo_normal", 125, "A3", Scale.Major, "6 4 1 5"), horror: false),
            5 => PrismoFamily.Compose(Frame(5, "prismo_horror", 125, "A3", Scale.Phrygian, "1 2 1 7"), horror: true),
            6 => WobbieFamily.Compose(Frame(6, "wobbie_normal", 100, "G3", Scale.Mixolydian, "1 7 4 1"), horror: false),
            7 => WobbieFamily.Compose(Frame(7, "wobbie_horror", 90, "E3", Scale.HarmonicMinor, "1 1 6 5"), horror: true),
            _ => ChrismaxTheme.Compose(Frame(8, "chrismax", 144, "F3", Scale.Major, "1 4 2 5", AlternatingKind.First)),
        };
        return (builder.Score, builder.Build());
    }

    private static ThemeBuilder Frame(int index, string id, double bpm, string root, Scale scale, string chords,
        AlternatingKind alternating = AlternatingKind.None)
    {
        var context = new LoopContext(Tempo.FromBpm(bpm), MusicalKey.Parse(root, scale), Bars: 4, Seed: 0x7E3A_0000UL + (ulong)index);
        return new ThemeBuilder(new ThemeScore(index, id, context, ChordProgression.Parse(chords), alternating));
    }
}
