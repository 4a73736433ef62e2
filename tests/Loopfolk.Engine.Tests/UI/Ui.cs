/*
 * Builds the canvases, rectangles and controls that the UI tests place by plain coordinates.
 * Image, Label and, through Image, Button all start from Rect, so they share its placement: x and
 * y give the bottom-left corner relative to the parent's.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Tests.UI;

/// <summary>Builders for small UI trees in tests.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/>, anchored at the parent's bottom-left corner.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float width, float height)
    {
        // The object is created with a RectTransform as its transform, which is why the cast
        // result can be used without a null check.
        var rt = GameObject.Create<RectTransform>(name, parent).transform as RectTransform;
        // With both anchors on one point, sizeDelta is the actual size and does not change with
        // the parent. Tests that stretch a rectangle must override both.
        rt!.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    public static Image Image(Transform parent, string name, float x, float y, float width, float height)
        => Rect(parent, name, x, y, width, height).gameObject.AddComponent<Image>();

    public static Button Button(Transform parent, string name, float x, float y, float width, float height)
    {
        // The image goes on first, so the button has a graphic on its own object.
        var image = Image(parent, name, x, y, width, height);
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Sits at the parent's bottom-left corner. The wrapping test counts on the default size of 40
    /// for its expected heights.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float width, float height, float fontSize = 40f)
    {
        var label = Rect(parent, name, 0, 0, width, height).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }
}
