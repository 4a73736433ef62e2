using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>
/// The fluent settings of tweens and sequences. Each returns the tween as its own type, so chains keep
/// their handle type (<c>transform.TweenScale(1.1f, 0.2f).SetEase(Ease.OutQuad).Then(...)</c>).
/// Callbacks add up: setting one twice runs both, in order.
/// </summary>
public static class TweenSettings
{
    /// <summary>Follows one of the standard curves (the default is <see cref="Tween.DefaultEase"/>).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        EnsureEaseable(tween);
        tween.EaseKind = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Follows a custom curve from progress 0..1 to eased progress; the ends stay exact.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        EnsureEaseable(tween);
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop; start values are read when it ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.EnsureConfigurable();
        tween.DelaySeconds = Tween.Seconds(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: endlessly) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, -1);
        tween.EnsureConfigurable();
        if (count < 0 && tween.Owner is not null) throw new InvalidOperationException("A tween in a sequence cannot loop endlessly.");
        tween.LoopCount = count == 0 ? 1 : count;
        tween.LoopKind = type;
        return tween;
    }

    /// <summary>Runs on real time (unscaled), so it moves while Time.timeScale is 0; on a sequence it applies to all of it.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>
    /// Reads the duration given to the tween as a speed in units per second: when the tween starts, its
    /// duration becomes the distance from the start value to the end value divided by that speed (0 when
    /// they are equal, so it completes in its first step). Not for tweens placed in a sequence, whose
    /// timeline needs every length up front.
    /// </summary>
    public static T SetSpeedBased<T>(this T tween) where T : Tween
    {
        tween.EnsureConfigurable();
        if (tween.Owner is not null) throw new InvalidOperationException("A tween in a sequence cannot be speed-based.");
        tween.MakeSpeedBased();
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T tween) where T : Tween
    {
        tween.EnsureConfigurable();
        tween.MakeRelative();
        return tween;
    }

    /// <summary>Runs from the given value to the current one instead, showing the given value at once; call it after SetRelative.</summary>
    public static T From<T>(this T tween) where T : Tween
    {
        tween.EnsureConfigurable();
        tween.MakeFrom();
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: once that is no longer alive the tween is killed without completing.</summary>
    public static T SetTarget<T>(this T tween, EngineObject target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(target);
        tween.SetLink(target);
        return tween;
    }

    /// <summary>Runs once when the delay has ended and the tween begins.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnStart(action);
        return tween;
    }

    /// <summary>Runs after every frame's new value has been set.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnUpdate(action);
        return tween;
    }

    /// <summary>Runs at the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnStepComplete(action);
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (<see cref="Tween.Overshoot"/> is readable then).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnComplete(action);
        return tween;
    }

    /// <summary>Runs once when the tween ends for any reason: completion, kill, or its target's death.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnKill(action);
        return tween;
    }

    /// <summary>Calls <paramref name="next"/> when the tween completes, to start whatever follows.</summary>
    public static T Then<T>(this T tween, Func<Tween?> next) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(next);
        tween.AddOnComplete(() => next());
        return tween;
    }

    private static void EnsureEaseable(Tween tween)
    {
        if (tween is Sequence) throw new InvalidOperationException("A sequence has no ease of its own; ease the tweens in it.");
    }
}
