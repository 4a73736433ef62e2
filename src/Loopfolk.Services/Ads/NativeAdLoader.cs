namespace Loopfolk.Services.Ads;

/// <summary>Loads native ads of one unit of the second service; its events come from the service's own thread.</summary>
public sealed class NativeAdLoader
{
    private const int IconPixels = 160, AdChoicesPixels = 48;

    /// <summary>Real seconds from a click to the return from the advertiser's page.</summary>
    public const double AdvertiserPageSeconds = 0.5;

    private readonly AdNetwork _network;

    internal NativeAdLoader(AdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action<NativeAd>? Loaded;
    public event Action<AdError>? FailedToLoad;

    /// <summary>The viewer clicked one of the ad's registered views.</summary>
    public event Action? Clicked;

    /// <summary>The viewer came back from the advertiser's page.</summary>
    public event Action? Closed;

    /// <summary>Requests one ad; the result follows after the network's latency.</summary>
    public void Load()
    {
        _network.After(_network.Latency(AdKind.Native), () =>
        {
            var error = _network.LoadError(AdKind.Native);
            var creative = AdCreative.Pick(_network.Random);
            string source = _network.PickDemandNetwork();
            long micros = (long)Math.Round(_network.ImpressionRevenue(AdKind.Native) * 1_000_000);
            _network.OnWorker(() =>
            {
                if (error is not null)
                {
                    FailedToLoad?.Invoke(error);
                    return;
                }
                // The pictures are painted here, off the main thread, as a real service downloads them.
                var ad = new NativeAd(_network, this, creative, AdUi.IconTexture(creative, IconPixels), AdUi.AdChoicesTexture(AdChoicesPixels), source, micros);
                Loaded?.Invoke(ad);
            });
        });
    }

    internal void Click()
    {
        _network.Log.Info(AdNetwork.Area, "Native ad clicked: the advertiser's page would open");
        _network.OnWorker(() => Clicked?.Invoke());
        _network.After(AdvertiserPageSeconds, () => _network.OnWorker(() => Closed?.Invoke()));
    }
}
