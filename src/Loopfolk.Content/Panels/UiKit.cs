using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.UI;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The look every screen shares: one palette, and builders for the pieces the screens are made of
/// (labels, cards, pill and round buttons, full-screen panel roots). Sizes are reference-canvas units
/// (1080 × 1920, y up); rectangles are placed by their bottom-left corner as in <see cref="Layout.Rect"/>.
/// </summary>
internal static class UiKit
{
    public static readonly Color Night = Color.FromHex("#1B1836");
    public static readonly Color Plum = Color.FromHex("#33295C");
    public static readonly Color Dusk = Color.FromHex("#4A3A7A");
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color Sun = Color.FromHex("#FFD93D");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Violet = Color.FromHex("#7B61FF");
    public static readonly Color Rose = Color.FromHex("#FF6B6B");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Ink = new(0.12f, 0.13f, 0.2f);

    /// <summary>Smallest font size used for text a player must read at 540 × 960 (half the reference size).</summary>
    public const float MinReadableFontSize = 34f;

    /// <summary>A label filling a rectangle at (x, y); it ignores the pointer.</summary>
    public static Text Label(Transform parent, string name, string text, float x, float y, float width, float height,
        float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var label = Rect(parent, name, x, y, width, height).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? Color.White;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A heading: bold, cream, with a soft drop shadow.</summary>
    public static Text Heading(Transform parent, string name, string text, float x, float y, float width, float height, float fontSize)
    {
        var label = Label(parent, name, text, x, y, width, height, fontSize, TextAnchor.MiddleCenter, Cream, bold: true);
        label.shadowOffset = new Vector2(0f, -fontSize * 0.07f);
        label.shadowColor = new Color(0.05f, 0.03f, 0.12f, 0.55f);
        return label;
    }

    /// <summary>A full-screen vertical gradient that takes no pointer input.</summary>
    public static Image Backdrop(SpriteFactory art, Transform parent, string name, Color top, Color bottom)
    {
        var image = Rect(parent, name, 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
        image.sprite = art.Panel(64, 256, new PanelStyle { Fill = top, FillBottom = bottom, CornerRadius = 0 });
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A full-screen shade that catches every tap below a pop-up.</summary>
    public static Image Dim(Transform parent, float alpha = 0.55f)
    {
        var image = Rect(parent, "Dim", 0, 0, 1080, 1920).gameObject.AddComponent<Image>();
        image.color = new Color(0.04f, 0.03f, 0.09f, alpha);
        return image;
    }

    /// <summary>A rounded card (nine-sliced, so any size keeps its corners) with an optional outline and shadow.</summary>
    public static Image Card(SpriteFactory art, Transform parent, string name, float x, float y, float width, float height,
        Color fill, float cornerRadius = 44f, Color? outline = null, float outlineWidth = 0f, bool shadow = false, Color? fillBottom = null)
    {
        var image = Rect(parent, name, x, y, width, height).gameObject.AddComponent<Image>();
        image.sprite = art.Panel(160, 160, new PanelStyle
        {
            Fill = fill, FillBottom = fillBottom, CornerRadius = cornerRadius,
            Outline = outline ?? Color.Clear, OutlineWidth = outline is null ? 0f : outlineWidth,
        });
        image.type = ImageType.Sliced;
        image.raycastTarget = false;
        if (shadow)
        {
            var drop = Rect(parent, name + "Shadow", x + 6, y - 12, width, height).gameObject.AddComponent<Image>();
            drop.sprite = art.Panel(160, 160, new PanelStyle { Fill = new Color(0.03f, 0.02f, 0.08f, 0.35f), CornerRadius = cornerRadius });
            drop.type = ImageType.Sliced;
            drop.raycastTarget = false;
            drop.transform.SetSiblingIndex(image.transform.GetSiblingIndex()); // drawn under the card
        }
        return image;
    }

    /// <summary>A raised pill button with a bold label and an optional icon on its left.</summary>
    public static Button PillButton(SpriteFactory art, Transform parent, string name, string text, float x, float y, float width, float height,
        Color color, IconKind? icon = null, float fontSize = 0f)
    {
        var rect = Rect(parent, name, x, y, width, height);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = art.Button(200, (int)height, color, outline: Color.White, outlineWidth: 5f);
        image.type = ImageType.Sliced;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        float size = fontSize > 0 ? fontSize : MathF.Round(height * 0.42f);
        float textX = 0f;
        if (icon is { } kind)
        {
            float iconSize = height * 0.5f;
            var iconImage = Rect(rect, "Icon", height * 0.36f, height * 0.28f, iconSize, iconSize).gameObject.AddComponent<Image>();
            iconImage.sprite = art.Icon(kind, (int)iconSize, Color.White);
            iconImage.raycastTarget = false;
            textX = height * 0.5f;
        }
        var label = Label(rect, "Label", text, textX, height * 0.06f, width - textX, height, size, TextAnchor.MiddleCenter, Color.White, bold: true);
        label.shadowOffset = new Vector2(0f, -3f);
        label.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        return button;
    }

    /// <summary>A round button of <paramref name="size"/> units: a coloured disc with a white rim and a white icon.</summary>
    public static Button RoundButton(SpriteFactory art, Transform parent, string name, float x, float y, float size, IconKind kind, Color? color = null)
    {
        var rect = Rect(parent, name, x, y, size, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = art.Circle((int)size, color ?? Orange, Color.White, size / 30f);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        float inner = size * 0.6f;
        var icon = Rect(rect, "Icon", (size - inner) / 2f, (size - inner) / 2f, inner, inner).gameObject.AddComponent<Image>();
        icon.sprite = art.Icon(kind, (int)inner, Color.White);
        icon.raycastTarget = false;
        return button;
    }

    /// <summary>
    /// The root of a full-screen panel: a 1080 × 1920 rectangle with its canvas group, hidden (transparent,
    /// not interactable, letting taps through) until the panel is shown.
    /// </summary>
    public static RectTransform PanelRoot(string name, out CanvasGroup group)
    {
        var root = Rect(null, name, 0, 0, 1080, 1920);
        group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        return root;
    }
}
