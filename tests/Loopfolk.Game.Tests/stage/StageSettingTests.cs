using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Stage;

/// <summary>Stages whose templates need content made first: built when it is made, not before, and not at all once the player has left.</summary>
public sealed class StageSettingTests
{
    /// <summary>Content made when the test says so; its textures appear once it is ready.</summary>
    private sealed class TestContent(int textures = 2) : IStageContent
    {
        private readonly Texture[] _textures = [.. Enumerable.Range(0, textures).Select(i => new Texture(4, 4, name: $"page{i}"))];

        public bool IsReady { get; set; }
        public Exception? Error { get; set; }
        public IReadOnlyList<Texture> Textures => IsReady ? _textures : [];
        public int Prepares { get; private set; }
        public int Releases { get; private set; }

        public void Prepare() => Prepares++;

        public void Settle() => Settles++;

        public int Settles { get; private set; }

        public void Release()
        {
            Releases++;
            IsReady = false;
        }
    }

    /// <summary>A rig of three copies of the stage, each with content of its own.</summary>
    private static (StageRig Rig, TestContent[] Contents) Rig()
    {
        var rig = new StageRig(capture: false);
        rig.Manager.themes = [.. Enumerable.Repeat(rig.Manager.themes[0], 3)];
        var contents = new[] { new TestContent(), new TestContent(), new TestContent() };
        rig.Manager.themeContents = [.. contents];
        rig.Host.Step();
        return (rig, contents);
    }

    private static int Stages() => EngineObject.FindObjectsOfType<ThemeManager>(includeInactive: true).Count;

    private static GameObject? SettingStage(StageRig rig) => rig.Canvas.Find(GameManager.SettingStageName)?.gameObject;

    [Fact]
    public void A_stage_whose_content_is_not_made_shows_that_it_is_coming_and_is_built_and_made_live_only_once_the_content_is_ready()
    {
        var (rig, contents) = Rig();
        using var _ = rig;

        rig.Manager.PlayTheme(1);
        rig.Host.Step(10);

        Assert.Equal(1, PlayerPrefs.GetInt(GameManager.KeyIdThemeCurent, -1));
        Assert.Equal(1, rig.Manager.CurrentIndexTheme);
        Assert.Equal(1, contents[1].Prepares);
        Assert.Null(GameManager.CurrentThemes);
        Assert.Equal(0, Stages());
        Assert.Equal(GameManager.SettingStageText, SettingStage(rig)!.GetComponentInChildren<Text>()!.text);
        Assert.True(rig.Manager.IsSettingStage);

        contents[1].IsReady = true;
        rig.Host.Step();
        Assert.Equal(1, Stages()); // built, asleep until its textures are up
        Assert.Null(GameManager.CurrentThemes);
        rig.Host.Step(5);

        var stage = GameManager.CurrentThemes;
        Assert.NotNull(stage);
        Assert.Same(rig.Canvas, stage.transform.parent);
        Assert.True(stage.gameObject.activeInHierarchy);
        Assert.False(rig.Manager.IsSettingStage);
        Assert.Null(SettingStage(rig));
        Assert.Equal(0, contents[1].Settles);
        rig.Host.Step(10);
        Assert.Equal(1, contents[1].Settles); // told, once the stage has run its first frames
        rig.DragIcon(0, StageRig.SlotCentre(0)); // a live stage: its slots take sounds
        Assert.NotNull(rig.Slot(0).CurrentSound);

        // A replay rebuilds it at the end of the frame: its content is made already.
        rig.Manager.ReplayTheme();
        rig.Host.Step();
        Assert.NotNull(GameManager.CurrentThemes);
        Assert.NotSame(stage, GameManager.CurrentThemes);
        Assert.Equal(1, Stages());
    }

    [Theory]
    [InlineData(false)] // the player goes home while the content is made
    [InlineData(true)] // or after it was made, while the stage sleeps
    public void Going_home_while_a_stage_is_being_set_builds_nothing(bool madeFirst)
    {
        var (rig, contents) = Rig();
        using var _ = rig;
        rig.Manager.PlayTheme(2);
        rig.Host.Step(3);
        if (madeFirst)
        {
            contents[2].IsReady = true;
            rig.Host.Step();
            Assert.Equal(1, Stages());
        }

        rig.Manager.ClearTheme(); // the game screen's home button
        contents[2].IsReady = true;
        rig.Host.Step(20);

        Assert.Null(GameManager.CurrentThemes);
        Assert.Equal(0, Stages());
        Assert.Null(SettingStage(rig));
        Assert.Equal(0, contents[2].Releases); // kept: it is the likely next pick

        rig.Manager.PlayTheme(2); // picked again, it is built from what was made
        rig.Host.Step(5);
        Assert.NotNull(GameManager.CurrentThemes);
    }

    [Fact]
    public void Playing_a_theme_releases_every_other_theme_content_and_keeps_its_own_until_another_is_played()
    {
        var (rig, contents) = Rig();
        using var _ = rig;

        rig.Manager.PlayTheme(1);
        Assert.Equal([1, 0, 1], contents.Select(c => c.Releases));
        rig.Host.Step(2);

        rig.Manager.ClearTheme();
        rig.Host.Step();
        Assert.Equal([1, 0, 1], contents.Select(c => c.Releases)); // home keeps it

        rig.Manager.PlayTheme(0);
        rig.Host.Step(2);
        Assert.Equal([1, 1, 2], contents.Select(c => c.Releases));
        Assert.Equal([1, 1, 0], contents.Select(c => c.Prepares));
    }

    [Fact]
    public void Content_that_cannot_be_made_logs_one_error_and_leaves_the_game_screen_without_a_stage()
    {
        var (rig, contents) = Rig();
        using var _ = rig;
        rig.Manager.PlayTheme(0);
        rig.Host.Step();

        contents[0].Error = new IOException("disk full");
        rig.Host.Step(3);

        Assert.Null(GameManager.CurrentThemes);
        Assert.Null(SettingStage(rig));
        Assert.False(rig.Manager.IsSettingStage);
        Assert.Single(rig.Host.Log.Entries, e => e.Area == "GameManager" && e.Level == LogLevel.Error && e.Message.Contains("disk full"));
    }
}
