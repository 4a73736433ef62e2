using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Screens;

namespace Loopfolk.Content.Panels;

/// <summary>The template of the SettingPanel panel.</summary>
internal static class SettingPanelTemplate
{
    public static SettingPanel Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("SettingPanel", out var group);
        var panel = root.gameObject.AddComponent<SettingPanel>();
        panel.canvasGroup = group;
        UiKit.Dim(root);
        UiKit.Card(art, root, "Card", 90, 660, 900, 600, UiKit.Plum, outline: UiKit.Cream, outlineWidth: 6f);
        UiKit.Heading(root, "Title", "Settings", 90, 1100, 900, 120, 80);
        return panel;
    }
}
