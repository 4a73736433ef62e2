using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

/// <summary>A plain value for tweens to drive.</summary>
internal sealed class Box
{
    public float Value;

    public Tween To(float end, float seconds) => Tween.To(() => Value, v => Value = v, end, seconds).SetEase(Ease.Linear); // plain numbers make the timing easy to read
}

/// <summary>A behaviour that runs a test's code in its Update.</summary>
internal sealed class UpdateProbe : Behaviour
{
    public Action? OnUpdate { get; set; }

    protected override void Update() => OnUpdate?.Invoke();
}
