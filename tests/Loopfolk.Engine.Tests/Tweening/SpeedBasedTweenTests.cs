/*
 * Checks tweens whose second argument is a speed in units per second instead of a duration. The
 * duration stays 0 until the tween starts; then the distance from the current value to the end is
 * divided by the speed. The tests therefore step the host first and read Duration afterwards. The
 * last one covers the combinations that are refused with an exception.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

public sealed class SpeedBasedTweenTests
{
    /// <summary>
    /// The sign of the distance does not matter: from -1800 to 900 is 2700 units, which at 90 a
    /// second takes 30 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, 100f, 3.0)]
    [InlineData(300f, 0f, 100f, 3.0)]   // the distance, whichever way it runs
    [InlineData(-1800f, 900f, 90f, 30.0)]
    [InlineData(5f, 5f, 100f, 0.0)]     // already there
    public void Duration_is_the_distance_at_the_start_over_the_speed(float from, float to, float speed, double seconds)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box { Value = from };
        int completions = 0;
        var tween = box.To(to, speed).SetSpeedBased().OnComplete(() => completions++);
        Assert.Equal(0f, tween.Duration); // unknown until it starts

        // The first step both fixes the duration and uses up one frame of it.
        host.Step();
        Assert.Equal(seconds, tween.Duration, 1e-6);
        // 3 s are 12 frames, of which 11 are left to run. A zero duration still needs the one
        // frame already stepped, hence the minimum of 1.
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / 0.25));
        host.Step(frames - 1);
        Assert.Equal(to, box.Value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_already_at_its_end_completes_in_its_first_step()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 900f };
        bool done = false;
        box.To(900f, 50f).SetSpeedBased().OnComplete(() => done = true);

        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void The_distance_is_read_when_the_delay_ends_not_when_the_tween_is_made()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box { Value = 0f };
        var tween = box.To(100f, 10f).SetSpeedBased().SetDelay(1f);
        box.Value = 80f; // moved during the delay: 20 units are left

        host.Step(4); // the delay
        // 20 units at 10 a second take 2 s; a distance read at creation would have been 100 units
        // and 10 s.
        Assert.Equal(2.0, tween.Duration, 1e-6);
        host.Step(8);
        Assert.Equal(100f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_vector_covers_its_straight_line_distance_at_the_speed()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var point = Vector2.Zero;
        // The distance is the vector's length, sqrt(900 + 1600) = 50, so it takes 5 s and both
        // axes arrive together. Linear is set because the default ease would not give even
        // progress.
        var tween = Tween.To(() => point, v => point = v, new Vector2(30f, 40f), 10f).SetEase(Ease.Linear).SetSpeedBased();

        host.Step(6); // 1.5 s of 5 s
        Assert.Equal(5.0, tween.Duration, 1e-6);
        // 1.5 s of 5 s is 0.3 of the way, and 0.3 * (30, 40) is (9, 12).
        Assert.Equal(new Vector2(9f, 12f), point);
    }

    [Fact]
    public void Completing_a_speed_based_tween_before_it_starts_puts_it_at_its_end()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        var tween = box.To(40f, 10f).SetSpeedBased();

        // No frame has run, so the duration is still unknown, and completing must reach the end
        // value without it.
        tween.Complete();

        Assert.Equal(40f, box.Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Speed_based_tweens_refuse_what_they_cannot_honour()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        // A speed of 0 would never cover the distance.
        Assert.Throws<InvalidOperationException>(() => box.To(1f, 0f).SetSpeedBased());
        // A delayed call animates no value, so it has no distance to divide.
        Assert.Throws<InvalidOperationException>(() => Tween.DelayedCall(1f, () => { }).SetSpeedBased());
        // The sequence needs a child's length when placing it, but this one is known only once the
        // tween starts.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(box.To(1f, 2f).SetSpeedBased()));
        var owned = box.To(1f, 2f);
        Tween.Sequence().Append(owned);
        // The same rule in the other order: the tween was placed with a fixed length, which may
        // not become unknown afterwards.
        Assert.Throws<InvalidOperationException>(() => owned.SetSpeedBased());
    }
}
