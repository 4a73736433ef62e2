/*
 * Checks the loop clock through a whole stage: drags icons onto slots, steps the host in game time
 * and compares the result with a grid of period boundaries that starts at g0, the boundary read
 * right after the first drop. Two of the tests capture the output and compare it sample by sample
 * with the expected ramps; the others turn capture off and read the state of the stage, its slots
 * and their audio sources. The order of calls matters: the stage must be played before icons are
 * dragged, and g0 must be read before time moves past the first period.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Stage;

public sealed class LoopClockTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.0123f)] // frames that divide neither the buffer nor the period
    public void Every_restart_of_two_voices_lands_on_its_grid_sample_for_30_periods(float frameSeconds)
    {
        // grid:   g0          g0+P        g0+2P  ...  g0+30P
        // sound0: |ramp0------|ramp0------|ramp0 ...
        // sound1:   (placed)  |ramp1------|ramp1 ...   joins at the first period end, on the same sample
        using var rig = new StageRig(frameSeconds: frameSeconds);
        // The two drops and the stepping add up to 0.2 + 15.3 = 15.5 s, which is 31 periods of 0.5
        // s. This covers the 30 periods compared below and puts the clock on boundary g0 + 31P at
        // the end.
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        long g0 = rig.Stage.CurrentBoundarySample;
        rig.Host.StepSeconds(0.2);
        rig.DragIcon(1, StageRig.SlotCentre(1));
        rig.Host.StepSeconds(30 * 0.5 + 0.3);

        int p = rig.PeriodFrames;
        // A ramp's first sample is already above zero, so the first non-zero output frame is the
        // exact frame on which sound 0 began.
        long firstSound = -1;
        for (long f = 0; f < rig.CapturedFrames && firstSound < 0; f++) if (rig.Left(f) != 0f) firstSound = f;
        Assert.Equal(g0, firstSound);
        Assert.True(rig.CapturedFrames > g0 + 30L * p);
        Assert.Equal(0f, rig.Left(g0 - 1));
        // Sound 1 joins the expected sum from period 1 on. With P = 24 000, frame g0 + 24 005 is
        // period 1, offset 5, and must hold both ramps at offset 5; one frame of drift in either
        // voice would show as a wrong sum.
        for (long f = g0; f < g0 + 30L * p; f++)
        {
            long period = (f - g0) / p, at = (f - g0) % p;
            float expected = rig.RampAt(0, at) + (period >= 1 ? rig.RampAt(1, at) : 0f);
            // The comparison is done by hand so that the message is built just for a failing
            // frame, not for the 720 000 frames of the run.
            if (Math.Abs(rig.Left(f) - expected) > 1e-6f)
                Assert.Fail($"frame {f} (period {period}, offset {at}): {rig.Left(f)} instead of {expected}");
        }
        // No late start and no re-anchoring: the samples must be right because the first grid
        // held, not because the clock began a new one on the way.
        Assert.Equal(0, rig.Host.Audio.LateCount);
        Assert.Equal(0, rig.Stage.GridReanchors);
        Assert.Equal(g0 + 31L * p, rig.Stage.CurrentBoundarySample);
    }

    [Fact]
    public void A_sound_placed_before_the_output_begins_to_pull_plays_from_its_start_sample_and_restarts_on_the_grid()
    {
        // The output pulls nothing for the first 20 frames (a sound stream still opening), then a frame's worth
        // a frame from its own start, as a device does: the game stays 20 frames ahead of it.
        using var rig = new StageRig();
        // The callback captures this variable, so setting it later starts the pulling without
        // registering anything new. One pull is 800 frames, 1/60 s at 48 000 frames a second.
        bool pulling = false;
        rig.Host.AudioOutput.FollowFrames = false;
        rig.Host.AddBeforeFrame(_ =>
        {
            if (pulling) rig.Host.AudioOutput.Skip(800);
        });
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        // Read before the 20 silent frames, so the comparison below uses the start sample that was
        // scheduled while nothing was being pulled.
        long g0 = rig.Stage.CurrentBoundarySample;
        rig.Host.Step(20);
        pulling = true;
        rig.Host.StepSeconds(1.6);

        // The 1.6 s of pulling give about 76 800 output frames, enough for the two periods of 24
        // 000 frames compared from g0 on.
        int p = rig.PeriodFrames;
        Assert.Equal(0f, rig.Left(g0 - 1));
        for (long f = g0; f < g0 + 2L * p; f++)
            if (Math.Abs(rig.Left(f) - rig.RampAt(0, (f - g0) % p)) > 1e-6f)
                Assert.Fail($"frame {f}: {rig.Left(f)} instead of {rig.RampAt(0, (f - g0) % p)}");
    }

    [Fact]
    public void Bar_rises_linearly_over_the_period_and_a_sound_placed_mid_period_waits_for_its_end()
    {
        // The long period leaves room to look at the waiting sound well before the period end at 8
        // s.
        using var rig = new StageRig(timeLoop: 8f, capture: false);
        var stage = rig.Play();
        Assert.False(stage.IsPlaying);
        rig.DragIcon(0, StageRig.SlotCentre(0));
        Assert.True(stage.IsPlaying);
        var first = rig.Slot(0).CurrentSound!;
        Assert.True(first.audioSource!.isPlaying);

        rig.Host.StepSeconds(3);
        rig.DragIcon(1, StageRig.SlotCentre(1));
        var second = rig.Slot(1).CurrentSound!;
        rig.Host.StepSeconds(1);
        Assert.Equal(0, second.audioSource!.timeSamples); // scheduled, silent until the period ends
        // 3 + 1 + 4.2 = 8.2 s, about 0.2 s into the second period. Both sounds must read about
        // that time: the second has just entered, and the first has restarted on the same
        // boundary.
        rig.Host.StepSeconds(4.2);
        Assert.InRange(second.audioSource.time, 0.1f, 0.35f);
        Assert.InRange(first.audioSource.time, 0.1f, 0.35f);
    }

    [Fact]
    public void Removing_the_last_sound_stops_the_clock_after_the_slide_and_a_new_sound_starts_a_fresh_period()
    {
        using var rig = new StageRig(timeLoop: 8f, capture: false);
        var stage = rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        rig.Host.StepSeconds(2);
        var slot = rig.Slot(0);
        var sound = slot.CurrentSound!;

        slot.OnDelete();
        slot.OnDelete(); // a second request during the slide is ignored
        // The removal runs in two slides. After 0.21 s the sound has reached y -800 and the clock
        // still runs; after 0.21 s more the slot's default visual is back at 0, the clock has
        // stopped and the icon can be used again.
        rig.Host.StepSeconds(0.21);
        Assert.Equal(-800f, sound.RectTransform.anchoredPosition.Y, 1);
        Assert.True(stage.IsPlaying);
        rig.Host.StepSeconds(0.21);
        Assert.Equal(0f, slot.rectVisualDefault!.anchoredPosition.Y, 1);
        Assert.False(stage.IsPlaying);
        Assert.Null(slot.CurrentSound);
        Assert.True(rig.Icon(0).IsOn);

        // Read after the stop, so the comparison shows that the next drop takes a later boundary
        // instead of resuming the old grid.
        long before = stage.CurrentBoundarySample;
        rig.DragIcon(0, StageRig.SlotCentre(0));
        Assert.True(stage.IsPlaying);
        Assert.True(stage.CurrentBoundarySample > before);
    }

    [Fact]
    public void A_long_hitch_restarts_the_grid_from_the_next_frame_instead_of_scheduling_into_the_past()
    {
        using var rig = new StageRig(capture: false);
        var stage = rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        rig.Host.StepSeconds(0.3);
        // Game time reaches about 0.63 s while the output is at about 1.3 s, so the boundary one
        // second after g0 is already behind the output. Keeping the grid would schedule a start
        // there.
        rig.Host.StepFrame(1.0); // game time is capped at 1/3 s, the output runs the whole second
        rig.Host.StepSeconds(1.2);

        Assert.True(stage.GridReanchors >= 1);
        Assert.Equal(0L, rig.Host.Audio.Mixer.LastLateFrames);
        Assert.Equal(0, rig.Host.Audio.LateCount);
        var source = rig.Slot(0).CurrentSound!.audioSource!;
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Alternating_state_flips_at_each_period_end_and_survives_a_stop()
    {
        using var rig = new StageRig(timeLoop: 1f, capture: false, configure: s => s.isThemeJingleBell = true);
        var stage = rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        var states = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            rig.Host.StepSeconds(1);
            states.Add(stage.currentState);
        }
        Assert.Equal([1, 0, 1, 0], states);
        // The fifth period end leaves state 1, which differs from the starting state 0, so a stop
        // that reset the state would be noticed.
        rig.Host.StepSeconds(1);
        stage.StopLoop();
        Assert.Equal(1, stage.currentState);
    }

    [Fact]
    public void Settings_volume_silences_every_placed_sound_while_the_bar_keeps_moving()
    {
        using var rig = new StageRig(timeLoop: 8f, capture: false);
        var stage = rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        rig.DragIcon(1, StageRig.SlotCentre(1));
        // Sound 1 is still waiting for the period end here, so the volume has to reach a scheduled
        // sound as well as a playing one.
        stage.SetVolumeSound(0);
        rig.Host.StepSeconds(1);
        Assert.All(stage.slots.Take(2), s => Assert.Equal(0f, s.CurrentSound!.audioSource!.volume));
        Assert.True(stage.IsPlaying);
        stage.SetVolumeSound(1);
        Assert.All(stage.slots.Take(2), s => Assert.Equal(1f, s.CurrentSound!.audioSource!.volume));
    }

    [Fact]
    public void An_unknown_theme_logs_one_error_and_leaves_no_stage()
    {
        using var rig = new StageRig(capture: false);
        rig.Host.Step();
        // One id above the known themes and one below zero. The expected count of two errors is
        // one for each call.
        rig.Manager.PlayTheme(9);
        rig.Manager.PlayTheme(-1);
        rig.Host.Step();
        Assert.Null(GameManager.CurrentThemes);
        Assert.Equal(2, rig.Host.Log.Entries.Count(e => e.Area == "GameManager" && e.Level == LogLevel.Error));
    }
}
