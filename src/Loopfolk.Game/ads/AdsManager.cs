using System.Collections;
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.Tasks;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Analytics;

namespace Loopfolk.Game.Ads;

/// <summary>
/// The ads front: the capping interval, interstitial offers and rewarded requests. No ad network is wired
/// yet, so no interstitial is ever ready and a rewarded request plays a short simulated ad drawn in the
/// window before paying out.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance;

    /// <summary>When true no ad is shown and every request completes at once.</summary>
    public bool isDebug;

    /// <summary>True when the capping interval since the last full-screen ad has elapsed.</summary>
    public bool doneAdsInterval = true;

    /// <summary>Real seconds the simulated rewarded ad stays on screen.</summary>
    public float simulatedRewardSeconds = 2f;

    /// <summary>Whether a simulated interstitial counts as ready (none is shown until the ad network arrives).</summary>
    public bool interstitialReady;

    public bool isAdsShowing;
    public static Action? actionRewarded;
    public static string rewardAdsPosition = "";
    public FrameTask? coroutineInter;

    public bool DoneAdsInterval
    {
        get => doneAdsInterval;
        set => doneAdsInterval = value;
    }

    /// <summary>The live manager, or a new one kept across scene loads when none exists.</summary>
    public static AdsManager Ensure()
    {
        if (instance.IsAlive()) return instance!;
        var go = new GameObject("AdsManager");
        DontDestroyOnLoad(go);
        return go.AddComponent<AdsManager>();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>"done_ads": how many times loading has handed over to the main scene.</summary>
    public const string KeyDoneAds = "done_ads";

    /// <summary>Counts a completed start-up under "done_ads" and flushes the preference store at once.</summary>
    public void SetDone()
    {
        PlayerPrefs.SetInt(KeyDoneAds, PlayerPrefs.GetInt(KeyDoneAds, 0) + 1);
        PlayerPrefs.Save();
    }

    /// <summary>True once loading has completed at least once.</summary>
    public static bool IsDone() => PlayerPrefs.GetInt(KeyDoneAds, 0) > 0;

    // Banner and medium-rectangle views: the screens call these at their places; no ad network draws them yet.
    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowMRECsBottom(bool isHideBanner) { }
    public void ShowMRECsCustom() { }
    public void HideMRECs(bool isShowBanner) { }
    public void ShowMrecCollap(bool isIgnoreCapping) { }
    public void HideMrecCollap(bool isHideMrec, bool isShowBanner) { }

    /// <summary>True when an interstitial is ready to show.</summary>
    public bool CheckLoadSDK() => interstitialReady;

    /// <summary>Raised at every interstitial offer, before anything is decided, with its placement and whether it ignores the capping interval.</summary>
    public event Action<string, bool>? AdUnitRequested;

    /// <summary>Offers an interstitial at a placement; <paramref name="actionDone"/> runs exactly once. No ad is ever shown yet, so it runs at once.</summary>
    public void ShowAdUnit(Action actionDone, string position, Action? hasAd = null, bool ignore_ads_interval = false)
    {
        ArgumentNullException.ThrowIfNull(actionDone);
        AdUnitRequested?.Invoke(position, ignore_ads_interval);
        actionDone();
    }

    /// <summary>Restarts the capping interval: interstitials wait "inter_ad_capping_time" seconds of game time.</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        StopTask(coroutineInter);
        coroutineInter = StartTask(WaitInterval());
    }

    private IEnumerator WaitInterval()
    {
        yield return new WaitForSeconds(RemoteConfigControl.instance?.inter_ad_capping_time ?? RemoteConfigControl.DefaultInterAdCappingTime);
        doneAdsInterval = true;
    }

    /// <summary>Shows a rewarded ad; <paramref name="actionDone"/> runs only when the reward is earned (at once in debug mode).</summary>
    public void ShowRewardVideo(Action actionDone, string position)
    {
        ArgumentNullException.ThrowIfNull(actionDone);
        if (isDebug)
        {
            actionDone();
            return;
        }
        if (isAdsShowing) return;
        rewardAdsPosition = position;
        actionRewarded = actionDone;
        isAdsShowing = true;
        StartTask(SimulatedReward());
    }

    private IEnumerator SimulatedReward()
    {
        var overlay = BuildOverlay(out var countdown);
        float left = simulatedRewardSeconds;
        while (left > 0f)
        {
            countdown.text = $"Ad · {MathF.Ceiling(left):0}";
            yield return null;
            left -= Time.unscaledDeltaTime;
        }
        Destroy(overlay);
        isAdsShowing = false;
        var reward = actionRewarded;
        actionRewarded = null;
        SetAdsInterval(); // a closed rewarded ad caps the next interstitial too
        reward?.Invoke();
    }

    private static GameObject BuildOverlay(out Text countdown)
    {
        var go = GameObject.Create<RectTransform>("RewardedAdOverlay");
        go.AddComponent<Canvas>().sortingOrder = 1000;
        var shade = GameObject.Create<RectTransform>("Shade", go.transform);
        ((RectTransform)shade.transform).Stretch();
        shade.AddComponent<Image>().color = new Color(0.03f, 0.03f, 0.06f, 0.92f); // takes every tap while it shows
        var label = GameObject.Create<RectTransform>("Countdown", go.transform);
        ((RectTransform)label.transform).sizeDelta = new Vector2(900f, 200f);
        countdown = label.AddComponent<Text>();
        countdown.fontSize = 110f;
        countdown.fontStyle = FontStyle.Bold;
        countdown.alignment = TextAnchor.MiddleCenter;
        countdown.color = Color.White;
        countdown.raycastTarget = false;
        return go;
    }
}
