using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Engagement;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The no-internet notice, as a panel and as the plain pop-up of the loading screen: a dark dim that takes
/// every tap and a card with the struck-through Wi-Fi sign, what is wrong, what to do, a button to the
/// network settings (BtnOk) and, on the panel, a close button (BtnClose) that does the same.
/// </summary>
internal static class NoInternetPanelTemplate
{
    public const float CardWidth = 880f, CardHeight = 900f;
    public const string Heading = "No internet";
    public const string Body = "Loopfolk can't reach the internet. Check your Wi-Fi or cable: this notice goes away by itself once you're back online.";

    public static PanelNoInternet Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelNoInternet", out var group);
        var panel = root.gameObject.AddComponent<PanelNoInternet>();
        panel.canvasGroup = group;
        var card = Card(art, root, out panel.btnOk);
        panel.btnClose = UiKit.RoundButton(art, card, "BtnClose", CardWidth - 130, CardHeight - 130, 100, IconKind.Close, UiKit.Violet);
        return panel;
    }

    /// <summary>The loading screen's form: its own canvas above the screen, the content switched off until the network is gone.</summary>
    public static PopupInternetConnection BuildPopup(SpriteFactory art)
    {
        var root = Rect(null, "NoInternetCanvas", 0, 0, 1080, 1920);
        root.gameObject.AddComponent<Canvas>().sortingOrder = 20;
        var content = Rect(root, "Content", 0, 0, 1080, 1920);
        Card(art, content, out var ok);
        content.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<PopupInternetConnection>();
        popup.contentGO = content.gameObject;
        popup.btnOk = ok;
        return popup;
    }

    private static RectTransform Card(SpriteFactory art, RectTransform parent, out Button? ok)
    {
        UiKit.Dim(parent, 0.78f);
        var card = Rect(parent, "Card", (1080 - CardWidth) / 2, (1920 - CardHeight) / 2, CardWidth, CardHeight);
        UiKit.Card(art, card, "Back", 0, 0, CardWidth, CardHeight, UiKit.Plum, outline: UiKit.Rose, outlineWidth: 6f, shadow: true, fillBottom: UiKit.Night);
        var sign = Rect(card, "Sign", (CardWidth - EngagementArt.WifiSize) / 2, 600, EngagementArt.WifiSize, EngagementArt.WifiSize).gameObject.AddComponent<Image>();
        sign.sprite = EngagementArt.WifiOff(art);
        sign.raycastTarget = false;
        UiKit.Heading(card, "Title", Heading, 40, 480, CardWidth - 80, 120, 84);
        UiKit.Label(card, "Body", Body, 70, 250, CardWidth - 140, 220, 42, color: UiKit.Cream.WithAlpha(0.9f));
        ok = UiKit.PillButton(art, card, "BtnOk", "Network settings", (CardWidth - 700) / 2, 70, 700, 140, UiKit.Teal, IconKind.Settings, 50);
        return card;
    }
}
