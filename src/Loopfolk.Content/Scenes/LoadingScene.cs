using System.Numerics;
using Loopfolk.Content.Art;
using Loopfolk.Content.Effects;
using Loopfolk.Content.Panels;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Engagement;
using Loopfolk.Game.Screens;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Scenes;

/// <summary>
/// The first scene ("Loading"): the game's badge and name in a marquee of bulbs, with clouds drifting past,
/// over a progress bar and a night sky drawn in the world that breathes in as the bar fills; and the
/// components that live for the whole run (ads, app-open ads, analytics, remote configuration, service
/// start-up, ad consent, the frame-rate readout), kept across the change to "Game".
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Register(EngineContext context)
    {
        var art = new SpriteFactory(1024, name: "loading");
        context.Scenes.Register(new SceneDefinition(Name, _ => Build(art)));
    }

    /// <summary>The bar's value at which the camera's zoom pulse plays, so it ends as the bar fills.</summary>
    public const float ZoomPulseAt = 0.9f;

    private static void Build(SpriteFactory art)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = UiKit.Night;
        var zoom = camera.gameObject.AddComponent<CameraZoomEffect>();
        zoom.zoomInSize = 9f; // a gentle breath in from the resting 10
        zoom.zoomOutSize = 10f;
        Decor.WorldBackdrop(camera, Decor.NightSky(art), startSize: 2f * zoom.zoomOutSize);
        AdsManager.Ensure();
        AppOpenAdManager.Ensure();
        _ = Loading_AOA.Instance; // the overlay of a return to the game, kept across scene loads
        AnalyticsManager.Ensure();
        if (RemoteConfigControl.instance is null || !RemoteConfigControl.instance.IsAlive())
            EngineObject.DontDestroyOnLoad(new GameObject("RemoteConfig").AddComponent<RemoteConfigControl>());
        ServicesManager.Ensure(); // after the remote configuration component, which it starts
        GDPRManager.Ensure();

        var canvas = GameObject.Create<RectTransform>("LoadingCanvas").AddComponent<Canvas>();
        var root = canvas.transform;
        // A veil over the night sky in the world: clear at the top, dark behind the bar so its text reads.
        var veil = Rect(root, "Background", 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
        veil.sprite = art.Panel(64, 256, new PanelStyle { Fill = UiKit.Plum.WithAlpha(0.1f), FillBottom = UiKit.Night.WithAlpha(0.82f), CornerRadius = 0 });
        veil.raycastTarget = false;

        Decor.Clouds(art, root); // they drift through the badge's band, behind it
        Decor.BulbMarquee(art, root, new Rect(70, 940, 940, 230));
        var badgeRect = Rect(root, "Badge", 340, 1220, 400, 400);
        badgeRect.pivot = new Vector2(0.5f, 0.5f); // the pulse swells it from its centre
        badgeRect.anchoredPosition = new Vector2(540, 1420);
        var badge = badgeRect.gameObject.AddComponent<Image>();
        badge.sprite = art.Get("loading:badge", 400, 400, c => AppIconPainter.Draw(c, 400));
        badge.raycastTarget = false;
        UiKit.Heading(root, "Title", "Loopfolk", 90, 960, 900, 190, 150);
        UiKit.Label(root, "Tagline", "Drag sounds onto characters and mix your own loops", 120, 820, 840, 100, 44, color: UiKit.Cream.WithAlpha(0.85f));

        var barRect = Rect(root, "LoadingBar", 140, 380, 800, 64);
        var track = Rect(barRect, "Track", 0, 0, 800, 64).gameObject.AddComponent<Image>();
        track.sprite = art.Panel(96, 64, new PanelStyle { Fill = Color.White.WithAlpha(0.16f), CornerRadius = 32, Outline = UiKit.Cream.WithAlpha(0.6f), OutlineWidth = 4 });
        track.type = ImageType.Sliced;
        track.raycastTarget = false;
        var fill = Rect(track.transform, "Fill", 0, 0, 0, 0); // the slider sets its anchors to the value
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = art.Panel(96, 64, new PanelStyle { Fill = UiKit.Sun, FillBottom = UiKit.Orange, CornerRadius = 32 });
        fillImage.type = ImageType.Sliced;
        fillImage.raycastTarget = false;
        var slider = barRect.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false; // a progress bar, not a control
        slider.value = 0f;
        var label = UiKit.Label(root, "LoadingLabel", "loading 10%", 140, 460, 800, 80, 48, color: UiKit.Cream, bold: true);

        var loading = new GameObject("Loading").AddComponent<Loading>();
        loading._slider = slider;
        loading._textContent = label;

        // The pulse rides on the bar's own progress and touches nothing of the hand-over.
        bool pulsed = false;
        slider.onValueChanged.AddListener(value =>
        {
            if (pulsed || value < ZoomPulseAt || !zoom.IsAlive()) return;
            pulsed = true;
            zoom.TriggerZoomEffect(() => badgeRect.TweenScale(1.08f, 0.2f).SetEase(Ease.OutQuad).Then(t => t.TweenScale(1f, 0.3f)));
        });
        NoInternetPanelTemplate.BuildPopup(art);
        // Escape on the loading screen: the start-up ad shown over it closes once it may, as its button does.
        new GameObject("BackNavigator").AddComponent<BackNavigator>();
        NotificationManager.Ensure(Engagement.ReminderTexts.Config());
        Decor.EnsureFrameRateReadout(art);
    }
}
