/*
 * Lays out children along one axis, chosen at construction, so that rows and columns share the
 * same code. Preferred measures the group: child sizes add up along that axis, and the largest one
 * counts across it. Arrange sets the controlled sizes across the axis, then measures along it,
 * hands out spare space and places each child in order. Both refill the shared child list before
 * they use it.
 */
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>Places children in one row or column with spacing; can size them to their preferred sizes and stretch them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly bool _vertical;
    /// <summary>
    /// Scratch sizes along the axis, kept between calls to avoid allocating. It only grows, so
    /// entries past the current child count are stale.
    /// </summary>
    private float[] _sizes = new float[16];

    private protected HorizontalOrVerticalLayoutGroup(bool vertical) => _vertical = vertical;

    /// <summary>Space between neighbouring children, in canvas units.</summary>
    public float spacing { get; set; }

    /// <summary>Sets the children's widths (to their preferred width, or the full width when expanding).</summary>
    public bool childControlWidth { get; set; }

    /// <summary>
    /// Sets the children's heights to their preferred height, or to the full inner height in a row
    /// that expands height.
    /// </summary>
    public bool childControlHeight { get; set; }

    /// <summary>With control, children share the spare width (across a column: take the full width).</summary>
    public bool childForceExpandWidth { get; set; }

    /// <summary>
    /// Has an effect only together with childControlHeight: a column shares out its spare height, a
    /// row gives each child its full inner height.
    /// </summary>
    public bool childForceExpandHeight { get; set; }

    internal override float Preferred(RectTransform self, RectTransform.Axis axis)
    {
        CollectChildren(self);
        // True when the measured axis is the one the children follow: both vertical, or both
        // horizontal.
        bool along = _vertical == (axis == RectTransform.Axis.Vertical);
        bool control = axis == RectTransform.Axis.Horizontal ? childControlWidth : childControlHeight;
        float result = 0f;
        for (int i = 0; i < _children.Count; i++)
        {
            float s = ChildSize(_children[i], axis, control);
            result = along ? result + s : Math.Max(result, s);
        }
        if (along && _children.Count > 1) result += spacing * (_children.Count - 1);
        return result + (axis == RectTransform.Axis.Horizontal ? padding.horizontal : padding.vertical);
    }

    private static float ChildSize(RectTransform child, RectTransform.Axis axis, bool control)
    {
        // Without control the child's present size counts, so the group adapts to the child and
        // not the reverse.
        if (control) return LayoutPass.PreferredSize(child, axis);
        var r = child.rect;
        return axis == RectTransform.Axis.Horizontal ? r.width : r.height;
    }

    internal override void Arrange(RectTransform self)
    {
        CollectChildren(self);
        int n = _children.Count;
        if (n == 0) return;
        if (_sizes.Length < n) _sizes = new float[Math.Max(n, _sizes.Length * 2)];
        var r = self.rect;
        float innerW = r.width - padding.horizontal, innerH = r.height - padding.vertical;
        var alongAxis = _vertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal;
        var acrossAxis = _vertical ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical;
        float innerAlong = _vertical ? innerH : innerW, innerAcross = _vertical ? innerW : innerH;
        bool controlAlong = _vertical ? childControlHeight : childControlWidth;
        bool controlAcross = _vertical ? childControlWidth : childControlHeight;
        bool expandAlong = _vertical ? childForceExpandHeight : childForceExpandWidth;
        bool expandAcross = _vertical ? childForceExpandWidth : childForceExpandHeight;

        // Across sizes first: a label's preferred height depends on the width it was given.
        for (int i = 0; i < n; i++)
        {
            if (!controlAcross) continue;
            var child = _children[i];
            float across = expandAcross ? innerAcross : LayoutPass.PreferredSize(child, acrossAxis);
            // Both anchors meet at the top-left corner before the size is set, because the size
            // call works with the anchors in force at that moment.
            child.anchorMin = child.anchorMax = new System.Numerics.Vector2(0f, 1f);
            child.SetSizeWithCurrentAnchors(acrossAxis, across);
        }

        float total = 0f, flexTotal = 0f;
        for (int i = 0; i < n; i++)
        {
            _sizes[i] = ChildSize(_children[i], alongAxis, controlAlong);
            total += _sizes[i];
            if (controlAlong && expandAlong) flexTotal += LayoutPass.Flexible(_children[i], alongAxis);
        }
        total += spacing * (n - 1);
        float spare = innerAlong - total;
        // Only spare space is shared; children that are too long are not shrunk. With 300 units
        // inside, sizes 50 and 100 and a gap of 10, the spare is 140; equal flexible weights add
        // 70 each, giving 120 and 170. The check on flexTotal also prevents a division by zero.
        if (spare > 0f && flexTotal > 0f)
        {
            for (int i = 0; i < n; i++) _sizes[i] += spare * LayoutPass.Flexible(_children[i], alongAxis) / flexTotal;
            total = innerAlong;
        }

        // After sharing, total equals the inner length, so this offset is zero and alignment
        // matters only when nothing was shared out.
        float pos = (innerAlong - total) * AlignmentFactor(alongAxis);
        float acrossFactor = AlignmentFactor(acrossAxis);
        for (int i = 0; i < n; i++)
        {
            var child = _children[i];
            // Read here, after the first loop, so that a controlled size across the axis is the
            // new one.
            var cr = child.rect;
            float along = _sizes[i];
            float across = _vertical ? cr.width : cr.height;
            float acrossPos = (innerAcross - across) * acrossFactor;
            if (_vertical) Place(child, padding.left + acrossPos, padding.top + pos, across, along);
            else Place(child, padding.left + pos, padding.top + acrossPos, along, across);
            pos += along + spacing;
        }
    }
}
