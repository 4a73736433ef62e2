/*
 * Runs the real main-scene screens on a rendered stage with capture switched off and taps them by
 * object path. Click finds an active object and taps its centre through the host, so a tap passes
 * through the same input route as a player's. Because screens cover each other, each one must be
 * closed, and its transition waited out, before a button on the screen below is tapped.
 */
using Loopfolk.Content.Render;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>The game screen, settings and tutorial as the main scene builds them, driven by their object paths.</summary>
public sealed class ScreenContentTests
{
    /// <summary>The screen kit's smallest size for text a player must read at 540 × 960.</summary>
    private const float MinReadableFontSize = 34f;

    /// <summary>
    /// Fails with the path in its message when nothing active is found there, instead of tapping an
    /// empty place.
    /// </summary>
    private static void Click(HeadlessHost host, string path)
    {
        var target = UiQuery.Find(path) ?? throw new Xunit.Sdk.XunitException($"No active object at {path}.");
        host.Tap(((RectTransform)target.transform).WorldRect.center);
    }

    [Fact]
    public void Settings_opened_from_the_game_screen_silence_the_placed_loops_and_Escape_brings_them_back_at_full_volume()
    {
        using var render = new StageRender(0, capture: false, developmentTheme: true);
        var host = render.Host;
        render.Place([(0, 0), (1, 1), (2, 2)]);
        host.StepSeconds(0.5);
        // OfType drops the slots without a sound, and the list is fixed before settings open, so
        // the same three voices are checked while silent and after their return.
        var voices = render.Stage.slots.Select(s => s.CurrentSound).OfType<SoundBase>().Select(s => s.audioSource!).ToList();
        Assert.Equal(3, voices.Count);

        Click(host, "PanelCanvas/GamePanel/BtnSettings");
        host.StepSeconds(1);
        Assert.All(voices, v => Assert.Equal(0f, v.volume));
        // The loops are muted, not stopped: the stage goes on playing at volume 0, which lets them
        // come back in place.
        Assert.True(render.Stage.IsPlaying);

        host.PressKey(InputKey.Escape);
        host.StepSeconds(1);
        Assert.False(TorviPanel.GetPanel<SettingPanel>()!.IsOpen);
        Assert.All(voices, v => Assert.Equal(1f, v.volume));
        // Closing settings must keep the running stage, not build another with equal volumes.
        Assert.Same(render.Stage, GameManager.CurrentThemes);
    }

    [Fact]
    public void The_screens_carry_their_named_buttons_and_readable_text()
    {
        using var render = new StageRender(0, capture: false, developmentTheme: true);
        var host = render.Host;

        foreach (var name in new[] { "BtnBackHome", "BtnReplay", "BtnRecord", "BtnTutorial", "BtnSettings", "LoopBar" })
            Assert.NotNull(UiQuery.Find("PanelCanvas/GamePanel/" + name));

        Click(host, "PanelCanvas/GamePanel/BtnSettings");
        host.StepSeconds(1);
        var settings = TorviPanel.GetPanel<SettingPanel>()!;
        foreach (var name in new[] { "BtnMusic", "BtnSound", "BtnVibration" })
            Assert.NotNull(UiQuery.Find("PanelCanvas/SettingPanel/AreaSetting/Switches/" + name));
        Assert.NotNull(UiQuery.Find("PanelCanvas/SettingPanel/AreaSetting/Buttons/BtnExit"));
        // If both states shared one picture, a tap on the switch would change nothing the player
        // can see.
        Assert.NotSame(settings._onMusic, settings._offmusic);
        Assert.NotSame(settings._onSound, settings._offSound);
        Assert.NotSame(settings._onVibration, settings._offVibration);
        var fx = settings._fxAreaSetting!;
        // Exclusive or demands exactly one of the two effects: both on or both off fails.
        Assert.True(fx.isMoving ^ fx.isScale); // the exit waits for one completion
        Click(host, "PanelCanvas/SettingPanel/AreaSetting/Buttons/BtnExit");
        host.StepSeconds(1);
        Assert.False(settings.IsOpen);

        host.StepSeconds(0.5);
        Click(host, "PanelCanvas/GamePanel/BtnTutorial");
        host.StepSeconds(0.5);
        var tutorial = TorviPanel.GetPanel<PanelTutInGamePlay>()!;
        Assert.True(tutorial.IsShowing);
        // Settings are already closed here, so inactive texts are included to have them measured
        // too. The failure message gives the path of the text that is too small.
        foreach (var panel in new TorviPanel[] { TorviPanel.GetPanel<GamePanel>()!, settings, tutorial })
            foreach (var text in panel.GetComponentsInChildren<Text>(includeInactive: true))
                Assert.True(text.fontSize >= MinReadableFontSize, $"{text.gameObject.Path} is {text.fontSize}");
        Click(host, "PanelCanvas/PanelTutInGamePlay/Card/BtnClose");
        host.StepSeconds(0.5);
        Assert.False(tutorial.IsOpen);
    }
}
