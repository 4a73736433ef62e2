/*
 * Drives the game screen's replay, home and tutorial buttons, and the Escape key, through a
 * ScreenRig that already has a stage playing. Each test taps or presses, lets time run, then looks
 * at the stage, at which panels are open and at the click sound. The waits matter as much as the
 * taps, because a used button stays disarmed for half a second.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

public sealed class GamePanelTests
{
    [Fact]
    public void Replay_tapped_three_times_within_half_a_second_replays_once_silently_and_again_once_rearmed()
    {
        using var rig = new ScreenRig();
        rig.PlayWithASound();
        var first = rig.Stage.Stage;
        var replay = rig.Game._btnReplay!;
        // The sound check below means something only if no earlier click is still playing when
        // replay is tapped.
        rig.LetClicksEnd();

        // The taps fall at about 0, 0.1 and 0.2 s, all inside the first one's half second.
        for (int i = 0; i < 3; i++)
        {
            rig.Tap(replay);
            rig.Host.StepSeconds(0.1);
        }

        // The first build came from starting the stage, so three taps added just one.
        Assert.Equal(2, rig.StageBuilds);
        Assert.False(first.IsAlive());
        Assert.DoesNotContain(rig.Stage.Stage.slots, s => s.CurrentSound is not null); // a fresh stage
        Assert.False(rig.Clicking); // replay has no button sound
        Assert.True(rig.Game.IsOpen); // and the game screen is not shown again
        // With the 0.3 s the loop took, this makes 0.6 s since the first tap, so replay is armed
        // again.
        rig.Host.StepSeconds(0.3);
        rig.Tap(replay);
        rig.Host.Step();
        Assert.Equal(3, rig.StageBuilds);
    }

    [Fact]
    public void Back_home_clears_the_stage_hides_the_game_screen_and_shows_home()
    {
        using var rig = new ScreenRig();
        rig.PlayWithASound();
        rig.LetClicksEnd();

        rig.Tap(rig.Game._btnBackHome!);

        Assert.True(rig.Clicking);
        Assert.Null(GameManager.CurrentThemes);
        Assert.False(rig.Game.IsOpen);
        Assert.True(TorviPanel.GetPanel<HomePanel>()!.IsOpen);
    }

    [Fact]
    public void Escape_on_the_stage_goes_home_as_the_home_button_does_and_is_swallowed_while_it_rearms()
    {
        using var rig = new ScreenRig();
        rig.PlayWithASound();

        rig.Host.PressKey(InputKey.Escape);
        Assert.Null(GameManager.CurrentThemes);
        Assert.False(rig.Game.IsOpen);
        Assert.True(TorviPanel.GetPanel<HomePanel>()!.IsOpen);

        // Straight back onto a stage: within half a second the home button is still disarmed, and so is Escape.
        TorviPanel.GetPanel<HomePanel>()!.Hide(false);
        // Starting the theme directly, not through a card, brings the stage back with hardly any
        // time gone since the first Escape, so the button is still disarmed.
        rig.Stage.Manager.PlayTheme(0);
        rig.Host.Step();
        rig.Host.PressKey(InputKey.Escape);
        Assert.NotNull(GameManager.CurrentThemes);
        Assert.True(rig.Game.IsOpen);

        rig.Host.StepSeconds(0.5);
        rig.Host.PressKey(InputKey.Escape);
        Assert.Null(GameManager.CurrentThemes);
    }

    [Fact]
    public void The_tutorial_button_opens_the_how_to_play_panel_and_its_close_button_or_Escape_hides_it()
    {
        using var rig = new ScreenRig();
        rig.PlayWithASound();
        var tutorial = rig.Game._btnTutorial!;

        rig.Tap(tutorial);
        var panel = TorviPanel.GetPanel<PanelTutInGamePlay>()!;
        rig.Host.StepSeconds(0.2);
        Assert.True(panel.IsShowing);
        rig.Tap(panel._btnClose!);
        rig.Host.StepSeconds(0.2);
        Assert.False(panel.IsOpen);
        Assert.Equal(0f, panel.canvasGroup!.alpha);

        // Together with the two waits of 0.2 s, the tutorial button has had 0.7 s since its first
        // tap.
        rig.Host.StepSeconds(0.3);
        rig.Tap(tutorial);
        rig.Host.StepSeconds(0.2);
        Assert.True(panel.IsShowing);
        rig.Host.PressKey(InputKey.Escape);
        rig.Host.StepSeconds(0.2);
        Assert.False(panel.IsOpen);
        Assert.NotNull(GameManager.CurrentThemes); // Escape closed the tutorial, not the stage
        Assert.True(rig.Game.IsOpen);
    }
}
