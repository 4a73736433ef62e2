using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;

namespace Loopfolk.Game.Screens;

/// <summary>Shrinks its rectangle while the pointer holds it down and grows it back on release.</summary>
public sealed class ButtonScaleEffect : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public RectTransform? rectTransform;
    public float scaleDownFactor = 0.8f;

    /// <summary>Seconds of each change.</summary>
    public float duration = 0.25f;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        if (rectTransform is null) Log.Error("ButtonScaleEffect", $"'{gameObject.name}' has no RectTransform: its press effect is missing its rectangle and does nothing.");
    }

    // A new tween does not stop the one running: the later one takes over the scale from the next frame.
    public void OnPointerDown(PointerEventData eventData) => ScaleTo(scaleDownFactor);

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(1f);

    private void ScaleTo(float scale)
    {
        if (!rectTransform.IsAlive()) return;
        rectTransform!.TweenScale(scale, duration).SetEase(Ease.OutQuad);
    }
}
