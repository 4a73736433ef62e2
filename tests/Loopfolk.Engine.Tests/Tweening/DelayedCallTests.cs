using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

public sealed class DelayedCallTests
{
    [Theory]
    [InlineData(false, 1f, 0.75, 0)]
    [InlineData(false, 1f, 1.0, 1)]
    [InlineData(false, 0.5f, 1.75, 0)] // half speed: 0.875 s of game time
    [InlineData(false, 0f, 5.0, 0)]    // paused game: a scaled call waits
    [InlineData(true, 0f, 1.0, 1)]     // real time runs on
    public void Delayed_calls_follow_scaled_or_real_time(bool unscaled, float timeScale, double seconds, int calls)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        host.Time.timeScale = timeScale;
        int count = 0;
        Tween.DelayedCall(1f, () => count++, unscaled);

        host.StepSeconds(seconds);
        host.Time.timeScale = 1f;
        if (calls == 1) host.Step(8);

        Assert.Equal(calls, count);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.1f)] // frames that do not divide the delay: each call drops its frame's overshoot, as a new call would
    public void A_delayed_call_restarted_from_its_own_completion_runs_again_on_the_frames_a_new_call_would(float frameSeconds)
    {
        // Two timers side by side: one made again at every call, one restarted from inside its call.
        using var host = new HeadlessHost { FrameSeconds = frameSeconds };
        var renewed = new List<int>();
        var restarted = new List<int>();
        void Renew() => Tween.DelayedCall(1f, () =>
        {
            renewed.Add(host.Time.frameCount);
            Renew();
        });
        Renew();
        Tween? timer = null;
        timer = Tween.DelayedCall(1f, () =>
        {
            restarted.Add(host.Time.frameCount);
            timer!.Restart();
        });

        host.StepSeconds(5.01);

        Assert.Equal(renewed, restarted);
        Assert.True(restarted.Count >= 4);
        Assert.True(timer.IsActive); // still the same handle, still running
        int calls = restarted.Count;
        timer.Kill();
        host.StepSeconds(2);
        Assert.Equal(calls, restarted.Count);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void A_killed_delayed_call_never_runs()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        int count = 0;
        var call = Tween.DelayedCall(1f, () => count++);
        host.Step(2);

        call.Kill();
        host.Step(8);

        Assert.Equal(0, count);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_scaled_seconds()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var go = new GameObject("doomed");
        EngineObject.Destroy(go, 1f);

        host.Step(3);
        Assert.True(go.IsAlive());
        host.Step();
        Assert.False(go.IsAlive());
    }
}
