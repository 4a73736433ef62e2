/*
 * Tests how a placed sound behaves beyond the plain loop: its own repeat timer, its choice of clip
 * and start frame, the dance that follows the audio, the preview button and the replay of a stage.
 * Most tests swap sound 0 for a custom one through the Sound helper before the stage is played,
 * then drag icon 0 and step time. Ramp clips make the captured output readable: a sample's value
 * tells which clip is playing and how far into it the output is. The Starts helper uses this to
 * find the frames where a clip begins.
 */
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Stage;

/// <summary>Self-timed and two-clip sounds, the alternating variant's middle start, the dance's re-sync and the preview button.</summary>
public sealed class SoundBehaviourTests
{
    /// <summary>
    /// The two dances differ by name, which is what the tests read to tell which clip's dance is
    /// on. They last 4 s, as long as the clip in the unmute test, so dance time and audio time can
    /// be compared directly there.
    /// </summary>
    private static readonly SkeletonData s_rig = new SkeletonDataBuilder("tiny")
        .Bone("root")
        .Skin("0", _ => { })
        .Skin("0_white", _ => { })
        .Animation("a", a => a.Rotate("root", (0f, 0f), (4f, 90f)))
        .Animation("b", a => a.Rotate("root", (0f, 0f), (4f, -90f)))
        .Build();

    /// <summary>Replaces sound 0 of the rig with one of these clips and options; a skeleton shows it when <paramref name="skeleton"/>.</summary>
    private static Action<ThemeManager> Sound(AudioClip[] clips, bool special = false, float timeExit = 0f, bool skeleton = false, Action<ThemeManager>? more = null)
        => stage =>
        {
            // The prefab is a factory, so each instance gets its own game object, audio source and
            // clip list, while the clips and the skeleton data are shared. Clip 0 goes with dance
            // "a" and clip 1 with dance "b".
            stage.soundBasePrefabs[0] = new Prefab<SoundBase>("custom", () =>
            {
                var rect = StageRig.Rect(null, "custom", 0, 0, StageRig.SlotSize, StageRig.SlotSize);
                var sound = rect.gameObject.AddComponent<SoundBase>();
                sound.m_RectTransform = rect;
                sound.audioSource = rect.gameObject.AddComponent<AudioSource>();
                sound._sounds = [.. clips];
                sound._soundAnims = ["a", "b"];
                sound.isLoopSpecial = special;
                sound.isHasEvent = special;
                sound.timeExit = timeExit;
                if (skeleton)
                {
                    var body = StageRig.Rect(rect, "Skeleton", 0, 0, 10, 10);
                    var graphic = body.gameObject.AddComponent<SkeletonGraphic>();
                    graphic.skeletonDataAsset = s_rig;
                    graphic.initialSkinName = "0";
                    var anim = body.gameObject.AddComponent<SkeletonAnim>();
                    anim.skeletonUI = graphic;
                    sound.skeletonAnim = anim;
                }
                return sound;
            });
            // Runs after sound 0 is replaced, so a test can set further stage options, such as the
            // alternating kind.
            more?.Invoke(stage);
        };

    /// <summary>Output frames at which a ramp clip of <paramref name="frames"/> frames up to <paramref name="height"/> begins: its first value.</summary>
    private static List<long> Starts(StageRig rig, float height, int frames)
    {
        // A ramp's value at frame k is height × (k + 1) / frames. For 0.2 over 9 600 frames the
        // first value is about 0.0000208 and the next is twice that, so the tolerance of 1e-9
        // singles out the first frame. This works while the clip is the one sound on the output
        // and starts from its first frame.
        float firstValue = height / frames;
        var starts = new List<long>();
        for (long f = 0; f < rig.CapturedFrames; f++)
            if (Math.Abs(rig.Left(f) - firstValue) < 1e-9f) starts.Add(f);
        return starts;
    }

    [Theory]
    [InlineData(0f, 0.2)] // no exit time: it repeats after its clip's length
    [InlineData(0.3f, 0.3)] // its own exit time, longer than the clip
    public void A_self_timed_sound_repeats_on_its_own_real_time_timer_and_period_ends_leave_it_alone(float timeExit, double expectedSeconds)
    {
        var clip = StageRig.Ramp(9_600, 0.2f); // 0.2 s
        // The 0.5 s period is no multiple of 0.2 s or 0.3 s. If a period end restarted the sound,
        // the start at 0.4 s would be followed by one at 0.5 s, a gap of 4 800 frames instead of
        // about 9 600.
        using var rig = new StageRig(timeLoop: 0.5f, configure: Sound([clip], special: true, timeExit: timeExit));
        rig.Play();
        int events = 0;
        rig.Slot(0).EventStartLoop = () => events++;
        rig.DragIcon(0, StageRig.SlotCentre(0));
        rig.Host.StepSeconds(3.05);

        var starts = Starts(rig, 0.2f, 9_600);
        // Counts the start at time zero and the repeats within 3 s: 15 + 1 = 16 for 0.2 s and 10 +
        // 1 = 11 for 0.3 s. One more or less is allowed because the timer is checked frame by
        // frame.
        int expected = (int)(3.0 / expectedSeconds) + 1;
        Assert.InRange(starts.Count, expected - 1, expected + 1);
        Assert.InRange(events, expected - 1, expected + 1);
        for (int i = 1; i < starts.Count; i++)
        {
            // A frame's worth of rounding either way; a period end (every 24 000 frames) must not cut one short.
            long gap = starts[i] - starts[i - 1];
            Assert.InRange(gap, expectedSeconds * 48_000 - 800, expectedSeconds * 48_000 + 800);
        }
    }

    [Fact]
    public void A_self_timed_sound_raises_its_event_before_its_dance_changes()
    {
        using var rig = new StageRig(timeLoop: 0.5f, configure: Sound([StageRig.Ramp(9_600, 0.2f), StageRig.Ramp(9_600, 0.1f)], special: true, skeleton: true));
        rig.Play();
        var seen = new List<string?>();
        // Reads the dance at the moment the event is raised. The null check matters for the first
        // event, when no dance is on the track yet.
        rig.Slot(0).EventStartLoop = () => seen.Add(rig.Slot(0).CurrentSound!.skeletonAnim!.AnimationState!.GetCurrent(0)?.Animation.Name);
        rig.DragIcon(0, StageRig.SlotCentre(0));
        // With clips of 0.2 s the events come at about 0, 0.2, 0.4 and 0.6 s, which gives the
        // three that are compared.
        rig.Host.StepSeconds(0.75);

        Assert.True(seen.Count >= 3, $"{seen.Count} events");
        Assert.Equal([null, "a", "b"], seen.Take(3)); // each event sees the dance of the clip before
    }

    [Fact]
    public void A_two_clip_sound_alternates_its_clips_period_by_period()
    {
        using var rig = new StageRig(timeLoop: 0.5f, configure: Sound([StageRig.Ramp(24_000, 0.1f), StageRig.Ramp(24_000, 0.3f)]));
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        long g0 = rig.Stage.CurrentBoundarySample;
        rig.Host.StepSeconds(2.2);

        // Reads the last frame of each period, where a ramp that fills the period stands at its
        // full height. The height then names the clip: 0.1 for the first and 0.3 for the second.
        var heights = Enumerable.Range(0, 4).Select(k => MathF.Round(rig.Left(g0 + (k + 1) * 24_000L - 1), 3)).ToArray();
        Assert.Equal([0.1f, 0.3f, 0.1f, 0.3f], heights);
    }

    [Theory]
    [InlineData(true, 12_000)] // self-timed kind: its second clip starts from the middle
    [InlineData(false, 0)]
    public void On_the_second_alternating_stage_kind_the_second_clip_of_a_special_sound_starts_in_its_middle(bool special, int from)
    {
        // Both clips are exactly one period long (24 000 frames), so the middle start is frame 12
        // 000.
        var config = Sound([StageRig.Ramp(24_000, 0.1f), StageRig.Ramp(24_000, 0.3f)], special: special, more: s => s.isThemeTentraGame = true);
        using var rig = new StageRig(timeLoop: 0.5f, configure: config);
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        long g0 = rig.Stage.CurrentBoundarySample;
        rig.Host.StepSeconds(1.2);

        Assert.Equal(0.1f * 1 / 24_000, rig.Left(g0), 6); // state 0: first clip from its start
        // From the middle the first sample is 0.3 × 12 001 / 24 000, about 0.15; from the start it
        // is 0.0000125. The two cases cannot be confused at six decimals.
        Assert.Equal(0.3f * (from + 1) / 24_000, rig.Left(g0 + 24_000), 6); // state 1: second clip
    }

    [Fact]
    public void Unmuting_puts_the_dance_where_the_music_is()
    {
        // Clip and period both last 4 s, so nothing restarts during the 2 s of this test and the
        // audio time simply grows.
        using var rig = new StageRig(timeLoop: 4f, capture: false, configure: Sound([StageRig.Ramp(192_000, 0.1f)], skeleton: true));
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        var slot = rig.Slot(0);
        var sound = slot.CurrentSound!;
        rig.Host.StepSeconds(0.5);
        slot.Mute();
        Assert.NotEqual("a", sound.skeletonAnim!.AnimationState!.GetCurrent(0)?.Animation.Name); // the dance stopped
        // The audio keeps running while muted, so it stands at about 2 s when the mute ends.
        rig.Host.StepSeconds(1.5);
        slot.UnMute();

        var entry = sound.skeletonAnim.AnimationState.GetCurrent(0)!;
        Assert.Equal("a", entry.Animation.Name);
        // A dance restarted from zero, or resumed where it stopped at 0.5 s, would fall outside
        // this range. The next check ties it to the audio source's own time.
        Assert.InRange(entry.TrackTime, 1.9f, 2.1f);
        Assert.Equal(sound.audioSource!.time, entry.TrackTime, 3);
    }

    [Fact]
    public void The_preview_button_plays_the_sound_shows_its_progress_and_opens_then_stops_its_controls()
    {
        using var rig = new StageRig(capture: false);
        rig.Play();
        // The sound is created straight on the canvas, outside any slot, so it is the button and
        // not the loop clock that starts it.
        var sound = EngineObject.Instantiate(rig.Stage.SoundBasePrefabs[0], rig.Canvas);
        var button = StageRig.Rect(rig.Canvas, "Preview", 600, 200, 100, 100);
        button.gameObject.AddComponent<Image>();
        var preview = button.gameObject.AddComponent<BtnSound>();
        preview.soundBase = sound;
        preview._myBtn = button.gameObject.AddComponent<Button>();
        preview._fillTime = StageRig.Rect(button, "Fill", 0, 0, 100, 10).gameObject.AddComponent<Image>();
        var controls = StageRig.Rect(rig.Canvas, "Controls", 600, 320, 100, 100);
        preview._areaButtonControl = controls.gameObject;
        preview._btnDelete = StageRig.Rect(controls, "Delete", 0, 0, 100, 100).gameObject.AddComponent<Button>();
        preview._btnDelete.gameObject.AddComponent<Image>();
        controls.gameObject.SetActive(false);
        // One frame passes before the first tap, so that the new components are set up with the
        // fields assigned above.
        rig.Host.Step();

        // The button covers 600 to 700 by 200 to 300, so this is its centre; the delete button's
        // centre further down is (650, 370).
        rig.Host.Tap(new(650, 250));
        rig.Host.StepSeconds(0.25);
        Assert.True(preview.IsPress);
        Assert.True(sound.audioSource!.isPlaying);
        Assert.InRange(preview._fillTime.fillAmount, 0.4f, 0.6f); // a quarter second into a half-second clip
        Assert.False(controls.gameObject.activeSelf);

        // A second tap during playback opens the controls; it is the delete button inside them
        // that ends the preview, hides them again and empties the progress fill.
        rig.Host.Tap(new(650, 250));
        Assert.True(controls.gameObject.activeSelf);
        rig.Host.Tap(new(650, 370));
        rig.Host.Step(2);
        Assert.False(preview.IsPress);
        Assert.False(controls.gameObject.activeSelf);
        Assert.False(sound.audioSource.isPlaying);
        Assert.Equal(0f, preview._fillTime.fillAmount);
    }

    [Fact]
    public void Replay_leaves_exactly_one_fresh_stage_a_frame_later_and_keeps_the_theme_id()
    {
        using var rig = new StageRig(capture: false);
        var first = rig.Play();
        // A sound is placed first, so the empty slots checked at the end show a new stage and not
        // one that was never used.
        rig.DragIcon(0, StageRig.SlotCentre(0));
        int id = PlayerPrefs.GetInt(GameManager.KeyIdThemeCurent, -1);

        rig.Manager.ReplayTheme();
        // The replacement is complete a frame after the call, so the stages are counted after this
        // step. The count covers a leftover old stage, and the NotSame check covers an old stage
        // that was merely kept.
        rig.Host.Step();

        var stages = EngineObject.FindObjectsOfType<ThemeManager>();
        Assert.Single(stages);
        Assert.NotSame(first, stages[0]);
        Assert.Same(stages[0], GameManager.CurrentThemes);
        Assert.All(rig.Stage.slots, s => Assert.Null(s.CurrentSound));
        Assert.Equal(id, PlayerPrefs.GetInt(GameManager.KeyIdThemeCurent, -1));
    }
}
