/*
 * Checks how an AnimationState plays, replaces, queues, fades and clears animations on its tracks,
 * seen through the entries' events and the pose of the small test rig. xUnit builds the class anew
 * for each test case, so the state starts with empty tracks. Run advances the state in 60 Hz steps
 * and then applies it to the skeleton; Head and Hip read that pose, so they change after Run and
 * not after a bare Update. Events are raised while the state advances, which is why handlers go on
 * before the next Run.
 */
using Loopfolk.Engine.Animation;

namespace Loopfolk.Engine.Tests.Animation;

public sealed class AnimationStateTests
{
    private readonly SkeletonData _data = Rigs.Build();
    private readonly Skeleton _skeleton;
    private readonly AnimationState _state;

    public AnimationStateTests()
    {
        _skeleton = new Skeleton(_data);
        _state = new AnimationState(_data);
    }

    private float Head => _skeleton.FindBone("head")!.Rotation;
    private float Hip => _skeleton.FindBone("hip")!.Rotation;

    private void Run(float seconds) => Rigs.Run(_state, _skeleton, seconds);

    [Fact]
    public void Setting_an_animation_replaces_the_entry_and_ends_the_old_one()
    {
        var log = new List<string>();
        var first = _state.SetAnimation(0, "spin", loop: true);
        // Attached after SetAnimation has returned, and still "spin Start" is in the log: Start is
        // raised later, once the state is run.
        Watch(first, "spin", log);
        Run(0.5f);

        var second = _state.SetAnimation(0, "hold60", loop: false);
        Watch(second, "hold60", log);
        // One step is enough to end the old entry, as no mix time has been set.
        Run(1f / 60f);

        Assert.Same(second, _state.GetCurrent(0));
        // The old entry is interrupted before the new one starts and ends only after that. There
        // is no Complete, since "spin" lasts 1 s and was replaced at 0.5 s.
        Assert.Equal(["spin Start", "spin Interrupt", "hold60 Start", "spin End"], log);
        Assert.Equal(60f, Head, 0.001f);
    }

    private static void Watch(TrackEntry entry, string name, List<string> log)
    {
        entry.Start += _ => log.Add($"{name} Start");
        entry.Interrupt += _ => log.Add($"{name} Interrupt");
        entry.Complete += _ => log.Add($"{name} Complete");
        entry.End += _ => log.Add($"{name} End");
    }

    [Theory]
    [InlineData(false, 3.0f, null, 1)] // once, at its end, and never again
    [InlineData(false, 3.0f, 0.5f, 0)] // replaced before its end: never
    [InlineData(true, 3.5f, null, 3)] // looping: every cycle
    [InlineData(true, 3.5f, 1.5f, 1)] // looping, replaced after one cycle
    public void Completion_fires_per_cycle_and_only_for_its_own_entry(bool loop, float seconds, float? replaceAt, int completions)
    {
        // "once" lasts 1 s, so looping for 3.5 s completes at 1, 2 and 3 s. Replaced at 1.5 s,
        // only the first of these counts; the new entry completes too, but has no handler. The
        // half seconds keep the checks clear of a cycle's edge.
        int count = 0;
        _state.SetAnimation(0, "once", loop).Complete += _ => count++;
        if (replaceAt is { } at)
        {
            Run(at);
            _state.SetAnimation(0, "once", loop); // the same animation again: a new entry, without the handler
            Run(seconds - at);
        }
        else
        {
            Run(seconds);
        }
        Assert.Equal(completions, count);
    }

    [Fact]
    public void A_completion_handler_may_set_the_next_animation()
    {
        var once = _state.SetAnimation(0, "once", loop: false);
        bool ended = false;
        once.End += _ => ended = true;
        // The handler changes the track from inside the update that is just reporting the
        // completion, so the state must stand being altered at that point.
        once.Complete += _ => _state.SetAnimation(0, "hold60", loop: true);

        Run(1.1f);

        Assert.Equal("hold60", _state.GetCurrent(0)!.Animation.Name);
        Assert.True(ended);
        // "hold60" keys the head alone. A hip back at 0 shows that the 10 degrees "once" ended on
        // do not linger.
        Assert.Equal((60f, 0f), (Head, Hip));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)] // the replaced entry fades out first, and only then ends
    public void An_ended_entry_is_reused_for_a_later_animation_with_none_of_its_old_handlers_or_time(float mix)
    {
        _state.DefaultMix = mix;
        var first = _state.SetAnimation(0, "spin", loop: true);
        int firstCompletions = 0, firstEnds = 0;
        first.Complete += _ => firstCompletions++;
        first.End += _ => firstEnds++;
        Run(0.5f);
        // Moved off their defaults of 1 so that the check after reuse can tell whether they were
        // reset.
        first.TimeScale = 3f;
        first.Alpha = 0.5f;

        _state.SetAnimation(0, "hold30", loop: false);
        Run(0.5f); // the mix is over: "spin" has ended
        Assert.Equal(1, firstEnds);

        var reused = _state.SetAnimation(0, "once", loop: false);
        // Entries are recycled: a reference kept after End may later stand for a different
        // animation, so callers should let go of it then.
        Assert.Same(first, reused);
        Assert.Equal(("once", false, 0f, 1f, 1f, false), (reused.Animation.Name, reused.Loop, reused.TrackTime, reused.TimeScale, reused.Alpha, reused.IsComplete));
        Run(1.5f); // "once" completes and "hold30" ends: neither reaches the handlers of the entry's first use
        Assert.Equal((0, 1), (firstCompletions, firstEnds));
        Assert.True(reused.IsComplete);
        // A finished animation that does not loop holds its last key, here 10 degrees.
        Assert.Equal(10f, Hip, 0.001f);
    }

    [Theory]
    [InlineData(0f, false, 1.0f)]
    [InlineData(0.5f, false, 1.5f)]
    [InlineData(-0.25f, false, 0.75f)]
    [InlineData(0f, true, 1.0f)] // a looping entry hands over at the end of its cycle
    public void Queued_animation_starts_its_delay_after_the_current_one_ends(float delay, bool currentLoops, float startSeconds)
    {
        _state.SetAnimation(0, "once", currentLoops);
        Run(0.1f);
        float? startedAt = null;
        // Starts at the time already run, so the expected starts count from the beginning of
        // "once": with a delay of -0.25 that is 1 - 0.25 = 0.75 s.
        float clock = 0.1f;
        _state.AddAnimation(0, "hold60", loop: true, delay).Start += _ => startedAt = clock;

        // Gives up after 3 s, so an entry that never starts fails the NotNull below and does not
        // hang the test.
        for (int frame = 0; frame < 180 && startedAt is null; frame++)
        {
            // Moved on before Update, because the Start handler reads it from within that call;
            // the other way round it would be a frame behind.
            clock += 1f / 60f;
            _state.Update(1f / 60f);
        }

        Assert.NotNull(startedAt);
        // A start can only fall on a step, hence one frame of tolerance and a little for rounding.
        Assert.Equal(startSeconds, startedAt.Value, 1f / 60f + 0.001f);
    }

    [Fact]
    public void Queued_animation_on_an_empty_track_waits_its_delay()
    {
        var entry = _state.AddAnimation(0, "hold60", loop: true, delay: 0.5f);

        // 0.4 s is short of the delay and the next 0.2 s passes it, so the setup pose must hold
        // until then.
        Run(0.4f);
        Assert.Equal(0f, Head);
        Run(0.2f);
        Assert.Equal(60f, Head);
        Assert.Same(entry, _state.GetCurrent(0));
    }

    [Fact]
    public void Empty_animations_fade_every_track_to_the_setup_pose_then_clear()
    {
        _state.SetAnimation(0, "hold30", loop: true);
        _state.SetAnimation(1, "once", loop: true);
        Run(0.5f);
        Assert.Equal(30f, Head);
        Assert.Equal(5f, Hip, 0.001f);

        // Slightly under a third of a second on purpose: the two runs of 10 frames add up to
        // 0.3333 s, which is just past the end of the fade.
        _state.SetEmptyAnimations(0.333f);
        Run(10f / 60f); // 0.1667 s: half way
        Assert.Equal(15f, Head, 0.3f);
        Assert.Equal(6.667f / 2f, Hip, 0.05f); // "once" moves on to 0.667 s while it fades

        Run(10f / 60f);
        Assert.Equal((0f, 0f), (Head, Hip));
        Assert.Equal(0f, _skeleton.FindBone("hip")!.X); // the translate let go too
        Assert.Null(_state.GetCurrent(0));
        Assert.Null(_state.GetCurrent(1));
    }

    [Fact]
    public void Higher_track_poses_over_lower_and_mixes_cross_fade()
    {
        _state.SetAnimation(0, "hold30", loop: true);
        _state.SetAnimation(1, "hold60", loop: true);
        Run(0.1f);
        Assert.Equal(60f, Head);
        Assert.Equal(4f, _skeleton.FindBone("hip")!.X); // track 0 still drives what track 1 leaves alone

        // Cleared without a fade, so that the cross-fade below is between track 0's two animations
        // alone.
        _state.ClearTrack(1);
        _state.DefaultMix = 0.2f;
        _state.SetAnimation(0, "hold60", loop: true);
        // Half of the 0.2 s mix: the head is midway between 30 and 60, and the hip's x has dropped
        // from 4 to 2.
        Run(0.1f);
        Assert.Equal(45f, Head, 0.5f);
        Assert.Equal(2f, _skeleton.FindBone("hip")!.X, 0.2f); // only the old animation keys the hip: it fades out
    }
}
