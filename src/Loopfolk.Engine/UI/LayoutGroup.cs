using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>Base of the components that place their children: padding, child alignment and the children that take part.</summary>
[RequireTransform(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour
{
    private protected readonly List<RectTransform> _children = [];

    public RectOffset padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    protected override void OnEnable() => UIUtility.EnsureRect(gameObject).LayoutGroup = this;

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && ReferenceEquals(rt.LayoutGroup, this)) rt.LayoutGroup = null;
    }

    /// <summary>The size the group needs for its children along an axis, padding included.</summary>
    internal abstract float Preferred(RectTransform self, RectTransform.Axis axis);

    /// <summary>Sets the children's anchors, positions and (where controlled) sizes.</summary>
    internal abstract void Arrange(RectTransform self);

    private protected void CollectChildren(RectTransform self)
    {
        _children.Clear();
        for (int i = 0; i < self.childCount; i++)
        {
            var child = self.GetChild(i);
            if (LayoutPass.TakesPart(child)) _children.Add((RectTransform)child);
        }
    }

    /// <summary>Fraction of the spare space left of (or above) the block for the alignment: 0, 0.5 or 1.</summary>
    private protected float AlignmentFactor(RectTransform.Axis axis)
        => axis == RectTransform.Axis.Horizontal ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Places a child by its top-left corner, measured right and down from the parent's top-left.</summary>
    private protected static void Place(RectTransform child, float left, float top, float width, float height)
    {
        var corner = new Vector2(0f, 1f);
        child.anchorMin = corner;
        child.anchorMax = corner;
        child.sizeDelta = new Vector2(width, height);
        var pivot = child.pivot;
        child.anchoredPosition = new Vector2(left + width * pivot.X, -(top + height * (1f - pivot.Y)));
    }
}
