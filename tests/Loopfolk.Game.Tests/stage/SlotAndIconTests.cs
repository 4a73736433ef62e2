/*
 * Drives slots and tray icons the way a player does, by dragging icons to slot centres or chosen
 * points and by calling the slots' mute, solo and delete actions. The tests then read back which
 * sound each slot holds, how the icons look and behave, and what was saved through PlayerPrefs and
 * UserData. Delete, ads and idle animations take time, so the tests step the host before they
 * check the outcome. Ad and skeleton setup is added just where a test needs it.
 */
using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Stage;

public sealed class SlotAndIconTests
{
    // Slot 0 spans x 100..300, slot 1 spans x 350..550 (y 1000..1200); the icon is 100 × 100.
    [Theory]
    [InlineData(325f, 1100f, new int[0], 0)] // covers slots 0 and 1: the first listed wins
    [InlineData(325f, 1100f, new[] { 0 }, -1)] // the first listed is occupied: refused, even though slot 1 is free
    [InlineData(250f, 1100f, new[] { 0 }, -1)] // only an occupied slot
    [InlineData(325f, 1250f, new int[0], -1)] // bottom edge touches the slots' top edge: no overlap
    [InlineData(50f, 1100f, new int[0], -1)] // right edge touches slot 0's left edge
    [InlineData(51f, 1100f, new int[0], 0)] // one unit into slot 0
    [InlineData(500f, 700f, new int[0], -1)] // outside every slot
    public void A_drop_lands_on_the_first_listed_slot_it_strictly_overlaps(float x, float y, int[] occupied, int expected)
    {
        // Four icons let the occupied slots be filled from the far end of the tray, with icons 3
        // and downwards, so that icon 0 is still unused for the drop under test.
        using var rig = new StageRig(icons: 4, capture: false);
        rig.Play();
        for (int k = 0; k < occupied.Length; k++) rig.DragIcon(3 - k, StageRig.SlotCentre(occupied[k]));
        // ToArray takes the snapshot now. A lazy query would be evaluated after the drop and
        // compare the slots with themselves.
        var before = rig.Stage.slots.Select(s => s.CurrentSound).ToArray();

        // The 100 wide icon is centred on the drop point: at x 325 it spans 275 to 375 and covers
        // part of slot 0 (up to 300) and of slot 1 (from 350). At x 50 it spans 0 to 100 and just
        // touches slot 0, which is no overlap.
        rig.DragIcon(0, new Vector2(x, y));

        // An expected value of -1 matches no index, so a refused drop must leave the sound in
        // every slot unchanged.
        for (int i = 0; i < rig.Stage.slots.Count; i++)
        {
            var now = rig.Slot(i).CurrentSound;
            if (i == expected) Assert.NotSame(before[i], now);
            else Assert.Same(before[i], now);
        }
        // A refused icon stays available and an accepted one is used up, but in both cases the
        // dragged part returns to its home position.
        Assert.Equal(expected < 0, rig.Icon(0).IsOn);
        Assert.Equal(Vector2.Zero, rig.Icon(0).rectDrag!.anchoredPosition);
        // The stored number follows the sounds that were placed: with one slot occupied
        // beforehand, a refused drop leaves 1, and an accepted drop on empty slots gives 1.
        Assert.Equal(occupied.Length + (expected >= 0 ? 1 : 0), PlayerPrefs.GetInt("SlChoi", 0));
    }

    [Fact]
    public void An_icon_shows_its_available_look_in_the_tray_and_its_used_look_while_its_sound_is_placed()
    {
        using var rig = new StageRig(capture: false);
        rig.Play();
        Assert.Same(rig.AvailableLooks[0], rig.Icon(0).imgIcon!.sprite);

        rig.DragIcon(0, StageRig.SlotCentre(0));
        Assert.Same(rig.UsedLooks[0], rig.Icon(0).imgIcon!.sprite);

        rig.Slot(0).OnDelete();
        rig.Host.StepSeconds(0.5); // the removal's slides
        Assert.Same(rig.AvailableLooks[0], rig.Icon(0).imgIcon!.sprite);
    }

    [Fact]
    public void A_used_icon_does_not_move_and_cannot_place_its_sound_twice()
    {
        using var rig = new StageRig(capture: false);
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        // Slot 1 is free, so the refusal can come from the used icon and not from the target slot.
        rig.DragIcon(0, StageRig.SlotCentre(1));
        Assert.Null(rig.Slot(1).CurrentSound);
        Assert.Equal(1, PlayerPrefs.GetInt("SlChoi", 0));
    }

    [Theory]
    // action on slot 0, with slots 0..2 occupied and slot 2 muted by hand first: expected mute flags of 0, 1, 2 and the solo flag
    [InlineData("solo", new[] { false, true, true }, true)]
    [InlineData("solo,solo", new[] { false, false, false }, false)] // solo off unmutes slot 2 too
    [InlineData("mute,solo", new[] { false, true, true }, true)] // soloing a muted slot unmutes it
    [InlineData("solo,delete", new[] { false, false, false }, false)] // removing the solo slot ends the solo
    [InlineData("mute,mute", new[] { false, false, true }, false)]
    public void Mute_and_solo_follow_their_rules(string actions, bool[] muted, bool soloOn)
    {
        // The three slots are all filled and slot 2 is muted by hand, so a solo switched off can
        // be seen to clear an earlier mute too. For "solo,solo" the flags go from false, false,
        // true to false, true, true and then to all false.
        using var rig = new StageRig(capture: false);
        rig.Play();
        for (int i = 0; i < 3; i++) rig.DragIcon(i, StageRig.SlotCentre(i));
        rig.Slot(2).OnMute();
        foreach (var action in actions.Split(','))
        {
            if (action == "solo") rig.Slot(0).OnMuteOther();
            else if (action == "mute") rig.Slot(0).OnMute();
            else rig.Slot(0).OnDelete();
        }
        // Deleting takes effect through slides, so time has to pass before the slots are read.
        rig.Host.StepSeconds(0.5);
        Assert.Equal(muted, rig.Stage.slots.Select(s => s.IsMute).ToArray());
        Assert.Equal(soloOn, SoundSlotTheme.IsMuteAll);
        // The flag on the slot must agree with the audio source. A slot emptied by the delete
        // action has no source and is skipped.
        foreach (var slot in rig.Stage.slots)
            if (slot.CurrentSound is { } sound) Assert.Equal(slot.IsMute, sound.audioSource!.mute);
    }

    [Fact]
    public void A_sound_placed_during_a_solo_joins_muted()
    {
        using var rig = new StageRig(capture: false);
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        // Slot 1 is still empty when the solo starts, so its mute has to be applied at the later
        // drop.
        rig.Slot(0).OnMuteOther();
        rig.DragIcon(1, StageRig.SlotCentre(1));
        Assert.True(rig.Slot(1).IsMute);
        Assert.True(rig.Slot(1).CurrentSound!.audioSource!.mute);
    }

    [Fact]
    public void A_locked_icon_asks_for_a_rewarded_ad_and_stays_unlocked_after_it()
    {
        // Theme 0 locks sounds 5 to 8.
        using var rig = new StageRig(slots: 2, icons: 6, capture: false);
        Loopfolk.Game.Tests.Ads.AdRig.Install(rig.Host, "rewarded.show=1");
        rig.Host.StepSeconds(1.5); // a rewarded ad is loaded
        rig.Play();
        var icon = rig.Icon(5);
        Assert.True(icon.IsLocked);
        Assert.True(icon.objLock!.activeSelf);

        // Dragging a locked icon places nothing and opens the ad instead.
        rig.DragIcon(5, StageRig.SlotCentre(0));
        Assert.Null(rig.Slot(0).CurrentSound);
        Assert.True(AdsManager.instance!.isAdsShowing);
        // The two steps bracket the unlock: the lock is still shown after 0.95 s and gone by 1.15
        // s.
        rig.Host.StepSeconds(0.95); // the ad's second, and its reward
        Assert.True(icon.objLock.activeSelf);
        rig.Host.StepSeconds(0.2); // the reward's wait

        Assert.False(icon.objLock.activeSelf);
        Assert.True(UserData.IsUnlockItem(0, 5));
        // The ad's full-screen view is closed through its own button before the same drag is tried
        // again, this time with the sound landing in the slot.
        var close = Loopfolk.Engine.UI.UiQuery.Find("AdFullScreen/BtnClose")!;
        rig.Host.Tap(((Loopfolk.Engine.UI.RectTransform)close.transform).WorldRect.center);
        rig.Host.Step();
        rig.DragIcon(5, StageRig.SlotCentre(0));
        Assert.NotNull(rig.Slot(0).CurrentSound);
    }

    [Fact]
    public void An_empty_slot_plays_an_idle_turn_then_idle_and_rests_two_real_seconds_before_the_next_turn()
    {
        var idler = new SkeletonDataBuilder("idler").Bone("root").Skin("0", _ => { })
            .Animation("idle", a => a.Rotate("root", (0f, 0f), (1f, 0f)));
        // The six turns share one length, so the timing check below holds whichever of them is
        // picked.
        for (int k = 1; k <= 6; k++) idler.Animation($"idle_{k}", a => a.Rotate("root", (0f, 0f), (0.5f, 10f))); // a 0.5 s turn
        var rigData = idler.Build();
        using var rig = new StageRig(capture: false, configure: s =>
        {
            var body = StageRig.Rect(s.slots[0].transform, "Idler", 0, 0, 10, 10);
            var graphic = body.gameObject.AddComponent<SkeletonGraphic>();
            graphic.skeletonDataAsset = rigData;
            graphic.initialSkinName = "0";
            var anim = body.gameObject.AddComponent<Torvi.Runtime.SkeletonAnim>();
            anim.skeletonUI = graphic;
            s.slots[0].defaultSkeleton = anim;
        });
        rig.Play();
        string Playing() => rig.Slot(0).defaultSkeleton!.AnimationState!.GetCurrent(0)!.Animation.Name;

        var time = rig.Host.Context.Time;
        var changes = new List<(double At, string Name)>();
        // A name is recorded when it differs from the last one, together with the first moment it
        // was seen. Turns of 0.5 s and rests of 2 s start at about 0, 0.5, 2.5, 3, 5 and 5.5 s, so
        // six seconds yield at least five entries.
        while (time.realtimeSinceStartupAsDouble < 6.0)
        {
            string now = Playing();
            if (changes.Count == 0 || changes[^1].Name != now) changes.Add((time.realtimeSinceStartupAsDouble, now));
            rig.Host.Step();
        }

        // turn (0.5 s) | idle (2 s of rest) | turn | idle | turn ...
        Assert.True(changes.Count >= 5, string.Join(", ", changes));
        // The last entry is left out because its end was not seen. Even indexes are turns and odd
        // ones rests, and the 0.02 s tolerance is a little more than one frame of 1/60 s.
        for (int i = 0; i + 1 < changes.Count; i++)
        {
            bool turn = i % 2 == 0;
            Assert.Matches(turn ? "^idle_[1-6]$" : "^idle$", changes[i].Name);
            Assert.Equal(turn ? 0.5 : 2.0, changes[i + 1].At - changes[i].At, 0.02); // within a frame
        }
    }

    [Fact]
    public void The_general_tutorial_lets_only_icon_0_move_until_it_is_dropped()
    {
        using var rig = new StageRig(capture: false, configure: s =>
        {
            s._tutorial = StageRig.Rect(s.transform, "Hint", 0, 0, 10, 10).gameObject.AddComponent<Torvi.Runtime.SkeletonAnim>();
        });
        var stage = rig.Play();
        Assert.True(stage._tutorial!.gameObject.activeSelf);
        Assert.False(rig.Icon(1).Interactive);

        rig.DragIcon(1, StageRig.SlotCentre(1));
        Assert.Null(rig.Slot(1).CurrentSound);
        // A drop outside the slots must not count as finishing the tutorial; the drop on slot 0
        // that follows hides the hint, saves the tutorial as done and frees icon 1.
        rig.DragIcon(0, new Vector2(900, 600)); // released outside: the hint comes back
        Assert.True(stage._tutorial.gameObject.activeSelf);
        rig.DragIcon(0, StageRig.SlotCentre(0));

        Assert.False(stage._tutorial.gameObject.activeSelf);
        Assert.True(UserData.IsDoneTutorial);
        Assert.True(rig.Icon(1).Interactive);
    }
}
