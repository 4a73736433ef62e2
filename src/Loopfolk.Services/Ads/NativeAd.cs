using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;

namespace Loopfolk.Services.Ads;

/// <summary>
/// One loaded native ad: its pictures and texts, which the game lays out in a view of its own. Registering the
/// view's objects makes them clickable and counts the impression, which is then paid.
/// </summary>
public sealed class NativeAd
{
    private readonly AdNetwork _network;
    private readonly NativeAdLoader _loader;
    private readonly long _valueMicros;
    private bool _registered;

    internal NativeAd(AdNetwork network, NativeAdLoader loader, AdCreative creative, Texture icon, Texture adChoices, string source, long valueMicros)
    {
        _network = network;
        _loader = loader;
        _valueMicros = valueMicros;
        Headline = creative.Headline;
        Advertiser = creative.Advertiser;
        CallToAction = creative.CallToAction.Split(' ')[0]; // a native view has room for one word
        IconTexture = icon;
        AdChoicesLogoTexture = adChoices;
        AdSourceName = source;
    }

    public string Headline { get; }
    public string Advertiser { get; }
    public string CallToAction { get; }
    public Texture IconTexture { get; }
    public Texture AdChoicesLogoTexture { get; }

    /// <summary>The demand source that filled the ad.</summary>
    public string AdSourceName { get; }

    /// <summary>The class name of the adapter that served the ad, as the service reports it.</summary>
    public string MediationAdapterClassName => "StandIn.Direct.NativeAdapter";

    /// <summary>Raised, from the service's thread, once the ad's impression is counted.</summary>
    public event Action<AdValue>? Paid;

    /// <summary>
    /// Takes the view's objects for click and impression tracking (icon, ad-choices logo, headline, call to
    /// action, advertiser, as any of them may be missing). The first registration counts the impression.
    /// </summary>
    public void RegisterViews(params GameObject?[] views)
    {
        foreach (var view in views)
        {
            if (!view.IsAlive()) continue;
            var target = view!.GetComponent<NativeAdClickTarget>() ?? view.AddComponent<NativeAdClickTarget>();
            target.Loader = _loader;
            if (view.GetComponent<Graphic>() is { } graphic) graphic.raycastTarget = true;
        }
        if (_registered) return;
        _registered = true;
        _network.After(0, () => _network.OnWorker(() => Paid?.Invoke(new AdValue(_valueMicros))));
    }
}
