/*
 * Pairs each public event with an internal raise method, because C# lets only the declaring class
 * invoke an event; the rest of the assembly reports through these methods while outside code can
 * just subscribe.
 */
namespace Loopfolk.Services.Ads;

/// <summary>The mediation service's events for one full-screen kind (interstitial or rewarded).</summary>
public sealed class FullScreenAdEvents
{
    public event Action<AdInfo>? Loaded;
    /// <summary>
    /// Carries the unit id instead of an AdInfo, as a failed load has no ad to describe.
    /// </summary>
    public event Action<string, AdError>? LoadFailed;
    public event Action<AdInfo>? Displayed;
    public event Action<AdError, AdInfo>? DisplayFailed;
    public event Action<AdInfo>? Clicked;
    public event Action<AdInfo>? RevenuePaid;
    public event Action<AdInfo>? Hidden;

    /// <summary>Rewarded ads only: the viewer earned the reward.</summary>
    public event Action<AdReward, AdInfo>? RewardReceived;

    /// <summary>
    /// Handlers run synchronously on the raising thread, and without subscribers the call does
    /// nothing.
    /// </summary>
    internal void RaiseLoaded(AdInfo ad) => Loaded?.Invoke(ad);
    internal void RaiseLoadFailed(string unitId, AdError error) => LoadFailed?.Invoke(unitId, error);
    internal void RaiseDisplayed(AdInfo ad) => Displayed?.Invoke(ad);
    internal void RaiseDisplayFailed(AdError error, AdInfo ad) => DisplayFailed?.Invoke(error, ad);
    internal void RaiseClicked(AdInfo ad) => Clicked?.Invoke(ad);
    internal void RaiseRevenuePaid(AdInfo ad) => RevenuePaid?.Invoke(ad);
    internal void RaiseHidden(AdInfo ad) => Hidden?.Invoke(ad);
    internal void RaiseRewardReceived(AdReward reward, AdInfo ad) => RewardReceived?.Invoke(reward, ad);
}
