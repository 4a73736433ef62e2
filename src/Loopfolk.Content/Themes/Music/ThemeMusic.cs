using Loopfolk.Content.Synth;
using Loopfolk.Game.Stage;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// The sound content of the nine themes: each theme's tempo, key and period, its 20 sounds, and their clips
/// rendered on demand. Nothing rendered is kept here: whoever asks for a theme's clips holds them as long as
/// they are needed.
/// </summary>
public static class ThemeMusic
{
    public const int SoundsPerTheme = 20;

    /// <summary>
    /// Work-buffer bytes the sounds rendered at the same time may use between them. A render works in some 56 bytes
    /// per frame of its phrase (15 to 47 MB for these themes), so rendering a theme on every core at once would ask
    /// for several hundred megabytes for a moment; under this budget short sounds go two or three abreast and the
    /// longest go alone.
    /// </summary>
    public const long RenderBudgetBytes = 48L << 20;

    /// <summary>Estimated work-buffer bytes of one sound's render, from its phrase's length.</summary>
    internal static long RenderBytes(ThemeSoundEntry sound) => 56L * sound.ClipFrames * sound.ClipCount;

    private static readonly Lazy<(ThemeScore Score, IReadOnlyList<ThemeSoundEntry> Sounds)>[] s_themes =
        [.. Enumerable.Range(0, GameManager.ThemeCount).Select(i => new Lazy<(ThemeScore, IReadOnlyList<ThemeSoundEntry>)>(() => Compose(i)))];

    public static ThemeScore Score(int themeIndex) => Theme(themeIndex).Score;

    public static IReadOnlyList<ThemeSoundEntry> Sounds(int themeIndex) => Theme(themeIndex).Sounds;

    /// <summary>
    /// Renders the theme's sounds, in parallel; every call renders them afresh, to the same samples. Cancelled, it
    /// starts no further sound and throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static RenderedTheme Render(int themeIndex) => RenderCancellable(themeIndex, CancellationToken.None);

    /// <inheritdoc cref="Render(int)"/>
    public static RenderedTheme RenderCancellable(int themeIndex, CancellationToken cancel)
    {
        var (score, sounds) = Theme(themeIndex);
        return new RenderedTheme(score, sounds, Render(themeIndex, phrase => phrase, recycle: false, cancel));
    }

    /// <summary>
    /// Renders the theme's sounds as <see cref="RenderCancellable"/> does and keeps, by sound id, what
    /// <paramref name="convert"/> makes of each phrase as soon as it is rendered. The float phrase is only lent to
    /// <paramref name="convert"/>: its array is reused for a later sound, so the theme's float phrases are never all
    /// held at once, nor left for the collector beside their converted copies.
    /// </summary>
    public static T[] RenderEach<T>(int themeIndex, Func<float[], T> convert, CancellationToken cancel) =>
        Render(themeIndex, convert, recycle: true, cancel);

    private static T[] Render<T>(int themeIndex, Func<float[], T> keep, bool recycle, CancellationToken cancel)
    {
        var (score, sounds) = Theme(themeIndex);
        var phrases = new T[sounds.Count];
        var budget = new RenderBudget(RenderBudgetBytes);
        // The longest first: they go alone, and the short ones then share the budget to the end.
        int[] order = [.. Enumerable.Range(0, sounds.Count).OrderByDescending(i => RenderBytes(sounds[i]))];
        using (SynthBuffers.StartBatch()) // the renders share their work buffers, which go when the theme is done
        {
            Parallel.For(0, order.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount, CancellationToken = cancel }, k =>
            {
                int i = order[k];
                var sound = sounds[i];
                long bytes = RenderBytes(sound);
                budget.Enter(bytes);
                try
                {
                    var phrase = RenderPhrase(score, sound);
                    phrases[i] = keep(phrase);
                    if (recycle) SynthBuffers.RecycleLoop(phrase);
                }
                finally
                {
                    budget.Leave(bytes);
                }
            });
        }
        return phrases;
    }

    /// <summary>Interleaved samples of a sound's whole phrase: its clips back to back.</summary>
    public static long PhraseSamples(ThemeSoundEntry sound) => 2L * sound.ClipFrames * sound.ClipCount;

    /// <summary>Renders one sound's phrase: its <see cref="ThemeSoundEntry.ClipCount"/> clips back to back.</summary>
    public static float[] RenderPhrase(ThemeScore score, ThemeSoundEntry sound)
    {
        var context = sound.PhraseBars == score.Bars ? score.Context : score.Context with { Bars = sound.PhraseBars };
        return ThemeRenderer.Render(context, sound.Sound);
    }

    /// <summary>Lets renders start while their estimated buffers fit the budget; one render always may.</summary>
    private sealed class RenderBudget(long bytes)
    {
        private readonly object _gate = new();
        private long _inUse;

        public void Enter(long cost)
        {
            lock (_gate)
            {
                while (_inUse > 0 && _inUse + cost > bytes) Monitor.Wait(_gate);
                _inUse += cost;
            }
        }

        public void Leave(long cost)
        {
            lock (_gate)
            {
                _inUse -= cost;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static (ThemeScore Score, IReadOnlyList<ThemeSoundEntry> Sounds) Theme(int themeIndex)
    {
        Check(themeIndex);
        return s_themes[themeIndex].Value;
    }

    private static void Check(int themeIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(themeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(themeIndex, GameManager.ThemeCount);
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
