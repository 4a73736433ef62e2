using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

public abstract partial class Tween
{
    private static TweenEngine Tweens => EngineContext.Current.Tweens;

    /// <summary>Tweens a float read and written through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
        => ToBoxed<float, FloatMath>(getter, setter, end, duration);

    /// <summary>Tweens a double read and written through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public static Tween To(Func<double> getter, Action<double> setter, double end, float duration)
        => ToBoxed<double, DoubleMath>(getter, setter, end, duration);

    /// <summary>Tweens a 2D vector read and written through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => ToBoxed<Vector2, Vector2Math>(getter, setter, end, duration);

    /// <summary>Tweens a 3D vector read and written through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => ToBoxed<Vector3, Vector3Math>(getter, setter, end, duration);

    /// <summary>Tweens a colour read and written through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => ToBoxed<Color, ColorMath>(getter, setter, end, duration);

    /// <summary>
    /// Tweens a float of <paramref name="target"/>; pass static lambdas so nothing is captured. An engine
    /// object target also ties the tween's life to it.
    /// </summary>
    public static Tween<TTarget> To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration)
        where TTarget : class
        => Make<float, FloatMath, TTarget>(target, getter, setter, end, duration);

    /// <summary>Tweens a double of <paramref name="target"/>, tied to it when it is an engine object.</summary>
    public static Tween<TTarget> To<TTarget>(TTarget target, Func<TTarget, double> getter, Action<TTarget, double> setter, double end, float duration)
        where TTarget : class
        => Make<double, DoubleMath, TTarget>(target, getter, setter, end, duration);

    /// <summary>Tweens a 2D vector of <paramref name="target"/>, tied to it when it is an engine object.</summary>
    public static Tween<TTarget> To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration)
        where TTarget : class
        => Make<Vector2, Vector2Math, TTarget>(target, getter, setter, end, duration);

    /// <summary>Tweens a 3D vector of <paramref name="target"/>, tied to it when it is an engine object.</summary>
    public static Tween<TTarget> To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration)
        where TTarget : class
        => Make<Vector3, Vector3Math, TTarget>(target, getter, setter, end, duration);

    /// <summary>Tweens a colour of <paramref name="target"/>, tied to it when it is an engine object.</summary>
    public static Tween<TTarget> To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration)
        where TTarget : class
        => Make<Color, ColorMath, TTarget>(target, getter, setter, end, duration);

    /// <summary>Makes an empty sequence to fill with Append, Join and Insert before the next frame.</summary>
    public static Sequence Sequence() => Tweens.Add(new Sequence());

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled (or real) time; kill the handle to cancel.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool unscaled = false) => Tweens.DelayedCall(seconds, action, unscaled);

    /// <summary>Kills the tweens tied to <paramref name="target"/> (or to a component of it, for a game object); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Tweens.KillTarget(target, complete);

    /// <summary>Kills every tween of the current context.</summary>
    public static void KillAll(bool complete = false) => Tweens.KillAll(complete);

    private static Tween ToBoxed<TValue, TMath>(Func<TValue> getter, Action<TValue> setter, TValue end, float duration)
        where TValue : struct
        where TMath : struct, ITweenMath<TValue>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Make<TValue, TMath, Accessor<TValue>>(new Accessor<TValue>(getter, setter), static a => a.Get(), static (a, v) => a.Set(v), end, duration);
    }

    private static Tween<TTarget> Make<TValue, TMath, TTarget>(TTarget target, Func<TTarget, TValue> getter, Action<TTarget, TValue> setter, TValue end, float duration)
        where TValue : struct
        where TMath : struct, ITweenMath<TValue>
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = new ValueTween<TValue, TMath, TTarget>(target, getter, setter, end, duration);
        if (target is EngineObject obj) tween.SetLink(obj);
        return Tweens.Add(tween);
    }

    /// <summary>Holds the closures of an untargeted tween behind the same typed accessors as a target.</summary>
    private sealed class Accessor<TValue>(Func<TValue> get, Action<TValue> set)
    {
        public TValue Get() => get();
        public void Set(TValue value) => set(value);
    }
}
