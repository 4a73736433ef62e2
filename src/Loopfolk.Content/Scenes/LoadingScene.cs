using System.Numerics;
using Loopfolk.Content.Art;
using Loopfolk.Content.Panels;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Screens;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Scenes;

/// <summary>
/// The first scene ("Loading"): the game's badge and name over a progress bar, and the components that live
/// for the whole run (ads, app-open ads, analytics, remote configuration), kept across the change to "Game".
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Register(EngineContext context)
    {
        var art = new SpriteFactory(1024, name: "loading");
        context.Scenes.Register(new SceneDefinition(Name, _ => Build(art)));
    }

    private static void Build(SpriteFactory art)
    {
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = UiKit.Night;
        AdsManager.Ensure();
        AppOpenAdManager.Ensure();
        AnalyticsManager.Ensure();
        if (RemoteConfigControl.instance is null || !RemoteConfigControl.instance.IsAlive())
            EngineObject.DontDestroyOnLoad(new GameObject("RemoteConfig").AddComponent<RemoteConfigControl>());

        var canvas = GameObject.Create<RectTransform>("LoadingCanvas").AddComponent<Canvas>();
        var root = canvas.transform;
        UiKit.Backdrop(art, root, "Background", UiKit.Plum, UiKit.Night);

        var badge = Rect(root, "Badge", 340, 1160, 400, 400).gameObject.AddComponent<Image>();
        badge.sprite = art.Get("loading:badge", 400, 400, c => AppIconPainter.Draw(c, 400));
        badge.raycastTarget = false;
        UiKit.Heading(root, "Title", "Loopfolk", 90, 940, 900, 190, 150);
        UiKit.Label(root, "Tagline", "Drag sounds onto characters and mix your own loops", 120, 840, 840, 100, 44, color: UiKit.Cream.WithAlpha(0.85f));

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
    }
}
