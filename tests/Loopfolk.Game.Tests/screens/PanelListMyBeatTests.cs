/*
 * Drives the list of the player's own beats through the home screen rig: opening it from home,
 * leaving it, and opening it over a running stage.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Screens;

public sealed class PanelListMyBeatTests
{
    /// <summary>
    /// Both ways back, the Escape key and the back button, must give the same single ad request and
    /// the same return home.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void My_beats_opens_the_list_and_its_back_offers_an_interstitial_then_returns_home(bool byEscape)
    {
        using var rig = new HomeRig(tutorialDone: true);

        rig.Host.Tap(HomeRig.MyBeatsCentre);
        // The opacity is checked after each frame, since a flash lasting one frame would be gone
        // by the time the list has settled.
        for (int frame = 0; frame < 12; frame++)
        {
            rig.Host.Step();
            Assert.Equal(0f, rig.Game.canvasGroup!.alpha); // the hidden game screen does not flash over the list
        }

        Assert.True(rig.List.IsShowing);
        Assert.False(rig.Home.IsOpen);
        Assert.True(rig.ClickPlayed);
        Assert.Empty(rig.AdRequests);

        if (byEscape) rig.Host.PressKey(InputKey.Escape);
        else rig.Host.Tap(HomeRig.BackCentre);
        rig.Host.StepSeconds(0.3);

        Assert.Equal([("Back_MyBeat", false)], rig.AdRequests);
        Assert.False(rig.List.IsOpen);
        Assert.True(rig.Home.IsShowing);
    }

    [Fact]
    public void Opening_the_list_over_a_stage_removes_the_stage_hides_the_game_screen_and_starts_the_music()
    {
        using var rig = new HomeRig();
        rig.Host.Tap(HomeRig.CardCentre(3));
        rig.Host.StepSeconds(0.6); // the game screen has faded the music out
        Assert.NotNull(GameManager.CurrentThemes);
        Assert.False(rig.Music.isPlaying);
        // The object is held here because CurrentThemes is null once the list is open, and the
        // test must still ask whether the stage was destroyed.
        var stage = GameManager.CurrentThemes!.gameObject;

        rig.List.Show(); // as the save dialog opens it
        // Gives the removal a frame to take effect before the object's life is checked.
        rig.Host.Step();

        Assert.Null(GameManager.CurrentThemes);
        Assert.False(stage.IsAlive());
        Assert.False(rig.Game.IsOpen);
        Assert.True(rig.Music.isPlaying);
    }
}
