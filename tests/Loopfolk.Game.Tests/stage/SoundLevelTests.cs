using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Stage;

/// <summary>A sound's level is its voice's gain: every volume the stage gives it, and every unmute, comes back to it.</summary>
public sealed class SoundLevelTests
{
    private const float Level = 0.35f;

    [Fact]
    public void A_sound_plays_its_own_clip_at_its_level_before_and_after_the_stage_volume_goes_to_0_and_back_and_after_a_mute()
    {
        using var rig = new StageRig(timeLoop: 0.5f, configure: stage => WithLevel(stage, Level));
        var stage = rig.Play();
        rig.DragIcon(0, StageRig.SlotCentre(0));
        rig.Host.StepSeconds(0.3);
        long start = FirstSounding(rig);
        var sound = rig.Slot(0).CurrentSound!;
        Assert.Same(rig.Clips[0], sound._sounds[0]); // the template's clip itself, not a scaled copy
        AssertAtLevel(rig, start, Level);

        stage.SetVolumeSound(0f); // the settings panel opens
        rig.Host.StepSeconds(0.1);
        Assert.Equal(0f, rig.Left(rig.CapturedFrames - 1));
        stage.SetVolumeSound(1f); // and closes
        rig.Host.StepSeconds(0.3);
        AssertAtLevel(rig, start, Level);

        rig.Slot(0).OnMute();
        rig.Host.StepSeconds(0.1);
        Assert.Equal(0f, rig.Left(rig.CapturedFrames - 1));
        rig.Slot(0).OnMute();
        rig.Host.StepSeconds(0.3);
        AssertAtLevel(rig, start, Level);
        Assert.Equal(Level, sound.audioSource!.volume);
    }

    /// <summary>Gives sound 0 of the rig its clip at <paramref name="level"/>.</summary>
    private static void WithLevel(ThemeManager stage, float level)
    {
        var template = stage.soundBasePrefabs[0];
        stage.soundBasePrefabs[0] = new Prefab<SoundBase>("levelled", () =>
        {
            var sound = EngineObject.Instantiate(template);
            sound.level = level;
            return sound;
        });
    }

    private static long FirstSounding(StageRig rig)
    {
        for (long f = 0; f < rig.CapturedFrames; f++)
            if (rig.Left(f) != 0f) return f;
        throw new InvalidOperationException("Nothing sounded.");
    }

    /// <summary>The last 0.1 s of the mix is the ramp of sound 0, restarted every period from <paramref name="start"/>, times the level.</summary>
    private static void AssertAtLevel(StageRig rig, long start, float level)
    {
        long end = rig.CapturedFrames;
        for (long f = end - 4_800; f < end; f++)
            Assert.Equal(rig.RampAt(0, (f - start) % rig.PeriodFrames) * level, rig.Left(f));
    }
}
