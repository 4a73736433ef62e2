using Loopfolk.Engine.Core;
namespace Loopfolk.Engine.UI;

/// <summary>Overrides the size layout groups and fitters see for its rectangle; negative values mean "not set".</summary>
[RequireTransform(typeof(RectTransform))]
public sealed class LayoutElement : Core.Behaviour
{
    /// <summary>Layout groups skip this rectangle and leave it where it is.</summary>
    public bool ignoreLayout { get; set; }

    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;

    /// <summary>Share of spare space this child takes in a group that forces expansion (not set: an equal share).</summary>
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;

    protected override void OnEnable() => UIUtility.EnsureRect(gameObject).LayoutElement = this;

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && ReferenceEquals(rt.LayoutElement, this)) rt.LayoutElement = null;
    }
}
