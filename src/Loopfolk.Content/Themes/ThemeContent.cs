using System.Globalization;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Content.Themes;

/// <summary>
/// One theme's made content: its rendered loops as 16-bit samples (half the memory of floats; the rounding sits some
/// 98 dB below full scale, under the synthesis' own noise), a clip over each of them, its art, and the sprite factory
/// of its own whose atlas pages hold that art (so the pages go when the theme goes).
/// </summary>
public sealed class ThemeContent
{
    private readonly AudioClip[][] _clips;

    private readonly short[][] _phrases;

    private ThemeContent(int themeIndex, short[][] phrases, ThemeArtSet art, SpriteFactory factory, AudioClip[][] clips)
    {
        Score = ThemeMusic.Score(themeIndex);
        Sounds = ThemeMusic.Sounds(themeIndex);
        _phrases = phrases;
        Art = art;
        Factory = factory;
        _clips = clips;
    }

    public int ThemeIndex => Art.ThemeIndex;

    public ThemeScore Score { get; }

    public IReadOnlyList<ThemeSoundEntry> Sounds { get; }

    /// <summary>Sound <paramref name="soundId"/>'s whole phrase, its clips back to back, as the clips play it.</summary>
    internal short[] Phrase(int soundId) => _phrases[soundId];

    public ThemeArtSet Art { get; }

    /// <summary>The factory that drew <see cref="Art"/>; the stage draws its interface pieces into it too.</summary>
    public SpriteFactory Factory { get; }

    /// <summary>The clips of sound <paramref name="soundId"/>, in play order. Each plays the rendered loop's own samples.</summary>
    public IReadOnlyList<AudioClip> Clips(int soundId) => _clips[soundId];

    /// <summary>Atlas page size of a theme's factory: the last, part-filled page wastes less GPU memory than a 2048 one.</summary>
    public const int PageSize = 1024;

    /// <summary>
    /// Renders the theme's sounds, then draws its art, on the calling thread (with workers for the sounds); blocks
    /// until both are done. Cancelled, it stops between sounds and before the art.
    /// </summary>
    /// <remarks>
    /// A theme is made right after the one played before has been let go. A collection that hands the freed
    /// memory back to the system comes first, so this theme's sounds are made in it instead of on top of it; the
    /// sounds' work buffers are collected before the art is drawn, so the atlas pages reuse them. Both are short,
    /// blocking collections, run while the game screen says the stage is being set.
    /// </remarks>
    public static ThemeContent Make(int themeIndex) => MakeCancellable(themeIndex, CancellationToken.None);

    /// <inheritdoc cref="Make(int)"/>
    /// <param name="kept">
    /// Synthesized sounds kept from an earlier run (see <see cref="ThemeClipCache"/>): the theme's 16-bit phrases are
    /// read from there when it holds them for this build, else made and stored there on a worker.
    /// </param>
    public static ThemeContent MakeCancellable(int themeIndex, CancellationToken cancel, ThemeClipCache? kept = null)
    {
        GiveBack();
        var phrases = kept?.TryLoad<short>(themeIndex, [.. ThemeMusic.Sounds(themeIndex).Select(ThemeMusic.PhraseSamples)]);
        if (phrases is null)
        {
            phrases = ThemeMusic.RenderEach(themeIndex, phrase => AudioClip.ToShorts(phrase), cancel);
            kept?.StoreInBackground(themeIndex, phrases);
        }
        cancel.ThrowIfCancellationRequested();
        GiveBack();
        var factory = new SpriteFactory(PageSize, name: ThemeArt.ThemeId(themeIndex));
        var art = ThemeArt.Build(themeIndex, factory);
        var sounds = ThemeMusic.Sounds(themeIndex);
        string scoreId = ThemeMusic.Score(themeIndex).Id;
        var clips = new AudioClip[sounds.Count][];
        foreach (var sound in sounds)
        {
            var phrase = phrases[sound.Id];
            clips[sound.Id] = new AudioClip[sound.ClipCount];
            for (int k = 0; k < sound.ClipCount; k++)
            {
                string name = string.Create(CultureInfo.InvariantCulture, $"{scoreId}_{sound.Id}_{k}");
                // Each clip is its part of the rendered phrase itself: one copy of every sample.
                clips[sound.Id][k] = AudioClip.Adopt(name, 2, Mixer.SampleRate, phrase, k * sound.ClipFrames, sound.ClipFrames);
            }
        }
        return new ThemeContent(themeIndex, phrases, art, factory, clips);
    }

    /// <summary>Releases the atlas pages; the clips and the rest go with the last reference to this object.</summary>
    internal void Release() => Factory.Release();

    /// <summary>
    /// Once the stage is up, its atlas pages on the GPU only: what the making left behind (the pages' pixels, the
    /// sounds' work buffers) is handed back to the system. A compacting collection on a worker: its pause is a few
    /// tens of milliseconds in one frame of a stage that is only idling.
    /// </summary>
    internal static void Settle() => Task.Run(GiveBack);

    /// <summary>A full, compacting collection that hands freed memory back to the system (some 10 to 20 ms here).</summary>
    private static void GiveBack() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
