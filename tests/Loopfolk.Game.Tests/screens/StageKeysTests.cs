/*
 * Checks the stage's keyboard shortcuts: digits mute or solo a slot, R records, Space replays, F1
 * toggles the help, and Escape closes the help or else leaves the stage. Keys are pressed on the
 * host and results are read from the slots, the buttons and the count of stage builds, so the path
 * from key to effect is covered. The tests start from Rig, which leaves a running stage with two
 * filled slots. An open panel or a focused text field must block the keys.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Loopfolk.Game.Tests.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

/// <summary>The stage's keys on the screen rig: slot 0 and slot 1 hold sounds, slot 2 is empty.</summary>
public sealed class StageKeysTests
{
    /// <summary>
    /// PlayWithASound fills slot 0 and the drag puts a second sound in slot 1. LetClicksEnd comes
    /// last, so the clicks of this setup are over before a test presses its first key.
    /// </summary>
    private static ScreenRig Rig()
    {
        var rig = new ScreenRig();
        rig.PlayWithASound();
        rig.Stage.DragIcon(1, StageRig.SlotCentre(1));
        rig.LetClicksEnd();
        return rig;
    }

    // keys pressed in turn ("shift+2" holds Shift): expected mute flags of slots 0..2 and which slot is solo (-1: none)
    [Theory]
    [InlineData("1", new[] { true, false, false }, -1)]
    [InlineData("1,1", new[] { false, false, false }, -1)]
    [InlineData("2", new[] { false, true, false }, -1)]
    [InlineData("shift+2", new[] { true, false, false }, 1)] // solo as the solo button: the others muted
    [InlineData("shift+2,shift+2", new[] { false, false, false }, -1)]
    [InlineData("3", new[] { false, false, false }, -1)] // an empty slot: nothing to mute
    public void Digits_mute_their_slot_and_with_shift_solo_it_as_its_buttons_do(string keys, bool[] muted, int solo)
    {
        using var rig = Rig();
        foreach (string key in keys.Split(','))
        {
            // The last character picks the key: for "shift+2", '2' - '1' is 1, and Digit1 + 1 is
            // Digit2, the key of slot 1. This relies on the digit keys having consecutive values.
            var digit = InputKey.Digit1 + (key[^1] - '1');
            if (key.StartsWith("shift+", StringComparison.Ordinal)) rig.Host.PressKey(digit, InputKey.Shift);
            else rig.Host.PressKey(digit);
        }

        var slots = rig.Stage.Stage.slots;
        // Compares the whole sequence, so it also requires the stage to have exactly three slots.
        Assert.Equal(muted, slots.Select(s => s.IsMute));
        // FindIndex gives -1 when no slot is solo, the same value the test data uses for none.
        Assert.Equal(solo, slots.FindIndex(s => s.IsMuteOthers));
    }

    [Fact]
    public void Space_replays_R_presses_record_and_F1_shows_the_help_that_Escape_closes_before_it_leaves()
    {
        using var rig = Rig();
        int records = 0;
        // Listens to the record button's own click, so the count shows that R goes through the
        // button.
        MixSoundManager.Instance._btnRecord!.onClick.AddListener(() => records++);

        rig.Host.PressKey(InputKey.R);
        Assert.Equal(1, records);

        rig.Host.PressKey(InputKey.F1);
        Assert.True(rig.Game.IsKeyHelpShown);
        rig.Host.PressKey(InputKey.F1);
        Assert.False(rig.Game.IsKeyHelpShown);
        // Opens the help once more, so that Escape has something to close before it may leave the
        // stage.
        rig.Host.PressKey(InputKey.F1);
        rig.Host.PressKey(InputKey.Escape);
        Assert.False(rig.Game.IsKeyHelpShown);
        Assert.NotNull(GameManager.CurrentThemes); // still on the stage

        var before = rig.Stage.Stage;
        rig.Host.PressKey(InputKey.Space);
        rig.Host.Step();
        Assert.False(before.IsAlive());
        // The first build came from Rig, the second from this replay.
        Assert.Equal(2, rig.StageBuilds);
        rig.Host.PressKey(InputKey.Space); // the replay button re-arms after half a second, and so does Space
        rig.Host.Step();
        Assert.Equal(2, rig.StageBuilds);

        rig.Host.StepSeconds(0.5);
        // The help is closed now, so the same key that closed it before leaves the stage.
        rig.Host.PressKey(InputKey.Escape);
        Assert.Null(GameManager.CurrentThemes);
    }

    [Fact]
    public void The_keys_do_nothing_under_an_open_panel_or_while_a_text_field_has_the_keyboard()
    {
        using var rig = Rig();
        rig.Tap(rig.Game._btnSettings!);
        // Gives the settings panel time to open before the keys are tried.
        rig.Host.StepSeconds(0.6);
        rig.Host.PressKey(InputKey.Digit1);
        rig.Host.PressKey(InputKey.F1);
        Assert.False(rig.Stage.Slot(0).IsMute);
        Assert.False(rig.Game.IsKeyHelpShown);

        rig.Tap(rig.Settings._btnExit!);
        rig.Host.StepSeconds(1);
        var field = StageRig.Rect(rig.Stage.Canvas, "Name", 0, 0, 10, 10).gameObject.AddComponent<InputField>();
        // Selecting the field is what gives it the keyboard. The same digit works again below once
        // the selection is cleared, while the field still exists, so focus alone is what blocks
        // the keys.
        EventSystem.current!.SetSelectedGameObject(field.gameObject);
        rig.Host.PressKey(InputKey.Digit1);
        Assert.False(rig.Stage.Slot(0).IsMute);

        EventSystem.current.SetSelectedGameObject(null);
        rig.Host.PressKey(InputKey.Digit1);
        Assert.True(rig.Stage.Slot(0).IsMute);
    }
}
