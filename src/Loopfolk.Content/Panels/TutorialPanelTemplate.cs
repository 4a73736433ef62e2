using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Screens;

namespace Loopfolk.Content.Panels;

/// <summary>The template of the PanelTutInGamePlay panel.</summary>
internal static class TutorialPanelTemplate
{
    public static PanelTutInGamePlay Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelTutInGamePlay", out var group);
        var panel = root.gameObject.AddComponent<PanelTutInGamePlay>();
        panel.canvasGroup = group;
        UiKit.Dim(root);
        UiKit.Card(art, root, "Card", 90, 660, 900, 600, UiKit.Plum, outline: UiKit.Cream, outlineWidth: 6f);
        UiKit.Heading(root, "Title", "How to play", 90, 1100, 900, 120, 80);
        return panel;
    }
}
