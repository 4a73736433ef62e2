using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Screens;

namespace Loopfolk.Content.Panels;

/// <summary>The template of the PanelIntoManage panel.</summary>
internal static class IntroPanelTemplate
{
    public static PanelIntoManage Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelIntoManage", out var group);
        var panel = root.gameObject.AddComponent<PanelIntoManage>();
        panel.canvasGroup = group;
        UiKit.Dim(root);
        UiKit.Card(art, root, "Card", 90, 660, 900, 600, UiKit.Plum, outline: UiKit.Cream, outlineWidth: 6f);
        UiKit.Heading(root, "Title", "Welcome", 90, 1100, 900, 120, 80);
        return panel;
    }
}
