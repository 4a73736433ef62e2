/*
 * Checks the delayed-action extension methods of Behaviour by stepping a headless host, so time
 * and frames advance only when a test says so. Each test spawns an owner, schedules an action on
 * it, steps the host and looks at counters or flags set by the callbacks. Most actions end with
 * their owner; the application-wide kind does not.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Runtime;

public sealed class BehaviourExtensionsTests
{
    /// <summary>
    /// Needs no members: it only gives the extension methods an owner to run on.
    /// </summary>
    private sealed class Host : Behaviour;

    /// <summary>
    /// The delay is 0.5 seconds throughout, so 0.6 lies just past it and 0.4 just short of it.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f, 0.6, true)]
    [InlineData(false, 0.0f, 5.0, false)] // paused game time: a scaled wait never ends
    [InlineData(true, 0.0f, 0.6, true)]   // real time ignores the time scale
    [InlineData(true, 1.0f, 0.4, false)]
    public void Delays_follow_scaled_or_real_time(bool realTime, float timeScale, double seconds, bool called)
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn<Host>();
        host.Time.timeScale = timeScale;
        int calls = 0;

        if (realTime) owner.ActionWaitRealTime(0.5f, () => calls++);
        else owner.ActionWaitTime(0.5f, () => calls++);
        host.StepSeconds(seconds);

        Assert.Equal(called ? 1 : 0, calls);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void An_action_whose_host_goes_away_before_the_delay_never_runs(string how)
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn<Host>();
        bool called = false;
        owner.ActionWaitTime(0.5f, () => called = true);

        host.StepSeconds(0.2);
        // Only 0.2 of the 0.5 seconds have passed, so the action is still pending when its owner
        // goes.
        if (how == "destroy") EngineObject.Destroy(owner.gameObject);
        else owner.gameObject.SetActive(false);
        host.StepSeconds(0.2);
        // Reactivating and waiting well past the delay shows that deactivation cancels the action
        // and does not merely pause it.
        if (how == "deactivate") owner.gameObject.SetActive(true);
        host.StepSeconds(1);

        Assert.False(called);
    }

    [Fact]
    public void Wait_until_is_never_synchronous_runs_once_and_ignores_later_changes()
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn<Host>();
        // The condition is true from the start, the one case where an immediate call would be
        // tempting; the action must still wait for a frame.
        bool condition = true;
        int calls = 0, evaluations = 0;

        owner.ActionWaitUntil(() => { evaluations++; return condition; }, () => calls++);
        Assert.Equal(0, calls);

        host.Step();
        Assert.Equal(1, calls);
        condition = false;
        // The condition goes false and true again over four more frames, yet evaluations stays at
        // 1: the wait is over after its first success.
        host.Step();
        condition = true;
        host.Step(3);

        Assert.Equal(1, calls);
        Assert.Equal(1, evaluations);
    }

    [Fact]
    public void Wait_until_tests_its_condition_once_a_frame()
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn<Host>();
        int evaluations = 0, calls = 0;

        // The counter reaches 4 on the fourth frame, and the remaining six of the ten frames must
        // not test it again.
        owner.ActionWaitUntil(() => ++evaluations == 4, () => calls++);
        host.Step(10);

        Assert.Equal(4, evaluations);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void End_of_frame_action_runs_after_the_frame_is_rendered()
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn<Host>();
        var order = new List<string>();
        host.Context.Loop.AddHandler(FramePhase.Render, () => order.Add("render"));

        owner.ActionWaitForEndOfFrame(() => order.Add("action"));
        // Two frames are run to show that the action belongs to the first one only.
        host.Step(2);

        Assert.Equal(["render", "action", "render"], order);
    }

    [Fact]
    public void The_delay_is_fixed_when_the_action_is_made()
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn<Host>();
        float delay = 0.5f;
        bool called = false;
        owner.ActionWaitTime(delay, () => called = true);
        // The argument was passed by value, so this change can't reach the wait; a delay of 10
        // would not be over after 0.6 seconds.
        delay = 10f;

        host.StepSeconds(0.6);

        Assert.True(called);
    }

    [Fact]
    public void Application_wide_actions_ignore_the_host_and_survive_it()
    {
        using var host = new HeadlessHost();
        var owner = host.Spawn<Host>();
        bool called = false;

        var task = owner.ActionWaitTime(0.5f, () => called = true, isUseMainThread: true);
        // The owner goes before any frame has run, so only a wait that isn't tied to it can still
        // finish.
        EngineObject.Destroy(owner.gameObject);
        host.StepSeconds(0.6);

        Assert.NotNull(task);
        Assert.True(called);
    }
}
