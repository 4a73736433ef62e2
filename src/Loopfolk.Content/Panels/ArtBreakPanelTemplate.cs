/*
 * Builds the ad break panel in a single call, splitting it into a root that carries the canvas
 * group and the dim, and a content rect that holds the card, badge and texts so they can scale
 * together.
 */
using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Ads;

namespace Loopfolk.Content.Panels;

/// <summary>The template of the PanelArtBreak panel: a card that announces the ad about to show and says the mix waits for it.</summary>
internal static class ArtBreakPanelTemplate
{
    public static PanelArtBreak Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelArtBreak", out var group);
        var panel = root.gameObject.AddComponent<PanelArtBreak>();
        panel.canvasGroup = group;
        panel.contentTrans = Layout.Rect(root, "Content", 0, 0, 1080, 1920);
        var content = panel.contentTrans;
        content.pivot = new System.Numerics.Vector2(0.5f, 0.5f); // it pops from its centre
        // With the pivot at the middle, the position must be half of 1080 × 1920, or the content
        // would sit half a screen off.
        content.anchoredPosition = new System.Numerics.Vector2(540f, 960f);
        UiKit.Dim(root);
        // The dim was added after the content, so the content has to move back in front of it.
        content.SetAsLastSibling();
        UiKit.Card(art, content, "Card", 90, 660, 900, 600, UiKit.Plum, outline: UiKit.Cream, outlineWidth: 6f, shadow: true, fillBottom: UiKit.Night);
        // A radius of 80 on a 160 square makes a circle, centred at 460 + 80 = 540.
        var badge = UiKit.Card(art, content, "Badge", 460, 1070, 160, 160, UiKit.Orange, cornerRadius: 80, outline: UiKit.Cream, outlineWidth: 6f);
        var icon = Layout.Rect(badge.transform, "Icon", 40, 40, 80, 80).gameObject.AddComponent<Loopfolk.Engine.UI.Image>();
        icon.sprite = art.Icon(IconKind.Pause, 80, UiKit.Cream);
        icon.raycastTarget = false;
        UiKit.Heading(content, "Title", "Ad break", 90, 920, 900, 120, 80);
        UiKit.Label(content, "Message", "A short ad comes next.", 140, 830, 800, 70, 46, color: UiKit.Cream);
        UiKit.Label(content, "Recording", "A recording pauses for it and goes on after.", 140, 700, 800, 110, 40,
            color: UiKit.Cream.WithAlpha(0.8f));
        return panel;
    }
}
