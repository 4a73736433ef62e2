using System.Numerics;
using Loopfolk.Content.Panels;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Templates;

/// <summary>
/// The game's own pieces around the ads: the ads manager with the frame and close button of the collapsible
/// medium rectangle, the overlay shown while an app-open ad is prepared on return to the game, the home
/// screen's native ad view and the ad-loading notice.
/// </summary>
public static class AdTemplates
{
    /// <summary>Draw order of the manager's canvas: just under the ad views, so the frame sits behind the rectangle.</summary>
    public const int FrameSortingOrder = 19990;

    /// <summary>Draw order of the return overlay: above the ad views, under a full-screen ad.</summary>
    public const int OverlaySortingOrder = 21000;

    public const float TabHeight = 64f;

    public static void Register(EngineContext context, SpriteFactory art)
    {
        context.Resources.Register(AdsManager.TemplatePath, new Prefab<AdsManager>(AdsManager.TemplatePath, () => BuildManager(art)));
        context.Resources.Register(Loading_AOA.TemplatePath, new Prefab<Loading_AOA>(Loading_AOA.TemplatePath, () => BuildOverlay(art)));
    }

    private static AdsManager BuildManager(SpriteFactory art)
    {
        var root = GameObject.Create<RectTransform>("AdsManager");
        root.AddComponent<Canvas>().sortingOrder = FrameSortingOrder;
        var manager = root.AddComponent<AdsManager>();

        // The frame is the rectangle's size (the manager fits it to the density); the border and the tab with its
        // close button stand outside it, so the close button is never under the ad.
        var frame = Rect(root.transform, "MrecCollapsible", 0, 0, 600, 500);
        frame.anchorMin = frame.anchorMax = new Vector2(0.5f, 0f);
        frame.pivot = new Vector2(0.5f, 0f);
        frame.anchoredPosition = Vector2.Zero;
        var border = Rect(frame, "Border", 0, 0, 0, 0);
        border.anchorMin = Vector2.Zero;
        border.anchorMax = Vector2.One;
        border.offsetMin = new Vector2(-10f, -4f);
        border.offsetMax = new Vector2(10f, TabHeight);
        var borderImage = border.gameObject.AddComponent<Image>();
        borderImage.sprite = art.Panel(96, 96, new PanelStyle { Fill = UiKit.Night.WithAlpha(0.92f), CornerRadius = 24, Outline = UiKit.Cream.WithAlpha(0.5f), OutlineWidth = 3 });
        borderImage.type = ImageType.Sliced;
        borderImage.raycastTarget = true; // the tab takes its taps: they must not fall through to the screen below

        var tab = Rect(frame, "Tab", 0, 0, 0, TabHeight);
        tab.anchorMin = new Vector2(0f, 1f);
        tab.anchorMax = new Vector2(1f, 1f);
        tab.pivot = new Vector2(0.5f, 0f);
        tab.anchoredPosition = Vector2.Zero;
        tab.sizeDelta = new Vector2(0f, TabHeight);
        var label = UiKit.Label(tab, "Label", "Sponsored", 16, 0, 300, TabHeight, 34, TextAnchor.MiddleLeft, UiKit.Cream.WithAlpha(0.85f));
        label.raycastTarget = false;

        var close = Rect(tab, "BtnCloseMrec", 0, 4, 56, 56);
        close.anchorMin = close.anchorMax = new Vector2(1f, 0f);
        close.pivot = new Vector2(1f, 0f);
        close.anchoredPosition = new Vector2(-8f, 4f);
        var closeImage = close.gameObject.AddComponent<Image>();
        closeImage.sprite = art.Circle(56, UiKit.Cream, UiKit.Night, 3f);
        var icon = Rect(close, "Icon", 12, 12, 32, 32).gameObject.AddComponent<Image>();
        icon.sprite = art.Icon(IconKind.Close, 32, UiKit.Night);
        icon.raycastTarget = false;
        var button = close.gameObject.AddComponent<Button>();
        button.targetGraphic = closeImage;

        frame.gameObject.SetActive(false);
        manager.objMrecColapp = frame.gameObject;
        manager.btnCloseMrecCollap = button;
        return manager;
    }

    private static Loading_AOA BuildOverlay(SpriteFactory art)
    {
        var root = GameObject.Create<RectTransform>("Loading_AOA");
        root.AddComponent<Canvas>().sortingOrder = OverlaySortingOrder;
        var overlay = root.AddComponent<Loading_AOA>();

        var cover = Rect(root.transform, "Overlay", 0, 0, 1080, 1920);
        var shade = cover.gameObject.AddComponent<Image>();
        shade.sprite = art.Panel(64, 256, new PanelStyle { Fill = UiKit.Dusk, FillBottom = UiKit.Night, CornerRadius = 0 });
        shade.raycastTarget = true; // every tap stops here while the game gets ready again
        UiKit.Heading(cover, "Title", "Welcome back!", 90, 1060, 900, 150, 96);
        UiKit.Label(cover, "Message", "Getting your stage ready…", 90, 940, 900, 90, 48, color: UiKit.Cream.WithAlpha(0.85f));

        var bar = Rect(cover, "Bar", 190, 820, 700, 56);
        var track = Rect(bar, "Track", 0, 0, 700, 56).gameObject.AddComponent<Image>();
        track.sprite = art.Panel(96, 56, new PanelStyle { Fill = Color.White.WithAlpha(0.16f), CornerRadius = 28, Outline = UiKit.Cream.WithAlpha(0.6f), OutlineWidth = 4 });
        track.type = ImageType.Sliced;
        track.raycastTarget = false;
        var fill = Rect(track.transform, "Fill", 0, 0, 0, 0);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = art.Panel(96, 56, new PanelStyle { Fill = UiKit.Sun, FillBottom = UiKit.Orange, CornerRadius = 28 });
        fillImage.type = ImageType.Sliced;
        fillImage.raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slider.value = 0f;

        cover.gameObject.SetActive(false);
        overlay._slider = slider;
        overlay._objLoading = cover.gameObject;
        return overlay;
    }

    /// <summary>
    /// The home screen's native ad: a card of <paramref name="width"/> × <paramref name="height"/> at (x, y) whose
    /// placeholder shows until the ad is drawn into it. Inactive until the home screen shows it.
    /// </summary>
    public static GameObject NativeBannerView(SpriteFactory art, Transform parent, float x, float y, float width, float height)
    {
        var root = Rect(parent, "NativeAd", x, y, width, height);
        var loader = root.gameObject.AddComponent<NativeBanner>();

        var placeholder = Rect(root, "Placeholder", 0, 0, width, height);
        var faint = placeholder.gameObject.AddComponent<Image>();
        faint.sprite = art.Panel(96, 96, new PanelStyle { Fill = Color.White.WithAlpha(0.12f), CornerRadius = 28, Outline = UiKit.Cream.WithAlpha(0.35f), OutlineWidth = 3 });
        faint.type = ImageType.Sliced;
        faint.raycastTarget = false;
        UiKit.Label(placeholder, "Label", "Sponsored", 0, 0, width, height, 34, color: UiKit.Cream.WithAlpha(0.5f));

        var viewRect = Rect(root, "View", 0, 0, width, height);
        var view = viewRect.gameObject.AddComponent<ItemNativeAds>();
        var card = viewRect.gameObject.AddComponent<Image>();
        card.sprite = art.Panel(96, 96, new PanelStyle { Fill = Color.White, CornerRadius = 28 });
        card.type = ImageType.Sliced;
        card.raycastTarget = false;
        float icon = height - 28f;
        view.bigIcon = Rect(viewRect, "Icon", 14, 14, icon, icon).gameObject.AddComponent<RawImage>();
        view.smallIconChoice = Rect(viewRect, "AdChoices", width - 40, height - 40, 30, 30).gameObject.AddComponent<RawImage>();
        var ink = Color.FromHex("#202124");
        float textX = icon + 28f;
        view.headline = UiKit.Label(viewRect, "Headline", "", textX, height * 0.52f, width - textX - 50, height * 0.4f, 38, TextAnchor.MiddleLeft, ink, bold: true);
        var tag = UiKit.Card(art, viewRect, "AdBadge", textX, 18, 64, 44, Color.FromHex("#FFCC00"), cornerRadius: 10);
        UiKit.Label(tag.transform, "Label", "Ad", 0, 0, 64, 44, 34, color: ink, bold: true);
        view.advertiser = UiKit.Label(viewRect, "Advertiser", "", textX + 76, 14, width - textX - 76 - 170, 52, 34, TextAnchor.MiddleLeft, Color.FromHex("#5F6368"));
        var pill = UiKit.Card(art, viewRect, "Cta", width - 166, 14, 150, 60, UiKit.Teal, cornerRadius: 30);
        view.cta = UiKit.Label(pill.transform, "Label", "", 0, 0, 150, 60, 34, color: Color.White, bold: true);
        view.load = placeholder.gameObject;
        viewRect.gameObject.SetActive(false);

        loader.itemNativeAds = view;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
