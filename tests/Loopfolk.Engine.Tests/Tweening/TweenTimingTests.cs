/*
 * Checks the arithmetic of tween time: in which frame a tween ends, what is left over, and how
 * loops, delays, time scale and easing turn elapsed time into a value. Each test sets a fixed
 * frame length on its own HeadlessHost, steps a counted number of frames and compares a Box with a
 * value worked out by hand. Box tweens are linear unless a test sets another ease, so the value is
 * a direct reading of the time passed.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    [Fact]
    public void Linear_eight_second_tween_is_half_way_at_four_and_completes_in_the_frame_crossing_eight()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        int completions = 0;
        var tween = box.To(1f, 8f).OnComplete(() => completions++);

        host.StepSeconds(4);
        Assert.Equal(0.5f, box.Value);

        host.Step(15); // 7.75 s
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);

        host.Step(); // 8 s
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completions);
        // Frames of 0.25 s add up to 8 s without rounding, so nothing is left over.
        Assert.Equal(0, tween.Overshoot);
        Assert.False(tween.IsActive);

        host.Step(3);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(1f / 60f, 480)] // 1/60 as a float is a hair long, so frame 480 crosses 8 s
    [InlineData(0.3f, 27)]      // 8.1 s
    [InlineData(0.25f, 32)]     // exactly 8 s
    public void Tween_completes_in_the_crossing_frame_and_reports_its_overshoot(float frameSeconds, int crossingFrame)
    {
        using var host = new HeadlessHost { FrameSeconds = frameSeconds };
        var box = new Box();
        double overshoot = -1;
        Tween tween = null!;
        tween = box.To(0.3f, 8f).SetEase(Ease.InOutSine).OnComplete(() => overshoot = tween.Overshoot);

        host.Step(crossingFrame - 1);
        Assert.True(tween.IsActive);
        Assert.NotEqual(0.3f, box.Value);

        host.Step();
        Assert.Equal(0.3f, box.Value); // exactly the end value
        // The time past 8 s: 27 frames of 0.3 s make 8.1 s and so report about 0.1 s. The
        // tolerance absorbs rounding in the sum of the frames.
        Assert.Equal((double)frameSeconds * crossingFrame - 8.0, overshoot, 1e-6);
    }

    /// <summary>
    /// Columns are loop type, loop count (-1 runs without end), frame length, frames stepped and
    /// the value expected then. Five frames of 0.25 s make 1.25 s, a quarter into the second loop:
    /// 2.5 on restart, 10 - 2.5 = 7.5 on the way back, 10 + 2.5 = 12.5 when loops add up.
    /// </summary>
    public static TheoryData<LoopType, int, float, int, float> Loops => new()
    {
        // 0 -> 10 over 1 s per loop.
        { LoopType.Restart, 3, 0.25f, 5, 2.5f },
        { LoopType.Yoyo, 3, 0.25f, 5, 7.5f },          // second loop runs back
        { LoopType.Incremental, 3, 0.25f, 5, 12.5f },  // second loop goes on from 10
        { LoopType.Restart, 3, 0.25f, 12, 10f },
        { LoopType.Yoyo, 2, 0.25f, 8, 0f },            // an even number of yoyo loops ends at the start
        { LoopType.Yoyo, 3, 0.25f, 12, 10f },
        { LoopType.Incremental, 3, 0.25f, 12, 30f },
        // The frame's remainder past a loop's end carries into the next loop: 4 × 0.3 = 1.2 s.
        { LoopType.Restart, -1, 0.3f, 4, 2f },
        { LoopType.Yoyo, -1, 0.3f, 4, 8f },
        { LoopType.Restart, -1, 0.3f, 7, 1f },         // 2.1 s
        { LoopType.Restart, -1, 0.3f, 334, 2f },       // 100.2 s: no drift over many loops
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_follow_their_type_and_carry_the_overshoot(LoopType type, int loops, float frameSeconds, int frames, float expected)
    {
        using var host = new HeadlessHost { FrameSeconds = frameSeconds };
        var box = new Box();
        box.To(10f, 1f).SetLoops(loops, type);

        host.Step(frames);

        Assert.Equal(expected, box.Value, 1e-3f);
    }

    [Fact]
    public void Step_complete_runs_once_per_loop_even_when_one_frame_passes_several()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        int steps = 0, completions = 0;
        // Five loops of 0.1 s last 0.5 s. The first frame ends two of them, the second ends the
        // other three and completes the tween once.
        box.To(1f, 0.1f).SetLoops(5).OnStepComplete(() => steps++).OnComplete(() => completions++);

        host.Step();
        Assert.Equal(2, steps); // 0.25 s holds two whole loops of 0.1 s
        host.Step();
        Assert.Equal((5, 1), (steps, completions));
    }

    /// <summary>
    /// The seconds are real time, and timeScale decides how much of it a scaled tween gets: 1 s at
    /// half speed advances it 0.5 s, to 5. The last row runs 0.5 s past the end and stays at 10.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, 5f)]
    [InlineData(false, 0.5f, 1f, 5f)]  // half speed
    [InlineData(false, 0f, 2f, 0f)]    // paused game: a scaled tween waits
    [InlineData(true, 0f, 0.5f, 5f)]   // real time moves on while paused
    [InlineData(true, 0f, 1.5f, 10f)]
    public void Scaled_tweens_follow_time_scale_and_unscaled_ones_real_time(bool unscaled, float timeScale, double seconds, float expected)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        host.Time.timeScale = timeScale;
        var box = new Box();
        box.To(10f, 1f).SetUnscaled(unscaled);

        host.StepSeconds(seconds);

        Assert.Equal(expected, box.Value, 1e-4f);
    }

    [Fact]
    public void Delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        bool started = false;
        var tween = box.To(10f, 1f).SetDelay(1f).OnStart(() => started = true);

        // 0.75 s is still within the delay and the tween writes nothing yet, so the 4 set next
        // survives to become the start: 4 + 0.5 × 6 = 7.
        host.Step(3);
        box.Value = 4f; // changed during the delay
        Assert.False(started);
        host.Step(3);   // 1.5 s: half way from 4 to 10

        Assert.True(started);
        Assert.Equal(7f, box.Value);
        // Elapsed leaves out the delay: 1.5 s less 1 s.
        Assert.Equal(0.5, tween.Elapsed, 1e-9);
    }

    [Fact]
    public void Tweens_made_during_a_frame_start_counting_in_the_next_frame()
    {
        // frame 1: Update makes A | tweens: A waits
        // frame 2: tweens: A 0.25 -> completes, Then makes B | frame 3: B 0.25 of 0.5
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        Tween? a = null;
        Tween? b = null;
        var probe = host.Spawn<UpdateProbe>();
        // Update runs again in later frames; ??= keeps it from making a second A.
        probe.OnUpdate = () => a ??= box.To(1f, 0.25f).Then(() => b = box.To(0f, 0.5f));

        host.Step();
        Assert.Equal(0, a!.Elapsed);
        host.Step();
        Assert.Equal(1f, box.Value);
        Assert.Equal(0, b!.Elapsed);
        host.Step();
        Assert.Equal(0.25, b.Elapsed);
        Assert.Equal(0.5f, box.Value);
    }

    [Fact]
    public void Relative_and_from_tweens_take_their_ends_from_the_current_value()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var relative = new Box { Value = 5f };
        var from = new Box { Value = 5f };
        // Relative turns the given 2 into an offset, so this box runs from 5 to 7. From swaps the
        // ends: the other box jumps to 1 and runs back to its old 5, passing 3 half way.
        relative.To(2f, 0.5f).SetRelative();
        from.To(1f, 0.5f).From();

        Assert.Equal(1f, from.Value); // shown at once
        host.Step();
        Assert.Equal((6f, 3f), (relative.Value, from.Value));
        host.Step();
        Assert.Equal((7f, 5f), (relative.Value, from.Value));
    }

    [Fact]
    public void Custom_ease_curves_shape_the_tween()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        // Half way the curve gives 0.5 × 0.5 × 0.5 = 0.125, and an eighth of 8 is 1.
        box.To(8f, 0.5f).SetEase(t => t * t * t);

        host.Step();

        Assert.Equal(1f, box.Value);
    }
}
