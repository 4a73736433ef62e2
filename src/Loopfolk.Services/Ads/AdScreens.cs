using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;

namespace Loopfolk.Services.Ads;

/// <summary>
/// What the network draws in the window: at most one full-screen ad at a time, and the banner and medium
/// rectangle views on a canvas of their own. The views take taps only inside their rectangles, so the game
/// keeps the rest of the screen.
/// </summary>
internal sealed class AdScreens(AdNetwork network)
{
    /// <summary>Draw order of the ad views' canvas: above the game's screens and pop-ups.</summary>
    public const int ViewSortingOrder = 20000;

    /// <summary>The canvas's reference size stands for the phone's screen, in pixels.</summary>
    public const float ScreenWidth = 1080f, ScreenHeight = 1920f;

    private Canvas? _viewCanvas;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAdView? FullScreen => _fullScreen is { IsClosed: false } view && view.IsAlive() ? view : null;

    private FullScreenAdView? _fullScreen;

    public FullScreenAdView ShowFullScreen(AdKind kind, AdCreative creative, string demandNetwork, Action onClick, Action onClose, Action? onReward)
    {
        _fullScreen?.Remove();
        _fullScreen = FullScreenAdView.Show(kind, creative, demandNetwork, network.Settings.For(kind).ShowSeconds, onClick, onClose, onReward);
        return _fullScreen;
    }

    public bool HandleBack()
    {
        if (FullScreen is not { } view) return false;
        view.Back();
        return true;
    }

    /// <summary>The size of a view kind in canvas units: its density-independent size times the density.</summary>
    public Vector2 ViewSize(AdKind kind) => (kind == AdKind.Banner ? new Vector2(320, 50) : new Vector2(300, 250)) * network.Settings.Density;

    /// <summary>The rectangle of a view in canvas units (y up), from its position or custom top-left point in dp.</summary>
    public Rect ViewRect(AdKind kind, AdViewPosition? position, Vector2? customDp)
    {
        var size = ViewSize(kind);
        float x, top;
        if (customDp is { } dp)
        {
            x = dp.X * network.Settings.Density;
            top = dp.Y * network.Settings.Density; // from the top of the screen
        }
        else
        {
            x = (ScreenWidth - size.X) / 2f;
            top = position switch
            {
                AdViewPosition.TopCenter => 0f,
                AdViewPosition.Centered => (ScreenHeight - size.Y) / 2f,
                _ => ScreenHeight - size.Y,
            };
        }
        return new Rect(x, ScreenHeight - top - size.Y, size.X, size.Y);
    }

    /// <summary>Shows, moves, fills or hides a view's drawing to match its state.</summary>
    public void Update(AdMediationService.ViewSlot slot)
    {
        bool visible = slot.Shown && slot.Ad is not null;
        if (!visible)
        {
            if (slot.Visual.IsAlive()) slot.Visual!.SetActive(false);
            return;
        }
        var rect = ViewRect(slot.Kind, slot.Position, slot.CustomDp);
        if (!slot.Visual.IsAlive() || slot.DrawnCreative != slot.Ad!.CreativeIdentifier)
        {
            if (slot.Visual.IsAlive()) EngineObject.Destroy(slot.Visual);
            slot.Visual = Draw(slot, rect.size);
            slot.DrawnCreative = slot.Ad!.CreativeIdentifier;
        }
        var rt = (RectTransform)slot.Visual!.transform;
        rt.anchoredPosition = new Vector2(rect.x, rect.y);
        slot.Visual.SetActive(true);
    }

    private Canvas ViewCanvas()
    {
        if (_viewCanvas.IsAlive()) return _viewCanvas!;
        var root = GameObject.Create<RectTransform>("AdViews");
        EngineObject.DontDestroyOnLoad(root);
        _viewCanvas = root.AddComponent<Canvas>();
        _viewCanvas.sortingOrder = ViewSortingOrder;
        return _viewCanvas;
    }

    private GameObject Draw(AdMediationService.ViewSlot slot, Vector2 size)
    {
        var creative = AdCreative.Find(slot.Ad!.CreativeIdentifier) ?? AdCreative.All[0];
        var parent = ViewCanvas().transform;
        var root = AdUi.Rect(parent, slot.Kind == AdKind.Banner ? "Banner" : "Mrec", 0, 0, size.X, size.Y);
        var background = root.gameObject.AddComponent<Image>();
        background.color = slot.Background ?? Color.White;
        var click = root.gameObject.AddComponent<Button>();
        click.pressedScale = 1f;
        click.targetGraphic = background;
        click.onClick.AddListener(() => slot.OnClick?.Invoke());
        float w = size.X, h = size.Y, u = w / 600f; // laid out on a 600-unit grid, scaled to the density
        if (slot.Kind == AdKind.Banner) DrawBanner(root, creative, w, h);
        else DrawMrec(root, creative, w, h, u);
        return root.gameObject;
    }

    private static void DrawBanner(RectTransform root, AdCreative c, float w, float h)
    {
        float pad = h * 0.1f;
        AdUi.Panel(root, "Card", pad / 2, pad / 2, w - pad, h - pad, Color.White, h * 0.16f);
        AdUi.Picture(root, "AppIcon", AdUi.Icon(c), pad, pad, h - 2 * pad, h - 2 * pad);
        float textX = h + pad * 0.5f, ctaW = w * 0.22f;
        AdUi.Label(root, "Headline", c.Headline, textX, h * 0.45f, w - textX - ctaW - pad * 2, h * 0.45f, h * 0.36f, AdUi.Ink, bold: true,
            alignment: TextAnchor.MiddleLeft);
        AdUi.Label(root, "Advertiser", c.Advertiser, textX + h * 0.5f, h * 0.1f, w - textX - ctaW - pad * 2 - h * 0.5f, h * 0.36f, h * 0.28f, AdUi.Grey,
            alignment: TextAnchor.MiddleLeft);
        AdUi.AdTag(root, textX, h * 0.13f, h * 0.3f);
        var cta = AdUi.Pill(root, "BtnCta", c.CallToAction.Split(' ')[0], w - ctaW - pad, h * 0.18f, ctaW, h * 0.64f, c.Accent, h * 0.3f);
        cta.gameObject.GetComponent<Image>()!.raycastTarget = false; // the whole banner is the click
    }

    private static void DrawMrec(RectTransform root, AdCreative c, float w, float h, float u)
    {
        AdUi.Panel(root, "Top", 0, h * 0.4f, w, h * 0.6f, c.Top, 0, c.Bottom);
        float hero = h * 0.56f;
        AdUi.Picture(root, "Hero", AdUi.Hero(c), (w - hero) / 2f, h * 0.42f, hero, hero);
        AdUi.AdTag(root, 10 * u, h - 44 * u, 34 * u);
        AdUi.Picture(root, "AppIcon", AdUi.Icon(c), 20 * u, h * 0.22f, 90 * u, 90 * u);
        AdUi.Label(root, "Headline", c.Headline, 125 * u, h * 0.28f, w - 145 * u, 48 * u, 38 * u, AdUi.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        AdUi.Label(root, "Advertiser", c.Advertiser, 125 * u, h * 0.21f, w - 145 * u, 34 * u, 28 * u, AdUi.Grey, alignment: TextAnchor.MiddleLeft);
        var cta = AdUi.Pill(root, "BtnCta", c.CallToAction, 20 * u, 14 * u, w - 40 * u, h * 0.17f, c.Accent, 36 * u);
        cta.gameObject.GetComponent<Image>()!.raycastTarget = false;
    }
}
