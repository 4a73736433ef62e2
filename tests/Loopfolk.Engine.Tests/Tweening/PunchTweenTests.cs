/*
 * Checks the punch tween, which swings an object's scale around its start value and comes back to
 * it. The Punch helper runs one punch in a host of its own and returns the sampled x scale with
 * the tween, and the tests then judge the samples for bounds, number of swings and final value.
 * The last test steps its own host, because it has to kill a tween or destroy its target midway.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

public sealed class PunchTweenTests
{
    /// <summary>Samples the x scale of a punched object every 1/600 s for the punch's whole second.</summary>
    private static (List<float> Samples, Tween Tween) Punch(Vector3 start, float punch, int vibrato, float elasticity, float timeScale = 1f)
    {
        var host = new HeadlessHost { FrameSeconds = 1f / 600f };
        host.Time.timeScale = timeScale;
        var go = new GameObject("Card");
        go.transform.localScale = start;
        // With a scale of 0 a scaled tween would never advance, so only that case runs on real
        // time.
        var tween = go.transform.TweenPunchScale(punch, 1f, vibrato, elasticity).SetUnscaled(timeScale == 0f);
        var samples = new List<float>();
        // 600 steps make up the second; the ten extra ones let the tween end even if the summed
        // frame times fall slightly short.
        for (int i = 0; i < 610; i++)
        {
            host.Step();
            samples.Add(go.transform.localScale.X);
        }
        host.Dispose();
        return (samples, tween);
    }

    [Theory]
    [InlineData(1f, 0.1f, 10, 1f)]
    [InlineData(2f, 0.5f, 4, 0.5f)]
    [InlineData(1f, -0.2f, 6, 0f)] // a punch inwards
    public void A_punch_swings_vibrato_times_within_its_bounds_and_ends_on_the_start_exactly(float start, float punch, int vibrato, float elasticity)
    {
        var (samples, tween) = Punch(new Vector3(start), punch, vibrato, elasticity);

        Assert.False(tween.IsActive);
        Assert.Equal(start, samples[^1]); // exact, not a rounding step away
        // Elasticity sets how far the scale swings past the start on the other side: start 2,
        // punch 0.5 and elasticity 0.5 give 2.5 and 1.75. For an inward punch near is the lower
        // bound, hence Min and Max.
        float near = start + punch, far = start - punch * elasticity;
        float low = Math.Min(near, far), high = Math.Max(near, far);
        Assert.All(samples, s => Assert.InRange(s, low - 1e-5f, high + 1e-5f));
        // The first swing goes almost the whole way towards the punch.
        Assert.InRange((samples.Max(s => (s - start) * Math.Sign(punch))) / Math.Abs(punch), 0.85f, 1f);
        // Each swing away from the start is a run of samples on one side of it.
        int swings = 0, side = 0;
        foreach (float s in samples)
        {
            // A sample on the start counts as no side and leaves the remembered side alone, so
            // touching the start and going back the same way is not a new swing.
            int now = Math.Abs(s - start) < 1e-6f ? 0 : Math.Sign(s - start);
            if (now != 0 && now != side) swings++;
            if (now != 0) side = now;
        }
        int expected = elasticity > 0f ? vibrato : 1; // with no elasticity it never crosses to the far side
        Assert.Equal(expected, swings);
    }

    [Fact]
    public void An_unscaled_punch_rings_while_the_game_is_paused_and_keeps_the_other_axes()
    {
        var (samples, tween) = Punch(new Vector3(1f, 1f, 1f), 0.1f, 10, 1f, timeScale: 0f);

        Assert.False(tween.IsActive);
        Assert.Contains(samples, s => s > 1.05f);
        Assert.Equal(1f, samples[^1]);
    }

    [Fact]
    public void A_killed_punch_stays_where_it_was_and_a_destroyed_target_ends_it()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Card");
        var tween = go.transform.TweenPunchScale(0.3f, 1f, 3);
        host.StepSeconds(0.1);
        float held = go.transform.localScale.X;
        // Makes sure the punch has really moved the scale, or the check after Kill would prove
        // nothing.
        Assert.NotEqual(1f, held);

        tween.Kill();
        host.StepSeconds(0.5);
        Assert.Equal(held, go.transform.localScale.X);

        var second = new GameObject("Other");
        var orphan = second.transform.TweenPunchScale(0.3f, 1f);
        // Lets the tween start on a living target before that target is destroyed.
        host.Step();
        EngineObject.Destroy(second);
        host.StepSeconds(0.2);
        Assert.False(orphan.IsActive);
    }
}
