using System.Globalization;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Content.Themes;

/// <summary>
/// One theme's made content: its rendered loops, a clip over each of them, its art, and the sprite factory of its
/// own whose atlas pages hold that art (so the pages go when the theme goes).
/// </summary>
public sealed class ThemeContent
{
    private readonly AudioClip[][] _clips;

    private ThemeContent(RenderedTheme music, ThemeArtSet art, SpriteFactory factory, AudioClip[][] clips)
    {
        Music = music;
        Art = art;
        Factory = factory;
        _clips = clips;
    }

    public int ThemeIndex => Art.ThemeIndex;

    public RenderedTheme Music { get; }

    public ThemeArtSet Art { get; }

    /// <summary>The factory that drew <see cref="Art"/>; the stage draws its interface pieces into it too.</summary>
    public SpriteFactory Factory { get; }

    /// <summary>The clips of sound <paramref name="soundId"/>, in play order. Each plays the rendered loop's own samples.</summary>
    public IReadOnlyList<AudioClip> Clips(int soundId) => _clips[soundId];

    /// <summary>Renders the theme's sounds and draws its art, side by side on worker threads; blocks until both are done.</summary>
    public static ThemeContent Make(int themeIndex)
    {
        var music = Task.Run(() => ThemeMusic.Render(themeIndex));
        var factory = new SpriteFactory(name: ThemeArt.ThemeId(themeIndex));
        var art = ThemeArt.Build(themeIndex, factory);
        var rendered = music.GetAwaiter().GetResult();
        var clips = new AudioClip[rendered.Sounds.Count][];
        foreach (var sound in rendered.Sounds)
        {
            var loops = rendered.Clips(sound.Id);
            clips[sound.Id] = new AudioClip[loops.Count];
            for (int k = 0; k < loops.Count; k++)
            {
                string name = string.Create(CultureInfo.InvariantCulture, $"{rendered.Score.Id}_{sound.Id}_{k}");
                clips[sound.Id][k] = AudioClip.Adopt(name, 2, Mixer.SampleRate, loops[k]); // the loop itself: one copy of each
            }
        }
        return new ThemeContent(rendered, art, factory, clips);
    }

    /// <summary>Releases the atlas pages; the clips and the rest go with the last reference to this object.</summary>
    internal void Release() => Factory.Release();
}
