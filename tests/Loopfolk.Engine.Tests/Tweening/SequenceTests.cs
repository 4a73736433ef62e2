/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline and plays them as a
 * unit. Each test builds a sequence from child tweens, steps a headless host by fixed frames, and
 * compares the values with what the timeline should give at that moment. The Box tweens are
 * expected to move linearly, so a value is simply the share of the child's time that has passed.
 * Loops, unscaled time, Kill and Complete are applied to the sequence and must reach the children
 * through it.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    // Timeline (seconds):  0    0.5   1    1.5   2
    //   a  Append          |=========|
    //   b  Append                    |=========|
    //   c  Join (with b)             |====|
    //   d  Insert at 0.5        |=========|
    [Theory]
    [InlineData(2, 0.5f, 0f, 0f, 0f)]
    [InlineData(5, 1f, 0.25f, 0.5f, 0.75f)]
    [InlineData(8, 1f, 1f, 1f, 1f)]
    public void Append_join_and_insert_place_tweens_on_the_timeline(int frames, float a, float b, float c, float d)
    {
        // Quarter seconds are exact in binary, so the values can be compared without a tolerance.
        // Five frames are 1.25 s: a is over, b is 0.25 s into 1 s, c 0.25 s into 0.5 s, and d,
        // begun at 0.5 s, is at 0.75.
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        Box boxA = new(), boxB = new(), boxC = new(), boxD = new();
        var sequence = Tween.Sequence()
            .Append(boxA.To(1f, 1f))
            .Append(boxB.To(1f, 1f))
            .Join(boxC.To(1f, 0.5f))
            .Insert(0.5f, boxD.To(1f, 1f));

        host.Step(frames);

        Assert.Equal((a, b, c, d), (boxA.Value, boxB.Value, boxC.Value, boxD.Value));
        // The duration is the latest end, here b at 2 s; c and d both end at 1.5 s.
        Assert.Equal(2f, sequence.Duration);
        Assert.Equal(frames == 8, sequence.IsComplete);
    }

    [Fact]
    public void Intervals_and_callbacks_take_their_places()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        var journal = new List<string>();
        // PrependInterval moves everything placed before it: the tween runs from 0.5 to 1.5 s, the
        // interval lasts until 2.5 s, and the callback sits at 2.5 s.
        var sequence = Tween.Sequence()
            .Append(box.To(1f, 1f))
            .AppendInterval(1f)
            .AppendCallback(() => journal.Add($"callback {box.Value}"))
            .PrependInterval(0.5f)
            .OnComplete(() => journal.Add("complete"));

        host.Step(4); // 1 s: 0.5 s into the tween
        Assert.Equal(0.5f, box.Value);
        host.Step(5); // 2.25 s
        Assert.Empty(journal);
        host.Step(); // 2.5 s

        // Both fall in the same frame, and the callback on the timeline must run before the
        // sequence reports its completion.
        Assert.Equal("callback 1 complete", string.Join(" ", journal));
        Assert.Equal(2.5f, sequence.Duration);
    }

    [Fact]
    public void A_later_tween_reads_its_start_value_when_the_timeline_reaches_it()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var transform = new GameObject("panel").transform;
        Tween.Sequence()
            .Append(transform.TweenLocalPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Append(transform.TweenLocalPosition(new Vector3(4f, 8f, 0f), 1f).SetEase(Ease.Linear));

        host.Step(6);

        // At 1.5 s the second tween is half-way from (4, 0, 0) to (4, 8, 0). Had it read its start
        // when it was built, it would run from the origin and x would be 2.
        Assert.Equal(new Vector3(4f, 4f, 0f), transform.localPosition);
    }

    [Theory]
    [InlineData(LoopType.Restart, 5, 0.25f, 1)]
    [InlineData(LoopType.Yoyo, 5, 0.75f, 1)]   // the second pass runs back
    [InlineData(LoopType.Restart, 8, 1f, 2)]
    [InlineData(LoopType.Yoyo, 8, 0f, 1)]      // callbacks run only going forward
    public void Sequence_loops_replay_or_reverse_the_timeline(LoopType type, int frames, float value, int childCompletions)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var box = new Box();
        int completions = 0;
        Tween.Sequence().Append(box.To(1f, 1f).OnComplete(() => completions++)).SetLoops(2, type);

        // Five frames reach 0.25 s into the second pass: Restart gives 0.25, and Yoyo, running
        // back from 1, gives 0.75. Eight frames end both passes.
        host.Step(frames);

        Assert.Equal((value, childCompletions), (box.Value, completions));
    }

    [Fact]
    public void Unscaled_sequence_animates_a_paused_game()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        host.Time.timeScale = 0f;
        var alpha = new Box();
        var panel = new GameObject("panel").transform;
        panel.localScale = new Vector3(0.5f, 0.5f, 1f);
        bool interactable = false;

        alpha.Value = 0f;
        // Both children are joined at 0 s, so they run side by side, and SetUnscaled on the
        // sequence has to cover them both.
        Tween.Sequence()
             .Join(alpha.To(1f, 0.2f))
             .Join(panel.TweenScale(Vector2.One, 0.25f).SetEase(Ease.OutBack))
             .OnComplete(() => interactable = true)
             .SetUnscaled(); // Time.timeScale is 0 behind this panel

        // 0.2 s ends the fade but not the 0.25 s scaling, so completion must wait for the longer
        // child in the fifth frame.
        host.Step(4);
        Assert.Equal(1f, alpha.Value);
        Assert.False(interactable);
        host.Step();

        Assert.Equal(Vector3.One, panel.localScale);
        Assert.True(interactable);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_completing_it_sets_every_end()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        Box a = new(), b = new();
        var first = Tween.Sequence().Append(a.To(1f, 1f)).Append(b.To(1f, 1f));
        Box c = new(), d = new();
        var second = Tween.Sequence().Append(c.To(1f, 1f)).Append(d.To(1f, 1f));
        // At 0.5 s the first child of each sequence is half-way and the second has not begun.
        host.Step(2);

        first.Kill();
        second.Complete();
        // Two more seconds would be enough to finish the first sequence, so its unchanged values
        // show that Kill reached the children.
        host.Step(8);

        Assert.Equal((0.5f, 0f), (a.Value, b.Value));
        Assert.Equal((1f, 1f), (c.Value, d.Value));
    }

    [Fact]
    public void Placing_a_running_or_endless_tween_in_a_sequence_is_refused()
    {
        using var host = new HeadlessHost();
        var running = new Box().To(1f, 1f);
        // The step starts the tween; a tween that has not yet run is accepted, as the other tests
        // show.
        host.Step();

        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));
        // Endless loops have no end time, so nothing could be placed after such a tween.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(new Box().To(1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().SetEase(Ease.OutQuad));
    }
}
