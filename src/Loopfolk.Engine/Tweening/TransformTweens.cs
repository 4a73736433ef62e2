using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>Tween shortcuts for a transform's position, scale and rotation; each tween dies with the transform.</summary>
public static class TransformTweens
{
    /// <summary>Tweens the world position.</summary>
    public static Tween<Transform> TweenPosition(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, static t => t.position, static (t, v) => t.position = v, end, duration);

    /// <summary>Tweens the world x and y, keeping z.</summary>
    public static Tween<Transform> TweenPosition(this Transform transform, Vector2 end, float duration)
        => Tween.To(transform, static t => XY(t.position), static (t, v) => t.position = new Vector3(v, t.position.Z), end, duration);

    /// <summary>Tweens the position relative to the parent.</summary>
    public static Tween<Transform> TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, static t => t.localPosition, static (t, v) => t.localPosition = v, end, duration);

    /// <summary>Tweens the local x and y, keeping z.</summary>
    public static Tween<Transform> TweenLocalPosition(this Transform transform, Vector2 end, float duration)
        => Tween.To(transform, static t => XY(t.localPosition), static (t, v) => t.localPosition = new Vector3(v, t.localPosition.Z), end, duration);

    /// <summary>Moves the world position by <paramref name="offset"/> from wherever it is when the tween starts.</summary>
    public static Tween<Transform> TweenMove(this Transform transform, Vector2 offset, float duration)
        => transform.TweenPosition(offset, duration).SetRelative();

    /// <summary>Tweens the local scale to the same <paramref name="end"/> on every axis.</summary>
    public static Tween<Transform> TweenScale(this Transform transform, float end, float duration)
        => transform.TweenScale(new Vector3(end), duration);

    /// <summary>Tweens the local x and y scale, keeping z.</summary>
    public static Tween<Transform> TweenScale(this Transform transform, Vector2 end, float duration)
        => Tween.To(transform, static t => XY(t.localScale), static (t, v) => t.localScale = new Vector3(v, t.localScale.Z), end, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween<Transform> TweenScale(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, static t => t.localScale, static (t, v) => t.localScale = v, end, duration);

    /// <summary>Tweens the world rotation about z, in degrees (no wrapping: 0 to 720 turns twice).</summary>
    public static Tween<Transform> TweenRotation(this Transform transform, float endDegrees, float duration)
        => Tween.To(transform, static t => t.worldRotationZ, static (t, v) => t.eulerAngles = t.eulerAngles with { Z = v }, endDegrees, duration);

    /// <summary>Tweens the local rotation about z, in degrees (no wrapping).</summary>
    public static Tween<Transform> TweenLocalRotation(this Transform transform, float endDegrees, float duration)
        => Tween.To(transform, static t => t.localEulerAngles.Z, static (t, v) => t.localEulerAngles = t.localEulerAngles with { Z = v }, endDegrees, duration);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it ring back to where it was:
    /// <paramref name="vibrato"/> swings over <paramref name="duration"/>, the far-side swings scaled by
    /// <paramref name="elasticity"/> (0 to 1). It ends on the start scale exactly; its ease is linear.
    /// </summary>
    public static Tween<Transform> TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        if (!(elasticity is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Elasticity runs from 0 to 1.");
        var tween = new PunchTween<Transform>(transform, static t => t.localScale, static (t, v) => t.localScale = v, punch, duration, vibrato, elasticity);
        tween.SetLink(transform);
        return EngineContext.Current.Tweens.Add(tween).SetEase(Ease.Linear);
    }

    /// <summary>Punches the local scale by the same amount on every axis; see the vector form.</summary>
    public static Tween<Transform> TweenPunchScale(this Transform transform, float punch, float duration, int vibrato = 10, float elasticity = 1f)
        => transform.TweenPunchScale(new Vector3(punch), duration, vibrato, elasticity);

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
