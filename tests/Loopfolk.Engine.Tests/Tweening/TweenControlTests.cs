/*
 * Steers running tweens from outside and checks the outcome of killing, completing, pausing,
 * seeking, restarting, chaining and destroying the target. Each test opens its HeadlessHost before
 * it makes a tween, then calls Step to move time on by FrameSeconds per frame. Most use frames of
 * 0.25 s, exact in binary, so values can be compared without a tolerance. Results come from the
 * driven value, from callback journals and from IsActive.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

public sealed class TweenControlTests
{
    /// <summary>
    /// Every callback adds its own word, so the joined journal shows both the order of the calls
    /// and how often each ran.
    /// </summary>
    private static Tween Journaled(Tween tween, List<string> journal) => tween
        .OnStart(() => journal.Add("start"))
        .OnUpdate(() => journal.Add("update"))
        .OnStepComplete(() => journal.Add("step"))
        .OnComplete(() => journal.Add("complete"))
        .OnKill(() => journal.Add("kill"));

    [Fact]
    public void Callbacks_run_in_order_over_the_frames()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var journal = new List<string>();
        Journaled(new Box().To(1f, 0.25f).SetLoops(2), journal);

        host.Step(); // the first loop ends exactly
        journal.Add("|");
        // Complete and kill come in the first of these frames; the other two must add nothing,
        // since the tween is dead by then.
        host.Step(3);

        Assert.Equal("start update step | update step complete kill", string.Join(" ", journal));
    }

    /// <summary>
    /// Two frames of 0.25 s take the 1 s tween half way, to 5. A plain kill leaves the value there
    /// and skips the complete callback; with complete set, the value jumps to 10 and complete runs
    /// before kill.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, "kill")]
    [InlineData(true, 10f, "complete kill")]
    public void Kill_completes_only_when_asked(bool complete, float value, string calls)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        var journal = new List<string>();
        var tween = box.To(10f, 1f).OnComplete(() => journal.Add("complete")).OnKill(() => journal.Add("kill"));
        host.Step(2);

        tween.Kill(complete);
        host.Step(4);

        Assert.Equal(value, box.Value);
        Assert.Equal(calls, string.Join(" ", journal));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        bool completed = false;
        var tween = box.To(10f, 1f).SetLoops(-1, LoopType.Incremental).OnComplete(() => completed = true);
        host.Step(5); // 1.25 s: second loop, 12.5

        // An endless tween has no last loop to jump to, so the loop under way decides the end: the
        // second incremental loop runs from 10 to 20. Landing right on that end leaves no
        // overshoot.
        tween.Complete();

        Assert.Equal(20f, box.Value);
        Assert.True(completed);
        Assert.Equal(0, tween.Overshoot);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_die_silently()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var go = new GameObject("icon");
        var journal = new List<string>();
        var move = go.transform.TweenLocalPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear)
                     .OnComplete(() => journal.Add("complete")).OnKill(() => journal.Add("kill"));
        // SetTarget alone ties this tween to the object's life; the Box has no link to it.
        var linked = new Box().To(1f, 1f).SetTarget(go.transform);
        host.Step(2);

        EngineObject.Destroy(go);
        host.Step(4);

        Assert.Equal(2f, go.transform.localPosition.X); // not moved to the end
        Assert.Equal("kill", string.Join(" ", journal));
        Assert.False(move.IsActive);
        Assert.False(linked.IsActive);
    }

    [Fact]
    public void Kill_by_target_reaches_the_tweens_of_an_object_and_its_components()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var a = new GameObject("a");
        var b = new GameObject("b");
        var scale = a.transform.TweenScale(2f, 1f);
        var turn = a.transform.TweenLocalRotation(90f, 1f);
        var other = b.transform.TweenScale(2f, 1f);

        // The tweens were made on the transform, yet the GameObject finds them. No frame has run,
        // so both go from their start straight to the end. The count covers a's two tweens and not
        // b's.
        Assert.Equal(2, Tween.Kill(a, complete: true));

        Assert.Equal((new Vector3(2f), 90f), (a.transform.localScale, a.transform.localEulerAngles.Z));
        Assert.False(scale.IsActive || turn.IsActive);
        Assert.True(other.IsActive);
        Tween.KillAll();
        Assert.Equal(0, host.Context.Tweens.ActiveCount);
    }

    [Fact]
    public void Pause_goto_and_restart_move_the_playhead()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        var tween = box.To(10f, 1f).SetDelay(0.5f);
        host.Step(4); // 1 s: half way

        tween.Pause();
        host.Step(4);
        Assert.Equal(5f, box.Value);
        Assert.False(tween.IsPlaying);

        // Goto counts from the end of the delay, so 0.75 of 1 s gives 7.5, and it writes the value
        // at once even while paused.
        tween.Goto(0.75);
        Assert.Equal(7.5f, box.Value);

        tween.Restart(); // back before the delay
        Assert.Equal(0f, box.Value);
        // Restart also lifts the pause and runs the delay again: 0.75 s less 0.5 s of delay leaves
        // 0.25 s, hence 2.5.
        host.Step(3);
        Assert.Equal(2.5f, box.Value);

        tween.Goto(5);
        Assert.False(tween.IsActive);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void A_tween_restarted_from_current_runs_again_from_where_its_target_was_put_over_the_new_distance()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        int starts = 0;
        Tween? tween = null;
        // With SetSpeedBased the second argument is a speed, not seconds, so the length follows
        // from the distance. The variable is declared beforehand because the callback restarts the
        // very tween being built here.
        tween = box.To(10f, 10f).SetSpeedBased().OnStart(() => starts++).OnComplete(() =>
        {
            box.Value = 6f; // 4 units left to go at 10 a second: 0.4 s
            tween!.RestartFromCurrent();
        });

        host.Step(4); // 10 units at 10 a second
        Assert.Equal(6f, box.Value);
        host.Step(); // from 6, not from the first pass's 0
        Assert.Equal(8.5f, box.Value);
        host.Step(); // 0.5 s is past the new length of 0.4 s: complete, and put back again
        Assert.Equal(6f, box.Value);
        // The third pass is set up but not started: the 0.1 s left over from the second isn't
        // spent on it in the same frame.
        Assert.Equal(2, starts);
        Assert.True(tween.IsActive); // the same tween all along

        tween.Kill();
        host.Step(4);
        Assert.Equal(6f, box.Value);
    }

    [Fact]
    public void Then_chains_the_next_tween_of_the_same_target()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var transform = new GameObject("bump").transform;
        const float s = 0.1f;
        transform.TweenScale(1.12f, s).SetEase(Ease.OutQuad).Then(t => t.TweenScale(1f, s).SetEase(Ease.Linear));

        // 0.05f is exactly half of 0.1f, so the first tween ends in the second frame with nothing
        // left over.
        host.Step(2);
        Assert.Equal(1.12f, transform.localScale.X);
        host.Step(); // the second tween was made in the frame before
        Assert.Equal(1.06f, transform.localScale.X, 1e-5f);
        host.Step();
        Assert.Equal(Vector3.One, transform.localScale);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        // The throw comes in both frames, the completing one included, and is logged each time.
        box.To(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));

        host.Step(2);

        Assert.Equal(1f, box.Value);
        Assert.Equal(2, host.Log.Entries.Count(e => e.Area == "Tween" && e.Level == LogLevel.Error));
    }

    [Fact]
    public void Shortcuts_drive_transform_and_camera_values()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var parent = new GameObject("parent").transform;
        parent.localPosition = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child", parent).transform;
        var mover = new GameObject("mover").transform;
        mover.localPosition = new Vector3(1f, 1f, 3f);
        var camera = new GameObject("camera").AddComponent<Camera>();
        // TweenPosition aims at a world point, while TweenMove takes an offset from where the
        // object stands; both take only X and Y and leave Z alone.
        child.TweenPosition(new Vector2(12f, 4f), 0.5f).SetEase(Ease.Linear);
        mover.TweenMove(new Vector2(0f, -2f), 0.5f).SetEase(Ease.Linear);
        camera.TweenOrthoSize(10f, 0.5f).SetEase(Ease.Linear);

        host.Step();
        Assert.Equal(new Vector3(1f, 0f, 3f), mover.localPosition);
        Assert.Equal(7.5f, camera.orthographicSize);
        host.Step();

        Assert.Equal(new Vector3(1f, -1f, 3f), mover.localPosition);
        Assert.Equal(10f, camera.orthographicSize);
        Assert.Equal(new Vector3(2f, 4f, 0f), child.localPosition); // world (12, 4) under a parent at x = 10
    }
}
