using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Screens;

namespace Loopfolk.Content.Panels;

/// <summary>The template of the PanelDemoManage panel.</summary>
internal static class DemoPanelTemplate
{
    public static PanelDemoManage Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelDemoManage", out var group);
        var panel = root.gameObject.AddComponent<PanelDemoManage>();
        panel.canvasGroup = group;
        UiKit.Dim(root);
        UiKit.Card(art, root, "Card", 90, 660, 900, 600, UiKit.Plum, outline: UiKit.Cream, outlineWidth: 6f);
        UiKit.Heading(root, "Title", "Hear it", 90, 1100, 900, 120, 80);
        return panel;
    }
}
