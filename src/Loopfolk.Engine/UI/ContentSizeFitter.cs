/*
 * Registers itself in its rectangle's SizeFitter slot while enabled; Fit overwrites the size on an
 * axis set to PreferredSize with what LayoutPass measures.
 */
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>Sizes its rectangle to the preferred size of its layout group or graphic (a list's content, a label).</summary>
[RequireTransform(typeof(RectTransform))]
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode verticalFit { get; set; } = FitMode.Unconstrained;

    protected override void OnEnable() => UIUtility.EnsureRect(gameObject).SizeFitter = this;

    protected override void OnDisable()
    {
        // Clears the slot only if it still holds this fitter, so another one registered since
        // stays.
        if (transform is RectTransform rt && ReferenceEquals(rt.SizeFitter, this)) rt.SizeFitter = null;
    }

    internal void Fit(RectTransform rt)
    {
        // Width goes first, so the vertical measurement sees the new width.
        if (horizontalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, LayoutPass.PreferredSize(rt, RectTransform.Axis.Horizontal));
        if (verticalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, LayoutPass.PreferredSize(rt, RectTransform.Axis.Vertical));
    }
}
