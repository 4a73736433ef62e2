using System.Numerics;
using Loopfolk.Content.Panels;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Effects;

/// <summary>
/// Builders that dress a screen with the decorative effects: each makes its objects under the parent it is
/// given (drawn where it stands in the hierarchy, so call it before what should cover it), draws its art
/// with the screen's sprite factory and sets the effect's fields.
/// </summary>
internal static class Decor
{
    public const string FrameRateReadoutName = "FrameRateReadout";

    /// <summary>Where the clouds stand at first, from the parent's centre, when the caller names no places.</summary>
    private static readonly Vector2[] s_cloudStarts = [new(-1250f, 341f), new(-620f, 430f), new(-40f, 300f), new(520f, 470f)];

    /// <summary>
    /// Soft cream clouds that drift left to right across <paramref name="parent"/> at <paramref name="speed"/>
    /// units a second, behind whatever is built after them; they start at <paramref name="starts"/> (from the
    /// parent's centre) and re-enter at 341 above it.
    /// </summary>
    public static Cloud Clouds(SpriteFactory art, Transform parent, float speed = 60f, IReadOnlyList<Vector2>? starts = null, float height = 190f, string name = "Clouds")
    {
        var layer = Rect(parent, name, 0, 0, 0, 0);
        layer.anchorMin = Vector2.Zero;
        layer.anchorMax = Vector2.One; // spans the parent, so its centre is the parent's
        layer.sizeDelta = Vector2.Zero;
        var driver = layer.gameObject.AddComponent<Cloud>();
        driver.speed = speed;
        starts ??= s_cloudStarts;
        for (int i = 0; i < starts.Count; i++)
        {
            int shape = i % DecorPainter.CloudShapeCount;
            float scale = 1f - 0.12f * (i % 3); // some nearer, some further off
            float h = height * scale, w = MathF.Round(h * (DecorPainter.CloudAspect(shape) + 0.2f));
            var cloud = Rect(layer, $"Cloud{i}", 0, 0, w, h);
            cloud.anchorMin = cloud.anchorMax = cloud.pivot = new Vector2(0.5f, 0.5f);
            cloud.anchoredPosition = starts[i];
            var image = cloud.gameObject.AddComponent<Image>();
            int ph = (int)MathF.Round(height), pw = (int)MathF.Round(height * (DecorPainter.CloudAspect(shape) + 0.2f));
            image.sprite = art.Get($"decor:cloud{shape}:{ph}", pw, ph, c => DecorPainter.Cloud(c, pw, ph, shape));
            image.color = Color.White.WithAlpha(1f - 0.08f * (i % 3)); // further ones a little fainter
            image.raycastTarget = false;
            driver.clouds.Add(cloud);
        }
        return driver;
    }

    /// <summary>
    /// A sign of light bulbs around <paramref name="area"/> (placed by its bottom-left corner in
    /// <paramref name="parent"/>): the bulbs along the top and sides twinkle a few at a time, the row along the
    /// bottom runs a single light back and forth; <paramref name="board"/> puts a dark plate with a gold rim behind them.
    /// </summary>
    public static UIAnimController BulbMarquee(SpriteFactory art, Transform parent, Rect area, float bulbSize = 32f, bool board = true, string name = "Marquee")
    {
        var root = Rect(parent, name, area.x, area.y, area.width, area.height);
        if (board)
        {
            var plate = root.gameObject.AddComponent<Image>();
            plate.sprite = art.Panel(160, 160, new PanelStyle
            {
                Fill = UiKit.Night.WithAlpha(0.72f), FillBottom = UiKit.Plum.WithAlpha(0.8f), CornerRadius = 46,
                Outline = UiKit.Sun.WithAlpha(0.9f), OutlineWidth = 5,
            });
            plate.type = ImageType.Sliced;
            plate.raycastTarget = false;
        }
        var controller = root.gameObject.AddComponent<UIAnimController>();
        int px = (int)MathF.Round(bulbSize);
        var unlit = art.Get($"decor:bulb:{px}", px, px, c => DecorPainter.BulbUnlit(c, px));
        var lit = art.Get($"decor:bulb-lit:{px}", px * 2, px * 2, c => DecorPainter.BulbLit(c, px * 2));

        float step = bulbSize * 1.9f, inset = bulbSize * 0.15f;
        float left = inset + bulbSize / 2f, right = area.width - inset - bulbSize / 2f;
        float bottom = inset + bulbSize / 2f, top = area.height - inset - bulbSize / 2f;
        int across = Math.Max(2, (int)MathF.Round((right - left) / step) + 1);
        int down = Math.Max(0, (int)MathF.Round((top - bottom) / step) - 1); // between the corners
        int n = 0;
        for (int i = 0; i < across; i++)
            controller.topBulbs.Add(Bulb(root, n++, Lerp(left, right, i, across), top, bulbSize, unlit, lit));
        for (int j = 1; j <= down; j++)
        {
            float y = top - (top - bottom) * j / (down + 1);
            controller.topBulbs.Add(Bulb(root, n++, left, y, bulbSize, unlit, lit));
            controller.topBulbs.Add(Bulb(root, n++, right, y, bulbSize, unlit, lit));
        }
        for (int i = 0; i < across; i++)
            controller.midBulbs.Add(Bulb(root, n++, Lerp(left, right, i, across), bottom, bulbSize, unlit, lit));
        controller.topBulbOpenNum = Math.Max(1, controller.topBulbs.Count / 3);
        return controller;
    }

    private static float Lerp(float a, float b, int i, int count) => a + (b - a) * i / (count - 1);

    private static LightBulb Bulb(RectTransform parent, int index, float x, float y, float size, Sprite unlit, Sprite lit)
    {
        var rect = Rect(parent, $"Bulb{index}", x - size / 2f, y - size / 2f, size, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = unlit;
        image.raycastTarget = false;
        var glow = Rect(rect, "Lit", -size / 2f, -size / 2f, size * 2f, size * 2f).gameObject.AddComponent<Image>();
        glow.sprite = lit;
        glow.raycastTarget = false;
        glow.gameObject.SetActive(false);
        var bulb = rect.gameObject.AddComponent<LightBulb>();
        bulb.bulbOpen = glow.gameObject;
        return bulb;
    }

    /// <summary>Makes <paramref name="button"/> shrink while it is held and grow back when let go (the button's own small press shrink is turned off).</summary>
    public static ButtonScaleEffect PressScale(Button button, float scaleDownFactor = 0.9f, float seconds = 0.12f)
    {
        button.pressedScale = 1f; // one owner of the scale
        var effect = button.gameObject.AddComponent<ButtonScaleEffect>();
        effect.scaleDownFactor = scaleDownFactor;
        effect.duration = seconds;
        return effect;
    }

    /// <summary>
    /// The frame-rate readout, made once per run and kept across scene loads (later calls return it): a small
    /// plate at the left edge under the top bar, hidden until F3 is pressed, and hidden again by the next F3.
    /// </summary>
    public static FPSCounter EnsureFrameRateReadout(SpriteFactory art)
    {
        var existing = EngineObject.FindObjectOfType<FPSCounter>(includeInactive: true);
        if (existing is not null && existing.IsAlive()) return existing;

        var root = GameObject.Create<RectTransform>(FrameRateReadoutName);
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 1000; // over every screen and pop-up
        // Under the screens' top bars, so it covers none of their buttons: hung from the top edge, 240 units
        // down on a 9:16 screen and lower on a taller one, as the top-button anchoring works it out.
        var hanger = Rect(root.transform, "Anchor", 20, 0, 230, 76);
        hanger.anchorMin = hanger.anchorMax = new Vector2(0f, 1f);
        hanger.pivot = new Vector2(0f, 1f);
        hanger.anchoredPosition = new Vector2(20f, -240f);
        var anchor = hanger.gameObject.AddComponent<AnchorTopButton>();
        anchor.x_9_16 = 240f;
        anchor.x_9_21 = 325f;
        var plate = UiKit.Card(art, hanger, "Panel", 0, 0, 230, 76, UiKit.Night.WithAlpha(0.78f), cornerRadius: 38,
            outline: UiKit.Teal, outlineWidth: 4);
        var number = UiKit.Label(plate.transform, "Value", "0", 16, 0, 110, 76, 44, TextAnchor.MiddleRight, UiKit.Sun, bold: true);
        UiKit.Label(plate.transform, "Unit", "FPS", 132, 0, 86, 76, UiKit.MinReadableFontSize, TextAnchor.MiddleLeft, UiKit.Cream);
        plate.gameObject.SetActive(false);

        var counter = root.AddComponent<FPSCounter>();
        counter.Text = number;
        var toggle = root.AddComponent<KeyToggle>();
        toggle.key = InputKey.F3;
        toggle.target = plate.gameObject;
        return counter;
    }

    /// <summary>
    /// A picture filling the camera's view in the world, behind the canvases: the camera draws the world
    /// through its view, a viewport fitter and a camera scaler keep <paramref name="startSize"/> world units
    /// of height on a 9:16 screen, and the sprite (<paramref name="pixelsPerUnit"/> pixels a unit) is
    /// stretched to the view at its first frame.
    /// </summary>
    public static SpriteRenderer WorldBackdrop(Camera camera, Sprite sprite, float startSize = 20f, float pixelsPerUnit = 48f, int sortingOrder = -1000, string name = "WorldBackdrop")
    {
        using var _ = camera.gameObject.Context.DeferLifecycle(); // every field is set before the components wake
        camera.drawsWorldInView = true;
        var go = camera.gameObject;
        var fitter = go.GetComponent<CameraViewportFitter>() ?? go.AddComponent<CameraViewportFitter>();
        fitter.constraint = ViewportConstraint.Portrait;
        fitter.targetCamera = camera;
        var scaler = go.GetComponent<CameraScaler>() ?? go.AddComponent<CameraScaler>();
        scaler.startSize = startSize;
        scaler.viewportHandler = fitter;

        var backdrop = new GameObject(name);
        var p = camera.transform.position;
        backdrop.transform.localPosition = new Vector3(p.X, p.Y, 0f);
        var renderer = backdrop.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.pixelsPerUnit = pixelsPerUnit;
        renderer.sortingOrder = sortingOrder;
        backdrop.AddComponent<ScaleToFitScreen>();
        return renderer;
    }

    /// <summary>The night sky over hills that the loading screen shows in its world, drawn once per sprite factory.</summary>
    public static Sprite NightSky(SpriteFactory art) => art.Get("decor:night-sky", 540, 960, c => DecorPainter.NightSky(c, 540, 960));
}
