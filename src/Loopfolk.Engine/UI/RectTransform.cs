using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), the pivot's offset from the anchors and the size beyond
/// the anchors. A rectangle with no rectangle parent (a canvas) sits in the 1080 × 1920 reference area,
/// so world coordinates are canvas units.
/// </summary>
public sealed class RectTransform : Transform
{
    /// <summary>The reference area every root rectangle lays itself out in.</summary>
    public static readonly Rect ReferenceArea = new(0f, 0f, 1080f, 1920f);

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;

    // Layout cache: valid while neither this transform nor the parent rectangle changed.
    private int _cachedVersion = -1;
    private Rect _cachedParentRect;
    private Rect _rect;
    private Vector2 _pivotInParent;

    /// <summary>An axis of a rectangle.</summary>
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>The rectangle's layout components, kept here so layout passes need no lookups.</summary>
    internal LayoutGroup? LayoutGroup { get; set; }

    internal ContentSizeFitter? SizeFitter { get; set; }

    internal LayoutElement? LayoutElement { get; set; }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its size; (0, 0) is bottom-left.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>How much larger than the distance between the anchors the rectangle is.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Touch();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Touch();
        }
    }

    /// <summary>The rectangle in its own local space (the pivot is at the origin).</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>The pivot's position in the parent's space; setting it moves the anchored position.</summary>
    public override Vector3 localPosition
    {
        get
        {
            Refresh();
            return new Vector3(_pivotInParent, _z);
        }
        set
        {
            Refresh();
            var shift = new Vector2(value.X, value.Y) - _pivotInParent;
            _z = value.Z;
            if (shift != Vector2.Zero) _anchoredPosition += shift;
            Touch();
        }
    }

    public override Matrix3x2 LocalMatrix
    {
        get
        {
            Refresh();
            var s = localScale;
            float z = localEulerAngles.Z;
            var m = Matrix3x2.CreateScale(s.X, s.Y);
            if (z != 0f) m *= Matrix3x2.CreateRotation(z * (MathF.PI / 180f));
            m.M31 += _pivotInParent.X;
            m.M32 += _pivotInParent.Y;
            return m;
        }
    }

    /// <summary>The parent's rectangle in the parent's local space, or the reference area for a root rectangle.</summary>
    internal Rect ParentRect => parent is RectTransform p ? p.rect : ReferenceArea;

    /// <summary>
    /// Writes the rectangle's corners in world space (canvas units, y up) in the order bottom-left,
    /// top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4) throw new ArgumentException("Needs an array of four corners.", nameof(fourCorners));
        Span<Vector2> corners = stackalloc Vector2[4];
        GetWorldCorners(localToWorldMatrix, corners);
        for (int i = 0; i < 4; i++) fourCorners[i] = new Vector3(corners[i], 0f);
    }

    /// <summary>Writes the rectangle's corners in the local corner order, transformed by <paramref name="world"/>.</summary>
    internal void GetWorldCorners(in Matrix3x2 world, Span<Vector2> corners)
    {
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), world);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), world);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), world);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), world);
    }

    /// <summary>The axis-aligned box around the rectangle in world space (canvas units).</summary>
    public Rect WorldRect => WorldBounds(localToWorldMatrix);

    internal Rect WorldBounds(in Matrix3x2 world)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(world, c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.size;
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>Makes the rectangle fill its parent (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>True when a world point lies inside the rectangle, given this transform's world matrix.</summary>
    internal bool ContainsWorldPoint(in Matrix3x2 world, Vector2 point)
    {
        if (!Matrix3x2.Invert(world, out var inverse)) return false;
        var local = Vector2.Transform(point, inverse);
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Touch();
    }

    private void Refresh()
    {
        var parentRect = ParentRect;
        if (_cachedVersion == LocalVersion && parentRect == _cachedParentRect) return;
        var anchorLo = parentRect.min + _anchorMin * parentRect.size;
        var anchorHi = parentRect.min + _anchorMax * parentRect.size;
        var size = anchorHi - anchorLo + _sizeDelta;
        _pivotInParent = Vector2.Lerp(anchorLo, anchorHi, _pivot) + _anchoredPosition;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _cachedParentRect = parentRect;
        _cachedVersion = LocalVersion;
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        _z = other.localPosition.Z;
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
        }
    }
}
