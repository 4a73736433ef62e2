using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>
/// Drives one typed value of a target from a start to an end value. The value type and its arithmetic
/// are type parameters, so a frame's work runs without boxing or allocation.
/// </summary>
internal sealed class ValueTween<TValue, TMath, TTarget> : Tween<TTarget>
    where TValue : struct
    where TMath : struct, ITweenMath<TValue>
    where TTarget : class
{
    private readonly Func<TTarget, TValue> _getter;
    private readonly Action<TTarget, TValue> _setter;
    private readonly TValue _endInput;
    private TValue _start;
    private TValue _end;
    private bool _relative;
    private bool _from;

    public ValueTween(TTarget target, Func<TTarget, TValue> getter, Action<TTarget, TValue> setter, TValue end, float duration)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _endInput = end;
        _end = end;
    }

    internal override void MakeRelative() => _relative = true;

    internal override void MakeSpeedBased()
    {
        if (SpeedBased) return;
        if (DurationSeconds <= 0) throw new InvalidOperationException("A speed-based tween needs a speed above 0.");
        SpeedBased = true;
        Speed = DurationSeconds;
        DurationSeconds = 0; // unknown until the start value is read
    }

    internal override void MakeFrom()
    {
        // The given value becomes the start and is shown at once; the current value is the end.
        TValue current = _getter(Target);
        _start = _relative ? TMath.Add(current, _endInput) : _endInput;
        _end = current;
        _from = true;
        if (IsTargetAlive()) _setter(Target, _start);
    }

    private protected override void CaptureStart()
    {
        if (!_from)
        {
            _start = _getter(Target);
            _end = _relative ? TMath.Add(_start, _endInput) : _endInput;
        }
        if (SpeedBased) DurationSeconds = TMath.Distance(_start, _end) / Speed;
    }

    private protected override void Render(long loop, double local, bool callbacks)
    {
        if (!IsTargetAlive()) return;
        float t = DurationSeconds > 0 ? (float)(local / DurationSeconds) : 1f;
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        float eased = EaseAt(t);
        TValue from = _start;
        TValue to = _end;
        if (LoopKind == LoopType.Incremental && loop > 0)
        {
            TValue change = TMath.Subtract(_end, _start);
            from = TMath.Add(_start, TMath.Scale(change, loop));
            to = TMath.Add(from, change);
        }
        // The ends are set exactly, not through the lerp, which can miss by a rounding step.
        _setter(Target, eased == 1f ? to : eased == 0f ? from : TMath.Lerp(from, to, eased));
    }

    private bool IsTargetAlive() => Link is null || Link.IsAlive();
}
