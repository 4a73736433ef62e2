using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Stage;

/// <summary>
/// The loop clock on its own: the one question it asks each sound, its grid and period index, its state and its
/// arming of a sound placed mid-period.
/// </summary>
public sealed class LoopClockRuleTests
{
    private const int None = -1;

    [Theory]
    // variant, clips, self-timed, entries before the question, state -> clip (or none), from the clip's middle
    [InlineData(LoopVariant.Ordinary, 1, false, 0, 0, 0, false)]
    [InlineData(LoopVariant.Ordinary, 3, false, 1, 0, 1, false)] // each entry moves the turn on
    [InlineData(LoopVariant.Ordinary, 3, false, 3, 0, 0, false)] // and wraps after the last clip
    [InlineData(LoopVariant.Ordinary, 2, false, 0, 1, 0, false)] // an ordinary stage has no state: the turn decides
    [InlineData(LoopVariant.Ordinary, 2, true, 0, 0, 0, false)] // self-timed: the clock starts it once...
    [InlineData(LoopVariant.Ordinary, 2, true, 1, 0, None, false)] // ...then its own timer runs and the clock starts nothing
    [InlineData(LoopVariant.Ordinary, 0, false, 0, 0, None, false)]
    [InlineData(LoopVariant.JingleBell, 2, false, 0, 1, 1, false)] // the state's own clip
    [InlineData(LoopVariant.JingleBell, 1, false, 0, 1, 0, false)] // clip 0 when the state has none
    [InlineData(LoopVariant.JingleBell, 2, true, 0, 1, 1, false)] // the first kind never starts in the middle
    [InlineData(LoopVariant.JingleBell, 2, false, 5, 0, 0, false)] // entries do not change an alternating answer
    [InlineData(LoopVariant.TentraGame, 2, true, 0, 0, 0, false)]
    [InlineData(LoopVariant.TentraGame, 2, true, 0, 1, 1, true)] // the second kind: a self-timed sound's state 1 from its middle
    [InlineData(LoopVariant.TentraGame, 1, true, 0, 1, 0, true)] // of clip 0 when there is no second clip
    [InlineData(LoopVariant.TentraGame, 2, false, 0, 1, 1, false)]
    [InlineData(LoopVariant.TentraGame, 0, true, 0, 1, None, false)]
    public void A_sound_answers_which_clip_it_starts_from_which_frame_and_plays_exactly_that_answer(
        LoopVariant variant, int clips, bool selfTimed, int entriesBefore, int state, int clip, bool fromMiddle)
    {
        using var rig = new StageRig(capture: false);
        rig.Host.Step();
        var sound = Sound(rig, clips, selfTimed);
        for (int i = 0; i < entriesBefore; i++) sound.Enter(variant, state, -1);

        var answer = sound.StartFor(variant, state);

        Assert.Equal(answer, sound.StartFor(variant, state)); // asking changes nothing
        if (clip == None)
        {
            Assert.True(answer.IsNone);
            return;
        }
        Assert.Same(sound._sounds[clip], answer.Clip);
        Assert.Equal(fromMiddle ? sound._sounds[clip].samples / 2 : 0, answer.FromFrame);

        // The entry plays the very answer the clock scheduled a period ahead.
        sound.Enter(variant, state, -1);
        Assert.Same(answer.Clip, sound.audioSource!.clip);
        Assert.Equal(answer.FromFrame, sound.audioSource.timeSamples);
    }

    [Theory]
    [InlineData(8f, 384_000)]
    [InlineData(0.5f, 24_000)]
    [InlineData(1f / 3f, 16_000)] // 0.33333334 s rounds to the nearest frame
    [InlineData(7.384615f, 354_462)] // 130 bpm, four bars: 354 461.52 frames
    public void A_period_is_its_seconds_in_output_frames_rounded_to_the_nearest(float timeLoop, long frames)
    {
        Assert.Equal(frames, LoopClock.FramesOf(timeLoop));
        Assert.Equal(1_000 + 3 * frames, LoopClock.BoundarySample(1_000, 3, frames));
    }

    [Theory]
    [InlineData(0.0, 8f, false)] // a frame that ended exactly on the period end: nothing to keep
    [InlineData(0.016, 8f, true)]
    [InlineData(3.99, 8f, true)]
    [InlineData(4.0, 8f, false)] // half a period or more: a hitch, the next period starts afresh
    [InlineData(0.2, 0.5f, true)]
    [InlineData(0.3, 0.5f, false)]
    public void The_next_period_keeps_the_completing_frames_overshoot_unless_it_is_half_a_period(double overshoot, float timeLoop, bool keeps)
        => Assert.Equal(keeps, LoopClock.KeepsOvershoot(overshoot, timeLoop));

    [Theory]
    [InlineData(LoopVariant.Ordinary, 0, 0)]
    [InlineData(LoopVariant.Ordinary, 1, 1)] // a template's state stays on an ordinary stage
    [InlineData(LoopVariant.JingleBell, 0, 1)]
    [InlineData(LoopVariant.JingleBell, 1, 0)]
    [InlineData(LoopVariant.TentraGame, 0, 1)]
    [InlineData(LoopVariant.TentraGame, 1, 0)]
    public void The_next_state_flips_only_on_an_alternating_stage(LoopVariant variant, int state, int next)
        => Assert.Equal(next, LoopClock.NextStateOf(variant, state));

    [Theory]
    [InlineData(LoopVariant.Ordinary, 1f / 60f)]
    [InlineData(LoopVariant.JingleBell, 1f / 60f)]
    [InlineData(LoopVariant.TentraGame, 0.0123f)]
    [InlineData(LoopVariant.Ordinary, 0.04f)] // frames of almost two buffers, within the scheduling latency
    public void Each_period_end_moves_the_grid_one_period_on_and_flips_the_state_of_an_alternating_stage(LoopVariant variant, float frameSeconds)
    {
        using var rig = new StageRig(timeLoop: 0.5f, frameSeconds: frameSeconds, capture: false, configure: Kind(variant));
        var stage = rig.Play();
        var clock = stage.Clock;
        Assert.False(clock.IsRunning);
        rig.DragIcon(0, StageRig.SlotCentre(0));
        Assert.True(clock.IsRunning);
        long g0 = clock.GridStartSample, p = clock.PeriodFrames;
        Assert.Equal((0L, g0, g0 + p), (clock.Period, clock.CurrentBoundarySample, clock.NextBoundarySample));

        var seen = new List<(long Period, long Boundary, long Next, int State)>();
        long last = 0;
        while (seen.Count < 8)
        {
            rig.Host.Step();
            if (clock.Period == last) continue;
            last = clock.Period;
            seen.Add((clock.Period, clock.CurrentBoundarySample, clock.NextBoundarySample, stage.currentState));
            Assert.InRange(clock.PeriodFraction, 0f, frameSeconds / 0.5f + 1e-4f); // the new period has just begun
        }

        var expected = Enumerable.Range(1, 8)
            .Select(k => ((long)k, g0 + k * p, g0 + (k + 1) * p, variant == LoopVariant.Ordinary ? 0 : k % 2))
            .ToList();
        Assert.Equal(expected, seen);
        Assert.Equal((0, g0), (clock.GridReanchors, clock.GridStartSample));
    }

    [Fact]
    public void A_sound_placed_mid_period_is_armed_with_the_next_states_clip_on_the_next_boundary()
    {
        // state:     0            1            0
        // grid:      g0           g0+P         g0+2P
        // sound 0:   |ramp 0.05---|ramp 0.05---|...
        // sound 1:     (placed)   |clip 1------|clip 0--- the state's clips, each from its first sample on the grid
        using var rig = new StageRig(timeLoop: 0.5f, configure: s =>
        {
            Kind(LoopVariant.JingleBell)(s);
            var twoClips = new Engine.Core.Prefab<SoundBase>("two", () =>
            {
                var sound = MakeSound(StageRig.Rect(null, "two", 0, 0, StageRig.SlotSize, StageRig.SlotSize).gameObject);
                sound._sounds = [StageRig.Ramp(24_000, 0.1f), StageRig.Ramp(24_000, 0.3f)];
                return sound;
            });
            s.soundBasePrefabs[1] = twoClips;
        });
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        var clock = rig.Stage.Clock;
        long g0 = clock.GridStartSample, p = clock.PeriodFrames;
        rig.Host.StepSeconds(0.2);
        rig.DragIcon(1, StageRig.SlotCentre(1));
        Assert.True(rig.Slot(1).IsQueued);
        rig.Host.StepSeconds(1.0);

        Assert.Equal(0f, rig.Left(g0 - 1));
        Assert.Equal(rig.RampAt(0, p - 1), rig.Left(g0 + p - 1), 1e-8f); // sound 1 is silent until the boundary
        Assert.Equal(rig.RampAt(0, 0) + 0.3f / 24_000, rig.Left(g0 + p), 1e-8f); // state 1: clip 1, on the grid sample
        Assert.Equal(rig.RampAt(0, 0) + 0.1f / 24_000, rig.Left(g0 + 2 * p), 1e-8f); // state 0: clip 0
        Assert.False(rig.Slot(1).IsQueued);
        Assert.Equal(0, rig.Host.Audio.LateCount);
    }

    private static Action<ThemeManager> Kind(LoopVariant variant) => s =>
    {
        s.isThemeJingleBell = variant == LoopVariant.JingleBell;
        s.isThemeTentraGame = variant == LoopVariant.TentraGame;
    };

    /// <summary>A sound off any stage with <paramref name="clips"/> ramps of lengths 1 000, 2 000, ... frames.</summary>
    private static SoundBase Sound(StageRig rig, int clips, bool selfTimed)
    {
        var sound = MakeSound(StageRig.Rect(rig.Canvas, "probe", 0, 0, 10, 10).gameObject);
        for (int i = 0; i < clips; i++) sound._sounds.Add(StageRig.Ramp(1_000 * (i + 1), 0.1f));
        sound.isLoopSpecial = selfTimed;
        return sound;
    }

    private static SoundBase MakeSound(GameObject go)
    {
        var sound = go.AddComponent<SoundBase>();
        sound.m_RectTransform = (Engine.UI.RectTransform)go.transform;
        sound.audioSource = go.AddComponent<AudioSource>();
        return sound;
    }
}
