/*
 * Builds the delete question straight onto the panel root, back to front (dim, card, then icon,
 * texts and buttons), and hands the message label and both buttons to the panel component, which
 * is returned with no click handlers attached here.
 */
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Recording;

namespace Loopfolk.Content.Panels;

/// <summary>The question before a beat is deleted, over the list: a card naming the beat, with delete and keep buttons.</summary>
internal static class DeleteBeatPanelTemplate
{
    public static PanelMessAttentionDeleteSound Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelMessAttentionDeleteSound", out var group);
        var panel = root.gameObject.AddComponent<PanelMessAttentionDeleteSound>();
        panel.canvasGroup = group;
        UiKit.Dim(root, 0.65f);
        UiKit.Card(art, root, "Card", 90, 640, 900, 640, UiKit.Plum, cornerRadius: 56, outline: UiKit.Rose, outlineWidth: 6f, shadow: true, fillBottom: UiKit.Night);
        var trash = Layout.Rect(root, "Icon", 480, 1120, 120, 120).gameObject.AddComponent<Image>();
        trash.sprite = art.Icon(IconKind.Trash, 120, UiKit.Rose);
        trash.raycastTarget = false;
        UiKit.Heading(root, "Title", "Delete this beat?", 150, 990, 780, 120, 72);
        // Starts empty; the panel keeps the label so its text can be set once the beat is known.
        panel._txtMessage = UiKit.Label(root, "Message", "", 160, 820, 760, 160, 44, TextAnchor.MiddleCenter, UiKit.Cream.WithAlpha(0.92f));
        // The two buttons span 140 to 520 and 560 to 940, leaving a gap of 40 and equal margins of
        // 140 on the 1080 width.
        panel._btnDelete = UiKit.PillButton(art, root, "BtnDelete", "Delete", 140, 690, 380, 130, UiKit.Rose, IconKind.Trash, 54);
        panel._btnExit = UiKit.PillButton(art, root, "BtnExit", "Keep", 560, 690, 380, 130, UiKit.Teal, fontSize: 54);
        Effects.Decor.PressScale(panel._btnDelete);
        Effects.Decor.PressScale(panel._btnExit);
        return panel;
    }
}
