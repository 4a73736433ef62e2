/*
 * Adds the recording controls to the top bar and wires them into a MixSoundManager placed on the
 * bar itself. Build makes the ring, button and time pill, then the four dialogs, each from the
 * shared Dialog shade plus its own component and buttons. The ring, the pill and the dialogs are
 * all switched off before Build returns, and the components keep references through which they can
 * be shown.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Recording;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The recording parts of the game screen: the red record button in the middle of the top bar with its
/// pulsing ring, the elapsed-time pill under the bar, and the dialogs a recording leads to (too short,
/// save, naming, and a notice when something went wrong). The dialogs are full-screen shades placed under
/// the bar's root, hidden until the recording control or a dialog opens them; each is a card with a
/// heading, a line of text, its buttons and a round close button at the card's corner.
/// </summary>
internal static class RecordingTemplate
{
    /// <summary>
    /// The card is centred on the 1080 by 1920 screen: (1080 - 900) / 2 = 90 and (1920 - 640) / 2 =
    /// 640. The dialogs place their parts from these values, so they move along with the card.
    /// </summary>
    private const float CardX = 90, CardY = 640, CardWidth = 900, CardHeight = 640;

    public static MixSoundManager Build(SpriteFactory art, RectTransform bar)
    {
        var control = bar.gameObject.AddComponent<MixSoundManager>();

        // With the pivot at its centre, the position is that of the button's middle: 460 + 150 / 2
        // = 535 across and 60 + 75 = 135 up. At 200 across it shows 25 units beyond the button,
        // which is made later and lies on top.
        var ring = Rect(bar, "FxRecord", 460 + 75, 60 + 75, 200, 200);
        ring.pivot = new Vector2(0.5f); // pulses about the button's centre
        var ringImage = ring.gameObject.AddComponent<Image>();
        ringImage.sprite = art.Ring(200, 16, UiKit.Sun);
        ringImage.raycastTarget = false;
        ring.gameObject.SetActive(false);
        control._fxButtonRecord = ring;
        control._btnRecord = UiKit.RoundButton(art, bar, "BtnRecord", 460, 60, 150, IconKind.Record, UiKit.Rose);
        Effects.Decor.PressScale(control._btnRecord);

        // Hangs below the bar, whose bottom edge is y 0: it spans -104 to -12. Its corner radius
        // of 46 is half its height, which gives the round ends.
        var display = Rect(bar, "DisplayTime", 330, -104, 420, 92);
        var pill = display.gameObject.AddComponent<Image>();
        pill.sprite = art.Panel(120, 92, new PanelStyle { Fill = UiKit.Night.WithAlpha(0.85f), CornerRadius = 46, Outline = UiKit.Rose, OutlineWidth = 4 });
        pill.type = ImageType.Sliced;
        pill.raycastTarget = false;
        var dot = Rect(display, "Dot", 34, 28, 36, 36).gameObject.AddComponent<Image>();
        dot.sprite = art.Circle(36, UiKit.Rose);
        dot.raycastTarget = false;
        control._txtTime = UiKit.Label(display, "Time", "00:00/02:00", 80, 0, 320, 92, 46, TextAnchor.MiddleCenter, UiKit.Cream, bold: true);
        control._txtTime.horizontalOverflow = HorizontalWrapMode.Overflow; // one line, whatever the face's widths
        display.gameObject.SetActive(false);
        control._areaDisplayTime = display.gameObject;

        control.MessageToShot = TooShort(art, bar).gameObject;
        // Naming is built before the save dialog because the save dialog keeps a reference to it.
        var naming = Naming(art, bar);
        var save = SaveRecording(art, bar);
        save._gbMessSetName = naming.gameObject;
        control.MessageRecord = save.gameObject;
        // The control keeps the notice's component, while it gets the other dialogs as plain
        // objects.
        control._messageNotice = Notice(art, bar);
        return control;
    }

    private static MessageToShot TooShort(SpriteFactory art, RectTransform bar)
    {
        // The number is read from the recording control's own limit and shown without decimals, so
        // the text follows when the limit changes.
        var root = Dialog(art, bar, "MessageToShot", "Too short!", $"A beat needs at least {MixSoundManager.MinimumSeconds:0} seconds. Keep recording?", out _, out _);
        var dialog = root.gameObject.AddComponent<MessageToShot>();
        dialog._btnResume = Pill(art, root, "BtnResume", "Keep going", CardX + 50, UiKit.Teal);
        dialog._btnAbandon = Pill(art, root, "BtnAbandon", "Give up", CardX + 470, UiKit.Rose);
        dialog._btnExit = Close(art, root);
        root.gameObject.SetActive(false);
        return dialog;
    }

    private static MessageRecord SaveRecording(SpriteFactory art, RectTransform bar)
    {
        var root = Dialog(art, bar, "MessageRecord", "Nice mix!", "Keep this recording as one of your beats?", out _, out _);
        var dialog = root.gameObject.AddComponent<MessageRecord>();
        dialog._btnSave = Pill(art, root, "BtnSave", "Save", CardX + 50, UiKit.Teal);
        dialog._btnAbandon = Pill(art, root, "BtnAbandon", "Discard", CardX + 470, UiKit.Rose);
        dialog._btnExit = Close(art, root);
        root.gameObject.SetActive(false);
        return dialog;
    }

    private static MessSetName Naming(SpriteFactory art, RectTransform bar)
    {
        var root = Dialog(art, bar, "MessSetName", "Name your beat", "", out _, out var message);
        // The name field and the hint take the message's place in the card, so the empty message
        // is hidden.
        message.gameObject.SetActive(false);
        var dialog = root.gameObject.AddComponent<MessSetName>();

        var field = Rect(root, "InputName", CardX + 60, CardY + 300, CardWidth - 120, 120);
        var back = field.gameObject.AddComponent<Image>();
        back.sprite = art.Panel(96, 96, new PanelStyle { Fill = UiKit.Cream, CornerRadius = 30, Outline = UiKit.Sun, OutlineWidth = 5 });
        back.type = ImageType.Sliced;
        // The text keeps 34 units free at both ends of the field: 780 - 2 * 34 = 712, which is
        // CardWidth - 188. The placeholder has the same box, so typed text starts where the
        // placeholder did.
        var text = UiKit.Label(field, "Text", "", 34, 0, CardWidth - 188, 120, 48, TextAnchor.MiddleLeft, UiKit.Ink);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var placeholder = UiKit.Label(field, "Placeholder", "Type a name\u2026", 34, 0, CardWidth - 188, 120, 48, TextAnchor.MiddleLeft, UiKit.Ink.WithAlpha(0.4f));
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = placeholder;
        // The limit comes from the dialog's own class, so field and dialog agree on the longest
        // name.
        input.characterLimit = MessSetName.MaxNameLength;
        input.caretColor = UiKit.Ink;
        dialog._txtNameSet = input;

        // Sits just under the field, from 860 to 930 up, and starts hidden; the dialog holds it as
        // its hint for an empty name.
        var hint = UiKit.Label(root, "Hint", "Type a name for your beat first.", CardX + 60, CardY + 220, CardWidth - 120, 70, 40, TextAnchor.MiddleLeft, UiKit.Sun, bold: true);
        hint.gameObject.SetActive(false);
        dialog._objEmptyHint = hint.gameObject;
        dialog._btnSave = Pill(art, root, "BtnSave", "Save", CardX + 260, UiKit.Teal);
        dialog._btnExit = Close(art, root);
        root.gameObject.SetActive(false);
        return dialog;
    }

    private static MessageNotice Notice(SpriteFactory art, RectTransform bar)
    {
        // Heading and message start empty and are handed to the component, which lets one dialog
        // serve for different notices. OK is its single button.
        var root = Dialog(art, bar, "MessageNotice", "", "", out var title, out var message);
        var notice = root.gameObject.AddComponent<MessageNotice>();
        notice._txtTitle = title;
        notice._txtMessage = message;
        notice._btnOk = Pill(art, root, "BtnOk", "OK", CardX + 260, UiKit.Teal);
        root.gameObject.SetActive(false);
        return notice;
    }

    /// <summary>A full-screen shade under the bar with the dialog's card, heading and line of text.</summary>
    private static RectTransform Dialog(SpriteFactory art, RectTransform bar, string name, string title, string message, out Text titleText, out Text messageText)
    {
        // The offset cancels the bar's height on the screen, so positions inside the root are
        // screen positions: the card's y of 640 is -1060 in the bar's units. If the bar moves,
        // this number must change with it.
        var root = Rect(bar, name, 0, -1700, 1080, 1920); // the bar stands at y 1700: this covers the whole screen
        UiKit.Dim(root);
        UiKit.Card(art, root, "Card", CardX, CardY, CardWidth, CardHeight, UiKit.Plum, cornerRadius: 56, outline: UiKit.Sun, outlineWidth: 6f, shadow: true, fillBottom: UiKit.Night);
        titleText = UiKit.Heading(root, "Title", title, CardX + 60, CardY + CardHeight - 170, CardWidth - 120, 120, 72);
        messageText = UiKit.Label(root, "Message", message, CardX + 70, CardY + 210, CardWidth - 140, 240, 44, TextAnchor.MiddleCenter, UiKit.Cream.WithAlpha(0.92f));
        return root;
    }

    private static Button Pill(SpriteFactory art, RectTransform root, string name, string text, float x, Color color)
    {
        // At 380 wide, a pair at CardX + 50 and CardX + 470 leaves margins of 50 and a gap of 40;
        // a single one at CardX + 260 is centred, as 260 + 380 + 260 = 900.
        var button = UiKit.PillButton(art, root, name, text, x, CardY + 50, 380, 130, color, fontSize: 54);
        Effects.Decor.PressScale(button);
        return button;
    }

    private static Button Close(SpriteFactory art, RectTransform root)
    {
        // Overhangs the card's top right corner, by 30 units to the side and 40 above.
        var button = UiKit.RoundButton(art, root, "BtnExit", CardX + CardWidth - 90, CardY + CardHeight - 80, 120, IconKind.Close, UiKit.Dusk);
        Effects.Decor.PressScale(button);
        return button;
    }
}
