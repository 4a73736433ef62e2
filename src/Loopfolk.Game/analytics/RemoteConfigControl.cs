using Loopfolk.Engine.Core;

namespace Loopfolk.Game.Analytics;

/// <summary>The remotely configured switches and timings, read through <see cref="instance"/>; only their start values for now.</summary>
public sealed class RemoteConfigControl : Behaviour
{
    public const int DefaultInterAdCappingTime = 25;

    public static RemoteConfigControl? instance;

    public bool inter_ad_on_off = true;

    /// <summary>Seconds between interstitial offers and between the stage's ad breaks.</summary>
    public int inter_ad_capping_time = DefaultInterAdCappingTime;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
