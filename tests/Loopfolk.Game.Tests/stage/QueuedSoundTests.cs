using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Stage;

/// <summary>The ring of a sound that waits for the next period end before it enters.</summary>
public sealed class QueuedSoundTests
{
    // timeLoop 0.5 s:  0 ──── 0.2 ──────── 0.5 (period end)
    //                  A dropped: enters at once, no ring
    //                         B dropped: ring from 0.4 of the period, full at 0.5, gone as B enters
    [Fact]
    public void A_sound_dropped_mid_period_shows_a_ring_filling_with_the_period_until_it_enters_and_the_first_shows_none()
    {
        using var rig = new StageRig(capture: false);
        var stage = rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        Assert.True(stage.IsPlaying);
        Assert.False(rig.Slot(0).IsQueued);
        Assert.False(rig.Slot(0).objQueue!.activeSelf);

        rig.Host.StepSeconds(0.1);
        rig.DragIcon(1, StageRig.SlotCentre(1));
        var waiting = rig.Slot(1);
        Assert.True(waiting.IsQueued && waiting.objQueue!.activeSelf);
        float first = waiting.imgQueueRing!.fillAmount;
        Assert.Equal(stage.PeriodFraction, first, 3);
        Assert.InRange(first, 0.2f, 0.6f);

        rig.Host.StepSeconds(0.1);
        Assert.True(waiting.imgQueueRing.fillAmount > first);
        Assert.True(waiting.objQueue.activeSelf);

        for (int frames = 0; waiting.IsQueued && frames < 60; frames++) rig.Host.Step();
        Assert.False(waiting.IsQueued, "the sound never entered");
        Assert.False(waiting.objQueue.activeSelf);
        Assert.InRange(stage.PeriodFraction, 0f, 0.1f); // it entered at the period end, not before
    }

    [Fact]
    public void A_waiting_sound_that_is_removed_takes_its_ring_with_it()
    {
        using var rig = new StageRig(capture: false);
        rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        rig.Host.StepSeconds(0.1);
        rig.DragIcon(1, StageRig.SlotCentre(1));
        Assert.True(rig.Slot(1).objQueue!.activeSelf);

        rig.Slot(1).OnDelete();

        Assert.False(rig.Slot(1).objQueue!.activeSelf);
        Assert.False(rig.Slot(1).IsQueued);
    }
}
