/*
 * Checks the game scene's stages through StageRender, which builds one theme's stage on a host,
 * takes placements of sounds and renders their mix. Two tests look at what a stage holds and turn
 * capture off, as they read no audio. The other two leave capture at its default and compare or
 * interrupt the rendered mix. Each render belongs to its test and is disposed there.
 */
using Loopfolk.Content.Render;
using Loopfolk.Content.Scenes;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Content;

public sealed class GameSceneTests
{
    [Fact]
    public void The_game_scene_builds_a_stage_for_every_theme_and_logs_one_error_for_a_theme_past_the_last()
    {
        for (int n = 0; n < GameManager.ThemeCount; n++)
        {
            using var render = new StageRender(n, capture: false);
            // The default of -1 keeps a missing key from passing as theme 0.
            Assert.Equal(n, Loopfolk.Engine.Storage.PlayerPrefs.GetInt(GameManager.KeyIdThemeCurent, -1));
            Assert.True(render.IconCount >= 8 && render.SlotCount >= 2, $"theme {n}: {render.IconCount} icons, {render.SlotCount} slots");
            if (n == 8)
            {
                GameManager.Instance.PlayTheme(9);
                // The count covers the whole log of this host, so building theme 8 must have
                // logged no error of its own.
                Assert.Single(render.Host.Log.Entries, e => e.Level == LogLevel.Error);
                Assert.Same(render.Stage, GameManager.CurrentThemes); // the stage already shown stays
            }
        }
    }

    [Fact]
    public void The_development_stage_has_every_kind_of_character_and_of_placed_sound_and_highlights_each_kind()
    {
        using var render = new StageRender(0, capture: false, developmentTheme: true);
        var stage = render.Stage;
        Assert.Contains(stage.slots, s => s.defaultSkeleton is not null);
        Assert.Contains(stage.slots, s => s.default3D is not null);
        Assert.Contains(stage.slots, s => s.imgDefault is not null);
        // Pairs each index with itself, (0, 0) to (7, 7), so eight different sounds land on eight
        // different characters.
        render.Place([.. Enumerable.Range(0, 8).Select(i => (i, i))]);
        var sounds = stage.slots.Select(s => s.CurrentSound!).ToList();
        Assert.Contains(sounds, s => s.skeletonAnim is not null);
        Assert.Contains(sounds, s => s.anim3D is not null && s.renderer3D is not null);
        Assert.Contains(sounds, s => s.imgVisual is not null);
        Assert.Contains(sounds, s => s._sounds.Count == 2);
        Assert.Contains(sounds, s => s.isLoopSpecial);

        // The highlight checks use a second stage with nothing placed, where the slots still show
        // their default figures.
        using var fresh = new StageRender(0, capture: false, developmentTheme: true);
        foreach (var slot in fresh.Stage.slots)
        {
            slot.SetHighlight(true);
            // The kind of slot decides where the highlight shows: in the skin's name, in the
            // material's colour or in the sprite. The last branch takes the slots with neither
            // skeleton nor 3D renderer, so those must have imgDefault.
            if (slot.defaultSkeleton is { } skeleton) Assert.Equal("0_white", skeleton.GetSkeleton()!.Skin!.Name);
            else if (slot.renderer3D is { } figure) Assert.Equal(Color.White, figure.material.color);
            else Assert.Same(slot.sprHighligh, slot.imgDefault!.sprite);
            slot.SetHighlight(false);
            if (slot.defaultSkeleton is { } back) Assert.Equal("0", back.GetSkeleton()!.Skin!.Name);
            else if (slot.renderer3D is { } dimmed) Assert.NotEqual(Color.White, dimmed.material.color);
            else Assert.Same(slot.sprNormal, slot.imgDefault!.sprite);
        }
    }

    [Fact]
    public void A_streamed_render_hands_on_the_very_mix_a_kept_render_returns_and_keeps_none_of_it()
    {
        var placements = new[] { (0, 0), (1, 1), (2, 2) };
        float[] kept;
        using (var render = new StageRender(0, developmentTheme: true))
        {
            render.Place(placements);
            kept = render.Run(3.0);
        }
        var streamed = new List<float>();
        int pieces = 0;
        double lastProgress = 0;
        using (var render = new StageRender(0, developmentTheme: true))
        {
            render.Place(placements);
            render.RunInto(3.0, piece =>
            {
                pieces++;
                streamed.AddRange(piece.ToArray());
            }, done => lastProgress = done);
            Assert.Throws<InvalidOperationException>(() => render.Run(1.0)); // nothing was kept to return
        }

        Assert.True(pieces > 10, $"{pieces} pieces: the mix came as it was made");
        Assert.Equal(1.0, lastProgress);
        // Compares sample by sample with no tolerance, so a lost, repeated or reordered piece
        // fails, and so does a difference between the two runs.
        Assert.Equal(kept, streamed);
    }

    [Fact]
    public void A_sink_that_fails_ends_the_streamed_render_with_its_error_instead_of_playing_on()
    {
        using var render = new StageRender(0, developmentTheme: true);
        render.Place([(0, 0)]);
        int pieces = 0;

        var thrown = Assert.Throws<IOException>(() => render.RunInto(60.0, _ =>
        {
            // Fails on the third piece of a 60 s render. A count still at 3 afterwards shows that
            // the sink was not called again.
            if (++pieces == 3) throw new IOException("No space left on device");
        }));

        Assert.Equal("No space left on device", thrown.Message);
        Assert.Equal(3, pieces);
    }
}
