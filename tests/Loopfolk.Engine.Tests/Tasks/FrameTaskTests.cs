/*
 * Checks how frame tasks wait, nest, stop and fail when a headless host steps the frames. A
 * TaskProbe component starts each task and records whether and in which frame its wait ended,
 * while longer routines write to a list that shows their order. Nothing moves on between calls to
 * Step or StepSeconds, so the frame numbers are exact. A probe's Finished flag is set only by a
 * wait that ran to its end, whereas Task.IsFinished is also true for a task that was stopped,
 * refused or broken.
 */
using System.Collections;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tasks;

namespace Loopfolk.Engine.Tests.Tasks;

public sealed class FrameTaskTests
{
    /// <summary>
    /// Game time is real time multiplied by the scale, and the wait needs 0.5 s of it: 1.2 s at
    /// half speed gives 0.6 s and ends it, 0.6 s gives 0.3 s and does not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.6f, true)]
    [InlineData(0.5f, 0.6f, false)] // half speed: only 0.3 s of game time
    [InlineData(0.5f, 1.2f, true)]
    [InlineData(0.0f, 5.0f, false)] // paused: a scaled wait never ends
    public void Scaled_wait_follows_time_scale(float timeScale, float realSeconds, bool done)
    {
        using var host = new HeadlessHost();
        host.Time.timeScale = timeScale;
        var probe = host.Spawn<TaskProbe>();
        probe.Run(new WaitForSeconds(0.5f));

        host.StepSeconds(realSeconds);

        Assert.Equal(done, probe.Finished);
    }

    [Fact]
    public void Waits_end_in_the_frame_that_reaches_their_time()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var scaled = host.Spawn<TaskProbe>();
        var real = host.Spawn<TaskProbe>();
        var nextFrame = host.Spawn<TaskProbe>();
        host.Step(); // frame 1: the probes are made before it

        scaled.Run(new WaitForSeconds(0.3f));
        real.Run(new WaitForSecondsRealtime(0.3f));
        // Yielding null waits for one frame, so this one ends in frame 2.
        nextFrame.Run(null!);
        // Runs frames 2 to 6, two more than the waits need, so that a late finish would show as 5
        // or 6.
        host.Step(5);

        Assert.Equal(2, nextFrame.FinishedFrame);
        Assert.Equal(4, scaled.FinishedFrame); // 0.1 s per frame: frames 2, 3, 4
        Assert.Equal(4, real.FinishedFrame);
    }

    [Fact]
    public void Real_time_wait_follows_the_host_clock_even_without_frames_of_game_time()
    {
        using var host = new HeadlessHost { FrameSeconds = 0f }; // frames that take no time
        var probe = host.Spawn<TaskProbe>();
        probe.Run(new WaitForSecondsRealtime(2f));

        host.AdvanceRealTime(1.99);
        // Moving the clock does not resume anything by itself; the wait is looked at when a frame
        // runs.
        host.Step();
        Assert.False(probe.Finished);
        host.AdvanceRealTime(0.01);
        host.Step();
        Assert.True(probe.Finished);
    }

    [Fact]
    public void Nested_routines_and_awaited_tasks_resume_their_caller()
    {
        using var host = new HeadlessHost();
        var probe = host.Spawn<TaskProbe>();
        var order = new List<string>();

        IEnumerator Inner()
        {
            order.Add("inner start");
            yield return null;
            order.Add("inner end");
        }

        IEnumerator Other()
        {
            yield return new WaitForSeconds(0.05f);
            order.Add("other");
        }

        IEnumerator Outer()
        {
            // A yielded enumerator runs as part of this task, while StartTask below makes a second
            // task whose handle is awaited. The caller must resume only after either has ended.
            yield return Inner();
            order.Add("after inner");
            yield return probe.StartTask(Other());
            order.Add("after other");
        }

        probe.RunRoutine(Outer());
        // Ten frames at 1/60 s are about 0.17 s, enough for the one-frame wait and the 0.05 s wait
        // that follows it.
        host.Step(10);

        Assert.Equal(["inner start", "inner end", "after inner", "other", "after other"], order);
        Assert.True(probe.Task!.IsFinished);
    }

    [Fact]
    public void Deactivating_the_host_stops_its_tasks_for_good_but_disabling_it_does_not()
    {
        using var host = new HeadlessHost();
        var disabled = host.Spawn<TaskProbe>();
        var deactivated = host.Spawn<TaskProbe>();
        disabled.Run(new WaitForSeconds(0.1f));
        deactivated.Run(new WaitForSeconds(0.1f));

        disabled.enabled = false;
        deactivated.gameObject.SetActive(false);
        host.Step();
        // Active again well before the 0.1 s are over: a task that was merely paused would now go
        // on and finish, so Finished staying false proves that it was stopped.
        deactivated.gameObject.SetActive(true);
        host.StepSeconds(0.5);

        Assert.True(disabled.Finished);
        Assert.False(deactivated.Finished);
        Assert.True(deactivated.Task!.IsFinished);
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_object()
    {
        using var host = new HeadlessHost();
        var probe = host.Spawn<TaskProbe>();
        probe.gameObject.SetActive(false);

        // The caller still gets a handle, not null, and it is finished from the start.
        var task = probe.Run(null!);

        Assert.True(task.IsFinished);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Area == "Tasks");
    }

    [Fact]
    public void End_of_frame_waits_run_after_render_and_a_second_one_waits_a_frame()
    {
        using var host = new HeadlessHost();
        var probe = host.Spawn<TaskProbe>();
        var order = new List<string>();
        host.Context.Loop.AddHandler(FramePhase.Render, () => order.Add($"render {Time.frameCount}"));

        IEnumerator Routine()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add($"first {Time.frameCount}");
            // This wait begins while the end-of-frame work of frame 1 is running. It must not be
            // served in that same pass, or "second 1" would come before "render 2".
            yield return WaitForEndOfFrame.Instance;
            order.Add($"second {Time.frameCount}");
        }

        probe.RunRoutine(Routine());
        host.Step(2);

        Assert.Equal(["render 1", "first 1", "render 2", "second 2"], order);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        using var host = new HeadlessHost();
        var probe = host.Spawn<TaskProbe>();

        IEnumerator Failing()
        {
            // The yield makes the exception come from a resumed routine, and Step must log it
            // without letting it through to the test.
            yield return null;
            throw new InvalidOperationException("broken");
        }

        probe.RunRoutine(Failing());
        host.Step(2);

        Assert.True(probe.Task!.IsFinished);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));
    }
}
