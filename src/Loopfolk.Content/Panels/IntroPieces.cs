using System.Numerics;
using Loopfolk.Content.Art;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using SkiaSharp;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// Pieces the intro and the sound demo share: rectangles pivoted at their centre (so pops and pulses grow from
/// the middle), the fly-in settings of their transitions, and a few drawn sprites.
/// </summary>
internal static class IntroPieces
{
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>A rectangle pivoted at its centre, placed at <paramref name="position"/> from its anchor point <paramref name="anchor"/> of the parent.</summary>
    public static RectTransform Piece(Transform parent, string name, Vector2 anchor, Vector2 position, float width, float height)
    {
        var rt = Rect(parent, name, 0, 0, width, height);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f);
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle centred at (cx, cy) of its parent's bottom-left corner.</summary>
    public static RectTransform Centred(Transform parent, string name, float cx, float cy, float width, float height)
        => Piece(parent, name, Vector2.Zero, new Vector2(cx, cy), width, height);

    /// <summary>Moves a rectangle made by the kit (pivoted at its corner) to pivot at its centre, in the same place.</summary>
    public static RectTransform CentrePivot(RectTransform rt)
    {
        var size = rt.sizeDelta;
        rt.pivot = new Vector2(0.5f);
        rt.anchoredPosition += size / 2f;
        return rt;
    }

    /// <summary>
    /// Makes <paramref name="rt"/> fly between <paramref name="offScreen"/> and where it stands, overshooting on the
    /// way in. It waits off screen. The overshoot scales the resting position, so the axis the piece does not
    /// move along must be 0 there: anchor the piece on that axis.
    /// </summary>
    public static HieuUngChuyenMan Fly(RectTransform rt, Vector2 offScreen, float seconds, float overshoot, float overshootShare = 0.6f)
    {
        var fly = rt.gameObject.AddComponent<HieuUngChuyenMan>();
        fly.isMoving = true;
        fly.onScreenPosition = rt.anchoredPosition;
        fly.offScreenPosition = offScreen;
        fly.TimeToPerformEffects = seconds;
        fly.IsNhun = true;
        fly.ParameterNhun = overshoot;
        fly.PercentTimeForNhun = overshootShare;
        rt.anchoredPosition = offScreen;
        return fly;
    }

    /// <summary>Makes <paramref name="rt"/> pop from nothing to its size with an overshoot; it waits at scale 0.</summary>
    public static HieuUngChuyenMan Pop(RectTransform rt, float seconds)
    {
        var pop = rt.gameObject.AddComponent<HieuUngChuyenMan>();
        pop.isScale = true;
        pop.StartScale = Vector3.Zero;
        pop.EndScale = Vector3.One;
        pop.TimeToPerformEffectsScale = seconds;
        rt.localScale = Vector3.Zero;
        return pop;
    }

    /// <summary>A pill with only a cream outline: the look of the quiet choices ("Rather not say", the skip).</summary>
    public static Button OutlinePill(SpriteFactory art, RectTransform rect, string text, float fontSize)
    {
        var image = rect.gameObject.AddComponent<Image>();
        float h = rect.sizeDelta.Y;
        image.sprite = art.Panel(160, (int)h, new PanelStyle
        {
            Fill = Color.White.WithAlpha(0.08f), CornerRadius = h / 2, Outline = UiKit.Cream.WithAlpha(0.7f), OutlineWidth = 4,
        });
        image.type = ImageType.Sliced;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiKit.Label(rect, "Label", text, 0, 0, rect.sizeDelta.X, h, fontSize, color: UiKit.Cream, bold: true);
        return button;
    }

    /// <summary>A choice card: a dark rounded card rimmed in <paramref name="color"/>, taking taps.</summary>
    public static Button ChoiceCard(SpriteFactory art, RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = art.Panel(160, 160, new PanelStyle
        {
            Fill = UiKit.Dusk, FillBottom = UiKit.Plum, CornerRadius = 40, Outline = color, OutlineWidth = 6,
            ShadowBlur = 8, ShadowOffset = new Vector2(0, -6),
        });
        image.type = ImageType.Sliced;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>An instrument badge of <paramref name="size"/> units (see <see cref="IntroArt.Badge"/>).</summary>
    public static Sprite Badge(SpriteFactory art, Color color, PropKind prop, int size)
        => art.Get($"intro:badge:{prop}:{color}:{size}", size, size, c => IntroArt.Badge(c, size, size, ToSk(color), prop));

    public static Image Picture(Transform parent, string name, Sprite sprite, float x, float y, float width, float height)
    {
        var image = Rect(parent, name, x, y, width, height).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Faint notes and sparkles scattered over a backdrop.</summary>
    public static void Sprinkle(SpriteFactory art, Transform parent, int seed)
    {
        var note = art.Get("intro:note", 96, 96, c => IntroArt.Note(c, 96, 96, SKColors.White));
        var spark = art.Get("intro:spark", 64, 64, c => IntroArt.Sparkle(c, 32, 32, 30, SKColors.White));
        var random = new Random(seed);
        for (int i = 0; i < 14; i++)
        {
            bool isNote = i % 3 != 0;
            float size = isNote ? 50 + random.Next(40) : 30 + random.Next(24);
            var image = Picture(parent, $"Sprinkle{i}", isNote ? note : spark,
                random.Next(20, 1000), random.Next(40, 1860), size, size);
            image.color = Color.White.WithAlpha(isNote ? 0.07f : 0.12f);
            image.transform.localEulerAngles = new Vector3(0, 0, random.Next(60) - 30);
        }
    }

    public static SKColor ToSk(Color c) => new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255));
}
