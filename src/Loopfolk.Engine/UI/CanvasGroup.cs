using Loopfolk.Engine.Core;
namespace Loopfolk.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies down the tree, and it can make every selectable
/// below it non-interactable or let pointer hits pass through.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public sealed class CanvasGroup : Core.Behaviour
{
    /// <summary>Opacity from 0 to 1, multiplied with the groups above.</summary>
    public float alpha
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets pointer hits pass through every graphic below.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
