/*
 * Checks to the sample when sounds start, restart, loop and change gain. An AudioRig records the
 * output from sample 0, so an index into the recording is also a time on the output clock.
 * Commands that must be issued inside a frame go through an UpdateAction, which runs them in its
 * Update, where FrameSample tells at which output sample that frame's commands take effect. Clips
 * are impulses, whose single sample marks a start, or ramps, whose value tells which clip frame is
 * sounding.
 */
using Loopfolk.Engine.Audio;

namespace Loopfolk.Engine.Tests.Audio;

public sealed class TimingTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.0123f)] // frames that do not divide the buffer or the sample rate
    [InlineData(0.05f)]
    public void Ten_voices_started_in_one_frame_share_their_first_sample(float frameSeconds)
    {
        using var rig = new AudioRig(frameSeconds);
        var sources = Enumerable.Range(0, 10).Select(i => rig.Source(AudioRig.Impulse(0.05f), name: $"v{i}")).ToArray();
        var caller = rig.Host.Spawn<UpdateAction>();
        rig.Host.Step(3);

        // No output frame has this number, so the test fails if the action never runs.
        long frameSample = -1;
        caller.Once = () =>
        {
            frameSample = rig.Audio.FrameSample;
            foreach (var s in sources) s.Play();
        };
        rig.Host.Step(1);
        rig.Host.StepFrame(0.029); // a hitch after the frame must not move its sounds
        rig.Host.Step(10);

        // Exactly one frame may sound: a voice that started a sample off would add a second one.
        long first = Assert.Single(rig.Sounding());
        Assert.Equal(frameSample, first);
        // Ten impulses of 0.05 add up to 0.5, so none is missing.
        Assert.Equal(0.5f, rig.Left(first), 6);
        Assert.Equal(0.5f, rig.Right(first), 6);
    }

    [Fact]
    public void Scheduled_starts_land_on_their_exact_samples()
    {
        using var rig = new AudioRig();
        rig.Host.Step(2);
        long now = rig.Audio.DspTime;
        // All lie beyond the output latency of 2,048 frames, so none may count as late. The
        // neighbouring pairs show that starts one sample apart stay apart.
        long[] offsets = [3000, 3001, 4095, 4096, 10_000, 48_000];
        for (int k = 0; k < offsets.Length; k++)
            rig.Source(AudioRig.Impulse(0.01f * (k + 1))).PlayScheduled(now + offsets[k]);
        rig.Host.StepSeconds(1.2);

        var sounding = rig.Sounding();
        Assert.Equal(offsets.Select(o => now + o), sounding);
        for (int k = 0; k < offsets.Length; k++) Assert.Equal(0.01f * (k + 1), rig.Left(sounding[k]), 6);
        Assert.Equal(0, rig.Audio.LateCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // switching to another clip at the start sample
    public void A_restart_scheduled_while_sounding_keeps_the_tail_and_starts_on_its_sample(bool otherClip)
    {
        // output:  |-- ramp A (n frames) --|-- restart at start + n --|
        // the restart is issued a whole 10 frames early; A must still play every frame up to its last one.
        const int n = 9_600;
        using var rig = new AudioRig();
        var a = AudioRig.Ramp(n);
        var b = AudioRig.Ramp(n / 2);
        var source = rig.Source(a);
        var caller = rig.Host.Spawn<UpdateAction>();
        long start = 0;
        // Read inside Update, because the second command and the checks all count from this
        // sample.
        caller.Once = () => { start = rig.Audio.FrameSample; source.PlayScheduled(start); };
        rig.Host.Step(2);
        caller.Once = () =>
        {
            // Issued two frames of 800 after the start, which leaves 8,000 of the 9,600 frames to
            // play.
            if (otherClip) source.PlayScheduled(b, start + n);
            else source.PlayScheduled(start + n);
        };
        rig.Host.StepSeconds(0.6);

        // Clip frame f holds 0.5 * (f + 1) / n, so ramp A has to climb to exactly 0.5 before the
        // output falls back to the first step of the restart.
        for (long f = 0; f < n; f++) Assert.Equal(0.5f * (f + 1) / n, rig.Left(start + f), 6);
        int second = otherClip ? n / 2 : n;
        for (long f = 0; f < second; f++) Assert.Equal(0.5f * (f + 1) / second, rig.Left(start + n + f), 6);
        Assert.Equal(0f, rig.Left(start - 1));
        Assert.Equal(0, rig.Audio.LateCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_voice_sounding_on_towards_a_scheduled_restart_takes_volume_and_mute_changes_at_once(bool mute)
    {
        // output: |-- ramp A ... silent from c0 + glide ... back from c1 + glide ...|-- restart at start + n
        const int n = 48_000;
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Ramp(n));
        var caller = rig.Host.Spawn<UpdateAction>();
        long start = 0, silenced = 0, restored = 0;
        caller.Once = () => { start = rig.Audio.FrameSample; source.PlayScheduled(start); };
        rig.Host.Step(2);
        // From here the voice has a restart pending, a full second after its start; both gain
        // changes below fall before it.
        caller.Once = () => source.PlayScheduled(start + n);
        rig.Host.StepSeconds(0.2);
        caller.Once = () =>
        {
            silenced = rig.Audio.FrameSample;
            if (mute) source.mute = true;
            else source.volume = 0f;
        };
        rig.Host.StepSeconds(0.2);
        caller.Once = () =>
        {
            restored = rig.Audio.FrameSample;
            if (mute) source.mute = false;
            else source.volume = 1f;
        };
        rig.Host.StepSeconds(0.8);

        // Makes sure the volume is fully back before the restart, or the last loop below would
        // check nothing.
        Assert.True(restored + Mixer.GainRampFrames < start + n);
        // The sample just before the change is still at full gain: clip frame silenced - start - 1
        // holds 0.5 * (silenced - start) / n.
        Assert.Equal(0.5f * (silenced - start) / n, rig.Left(silenced - 1), 6);
        for (long f = silenced + Mixer.GainRampFrames; f < restored; f++) Assert.Equal(0f, rig.Left(f));
        // The ramp returns at the position it would have reached anyway: silence does not hold the
        // voice back.
        for (long f = restored + Mixer.GainRampFrames; f < start + n; f++) Assert.Equal(0.5f * (f - start + 1) / n, rig.Left(f), 6);
        Assert.Equal(0.5f / n, rig.Left(start + n), 6); // and the restart is still on its sample
    }

    [Theory]
    [InlineData(777)]
    [InlineData(800)] // one 60 Hz frame
    [InlineData(1024)] // one buffer
    [InlineData(2049)]
    public void A_looping_clip_plays_frame_zero_right_after_its_last_frame(int n)
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(n);
        var source = rig.Source(clip, loop: true);
        source.Play();
        long start = rig.Step();
        // Four periods, with 4,096 frames to spare for the output latency.
        rig.Host.StepSeconds((4.0 * n + 4096) / 48_000);

        var expected = new float[2 * n];
        clip.GetData(expected, 0);
        Assert.Equal(start, rig.Sounding()[0]);
        for (int period = 0; period < 4; period++)
            for (int i = 0; i < n; i++)
            {
                // For n = 777, frame 0 of the second period belongs at start + 777, directly after
                // frame 776 of the first.
                long f = start + (long)period * n + i;
                if (rig.Left(f) != expected[2 * i] || rig.Right(f) != expected[2 * i + 1])
                    Assert.Fail($"Period {period}, clip frame {i} (output {f}): got {rig.Left(f)}, expected {expected[2 * i]}.");
            }
    }

    [Fact]
    public void Output_clock_follows_the_virtual_clock()
    {
        using var rig = new AudioRig();
        rig.Host.Step(60);

        // Sixty frames of 1/60 s at 800 samples each.
        Assert.Equal(48_000, rig.Audio.DspTime);
        Assert.Equal(1.0, AudioSettings.dspTime, 9);
        Assert.Equal(48_000, AudioSettings.outputSampleRate);
        Assert.Equal(AudioSpeakerMode.Stereo, AudioSettings.speakerMode);
    }

    [Theory]
    [InlineData("frame batch", 5000, 5000 - 2048)] // the output ran 5000 frames ahead during the frame
    [InlineData("scheduled", 0, 2048 - 100)] // scheduled 100 frames ahead, less than the latency
    public void A_command_past_its_sample_plays_at_the_next_sample_and_is_counted(string kind, int pulledDuringFrame, long lateBy)
    {
        using var rig = new AudioRig();
        // The output now moves only when Skip is called, so the test decides how far it runs ahead
        // within a frame.
        rig.Host.AudioOutput.FollowFrames = false;
        var source = rig.Source(AudioRig.Impulse(0.3f));
        var caller = rig.Host.Spawn<UpdateAction>();
        long rendered = 0;
        caller.Once = () =>
        {
            // Skipped frames still reach the tap, so positions in the recording remain output
            // samples.
            rig.Host.AudioOutput.Skip(pulledDuringFrame);
            rendered = rig.Audio.DspTime;
            if (kind == "scheduled") source.PlayScheduled(rendered + 100);
            else source.Play();
        };
        rig.Host.Step();
        rig.Host.AudioOutput.Skip(8192);

        // The late Play was meant for sample 2,048 but 5,000 frames are already out, so it sounds
        // at 5,000, late by 2,952. The scheduled start asks for 100 but cannot take effect before
        // the frame's sample, 2,048, and is late by 1,948.
        long expected = kind == "scheduled" ? rendered + 2048 : rendered;
        Assert.Equal([expected], rig.Sounding());
        Assert.Equal(1, rig.Audio.LateCount);
        Assert.Equal(lateBy, rig.Audio.Mixer.LastLateFrames);
    }
}
