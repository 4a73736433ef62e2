using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Ads;

namespace Loopfolk.Content.Panels;

/// <summary>The template of the PanelArtBreak panel.</summary>
internal static class ArtBreakPanelTemplate
{
    public static PanelArtBreak Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelArtBreak", out var group);
        var panel = root.gameObject.AddComponent<PanelArtBreak>();
        panel.canvasGroup = group;
        UiKit.Dim(root);
        UiKit.Card(art, root, "Card", 90, 660, 900, 600, UiKit.Plum, outline: UiKit.Cream, outlineWidth: 6f);
        UiKit.Heading(root, "Title", "Ad break", 90, 1100, 900, 120, 80);
        return panel;
    }
}
