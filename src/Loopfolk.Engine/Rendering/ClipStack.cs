using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>Nested clip rectangles in canvas units; each entry is the intersection of all pushed so far.</summary>
internal sealed class ClipStack
{
    private Rect[] _rects = new Rect[16];

    public int Count { get; private set; }

    /// <summary>The innermost clip; only meaningful while <see cref="Count"/> is positive.</summary>
    public Rect Current => _rects[Count - 1];

    public Rect Push(Rect canvasRect)
    {
        var next = Count == 0 ? canvasRect : Intersect(Current, canvasRect);
        if (Count == _rects.Length) Array.Resize(ref _rects, _rects.Length * 2);
        _rects[Count++] = next;
        return next;
    }

    public void Pop()
    {
        if (Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        Count--;
    }

    public void Clear() => Count = 0;

    /// <summary>The shared area of two rectangles, or an empty rectangle at the first one's corner.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float xMin = Math.Max(a.xMin, b.xMin), yMin = Math.Max(a.yMin, b.yMin);
        float xMax = Math.Min(a.xMax, b.xMax), yMax = Math.Min(a.yMax, b.yMax);
        if (xMax <= xMin || yMax <= yMin) return new Rect(a.x, a.y, 0, 0);
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
