using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;

namespace Loopfolk.Game.Stage;

/// <summary>
/// The stage's keyboard, for a desktop player: 1 to 7 mute or unmute the sound of slot 1 to 7 as its mute
/// button does, Shift with the digit solos it as its solo button does, Space presses replay, R presses record,
/// F1 shows or hides the key help. Escape is the game screen's back step. The keys act only while the game
/// screen is shown on top of every other panel and no text field has the keyboard.
/// </summary>
public sealed class StageKeys : Behaviour
{
    private static readonly InputKey[] s_slotKeys =
        [InputKey.Digit1, InputKey.Digit2, InputKey.Digit3, InputKey.Digit4, InputKey.Digit5, InputKey.Digit6, InputKey.Digit7];

    /// <summary>The game screen the keys belong to; the one on this object when left empty.</summary>
    public GamePanel? gamePanel;

    protected override void Update()
    {
        var input = gameObject.Context.Input;
        int slot = -1;
        for (int i = 0; i < s_slotKeys.Length && slot < 0; i++)
            if (input.WentDown(s_slotKeys[i])) slot = i;
        bool replay = input.WentDown(InputKey.Space), record = input.WentDown(InputKey.R), help = input.WentDown(InputKey.F1);
        if (slot < 0 && !replay && !record && !help) return; // nothing to do: no look at the panels either
        var panel = gamePanel ??= GetComponent<GamePanel>();
        if (panel is null || !TakesKeys(panel)) return;

        if (help) panel.ToggleKeyHelp();
        if (slot >= 0 && GameManager.CurrentThemes is { } stage && slot < stage.slots.Count
            && stage.slots[slot] is { CurrentSound: not null, IsRemoving: false } target)
        {
            if (input.IsDown(InputKey.Shift)) target.OnMuteOther();
            else target.OnMute();
        }
        if (replay) Press(panel._btnReplay);
        if (record && MixSoundManager.IsAvailable) Press(MixSoundManager.Instance._btnRecord);
    }

    /// <summary>The game screen takes keys when it is fully shown, taking input, on top, and no text field is being typed in.</summary>
    private static bool TakesKeys(GamePanel panel)
    {
        if (!panel.IsShowing || panel.canvasGroup is { interactable: false } || !panel.IsTopmostOpen()) return false;
        var focus = EventSystem.current?.currentSelectedGameObject;
        return focus is null || focus.GetComponent<InputField>() is null;
    }

    /// <summary>What a click on the button does, if a click would do anything now.</summary>
    private static void Press(Button? button)
    {
        if (button is not null && button.IsAlive() && button.gameObject.activeInHierarchy && button.IsInteractable()) button.onClick.Invoke();
    }
}
