using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Ads;

namespace Loopfolk.Content.Panels;

/// <summary>The template of the LoadingAdsPanel notice: a small card saying an ad is on its way.</summary>
internal static class LoadingAdsPanelTemplate
{
    public static LoadingAdsPanel Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("LoadingAdsPanel", out var group);
        var panel = root.gameObject.AddComponent<LoadingAdsPanel>();
        panel.canvasGroup = group;
        UiKit.Dim(root);
        UiKit.Card(art, root, "Card", 190, 810, 700, 300, UiKit.Plum, outline: UiKit.Cream, outlineWidth: 6f);
        UiKit.Heading(root, "Title", "Loading an ad…", 190, 960, 700, 110, 64);
        UiKit.Label(root, "Message", "The game goes on in a moment", 190, 850, 700, 80, 40, color: UiKit.Cream.WithAlpha(0.85f));
        return panel;
    }
}
