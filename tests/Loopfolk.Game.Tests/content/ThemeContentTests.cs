using Loopfolk.Content.Render;
using Loopfolk.Content.Themes;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Content;

/// <summary>One copy of each clip, played at the stage level; only the theme on stage (or being prepared) is held.</summary>
public sealed class ThemeContentTests
{
    [Fact]
    public void A_stage_sound_plays_its_theme_clips_themselves_at_the_stage_level()
    {
        using var host = new HeadlessHost();
        var themes = new ThemeLibrary();
        var content = themes.Get(1);
        var stage = EngineObject.Instantiate(ThemeStage.Template(1, themes));

        for (int id = 0; id < 20; id += 3)
        {
            var sound = EngineObject.Instantiate(stage.soundBasePrefabs[id]);
            Assert.Equal(content.Clips(id), sound._sounds); // the same clip objects, for every copy of the sound
            Assert.Equal(ThemeStage.MixLevel, sound.level);
        }
        // A clip wraps the rendered loop's own samples: a second copy of them is never made.
        var clip = content.Clips(4)[0];
        Assert.True(clip.Is16Bit); // held as 16-bit samples, half the memory of floats
        clip.SetData([0.125f], 0);
        Assert.Equal(4096, content.Phrase(4)[0]);
        // A phrase of several clips is played as its parts, still without copying it.
        int multi = content.Sounds.First(s => s.ClipCount > 1).Id;
        content.Clips(multi)[1].SetData([0.25f], 0);
        Assert.Equal(8192, content.Phrase(multi)[2 * content.Sounds[multi].ClipFrames]);
    }

    [Fact]
    public void A_placed_sound_reaches_the_mix_at_the_stage_level_of_its_rendered_loop()
    {
        int id = ThemeMusic.Sounds(1).First(s => s.ClipCount == 1 && !s.IsLoopSpecial).Id;
        var loop = ThemeMusic.Render(1).Clip(id, 0).ToArray();
        using var render = new StageRender(1);
        render.Place([(id, 0)]);

        var mix = render.Run(1.0);

        // The loop is held as 16-bit samples: each mixed sample is within half a 16-bit step of the rendered one.
        float step = ThemeStage.MixLevel / 32768f;
        for (int i = 0; i < mix.Length; i++)
            if (MathF.Abs(mix[i] - loop[i] * ThemeStage.MixLevel) > step * 0.5f + 1e-7f)
                Assert.Fail($"sample {i}: {mix[i]}, the loop at the stage level is {loop[i] * ThemeStage.MixLevel}");
    }

    [Fact]
    public void Playing_theme_A_then_theme_B_releases_A_and_keeps_B_and_A_is_made_again_when_it_comes_back()
    {
        using var render = new StageRender(1, capture: false);
        var manager = GameManager.Instance;
        var a = manager.themeContents[1]!;
        var pagesOfA = a.Textures;
        Assert.NotEmpty(pagesOfA);
        Assert.All(pagesOfA, p => Assert.False(p.IsReleased));

        var b = Play(render, 3);

        Assert.False(a.IsReady);
        Assert.All(pagesOfA, p => Assert.True(p.IsReleased));
        Assert.Equal("original_horror", b.name);
        var pagesOfB = manager.themeContents[3]!.Textures;
        Assert.NotEmpty(pagesOfB);
        Assert.All(pagesOfB, p => Assert.False(p.IsReleased));
        Assert.All(manager.themeContents.Where((_, i) => i != 3), c => Assert.False(c!.IsReady));

        var again = Play(render, 1);

        Assert.Equal("original_normal", again.name);
        Assert.All(pagesOfB, p => Assert.True(p.IsReleased));
        var newPages = a.Textures;
        Assert.NotEmpty(newPages);
        Assert.All(newPages, p => Assert.False(p.IsReleased || pagesOfA.Contains(p)));
    }

    /// <summary>Plays a theme and runs frames until its stage is live (its content is made on workers meanwhile).</summary>
    private static ThemeManager Play(StageRender render, int theme)
    {
        GameManager.Instance.PlayTheme(theme);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (GameManager.CurrentThemes is null && waited.Elapsed < TimeSpan.FromMinutes(2))
        {
            render.Host.Step();
            if (GameManager.CurrentThemes is null) Thread.Sleep(1);
        }
        return GameManager.CurrentThemes ?? throw new InvalidOperationException($"Theme {theme} built no stage.");
    }
}
