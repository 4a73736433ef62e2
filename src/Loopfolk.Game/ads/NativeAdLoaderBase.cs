using Loopfolk.Engine.Core;
using Loopfolk.Services;
using Loopfolk.Services.Ads;
using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

/// <summary>
/// What the two native loaders share: one request at start, a retry after each failure (2^min(3, n) s of
/// game time, n counting from 1 at start and from 0 after a success), and one fill of the view, on the main
/// thread, the first time an ad is there and the view is ready. The second service calls back from its own
/// thread, so every handler goes through the main-thread queue.
/// </summary>
public abstract class NativeAdLoaderBase : Behaviour
{
    public const int MaxBackoffExponent = 3;

    public ItemNativeAds? itemNativeAds;
    public NativeAd? adNative;

    /// <summary>True when an ad has arrived and waits to be drawn.</summary>
    public bool nativeLoaded;

    public string idNative = "";

    /// <summary>The retry counter: 1 at start, 0 after a success.</summary>
    public float temp = 1;

    private EngineContext? _context;

    /// <summary>Seconds before the retry that follows a failure, <paramref name="temp"/> being the counter after it.</summary>
    public static float RetrySeconds(float temp) => MathF.Pow(2f, MathF.Min(MaxBackoffExponent, temp));

    protected AdSettings Settings => AdSettings.Of(Context);

    protected EngineContext Context => _context ??= gameObject.Context;

    protected static bool IsDebug => (AdsManager.instance is { } ads && ads.IsAlive() && ads.isDebug) || AdSettings.Current.isDebug;

    /// <summary>Queues the request step on the main thread.</summary>
    public void RequestNativeAd()
    {
        if (!this.IsAlive()) return;
        MainThread.Post(Context, () =>
        {
            if (this.IsAlive()) RequestStep();
        });
    }

    /// <summary>False when this loader must not ask for an ad now; it may hide itself.</summary>
    protected abstract bool MayRequest();

    /// <summary>The unit the next request asks for.</summary>
    protected abstract string UnitId();

    /// <summary>True while the view may not be drawn yet (a group still fading in).</summary>
    protected virtual bool MustWait() => false;

    protected virtual void OnAdLoaded(NativeAd ad) { }

    protected virtual void OnAdFailed(AdError error) { }

    protected virtual void OnAdClosed() => AppOpenAdManager.ResumeFromAds = false;

    /// <summary>The fill's step after the ad's views are registered, before the view shows.</summary>
    protected virtual void OnFilled(NativeAd ad) { }

    private void RequestStep()
    {
        if (!MayRequest()) return;
        if (AdNetwork.Of(Context) is not { } network) return;
        idNative = UnitId();
        var loader = network.Direct.CreateNativeAdLoader(idNative);
        loader.Loaded += ad => Post(() => Loaded(ad));
        loader.FailedToLoad += error => Post(() => Failed(error));
        loader.Clicked += () => Post(() => AppOpenAdManager.ResumeFromAds = true); // the return from the advertiser's page shows no app-open ad
        loader.Closed += () => Post(OnAdClosed);
        AdsManager.LogRequest(Context, "native");
        loader.Load();
    }

    private void Post(Action action) => MainThread.Post(Context, () =>
    {
        if (this.IsAlive()) action();
    });

    private void Loaded(NativeAd ad)
    {
        adNative = ad;
        temp = 0;
        nativeLoaded = true;
        OnAdLoaded(ad);
    }

    private void Failed(AdError error)
    {
        temp += 1;
        OnAdFailed(error);
        // On the application's host: a retry must survive the view being hidden meanwhile.
        this.ActionWaitTime(RetrySeconds(temp), RequestNativeAd, isUseMainThread: true);
    }

    protected override void Update()
    {
        if (!nativeLoaded || MustWait()) return;
        nativeLoaded = false;
        var ad = adNative;
        var view = itemNativeAds;
        if (ad is null || !view.IsAlive()) return;
        try
        {
            if (view!.load.IsAlive() ? !view.load!.activeSelf : view.hasAd) return; // filled before
            if (view.bigIcon is { } icon) icon.texture = ad.IconTexture;
            if (view.smallIconChoice is { } choice) choice.texture = ad.AdChoicesLogoTexture;
            if (view.headline is { } headline) headline.text = ad.Headline;
            if (view.advertiser is { } advertiser) advertiser.text = ad.Advertiser;
            if (view.cta is { } cta) cta.text = ad.CallToAction;
            ad.RegisterViews(view.bigIcon?.gameObject, view.smallIconChoice?.gameObject, view.headline?.gameObject, view.cta?.gameObject,
                view.advertiser?.gameObject);
            OnFilled(ad);
            view.SetActive(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(AdsManager.Area, "Native ad could not be drawn: " + e.Message);
        }
    }
}
