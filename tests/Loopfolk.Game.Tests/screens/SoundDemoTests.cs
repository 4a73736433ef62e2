/*
 * Runs the sound demo panel on an IntroRig and checks which characters show, which beats play,
 * what the click list holds and when the mix-beat button lets the player go home. Each test builds
 * its own rig, calls ShowDemo and then moves the host's clock by hand, so the delays are exact and
 * need no real waiting. Shown and Playing turn the panel's lists into flag arrays in button order,
 * so one assertion covers the button that was tapped and the others too. The mix-beat button is
 * the way out: its tap, or Escape once it is out, stops the beats, shows home and marks the intro
 * done.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Game.Screens;

namespace Loopfolk.Game.Tests.Screens;

public sealed class SoundDemoTests
{
    /// <summary>
    /// Compares all characters at once, so an expected array also proves that the previous
    /// character was hidden.
    /// </summary>
    private static bool[] Shown(PanelDemoManage demo) => [.. demo._listBopli.Select(c => c.activeSelf)];

    private static bool[] Playing(PanelDemoManage demo) => [.. demo._audioSources.Select(v => v.isPlaying)];

    [Fact]
    public void Beat_0_plays_on_show_yet_the_first_tap_on_button_0_restarts_it_and_the_pulse()
    {
        using var rig = new IntroRig();
        // About 0.2 s of the show have already run when ShowDemo returns, so stepping 0.8 s more
        // lands on the 1 s top of the pulse.
        var demo = rig.ShowDemo();
        var voice0 = demo._audioSources[0];
        Assert.Equal([true, false, false, false], Shown(demo));
        Assert.True(voice0.isPlaying);
        Assert.True(voice0.loop);
        // The show starts beat 0 without entering it in the click list, so the first tap on button
        // 0 still counts as its start.
        Assert.Empty(demo._listeIndexClick!);
        rig.Host.StepSeconds(0.8); // 1 s after the show: the pulse of the show is at its top
        Assert.All(demo._listeBtn, b => Assert.Equal(1.1f, b.transform.localScale.X, 2));
        Assert.True(voice0.time > 0.9f);

        rig.Host.Tap(IntroRig.Sound(0));
        Assert.InRange(voice0.time, 0f, 0.1f); // from its start again
        Assert.Equal([0], demo._listeIndexClick!);
        // One tap restarts the pulse of all the buttons: they drop from 1.1 back to about 1, not
        // just the tapped one.
        Assert.All(demo._listeBtn, b => Assert.InRange(b.transform.localScale.X, 1f, 1.01f));
        rig.Host.StepSeconds(1);
        Assert.All(demo._listeBtn, b => Assert.Equal(1.1f, b.transform.localScale.X, 2)); // up over 1 s, then back
        rig.Host.StepSeconds(1);
        Assert.All(demo._listeBtn, b => Assert.Equal(1f, b.transform.localScale.X, 2));

        // About 2 s have played since the restart, so another restart would throw the time back to
        // near 0 and fail the check below.
        float before = voice0.time;
        rig.Host.Tap(IntroRig.Sound(0)); // a started beat is not restarted
        Assert.True(voice0.time > before);
    }

    [Fact]
    public void A_tap_on_a_started_beat_only_brings_its_character_back()
    {
        using var rig = new IntroRig();
        var demo = rig.ShowDemo();
        rig.Host.Tap(IntroRig.Sound(1));
        rig.Host.Tap(IntroRig.Sound(0));
        // Character 0 has to be in front here, or the later tap on button 1 would have nothing to
        // bring back.
        Assert.Equal([true, false, false, false], Shown(demo));
        rig.Host.StepSeconds(1);
        float beat1 = demo._audioSources[1].time;

        rig.Host.Tap(IntroRig.Sound(1));

        Assert.Equal([false, true, false, false], Shown(demo));
        // A restart would put the position back near 0. A larger value than before the tap shows
        // that the beat simply ran on.
        Assert.True(demo._audioSources[1].time > beat1);
        // Three taps leave two entries, because the repeated tap on button 1 is not entered again.
        Assert.Equal([1, 0], demo._listeIndexClick!);
    }

    [Fact]
    public void Taps_on_buttons_1_and_2_layer_their_beats_over_beat_0_in_the_mix()
    {
        // Capturing lets the test read the mixed samples themselves and not just the isPlaying
        // flags.
        using var rig = new IntroRig(capture: true);
        var demo = rig.ShowDemo();
        rig.Host.Tap(IntroRig.Sound(1));
        rig.Host.Tap(IntroRig.Sound(2));
        rig.Host.StepSeconds(0.5);

        // Beat 0 was never tapped but goes on from the show, while characters do not layer: just
        // the one tapped last is visible.
        Assert.Equal([true, true, true, false], Playing(demo));
        Assert.Equal([false, false, true, false], Shown(demo));
        // Each beat is a constant, so the last buffer of the mix is their sum: 0.01 + 0.02 + 0.04.
        Assert.Equal(IntroRig.BeatLevel(0) + IntroRig.BeatLevel(1) + IntroRig.BeatLevel(2), rig.Capture.Samples[^1], 4);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(0f, true)] // game time stopped: the wait is in real time
    public void The_mix_beat_button_flies_in_five_real_seconds_after_the_show_whatever_the_player_does(float timeScale, bool taps)
    {
        // The three cases cover an idle player, a tapping player and stopped game time. The button
        // must come at the same real moment in each.
        using var rig = new IntroRig();
        var demo = rig.ShowDemo();
        var mix = demo._btnPlayAllBeats!;
        rig.Host.Time.timeScale = timeScale;
        Assert.False(mix.gameObject.activeSelf);

        // With taps off the loop does not run at all. With taps on, i % 2 + 1 gives buttons 1, 2,
        // 1, 2, with 0.5 s after each, so about 2 s pass and the delay is still running.
        for (int i = 0; taps && i < 4; i++)
        {
            rig.Host.Tap(IntroRig.Sound(i % 2 + 1));
            rig.Host.StepSeconds(0.5);
        }
        // Measures the real time already used by ShowDemo and the taps. Subtracting it makes the
        // next step end 0.1 s before the delay is over in each case, and the 0.15 s step after it
        // crosses the limit by 0.05 s.
        double sinceShow = rig.Host.Time.realtimeSinceStartupAsDouble - rig.DemoShownAt;
        rig.Host.StepSeconds(PanelDemoManage.MixBeatDelaySeconds - 0.1 - sinceShow);
        Assert.False(mix.gameObject.activeSelf);
        rig.Host.StepSeconds(0.15);
        Assert.True(mix.gameObject.activeSelf);
        Assert.True(demo.IsMixBeatOpen);

        rig.Host.StepSeconds(0.3 + 0.5); // flown in (0.3 s), then half a pulse, on game time
        // The pulse needs game time, so at timeScale 0 there is no scale to check.
        if (timeScale > 0) Assert.InRange(mix.transform.localScale.X, 1.07f, 1.1f);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("scale")]
    [InlineData("both")] // its exit completes twice; home must still show once
    public void The_mix_beat_tap_leads_home_once_stops_every_beat_and_only_then_marks_the_intro_done(string effects)
    {
        using var rig = new IntroRig(effects);
        var demo = rig.ShowDemo();
        rig.Host.Tap(IntroRig.Sound(1));
        rig.Host.Tap(IntroRig.Sound(3));
        // The extra 0.5 s covers the button's 0.3 s flight in, so the tap meets it at rest.
        rig.Host.StepSeconds(PanelDemoManage.MixBeatDelaySeconds + 0.5);
        // Checked before the tap as well, so the true at the end can come only from this exit.
        Assert.False(PanelIntoManage.IsIntroDone);

        rig.Host.Tap(IntroRig.MixBeat);
        rig.Host.Tap(IntroRig.MixBeat); // out of action at once
        Assert.False(demo._btnPlayAllBeats!.interactable);
        // The button's running sequence is given up at the tap itself, before the flight out has
        // ended.
        Assert.Null(demo.sequenceOfBtnMixBeats);
        Assert.False(PanelIntoManage.IsIntroDone); // still flying out
        Assert.Equal(0, rig.HomeFades.Count);
        rig.Host.StepSeconds(1);

        Assert.Equal(1, rig.HomeFades.Count);
        Assert.True(rig.Home.IsShowing);
        Assert.False(demo.IsOpen);
        // Beats 0, 1 and 3 were playing, so the stop must also reach beat 0, which the show
        // started and no tap did.
        Assert.Equal([false, false, false, false], Playing(demo));
        Assert.True(PanelIntoManage.IsIntroDone);
    }

    [Fact]
    public void Escape_is_swallowed_before_the_mix_beat_button_is_out_and_then_does_what_it_does()
    {
        using var rig = new IntroRig();
        var demo = rig.ShowDemo();
        rig.Host.StepSeconds(1);

        // True means the panel used up the back key, although nothing happens: the demo still
        // shows a second later and home has not faded in.
        Assert.True(Torvi.Runtime.TorviPanel.HandleBack());
        rig.Host.StepSeconds(1);
        Assert.True(demo.IsShowing);
        Assert.Equal(0, rig.HomeFades.Count);

        // With the 2 s already passed, this is well beyond the delay, so Escape now finds the
        // button out and acts like a tap on it.
        rig.Host.StepSeconds(PanelDemoManage.MixBeatDelaySeconds);
        rig.Host.PressKey(InputKey.Escape);
        rig.Host.StepSeconds(1);
        Assert.Equal(1, rig.HomeFades.Count);
        Assert.False(demo.IsOpen);
        Assert.True(PanelIntoManage.IsIntroDone);
    }

    [Fact]
    public void A_hidden_demo_shown_again_starts_over_and_opens_the_mix_beat_button_from_its_own_show()
    {
        using var rig = new IntroRig();
        var demo = rig.ShowDemo();
        rig.Host.Tap(IntroRig.Sound(2));
        rig.Host.StepSeconds(3);
        // The hide comes about 3 s after the show, while the delay of the mix-beat button is still
        // running.
        demo.Hide(false);
        rig.Host.StepSeconds(0.5);
        Assert.Equal([false, false, false, false], Playing(demo));

        demo.Show();
        rig.Host.StepSeconds(2); // 5.5 s after the first show: that show's delay must not open the button
        Assert.False(demo._btnPlayAllBeats!.gameObject.activeSelf);
        // The tap on button 2 from the first show is forgotten: beat 0 plays alone and the click
        // list is empty again.
        Assert.Equal([true, false, false, false], Playing(demo));
        Assert.Empty(demo._listeIndexClick!);
        // Brings the second show to 5.1 s, just past its own five-second delay.
        rig.Host.StepSeconds(3.1);
        Assert.True(demo._btnPlayAllBeats.gameObject.activeSelf);
    }
}
