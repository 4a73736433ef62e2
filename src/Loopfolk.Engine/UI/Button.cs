using Loopfolk.Engine.Core;
using System.Numerics;

namespace Loopfolk.Engine.UI;

/// <summary>A selectable that calls its <see cref="onClick"/> listeners on a click, and shrinks a little while pressed.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private Vector3 _restScale;
    private bool _scaled;

    /// <summary>Called on a click (press and release on the button) while it is interactable.</summary>
    public UIEvent onClick { get; } = new();

    /// <summary>Scale of the button while pressed, relative to its scale at the press; 1 turns the feedback off.</summary>
    public float pressedScale { get; set; } = 0.95f;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || pressedScale == 1f || _scaled) return;
        _restScale = transform.localScale;
        transform.localScale = _restScale * pressedScale;
        _scaled = true;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        RestoreScale();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        RestoreScale();
    }

    private void RestoreScale()
    {
        if (!_scaled) return;
        _scaled = false;
        if (this.IsAlive()) transform.localScale = _restScale;
    }
}
