using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>
/// Shakes a 3D value about where it was when the tween started and brings it back there exactly. The value
/// swings out by up to <c>punch</c> and back <c>vibrato</c> times over the duration, each swing smaller than
/// the one before (the amplitude falls linearly to nothing); swings to the far side are scaled by the
/// elasticity, so 1 swings as far either way and 0 only ever goes towards the punch.
/// </summary>
internal sealed class PunchTween<TTarget> : Tween<TTarget> where TTarget : class
{
    private readonly Func<TTarget, Vector3> _getter;
    private readonly Action<TTarget, Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _vibrato = vibrato;
        _elasticity = elasticity;
    }

    private protected override void CaptureStart() => _start = _getter(Target);

    private protected override void Render(long loop, double local, bool callbacks)
    {
        if (Link is not null && !Link.IsAlive()) return;
        float t = DurationSeconds > 0 ? (float)(local / DurationSeconds) : 1f;
        float eased = EaseAt(t);
        _setter(Target, eased is <= 0f or >= 1f ? _start : _start + _punch * Offset(eased, _vibrato, _elasticity));
    }

    /// <summary>The share of the punch at progress <paramref name="t"/>: one half-wave per swing under a falling envelope.</summary>
    internal static float Offset(float t, int vibrato, float elasticity)
    {
        float wave = MathF.Sin(MathF.PI * vibrato * t);
        if (wave < 0f) wave *= elasticity;
        return wave * (1f - t);
    }
}
