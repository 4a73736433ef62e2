using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>The home screen: the game's name over one button per theme.</summary>
internal static class HomePanelTemplate
{
    public const int ThemeCount = 9;

    public static HomePanel Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("HomePanel", out var group);
        var home = root.gameObject.AddComponent<HomePanel>();
        home.canvasGroup = group;
        UiKit.Heading(root, "Title", "Loopfolk", 90, 1500, 900, 200, 150);
        for (int i = 0; i < ThemeCount; i++)
        {
            var rect = Rect(root, $"Theme{i}", 90 + (i % 3) * 310, 1100 - (i / 3) * 300, 280, 260);
            rect.gameObject.AddComponent<Image>().sprite = art.Panel(280, 260, new PanelStyle { Fill = UiKit.Orange, CornerRadius = 40 });
            home.themeButtons.Add(rect.gameObject.AddComponent<Button>());
            UiKit.Label(rect, "Label", $"{i + 1}", 0, 0, 280, 260, 110);
        }
        return home;
    }
}
