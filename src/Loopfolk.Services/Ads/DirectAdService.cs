namespace Loopfolk.Services.Ads;

/// <summary>
/// The stand-in of the second ad service: app-open ads shown full screen and native ads the game lays out
/// itself. Like the real one it calls back from a thread of its own, never the main thread, so whoever
/// listens must move its work onto the main-thread queue.
/// </summary>
public sealed class DirectAdService
{
    private readonly AdNetwork _network;
    private bool _initializing;
    private (string UnitId, Action<AppOpenAd?, AdError?> Done)? _scriptedLoad;
    private AppOpenAd? _lastShown;

    internal DirectAdService(AdNetwork network) => _network = network;

    public bool IsInitialized { get; private set; }

    /// <summary>Starts initialisation; <paramref name="onComplete"/> runs on the service's thread once it is done.</summary>
    public void Initialize(Action? onComplete = null)
    {
        if (_initializing)
        {
            if (onComplete is not null) _network.After(0, () => _network.OnWorker(onComplete));
            return;
        }
        _initializing = true;
        _network.After(_network.Settings.InitDelaySeconds, () =>
        {
            IsInitialized = true;
            if (onComplete is not null) _network.OnWorker(onComplete);
        });
    }

    /// <summary>Loads an app-open ad; <paramref name="onResult"/> gets the ad or the error, on the service's thread.</summary>
    public void LoadAppOpenAd(string adUnitId, Action<AppOpenAd?, AdError?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (_network.Settings.Scripted)
        {
            _scriptedLoad = (adUnitId, onResult);
            return;
        }
        _network.After(_network.Latency(AdKind.AppOpen), () =>
        {
            var error = _network.LoadError(AdKind.AppOpen);
            var ad = error is null ? new AppOpenAd(_network, adUnitId, AdCreative.Pick(_network.Random)) : null;
            _network.OnWorker(() => onResult(ad, error));
        });
    }

    /// <summary>A loader of native ads for one unit.</summary>
    public NativeAdLoader CreateNativeAdLoader(string adUnitId) => new(_network, adUnitId);

    internal void Showing(AppOpenAd ad) => _lastShown = ad;

    /// <summary>A scripted event: a load result for the pending load, or an event of the ad shown last.</summary>
    internal void DeliverAppOpen(AdEvent e, bool fromWorker)
    {
        switch (e)
        {
            case AdEvent.Loaded or AdEvent.LoadFailed:
                if (_scriptedLoad is not { } load) return;
                _scriptedLoad = null;
                var ad = e == AdEvent.Loaded ? new AppOpenAd(_network, load.UnitId, AdCreative.All[0]) : null;
                var error = ad is null ? new AdError(AdError.NoFillCode, "No fill") : null;
                _network.Raise(fromWorker, () => load.Done(ad, error));
                break;
            default:
                _lastShown?.Deliver(e, fromWorker);
                break;
        }
    }
}
