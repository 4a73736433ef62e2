/*
 * Checks the settings panel over the home screen and over a running stage: what it does to music
 * and loops, how its switches behave, and how it closes. Each test builds a ScreenRig, opens the
 * panel directly through Open or by the game screen's settings button, and steps time past the
 * transitions. Settings live in GlobalData, while the exit depends on the effects of the settings
 * area, which the rig switches on or off. Where the moment of closing matters, WatchTheClose
 * follows the panel frame by frame.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Screens;

public sealed class SettingPanelTests
{
    /// <summary>Time for the exit: the slowest transition, then the panel's fade.</summary>
    private const double ExitSeconds = ScreenRig.ScaleSeconds + 0.2;

    /// <summary>
    /// Chooses settings mode before showing the panel. The 0.6 s outlast both area effects, 0.3 s
    /// and 0.5 s, so a following tap finds the buttons where they rest.
    /// </summary>
    private static SettingPanel Open(ScreenRig rig)
    {
        var settings = rig.Settings;
        settings.SettingsOrPause(true);
        settings.Show();
        rig.Host.StepSeconds(0.6); // faded in, the area at rest
        return settings;
    }

    [Fact]
    public void Over_the_home_screen_opening_and_closing_leave_the_music_alone()
    {
        using var rig = new ScreenRig();
        rig.Sound.PlayMusic();
        rig.Host.StepSeconds(1);
        // The track is 4 s long and the whole test takes about 2.3 s, so the position cannot wrap
        // round and a later, larger value means the music ran on.
        int before = rig.Music.timeSamples;

        var settings = Open(rig);
        Assert.True(rig.Music.timeSamples > before); // not restarted
        rig.Tap(settings._btnExit!);
        rig.Host.StepSeconds(ExitSeconds);

        Assert.False(settings.IsOpen);
        Assert.True(rig.Music.isPlaying);
        Assert.Equal(1f, rig.Music.volume);
        // About 1.3 s pass between the two readings. Music restarted at opening would stand near
        // 1.3 s, short of the 2 s or so asked for here.
        Assert.True(rig.Music.timeSamples > before + 48_000);
    }

    [Fact]
    public void Over_a_stage_the_loops_go_silent_in_time_with_the_music_restarted_and_come_back_on_the_grid_when_it_closes()
    {
        // grid:  g0 ... | open: loops at 0, music from its start | ... exit | loops at 1 again, on the same grid
        using var rig = new ScreenRig();
        rig.PlayWithASound();
        var stage = rig.Stage.Stage;
        var loop = rig.Stage.Slot(0).CurrentSound!.audioSource!;
        // A boundary taken before settings open is the reference for the grid; one read later
        // could not show that the grid had shifted.
        long g0 = stage.CurrentBoundarySample;
        Assert.False(rig.Music.isPlaying); // the game screen faded it out

        rig.Tap(rig.Game._btnSettings!);
        var settings = rig.Settings;
        Assert.True(settings.IsOpen);
        Assert.True(settings.IsSettingsMode);
        Assert.True(rig.Music.isPlaying);
        // A tenth of a second into the track at most: the music was started by the opening and not
        // resumed where it had faded out.
        Assert.True(rig.Music.timeSamples < 48_000 / 10); // from the start of the track
        long openedAt = rig.Stage.CapturedFrames;
        rig.Host.StepSeconds(1.6);

        Assert.Equal(0f, loop.volume);
        Assert.True(stage.IsPlaying);
        // The voice must go on playing at volume 0, since a stopped one would lose its place on
        // the grid.
        Assert.True(loop.isPlaying);
        Assert.Equal(1f, rig.Music.volume);
        long silentFrom = openedAt + 4_800, silentTo = rig.Stage.CapturedFrames; // past the gain's glide
        // The rig's own clips are silent, so a sample other than 0 in this span could only come
        // from the loop.
        for (long f = silentFrom; f < silentTo; f++) Assert.Equal(0f, rig.Stage.Left(f));

        rig.Tap(settings._btnExit!);
        rig.Host.StepSeconds(ExitSeconds);
        Assert.False(settings.IsOpen);
        Assert.Equal(1f, loop.volume);
        long restoredAt = rig.Stage.CapturedFrames;
        // Long enough for the music to fade out and for the capture to hold the margin, the rest
        // of a running period and one whole period after it.
        rig.Host.StepSeconds(2);
        Assert.False(rig.Music.isPlaying);

        // The loops kept their grid while silent: the first whole period after the volume came back plays the
        // ramp from a boundary of the grid the clock started on.
        int p = rig.Stage.PeriodFrames;
        long from = restoredAt + 9_600; // past the command latency and the gain's glide
        // Rounds up to the next boundary at or after from. With g0 = 50, p = 100 and from = 275,
        // (225 + 99) / 100 is 3 in whole numbers, giving 350; a from of 250 is already a boundary
        // and stays.
        long boundary = g0 + (from - g0 + p - 1) / p * p;
        Assert.True(rig.Stage.CapturedFrames >= boundary + p);
        for (long f = boundary; f < boundary + p; f++)
            Assert.Equal(rig.Stage.RampAt(0, f - boundary), rig.Stage.Left(f), 5);
    }

    /// <summary>
    /// The switch acts alike in both places, but closing does not: over the home screen the music
    /// plays on, over a stage it gives way to the loops.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_music_switch_fades_the_music_out_and_restarts_it_and_closing_over_a_stage_always_fades_it(bool overStage)
    {
        using var rig = new ScreenRig();
        if (overStage) rig.PlayWithASound();
        else rig.Sound.PlayMusic();
        var settings = Open(rig);
        rig.Host.StepSeconds(1);

        rig.Tap(settings._btnMusic!);
        Assert.False(GlobalData.IsMusicOn);
        Assert.Same(ScreenRig.OffSprite, settings._imgMusic!.sprite);
        // Outlasts the half-second fade, after which the source has stopped and not merely gone
        // quiet.
        rig.Host.StepSeconds(0.6);
        Assert.False(rig.Music.isPlaying);

        rig.Tap(settings._btnMusic!);
        Assert.True(GlobalData.IsMusicOn);
        Assert.True(rig.Music.isPlaying);
        // The track had played for over a second before it was switched off, so a position this
        // low proves a restart.
        Assert.True(rig.Music.timeSamples < 48_000 / 10);
        rig.Host.StepSeconds(1);

        rig.Tap(settings._btnExit!);
        rig.Host.StepSeconds(ExitSeconds + 0.6);
        // The extra 0.6 s above let the fade over a stage finish; without them the music would
        // still be playing at this check.
        Assert.Equal(!overStage, rig.Music.isPlaying);
    }

    [Fact]
    public void The_sound_switch_clicks_only_when_it_turns_sound_on_and_the_others_click_after_their_flip()
    {
        using var rig = new ScreenRig();
        var settings = Open(rig);

        rig.Tap(settings._btnSound!);
        Assert.False(GlobalData.IsSoundOn);
        Assert.False(rig.Clicking);
        rig.Tap(settings._btnVibration!);
        Assert.False(rig.Clicking); // the vibration click is silent while sound is off

        rig.Tap(settings._btnSound!);
        Assert.True(GlobalData.IsSoundOn);
        Assert.True(rig.Clicking);
        // The click clip lasts 0.2 s and the wait 0.3 s, so the click found next belongs to the
        // vibration switch.
        rig.LetClicksEnd();
        rig.Tap(settings._btnVibration!);
        Assert.True(rig.Clicking);
    }

    [Theory]
    [InlineData("music")]
    [InlineData("sound")]
    [InlineData("vibration")]
    public void Opening_shows_the_stored_setting_and_a_tap_flips_the_setting_and_its_picture(string which)
    {
        using var rig = new ScreenRig();
        var settings = rig.Settings;
        // Picks the button, picture and accessors of one setting so that a single test body serves
        // all three. The casts in the first arm give the tuple its type, because a lambda such as
        // v => ... has none of its own.
        var (button, image, get, set) = which switch
        {
            "music" => (settings._btnMusic!, settings._imgMusic!, (Func<bool>)(() => GlobalData.IsMusicOn), (Action<bool>)(v => GlobalData.IsMusicOn = v)),
            "sound" => (settings._btnSound!, settings._imgSound!, () => GlobalData.IsSoundOn, v => GlobalData.IsSoundOn = v),
            _ => (settings._btnVibration!, settings._imgVibration!, () => GlobalData.IsVibrateOn, v => GlobalData.IsVibrateOn = v),
        };
        set(false);

        Open(rig);
        Assert.Same(ScreenRig.OffSprite, image.sprite);
        rig.Tap(button);
        Assert.True(get());
        Assert.Same(ScreenRig.OnSprite, image.sprite);
        rig.Tap(button);
        Assert.False(get());
        Assert.Same(ScreenRig.OffSprite, image.sprite);
    }

    /// <summary>
    /// With both effects on, the move ends at 0.3 s and closes the panel while the scale runs on to
    /// 0.5 s. Its later callback must not hide the panel again.
    /// </summary>
    [Theory]
    [InlineData(true, false, ScreenRig.MoveSeconds)]
    [InlineData(false, true, ScreenRig.ScaleSeconds)]
    [InlineData(true, true, ScreenRig.MoveSeconds)] // the area calls back once per effect: the first one hides
    [InlineData(false, false, 0f)] // no effect, no callback: the panel closes without waiting
    public void The_exit_hides_the_panel_once_and_only_when_the_area_has_left(bool move, bool scale, float leaveSeconds)
    {
        using var rig = new ScreenRig(move, scale);
        rig.PlayWithASound();
        var loop = rig.Stage.Slot(0).CurrentSound!.audioSource!;
        var settings = Open(rig);
        var area = (RectTransform)settings._fxAreaSetting!.transform;

        rig.Tap(settings._btnExit!);
        double tapped = rig.Host.Time.realtimeSinceStartupAsDouble;
        rig.Tap(settings._btnExit!); // a second tap while the exit runs
        // Watches for 1.2 s, well beyond the slower effect, so that a second hide would be caught.
        double closedAfter = WatchTheClose(rig, settings, ExitSeconds + 0.5) - tapped;

        // The window allows a few frames of slack, because closing is noticed only at frame steps
        // and the taps themselves lie close to the start of the measurement.
        Assert.InRange(closedAfter, leaveSeconds - 0.02, leaveSeconds + 0.05);
        Assert.Equal(0f, settings.canvasGroup!.alpha);
        Assert.Equal(1f, loop.volume);
        if (move) Assert.Equal(ScreenRig.AreaGone, area.anchoredPosition);
        if (scale) Assert.Equal(Vector3.Zero, area.localScale);
    }

    /// <summary>
    /// Steps frame by frame and returns the real time at which the panel closed; fails if its opacity ever rises
    /// once it has closed (a second hide flashes it back to full before fading again).
    /// </summary>
    private static double WatchTheClose(ScreenRig rig, SettingPanel settings, double seconds)
    {
        // A closedAt of -1 means "still open"; a panel closed before the first step gets the
        // current time, which the case without effects relies on. Frames are counted at 60 a
        // second, so 1 s is 60 steps, and a host with another frame length would be watched for
        // another span.
        var group = settings.canvasGroup!;
        double closedAt = settings.IsOpen ? -1 : rig.Host.Time.realtimeSinceStartupAsDouble;
        float previous = group.alpha;
        int frames = (int)Math.Ceiling(seconds * 60);
        for (int frame = 0; frame < frames; frame++)
        {
            rig.Host.Step();
            if (closedAt < 0 && !settings.IsOpen) closedAt = rig.Host.Time.realtimeSinceStartupAsDouble;
            if (closedAt >= 0)
            {
                Assert.False(settings.IsOpen);
                // Compares with the frame before, so a steady or falling opacity passes and a jump
                // back up fails even if it lasts one frame.
                Assert.True(group.alpha <= previous, $"the closed panel went from {previous} back to {group.alpha}");
            }
            previous = group.alpha;
        }
        Assert.True(closedAt >= 0, "the panel never closed");
        return closedAt;
    }

    [Fact]
    public void Escape_closes_settings_as_the_exit_does_and_leaves_the_stage_running()
    {
        using var rig = new ScreenRig(move: true, scale: true);
        rig.PlayWithASound();
        var loop = rig.Stage.Slot(0).CurrentSound!.audioSource!;
        rig.Tap(rig.Game._btnSettings!);
        rig.Host.StepSeconds(0.6);
        var settings = rig.Settings;
        // Ends the click of the settings button, so that the one heard next is Escape's own.
        rig.LetClicksEnd();

        rig.Host.PressKey(InputKey.Escape);
        Assert.True(rig.Clicking);
        Assert.True(settings.IsExiting);
        rig.Host.PressKey(InputKey.Escape); // swallowed while the exit runs
        // The area needs at least 0.3 s to leave, so the panel is still open here: the second
        // press neither cuts the exit short nor reaches the game screen, which is checked at the
        // end.
        Assert.True(settings.IsOpen);
        WatchTheClose(rig, settings, ExitSeconds + 0.3);

        Assert.Equal(1f, loop.volume);
        Assert.NotNull(GameManager.CurrentThemes);
        Assert.True(rig.Game.IsOpen);
    }
}
