using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Recording;

namespace Loopfolk.Content.Panels;

/// <summary>The template of the PanelListMyBeat panel.</summary>
internal static class MyBeatsPanelTemplate
{
    public static PanelListMyBeat Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelListMyBeat", out var group);
        var panel = root.gameObject.AddComponent<PanelListMyBeat>();
        panel.canvasGroup = group;
        UiKit.Dim(root);
        UiKit.Card(art, root, "Card", 90, 660, 900, 600, UiKit.Plum, outline: UiKit.Cream, outlineWidth: 6f);
        UiKit.Heading(root, "Title", "My beats", 90, 1100, 900, 120, 80);
        return panel;
    }
}
