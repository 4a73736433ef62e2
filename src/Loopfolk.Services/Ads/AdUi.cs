using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.UI;

namespace Loopfolk.Services.Ads;

/// <summary>The pieces the stand-in draws its ads with, in canvas units placed by their bottom-left corner.</summary>
internal static class AdUi
{
    /// <summary>The ads' own art: painted on first use and shared by every game of the process.</summary>
    public static readonly Lazy<SpriteFactory> Art = new(() => new SpriteFactory(1024, name: "ads"));

    public static readonly Color Badge = Color.FromHex("#FFCC00");
    public static readonly Color Ink = Color.FromHex("#202124");
    public static readonly Color Grey = Color.FromHex("#5F6368");

    public const int HeroPixels = 500, IconPixels = 160;

    public static RectTransform Rect(Transform? parent, string name, float x, float y, float width, float height)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    public static Image Picture(Transform parent, string name, Sprite sprite, float x, float y, float width, float height, bool takesTaps = false)
    {
        var image = Rect(parent, name, x, y, width, height).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = takesTaps;
        return image;
    }

    public static Image Panel(Transform parent, string name, float x, float y, float width, float height, Color fill, float corner,
        Color? fillBottom = null, bool takesTaps = false)
    {
        var image = Rect(parent, name, x, y, width, height).gameObject.AddComponent<Image>();
        image.sprite = Art.Value.Panel(corner > 0 ? 96 : 16, corner > 0 ? 96 : 128, new PanelStyle { Fill = fill, FillBottom = fillBottom, CornerRadius = corner });
        image.type = ImageType.Sliced;
        image.raycastTarget = takesTaps;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float x, float y, float width, float height, float size, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(parent, name, x, y, width, height).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.resizeTextForBestFit = true; // long names shrink instead of spilling out of the ad
        label.resizeTextMinSize = size * 0.6f;
        label.resizeTextMaxSize = size;
        return label;
    }

    /// <summary>A pill button in <paramref name="fill"/> with a bold label; its press does not shrink what is under it.</summary>
    public static Button Pill(Transform parent, string name, string text, float x, float y, float width, float height, Color fill, float size)
    {
        var image = Panel(parent, name, x, y, width, height, fill, height / 2f, takesTaps: true);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        Label(image.transform, "Label", text, 0, 0, width, height, size, ReadableOn(fill), bold: true);
        return button;
    }

    /// <summary>The small yellow "Ad" tag every ad carries, so it is never taken for part of the game.</summary>
    public static void AdTag(Transform parent, float x, float y, float height)
    {
        var tag = Panel(parent, "AdBadge", x, y, height * 1.5f, height, Badge, height * 0.22f);
        Label(tag.transform, "Label", "Ad", 0, 0, height * 1.5f, height, height * 0.62f, Ink, bold: true);
    }

    /// <summary>Dark text on light colours and white on dark ones.</summary>
    public static Color ReadableOn(Color background)
        => 0.299f * background.r + 0.587f * background.g + 0.114f * background.b > 0.6f ? Ink : Color.White;

    public static Sprite Hero(AdCreative creative)
        => Art.Value.Get("hero:" + creative.Id, HeroPixels, HeroPixels, c => creative.PaintHero(c, HeroPixels));

    public static Sprite Icon(AdCreative creative)
        => Art.Value.Get("icon:" + creative.Id, IconPixels, IconPixels, c => creative.PaintIcon(c, IconPixels));

    /// <summary>The creative's icon as a texture of its own, for a native ad the game lays out itself (any thread).</summary>
    public static Texture IconTexture(AdCreative creative, int pixels)
        => SpriteFactory.DrawTexture(pixels, pixels, c => creative.PaintIcon(c, pixels), "native-icon:" + creative.Id);

    /// <summary>The ad-choices mark of a native ad: a small blue triangle with an "i" cut out (any thread).</summary>
    public static Texture AdChoicesTexture(int pixels) => SpriteFactory.DrawTexture(pixels, pixels, c =>
    {
        using var blue = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(0x1A, 0x73, 0xE8), IsAntialias = true };
        using var path = new SkiaSharp.SKPath();
        path.MoveTo(pixels * 0.15f, pixels * 0.1f);
        path.LineTo(pixels * 0.92f, pixels * 0.5f);
        path.LineTo(pixels * 0.15f, pixels * 0.9f);
        path.Close();
        c.DrawPath(path, blue);
        using var white = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.White, IsAntialias = true };
        c.DrawCircle(pixels * 0.36f, pixels * 0.33f, pixels * 0.06f, white);
        c.DrawRect(pixels * 0.31f, pixels * 0.43f, pixels * 0.1f, pixels * 0.3f, white);
    }, "ad-choices");

    public static Sprite Star(bool full) => Art.Value.Star(48, full ? Color.FromHex("#FBBC04") : Color.FromHex("#DADCE0"));
}
