using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>
/// Base of the widgets a pointer works: whether it is interactable (its own flag and every canvas group
/// above), and the tint of its target graphic for normal, highlighted, pressed and disabled.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>False makes the widget ignore the pointer and show its disabled tint; hits still stop at it.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The graphic that takes the state tint; the first graphic on the object unless set.</summary>
    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.Default;

    public RectTransform rectTransform => UIUtility.EnsureRect(gameObject);

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True when the widget and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && UIUtility.GroupsAllowInteraction(transform);

    protected override void Awake()
    {
        UIUtility.EnsureRect(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyTint();
    }

    // Polled rather than pushed: a canvas group above may change without telling its widgets.
    protected override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (!targetGraphic.IsAlive()) return;
        var c = colors;
        targetGraphic!.StateTint = currentSelectionState switch
        {
            SelectionState.Disabled => c.disabledColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Highlighted => c.highlightedColor,
            _ => c.normalColor,
        };
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyTint();
    }
}
