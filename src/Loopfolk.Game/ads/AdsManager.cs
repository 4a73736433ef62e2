using System.Collections;
using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.Tasks;
using Loopfolk.Services;
using Loopfolk.Services.Ads;
using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

/// <summary>
/// The one component that talks to the ad mediation service: it starts it, keeps an interstitial and a
/// rewarded ad loaded (retrying with a growing delay), decides at every placement whether an interstitial
/// shows, shows the banner and medium rectangles the screens ask for, and runs every caller's continuation
/// exactly once. Every callback of the service is moved onto the main-thread queue before it touches anything.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    public const string Area = "Ads";

    /// <summary>The template path of the manager with its collapsible medium-rectangle frame, when Content registers one.</summary>
    public const string TemplatePath = "AdsManager";

    /// <summary>"done_ads": how many times loading has handed over to the main scene.</summary>
    public const string KeyDoneAds = "done_ads";

    /// <summary>"NoAds": not 0 when the player has bought the game free of app-open ads (nothing sets it yet).</summary>
    public const string KeyNoAds = "NoAds";

    public const int MaxBackoffExponent = 6;

    private static readonly ContextLocal<AdsManager?> s_instance = new();

    /// <summary>The live manager of the running game, or null.</summary>
    public static AdsManager? instance => s_instance.Value;

    /// <summary>When true no ad service is started and every show request completes at once without an ad.</summary>
    public bool isDebug;

    /// <summary>True when the capping interval since the last full-screen ad has elapsed; the first request of a run is not capped.</summary>
    public bool doneAdsInterval = true;

    public FrameTask? coroutineInter;

    /// <summary>The continuation of the interstitial on screen.</summary>
    public static Action? actionFullAds
    {
        get => s_actionFullAds.Value;
        set => s_actionFullAds.Value = value;
    }

    private static readonly ContextLocal<Action?> s_actionFullAds = new();

    /// <summary>The placement of the latest interstitial request that passed the on/off switch.</summary>
    public static string forceAdsPosition
    {
        get => s_forceAdsPosition.Value;
        set => s_forceAdsPosition.Value = value;
    }

    private static readonly ContextLocal<string> s_forceAdsPosition = new(static () => "");

    /// <summary>Set when a full-screen ad is started; cleared only by <see cref="CheckResetAdsInterval"/>.</summary>
    public bool isAdsShowing;

    public int interstitialRetryAttempt;

    /// <summary>Game time, in whole seconds, of the latest interstitial load request.</summary>
    public int tracking_timeLoadAds;

    public string InterstitialAdUnitId = AdUnits.Interstitial;
    public string RewardedAdUnitId = AdUnits.Rewarded;
    public string BannerAdUnitId = AdUnits.Banner;

    private EngineContext? _context;
    private AdNetwork? _network;
    private readonly List<Action> _unsubscribe = [];

    public bool DoneAdsInterval
    {
        get => doneAdsInterval;
        set => doneAdsInterval = value;
    }

    /// <summary>The mediation service once the manager has started it, else null (debug mode, or no network).</summary>
    public AdMediationService? Mediation => _network?.Mediation;

    private AdSettings Settings => AdSettings.Of(_context ?? gameObject.Context);

    /// <summary>The live manager, or a new one (from its template when one is registered) kept across scene loads.</summary>
    public static AdsManager Ensure()
    {
        if (instance.IsAlive()) return instance!;
        AdsManager manager;
        if (Resources.Load<Prefab>(TemplatePath) is { } template)
            manager = EngineObject.Instantiate(template).gameObject.GetComponent<AdsManager>() ?? new GameObject("AdsManager").AddComponent<AdsManager>();
        else
            manager = new GameObject("AdsManager").AddComponent<AdsManager>();
        DontDestroyOnLoad(manager.gameObject);
        return manager;
    }

    protected override void Awake()
    {
        if (!KeptInstance.Claim(s_instance, this)) return;
        _context = gameObject.Context;
        // A manager made again in the same game (the first one destroyed) starts without the old one's continuations.
        actionFullAds = null;
        actionRewarded = null;
        forceAdsPosition = "";
        rewardAdsPosition = "";
        if (objMrecColapp.IsAlive()) objMrecColapp!.SetActive(false);
    }

    // The service starts at the first frame, so that whoever made the manager can still set isDebug.
    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        isDebug |= Settings.isDebug;
        if (isDebug)
        {
            Log.Info(Area, "Ads are off: every ad request completes at once");
            return;
        }
        _network = AdNetwork.Of(gameObject.Context);
        if (_network is null)
        {
            Log.Info(Area, "No ad network in this run: no ad is shown");
            return;
        }
        waitRewarded = new WaitForSecondsRealtime(RewardWaitSeconds);
        var mediation = _network.Mediation;
        Action initialized = () => Post(OnSdkInitialized);
        mediation.Initialized += initialized;
        _unsubscribe.Add(() => mediation.Initialized -= initialized);
        mediation.Initialize();
        btnCloseMrecCollap?.onClick.AddListener(OnClickCloseMrecCollap);
    }

    protected override void OnDestroy()
    {
        foreach (var unsubscribe in _unsubscribe) unsubscribe();
        _unsubscribe.Clear();
        KeptInstance.Release(s_instance, this);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread, from the queue, while this manager lives.</summary>
    private void Post(Action action)
    {
        var context = _context ?? gameObject.Context;
        MainThread.Post(context, () =>
        {
            if (this.IsAlive()) action();
        });
    }

    /// <summary>Listens to a service event through the main-thread queue, until the manager goes.</summary>
    private void On<T>(Action<Action<T>> add, Action<Action<T>> remove, Action<T> handler)
    {
        Action<T> posted = a => Post(() => handler(a));
        add(posted);
        _unsubscribe.Add(() => remove(posted));
    }

    private void On<T1, T2>(Action<Action<T1, T2>> add, Action<Action<T1, T2>> remove, Action<T1, T2> handler)
    {
        Action<T1, T2> posted = (a, b) => Post(() => handler(a, b));
        add(posted);
        _unsubscribe.Add(() => remove(posted));
    }

    private void OnSdkInitialized()
    {
        Log.Info(Area, "Ad mediation service ready");
        InitializeBannerAds();
        InitializeMRecAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row: 2, 4, 8 ... 64, then 64.</summary>
    public static float BackoffSeconds(int attempt) => MathF.Pow(2f, Math.Min(MaxBackoffExponent, attempt));

    // Interstitials.

    private void InitializeInterstitialAds()
    {
        var e = Mediation!.Interstitial;
        On<AdInfo>(h => e.Loaded += h, h => e.Loaded -= h, InterstitialOnAdLoadedEvent);
        On<string, AdError>(h => e.LoadFailed += h, h => e.LoadFailed -= h, InterstitialOnAdLoadFailedEvent);
        On<AdInfo>(h => e.Displayed += h, h => e.Displayed -= h, InterstitialOnAdDisplayedEvent);
        On<AdError, AdInfo>(h => e.DisplayFailed += h, h => e.DisplayFailed -= h, InterstitialOnAdDisplayFailedEvent);
        On<AdInfo>(h => e.Clicked += h, h => e.Clicked -= h, InterstitialOnAdClickedEvent);
        On<AdInfo>(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, ReportRevenue);
        On<AdInfo>(h => e.Hidden += h, h => e.Hidden -= h, InterstitialOnAdHiddenEvent);
        this.ActionWaitTime(1f, LoadFullAds);
    }

    private void LoadFullAds() => LoadInterstitial();

    /// <summary>Loads the interstitial unless one is ready; before the service is ready it tries again with the back-off.</summary>
    public void LoadInterstitial()
    {
        Log.Info(Area, "Load Full Ads");
        var mediation = Mediation;
        if (mediation is null) return;
        if (!mediation.IsInitialized)
        {
            interstitialRetryAttempt++;
            float delay = BackoffSeconds(interstitialRetryAttempt);
            Log.Info(Area, string.Create(CultureInfo.InvariantCulture, $"Load Full Ads - service not ready, retry in {delay} s"));
            this.ActionWaitTime(delay, LoadInterstitial);
            return;
        }
        if (mediation.IsInterstitialReady(InterstitialAdUnitId))
        {
            Log.Info(Area, "Load Full Ads - AdsIsReady - Not Load");
            return;
        }
        LogRequest(gameObject.Context, "interstitial");
        mediation.LoadInterstitial(InterstitialAdUnitId);
        tracking_timeLoadAds = (int)Time.time;
    }

    private void InterstitialOnAdLoadedEvent(AdInfo ad)
    {
        interstitialRetryAttempt = 0;
        int seconds = (int)Time.time - tracking_timeLoadAds;
        LogAdEvent("ad_inter_load", string.Create(CultureInfo.InvariantCulture, $"InterstitialAdLoadedEvent_TimeLoad_{seconds}"), "");
    }

    private void InterstitialOnAdLoadFailedEvent(string adUnitId, AdError error)
    {
        interstitialRetryAttempt++;
        this.ActionWaitTime(BackoffSeconds(interstitialRetryAttempt), LoadInterstitial);
        LogAdEvent("ad_inter_fail", "InterstitialAdLoadFailedEvent", error.Message);
        TrackAttribution("af_inters_load_fail  ");
    }

    private void InterstitialOnAdDisplayedEvent(AdInfo ad) => TrackAttribution("af_inters_displayed ");

    private void InterstitialOnAdDisplayFailedEvent(AdError error, AdInfo ad)
    {
        Log.Info(Area, "Interstitial failed to display with error code: " + error);
        FullAdsContinuation();
        AppOpenAdManager.ResumeFromAds = false; // no close follows a failed display
        this.ActionWaitTime(0.5f, LoadInterstitial);
        LogAdEvent("ad_inter_fail", "InterstitialAdShowFailedEvent", error.Message);
    }

    private void InterstitialOnAdClickedEvent(AdInfo ad) => LogAdEvent("ad_inter_click", "InterstitialAdClickEvent_" + forceAdsPosition, "");

    private void InterstitialOnAdHiddenEvent(AdInfo ad)
    {
        FullAdsContinuation();
        AppOpenAdManager.ResumeFromAds = false;
        this.ActionWaitTime(0.5f, LoadInterstitial);
    }

    /// <summary>
    /// The close or failed display of an interstitial: its continuation runs once and the capping interval
    /// starts. The field is cleared before the call, so a request the continuation makes keeps its own.
    /// A rewarded continuation is not run here: it belongs to its reward alone.
    /// </summary>
    private void FullAdsContinuation()
    {
        if (actionFullAds is not { } done) return;
        actionFullAds = null;
        SetAdsInterval();
        done();
    }

    /// <summary>Raised at every interstitial offer, before anything is decided, with its placement and whether it ignores the capping interval.</summary>
    public event Action<string, bool>? AdUnitRequested;

    /// <summary>
    /// Offers an interstitial at a placement. <paramref name="actionDone"/> runs exactly once: before this
    /// returns when no ad is shown, otherwise when the ad closes or fails to display.
    /// </summary>
    public void ShowAdUnit(Action actionDone, string position, Action? hasAd = null, bool ignore_ads_interval = false)
    {
        ArgumentNullException.ThrowIfNull(actionDone);
        AdUnitRequested?.Invoke(position, ignore_ads_interval);
        TrackAttribution("af_inters_logicgame");
        if (isDebug || !Settings.inter_ad_on_off)
        {
            actionDone();
            return;
        }
        forceAdsPosition = position;
        if (!IsDone() || !(doneAdsInterval || ignore_ads_interval))
        {
            actionDone();
            return;
        }
        TrackAttribution("af_inters_passed_capping_time");
        // While one interstitial is up its continuation is pending; a second one cannot show, and must not take its place.
        if (actionFullAds is not null || Mediation is not { } mediation || !mediation.IsInterstitialReady(InterstitialAdUnitId))
        {
            actionDone();
            return;
        }
        TrackAttribution("af_inters_successfullyloaded");
        AppOpenAdManager.ResumeFromAds = true;
        Log.Info(Area, "ad ready, show ad");
        doneAdsInterval = false;
        actionFullAds = actionDone;
        isAdsShowing = true;
        hasAd?.Invoke();
        mediation.ShowInterstitial(InterstitialAdUnitId);
        TrackAttribution("af_inters_displayed");
    }

    /// <summary>True when an interstitial is ready to show.</summary>
    public bool CheckLoadSDK() => !isDebug && ConsentAllowsAds(gameObject.Context) && Mediation is { IsInitialized: true } m && m.IsInterstitialReady(InterstitialAdUnitId);

    /// <summary>One debug line for each ad asked for, saying whether it is asked for as non-personalised.</summary>
    public static void LogRequest(EngineContext context, string kind)
    {
        bool nonPersonalised = Loopfolk.Services.Analytics.PlatformServices.Of(context).Consent.NonPersonalisedAds;
        Log.Debug(Area, $"Requesting {kind} ad (non-personalised: {(nonPersonalised ? "yes" : "no")})");
    }

    /// <summary>
    /// False while the player has still to answer a consent form that is required: no full-screen ad comes before
    /// it. Where none is required (or the answer is in, either way), ads go ahead.
    /// </summary>
    public static bool ConsentAllowsAds(EngineContext context)
    {
        var consent = Loopfolk.Services.Analytics.PlatformServices.Of(context).Consent;
        return !consent.Required || consent.PersonalisedAdsChoice is not null;
    }

    /// <summary>(Re)starts the capping interval: interstitials wait "inter_ad_capping_time" seconds of game time.</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        StopTask(coroutineInter);
        coroutineInter = StartTask(WaitInterval());
    }

    private IEnumerator WaitInterval()
    {
        yield return new WaitForSeconds(Settings.inter_ad_capping_time);
        doneAdsInterval = true;
    }

    /// <summary>Clears a full-screen ad left marked as showing and restarts the capping interval.</summary>
    public void CheckResetAdsInterval()
    {
        if (!isAdsShowing) return;
        Log.Info(Area, "Reset AdsShowing");
        isAdsShowing = false;
        SetAdsInterval();
    }

    /// <summary>Counts a completed start-up under "done_ads" and flushes the preference store at once.</summary>
    public void SetDone()
    {
        PlayerPrefs.SetInt(KeyDoneAds, PlayerPrefs.GetInt(KeyDoneAds, 0) + 1);
        PlayerPrefs.Save();
    }

    /// <summary>True once loading has completed at least once.</summary>
    public static bool IsDone() => PlayerPrefs.GetInt(KeyDoneAds, 0) > 0;

    public static bool IsNoAds() => PlayerPrefs.GetInt(KeyNoAds, 0) != 0;

    /// <summary>True unless the network is known to be unreachable.</summary>
    /// <summary>The machine's network as the game sees it (--offline and F8 included), and the stand-in network's own switch.</summary>
    public bool CheckInternet()
        => Loopfolk.Services.Network.Reachability.Of(gameObject.Context) != Loopfolk.Services.Network.NetworkReachability.NotReachable
           && (_network?.IsReachable ?? AdNetwork.Of(gameObject.Context)?.IsReachable ?? true);

    /// <summary>Shows <paramref name="msg"/> as a short toast.</summary>
    public void ShowMessage(string msg) => Toast.Show(msg);

    /// <summary>
    /// Asks the service to initialise when it is reachable and not ready, then asks for a rewarded ad and an
    /// interstitial and sets the banner up again. Offered to controls; no screen calls it.
    /// </summary>
    public void TryInitAndRequestAd()
    {
        if (isDebug || Mediation is not { } mediation) return;
        if (CheckInternet() && !mediation.IsInitialized) mediation.Initialize();
        LoadRewardedAd();
        LoadInterstitial();
        InitializeBannerAds();
    }
}
