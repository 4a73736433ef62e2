using Loopfolk.Engine.Core;
using Loopfolk.Services;
using Loopfolk.Services.Ads;
using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

/// <summary>
/// The app-open ad of the second ad service: at most one loaded, shown at the end of loading and when the
/// player comes back to the game (the window restored after a minimise, or focus regained after a minute
/// away), behind the <see cref="Loading_AOA"/> overlay. The service calls back from its own thread; every
/// callback goes through the main-thread queue. The continuation of a show runs exactly once, when the ad
/// has left the screen (dismissed or failed), never while it is still up.
/// </summary>
public sealed class AppOpenAdManager : Behaviour
{
    public const string Area = "Ads";

    /// <summary>Load attempts in one cycle before it waits for the next fetch of the remote configuration.</summary>
    public const int MaxTiers = 3;

    /// <summary>Real seconds without focus after which regaining it counts as coming back to the game.</summary>
    public const double AwaySeconds = 60;

    private static readonly ContextLocal<AppOpenAdManager?> s_instance = new();

    /// <summary>The live manager of the running game, or null.</summary>
    public static AppOpenAdManager? instance => s_instance.Value;

    /// <summary>The loaded ad, or null after it was shown or failed to show.</summary>
    public AppOpenAd? ad;

    public bool isShowingAd;
    public int tierIndex = 1;

    /// <summary>True until the loading screen hands over to the main scene.</summary>
    public bool isStart = true;

    /// <summary>The continuation of the app-open ad being shown.</summary>
    public static Action? actionFullAds
    {
        get => s_actionFullAds.Value;
        set => s_actionFullAds.Value = value;
    }

    private static readonly ContextLocal<Action?> s_actionFullAds = new();

    /// <summary>While true a return to the foreground shows no app-open ad: a full-screen ad is in progress.</summary>
    public static bool ResumeFromAds
    {
        get => s_resumeFromAds.Value;
        set => s_resumeFromAds.Value = value;
    }

    private static readonly ContextLocal<bool> s_resumeFromAds = new();

    private EngineContext? _context;
    private AdNetwork? _network;
    private AdSettings? _settings;
    private bool _loading;
    private double? _focusLostAt;

    /// <summary>The live component, or a new one kept across scene loads.</summary>
    public static AppOpenAdManager Ensure()
    {
        if (instance.IsAlive()) return instance!;
        var go = new GameObject("AppOpenAdManager");
        DontDestroyOnLoad(go);
        return go.AddComponent<AppOpenAdManager>();
    }

    protected override void Awake()
    {
        if (!KeptInstance.Claim(s_instance, this)) return;
        _context = gameObject.Context;
        actionFullAds = null;
        ResumeFromAds = false;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        _settings = AdSettings.Of(gameObject.Context);
        if (IsDebug) return;
        _network = AdNetwork.Of(gameObject.Context);
        if (_network is null) return;
        _settings.FetchDone += OnFetchDone;
        // Without a remote configuration there is no fetch to wait for: the first load follows the service's start.
        _network.Direct.Initialize(() => Post(() =>
        {
            if (!_settings.HasRemoteSource) LoadAd();
        }));
    }

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.FetchDone -= OnFetchDone;
        KeptInstance.Release(s_instance, this);
    }

    // The manager's switch, or the game's before the manager has read it at its first frame.
    private static bool IsDebug => (AdsManager.instance is { } ads && ads.IsAlive() && ads.isDebug) || AdSettings.Current.isDebug;

    private void OnFetchDone() => LoadAd();

    private void Post(Action action)
    {
        var context = _context ?? gameObject.Context;
        MainThread.Post(context, () =>
        {
            if (this.IsAlive()) action();
        });
    }

    /// <summary>True when an ad is loaded and not on screen.</summary>
    public bool CanShowAds() => ad is not null && !isShowingAd && AdsManager.ConsentAllowsAds(gameObject.Context);

    /// <summary>True when an app-open ad is loaded and can be shown.</summary>
    public bool IsAdAvailable => CanShowAds();

    /// <summary>Loads an ad unless one is held or loading; a cycle tries up to three times in a row.</summary>
    public void LoadAd()
    {
        if (ad is not null || _loading || _network is null) return;
        _loading = true;
        Log.Debug(Area, "------------------------App open ad is loading...");
        AdsManager.LogRequest(gameObject.Context, "app-open");
        string unit = (_settings ?? AdSettings.Current).open_ad_id;
        _network.Direct.LoadAppOpenAd(unit, (loaded, error) => Post(() => OnLoaded(loaded, error)));
    }

    private void OnLoaded(AppOpenAd? loaded, AdError? error)
    {
        _loading = false;
        if (loaded is null)
        {
            Log.Info(Area, "======Failed to load the ad. " + (error?.Message ?? ""));
            tierIndex++;
            if (tierIndex <= MaxTiers)
            {
                LoadAd();
                return;
            }
            tierIndex = 1;
            return;
        }
        Log.Debug(Area, "-======App open ad is loaded.");
        ad = loaded;
        tierIndex = 1; // a continuation still pending is left alone: it runs when its own ad ends
    }

    /// <summary>
    /// Shows the loaded ad and runs <paramref name="actionDone"/> once it has left the screen; runs it at once
    /// when no ad shows (debug mode, no ads bought off, switched off, none loaded, one already up).
    /// </summary>
    public void ShowAdIfAvailable(Action actionDone)
    {
        ArgumentNullException.ThrowIfNull(actionDone);
        if (IsDebug || AdsManager.IsNoAds() || !(_settings ?? AdSettings.Current).open_ad_on_off)
        {
            actionDone();
            return;
        }
        // A show whose continuation is still pending is under way: a second one would show the same ad again.
        if (ad is not { } shown || isShowingAd || actionFullAds is not null)
        {
            actionDone();
            return;
        }
        Log.Debug(Area, "=====show aoa");
        shown.Dismissed += () => Post(() => OnDismissed(shown));
        shown.FailedToPresent += error => Post(() => OnFailedToPresent(shown, error));
        shown.Presented += () => Post(() => OnPresented(shown));
        shown.ImpressionRecorded += () => Post(() => Log.Info(Area, "Recorded ad impression"));
        shown.Paid += value => Post(() => OnPaid(shown, value));
        actionFullAds = actionDone;
        shown.Show();
        AdsManager.TrackAttribution("af_appopen_displayed");
    }

    private void OnDismissed(AppOpenAd shown)
    {
        if (ReferenceEquals(ad, shown))
        {
            ad = null;
            isShowingAd = false;
        }
        RunContinuation();
        LoadAd();
    }

    private void OnFailedToPresent(AppOpenAd shown, AdError error)
    {
        Log.Info(Area, "App open ad failed to present: " + error.Message);
        if (ReferenceEquals(ad, shown))
        {
            ad = null;
            isShowingAd = false;
        }
        RunContinuation();
        LoadAd();
    }

    private void OnPresented(AppOpenAd shown)
    {
        Log.Info(Area, "Displayed app open ad");
        if (ReferenceEquals(ad, shown)) isShowingAd = true; // not for an ad whose dismissal came first
    }

    // The revenue belongs to the ad that paid, whether it is still held or has closed already.
    private static void OnPaid(AppOpenAd shown, AdValue value) => AdsManager.ReportAppOpenRevenue(shown.AdUnitId, value);

    private static void RunContinuation()
    {
        if (actionFullAds is not { } done) return;
        actionFullAds = null;
        done();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (IsDebug) return;
        if (pauseStatus) return;
        _focusLostAt = null; // the restore answers this absence; the focus that comes with it must not answer it again
        OnReturnToForeground();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (IsDebug) return;
        double now = gameObject.Context.Time.realtimeSinceStartupAsDouble;
        if (!hasFocus)
        {
            _focusLostAt ??= now;
            return;
        }
        if (_focusLostAt is not { } lost) return;
        _focusLostAt = null;
        if (now - lost >= AwaySeconds) OnReturnToForeground();
    }

    private void OnReturnToForeground()
    {
        if (!ResumeFromAds && !isStart && Loading_AOA.IsAvailable) Loading_AOA.Instance.Show();
    }
}
