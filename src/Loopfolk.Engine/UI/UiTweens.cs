using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.UI;

/// <summary>Tween shortcuts for UI opacity, colour and anchored position; each tween dies with its component.</summary>
public static class UiTweens
{
    /// <summary>Fades a canvas group's alpha to <paramref name="end"/>.</summary>
    public static Tween<CanvasGroup> TweenAlpha(this CanvasGroup group, float end, float seconds)
        => Tween.To(group, static g => g.alpha, static (g, v) => g.alpha = v, end, seconds);

    /// <summary>Tweens a graphic's colour, alpha included.</summary>
    public static Tween<Graphic> TweenColor(this Graphic graphic, Color end, float seconds)
        => Tween.To(graphic, static g => g.color, static (g, v) => g.color = v, end, seconds);

    /// <summary>Tweens a graphic's opacity (the alpha of its colour), keeping its hue.</summary>
    public static Tween<Graphic> TweenAlpha(this Graphic graphic, float end, float seconds)
        => Tween.To(graphic, static g => g.color.a, static (g, v) => g.color = g.color with { a = v }, end, seconds);

    /// <summary>Tweens a rectangle's anchored position.</summary>
    public static Tween<RectTransform> TweenAnchorPos(this RectTransform rect, Vector2 end, float seconds)
        => Tween.To(rect, static r => r.anchoredPosition, static (r, v) => r.anchoredPosition = v, end, seconds);

    /// <summary>Tweens a rectangle's anchored x, keeping its y as it is each frame.</summary>
    public static Tween<RectTransform> TweenAnchorPosX(this RectTransform rect, float end, float seconds)
        => Tween.To(rect, static r => r.anchoredPosition.X, static (r, v) => r.anchoredPosition = r.anchoredPosition with { X = v }, end, seconds);
}
