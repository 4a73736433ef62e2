using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>
/// Settles the layout of a canvas: content size fitters first, deepest first (their sizes come from
/// their children), then layout groups from the top down. Setting an unchanged value changes nothing,
/// so a settled layout costs one walk of the tree.
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        FitSizes(root);
        Arrange(root);
    }

    private static void FitSizes(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FitSizes(children[i]);
        if (t is RectTransform { SizeFitter: { } fitter } rt && fitter.isActiveAndEnabled) fitter.Fit(rt);
    }

    private static void Arrange(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t is RectTransform { LayoutGroup: { } group } rt && group.isActiveAndEnabled) group.Arrange(rt);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Arrange(children[i]);
    }

    /// <summary>The size a rectangle would like along an axis: its layout element, its group, its graphic, or its current size.</summary>
    public static float PreferredSize(RectTransform rt, RectTransform.Axis axis)
    {
        bool horizontal = axis == RectTransform.Axis.Horizontal;
        if (rt.LayoutElement is { } element && element.isActiveAndEnabled)
        {
            float p = horizontal ? element.preferredWidth : element.preferredHeight;
            if (p >= 0f) return p;
        }
        if (rt.LayoutGroup is { } group && group.isActiveAndEnabled) return group.Preferred(rt, axis);
        var graphic = rt.gameObject.GetComponent<Graphic>();
        if (graphic is not null)
        {
            if (graphic is Text label) return horizontal ? label.preferredWidth : label.preferredHeight;
            var size = graphic.PreferredSize;
            return horizontal ? size.X : size.Y;
        }
        var r = rt.rect;
        return horizontal ? r.width : r.height;
    }

    /// <summary>The share of spare space a child takes when its group forces expansion.</summary>
    public static float Flexible(RectTransform rt, RectTransform.Axis axis)
    {
        if (rt.LayoutElement is { } element && element.isActiveAndEnabled)
        {
            float f = axis == RectTransform.Axis.Horizontal ? element.flexibleWidth : element.flexibleHeight;
            if (f >= 0f) return f;
        }
        return 1f;
    }

    /// <summary>True when a child takes part in its parent's layout.</summary>
    public static bool TakesPart(Transform child) =>
        child is RectTransform rt && child.gameObject.activeInHierarchy && child.IsAlive()
        && !(rt.LayoutElement is { ignoreLayout: true } e && e.isActiveAndEnabled);
}
