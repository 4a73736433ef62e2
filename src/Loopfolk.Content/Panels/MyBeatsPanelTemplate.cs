using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Recording;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The list of saved beats, full screen: a back button and the heading across the top, and a tall card
/// where the rows go. With no beats saved the card says so and tells how to make one.
/// </summary>
internal static class MyBeatsPanelTemplate
{
    public static PanelListMyBeat Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelListMyBeat", out var group);
        var panel = root.gameObject.AddComponent<PanelListMyBeat>();
        panel.canvasGroup = group;
        UiKit.Backdrop(art, root, "Backdrop", UiKit.Dusk, UiKit.Night);

        panel._btnBack = UiKit.RoundButton(art, root, "BtnBack", 40, 1730, 124, IconKind.ArrowLeft);
        UiKit.Heading(root, "Title", "My beats", 190, 1722, 700, 140, 96);

        UiKit.Card(art, root, "ListCard", 60, 120, 960, 1540, UiKit.Plum, cornerRadius: 56, outline: UiKit.Dusk, outlineWidth: 6f, shadow: true);
        var empty = Rect(root, "EmptyState", 60, 120, 960, 1540);

        var disc = Rect(empty, "Disc", 350, 1060, 260, 260).gameObject.AddComponent<Image>();
        disc.sprite = art.Circle(260, UiKit.Dusk, UiKit.Sun, 8f);
        disc.raycastTarget = false;
        var note = Rect(empty, "Note", 415, 1125, 130, 130).gameObject.AddComponent<Image>();
        note.sprite = art.Icon(IconKind.MusicNote, 130, UiKit.Sun);
        note.raycastTarget = false;

        UiKit.Label(empty, "Heading", "No saved beats yet", 40, 910, 880, 110, 64, color: UiKit.Cream, bold: true);
        UiKit.Label(empty, "Hint", "Record a mix on a stage and it shows up here.", 80, 750, 800, 140, 44, color: UiKit.Cream.WithAlpha(0.85f));
        Step(art, empty, "Step1", 510, IconKind.Home, UiKit.Orange, "Pick a stage");
        Step(art, empty, "Step2", 360, IconKind.Pointer, UiKit.Violet, "Drop in some sounds");
        Step(art, empty, "Step3", 210, IconKind.Record, UiKit.Rose, "Tap record, then save");
        return panel;
    }

    /// <summary>One step of the how-to: a coloured disc with an icon, and what to do beside it.</summary>
    private static void Step(SpriteFactory art, RectTransform parent, string name, float y, IconKind icon, Color color, string text)
    {
        var row = Rect(parent, name, 120, y, 760, 120);
        var disc = Rect(row, "Disc", 0, 0, 120, 120).gameObject.AddComponent<Image>();
        disc.sprite = art.Circle(120, color, Color.White, 4f);
        disc.raycastTarget = false;
        var mark = Rect(row, "Icon", 26, 26, 68, 68).gameObject.AddComponent<Image>();
        mark.sprite = art.Icon(icon, 68, Color.White);
        mark.raycastTarget = false;
        UiKit.Label(row, "Label", text, 150, 0, 610, 120, 44, TextAnchor.MiddleLeft, UiKit.Cream, bold: true);
    }
}
