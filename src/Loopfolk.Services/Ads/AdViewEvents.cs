namespace Loopfolk.Services.Ads;

/// <summary>The mediation service's events for one view kind (banner or medium rectangle).</summary>
public sealed class AdViewEvents
{
    public event Action<AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<AdInfo>? Clicked;
    public event Action<AdInfo>? RevenuePaid;

    internal void RaiseLoaded(AdInfo ad) => Loaded?.Invoke(ad);
    internal void RaiseLoadFailed(string unitId, AdError error) => LoadFailed?.Invoke(unitId, error);
    internal void RaiseClicked(AdInfo ad) => Clicked?.Invoke(ad);
    internal void RaiseRevenuePaid(AdInfo ad) => RevenuePaid?.Invoke(ad);
}
