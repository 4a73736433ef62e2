namespace Loopfolk.Engine.Tweening;

/// <summary>A tween of one target's value; <see cref="Then"/> chains the next tween of the same target.</summary>
public abstract class Tween<TTarget> : Tween where TTarget : class
{
    private protected Tween(TTarget target, float duration) : base(duration) => Target = target;

    /// <summary>The object whose value this tween drives.</summary>
    public TTarget Target { get; }

    /// <summary>Starts <paramref name="next"/> on the target when this tween completes (the new tween counts from the next frame).</summary>
    public Tween<TTarget> Then(Func<TTarget, Tween?> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        AddOnComplete(() => next(Target));
        return this;
    }
}
