using System.Collections;
using System.Globalization;
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tasks;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Services.Ads;
using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

public sealed partial class AdsManager
{
    /// <summary>The medium rectangle's size in density-independent pixels.</summary>
    public const float MRECX_DP = 300f, MRECY_DP = 250f;

    public bool isBannerShowing;

    /// <summary>The medium-rectangle unit in use: the build's, replaced by "mrec_ad_id" at every show.</summary>
    public string MrecAdUnitId = AdUnits.Mrec;

    public float screenDensity;
    public float mrecBottomX;
    public float mrecBottomY;
    private bool _mrecIsLoaded;
    public bool isDoneIntervalMrec = true;
    private bool _isShowingMrec = true;
    private Tween? _tweenLoop;
    private bool _bannerHandlers;

    // What the screens last asked of the medium rectangle, applied when the service creates it.
    private bool _mrecWanted;
    private AdViewPosition? _mrecPosition = AdViewPosition.BottomCenter;
    private Vector2? _mrecCustom;

    /// <summary>The collapsible medium rectangle's frame with its close button; active exactly while a collapsible show is on.</summary>
    public GameObject? objMrecColapp;

    public Button? btnCloseMrecCollap;

    /// <summary>True while a screen wants the collapsible medium rectangle.</summary>
    public bool IsShowingMrec => _isShowingMrec;

    public bool MrecIsLoaded => _mrecIsLoaded;

    /// <summary>
    /// The top-left corner, in density-independent pixels from the screen's top left, that centres the medium
    /// rectangle across the screen with its lower edge at 86 % of the height from the top.
    /// </summary>
    public static Vector2 MrecCustomPosition(float screenWidthPixels, float screenHeightPixels, float density)
        => new((screenWidthPixels * 0.5f - density * MRECX_DP * 0.5f) / density, (screenHeightPixels * 0.86f - density * MRECY_DP) / density);

    private void InitializeBannerAds()
    {
        if (Mediation is not { } mediation) return;
        if (!_bannerHandlers)
        {
            _bannerHandlers = true;
            var e = mediation.Banner;
            On<AdInfo>(h => e.Loaded += h, h => e.Loaded -= h, OnBannerAdLoadedEvent);
            On<string, AdError>(h => e.LoadFailed += h, h => e.LoadFailed -= h, OnBannerAdLoadFailedEvent);
            On<AdInfo>(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, ReportRevenue);
        }
        this.ActionWaitTime(0.25f, DelayInitBanner);
    }

    private void DelayInitBanner()
    {
        if (Mediation is not { } mediation) return;
        LogRequest(gameObject.Context, "banner");
        mediation.CreateBanner(BannerAdUnitId, AdViewPosition.BottomCenter);
        mediation.SetBannerExtraParameter(BannerAdUnitId, "adaptive_banner", "false");
        mediation.SetBannerBackgroundColor(BannerAdUnitId, new Color(0f, 0f, 0f, 1f));
        if (isBannerShowing) mediation.ShowBanner(BannerAdUnitId); // a screen asked for it before it existed
    }

    private void OnBannerAdLoadedEvent(AdInfo ad)
    {
        Log.Info(Area, "Banner Loaded:" + ad.AdUnitIdentifier);
        LogAdEvent("banner_ad", "banner_loaded", "");
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError error)
    {
        Log.Info(Area, "Banner failed to load with error code: " + error);
        LogAdEvent("banner_ad", "banner_load_fail", error.Message);
    }

    private void InitializeMRecAds()
    {
        var mediation = Mediation!;
        screenDensity = mediation.ScreenDensity;
        var position = MrecCustomPosition(mediation.ScreenWidthPixels, mediation.ScreenHeightPixels, screenDensity);
        mrecBottomX = position.X;
        mrecBottomY = position.Y;
        var e = mediation.Mrec;
        On<AdInfo>(h => e.Loaded += h, h => e.Loaded -= h, _ => _mrecIsLoaded = true);
        On<string, AdError>(h => e.LoadFailed += h, h => e.LoadFailed -= h, (_, _) => { });
        On<AdInfo>(h => e.Clicked += h, h => e.Clicked -= h, _ => { });
        On<AdInfo>(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, ReportRevenue);
        Log.Debug(Area, "InitializeMRecAds");
        this.ActionWaitTime(1f, DelayInitMrecs);
    }

    private void DelayInitMrecs()
    {
        if (Mediation is not { } mediation) return;
        LogRequest(gameObject.Context, "medium-rectangle");
        mediation.CreateMRec(MrecAdUnitId, AdViewPosition.BottomCenter);
        if (!_mrecWanted) return; // a screen asked for it before it existed
        MoveMrec(_mrecPosition, _mrecCustom);
        mediation.ShowMRec(MrecAdUnitId);
    }

    /// <summary>Shows the banner at <paramref name="bannerPosition"/> when banners are on; otherwise nothing.</summary>
    public void ShowBanner(AdViewPosition bannerPosition = AdViewPosition.BottomCenter)
    {
        if (!Settings.banner_ad_on_off || isDebug) return;
        isBannerShowing = true;
        if (Mediation is { } mediation && mediation.ViewRect(BannerAdUnitId) is not null)
        {
            mediation.UpdateBannerPosition(BannerAdUnitId, bannerPosition);
            mediation.ShowBanner(BannerAdUnitId);
        }
        TrackAttribution("af_banner_displayed");
    }

    public void HideBanner()
    {
        isBannerShowing = false;
        if (Mediation is { } mediation && mediation.ViewRect(BannerAdUnitId) is not null) mediation.HideBanner(BannerAdUnitId);
    }

    /// <summary>Hides the banner when it shows and shows it otherwise.</summary>
    public void ToggleBannerVisibility()
    {
        bool showing = isBannerShowing;
        if (showing) HideBanner();
        else ShowBanner();
        isBannerShowing = !showing;
    }

    /// <summary>Sets the banner up afresh.</summary>
    public void CheckBanner() => InitializeBannerAds();

    // The show step of every medium-rectangle show: the unit comes from the remote configuration each time.
    private void ShowMRECsHandel()
    {
        if (!Settings.mrec_ad_on_off || isDebug) return;
        MrecAdUnitId = Settings.mrec_ad_id;
        _mrecWanted = true;
        if (Mediation is { } mediation && mediation.ViewRect(MrecAdUnitId) is not null) mediation.ShowMRec(MrecAdUnitId);
    }

    private void MoveMrec(AdViewPosition? position, Vector2? customDp)
    {
        (_mrecPosition, _mrecCustom) = (position, customDp);
        if (Mediation is not { } mediation || mediation.ViewRect(MrecAdUnitId) is null) return;
        if (customDp is { } dp) mediation.UpdateMRecPosition(MrecAdUnitId, dp.X, dp.Y);
        else mediation.UpdateMRecPosition(MrecAdUnitId, position!.Value);
    }

    public void ShowMRECsBottom(bool isHideBanner)
    {
        Log.Debug(Area, "===MREC Bot");
        ShowMRECsHandel();
        if (isHideBanner) HideBanner();
        MoveMrec(AdViewPosition.BottomCenter, null);
        TrackAttribution("af_mrec_displayed");
    }

    /// <summary>The medium rectangle at its custom place above the banner; the banner is left as it is.</summary>
    public void ShowMRECsCustom()
    {
        Log.Debug(Area, "===MREC Bot");
        ShowMRECsHandel();
        MoveMrec(null, new Vector2(mrecBottomX, mrecBottomY));
        TrackAttribution("af_mrec_displayed");
    }

    public void ShowMRECsCenter()
    {
        Log.Debug(Area, "===MREC Center");
        ShowMRECsHandel();
        MoveMrec(AdViewPosition.Centered, null);
    }

    public void ShowMRECsTop(bool isHideBanner)
    {
        Log.Debug(Area, "===MREC Top");
        ShowMRECsHandel();
        if (isHideBanner) HideBanner();
        MoveMrec(AdViewPosition.TopCenter, null);
    }

    public void HideMRECs(bool isShowBanner)
    {
        Log.Debug(Area, "===HIDE MREC");
        _mrecWanted = false;
        if (Mediation is { } mediation && mediation.ViewRect(MrecAdUnitId) is not null) mediation.HideMRec(MrecAdUnitId);
        if (isShowBanner) ShowBanner();
    }

    /// <summary>
    /// Puts the collapsible medium rectangle up at the bottom in place of the banner, for its life time, when
    /// its capping interval is over (or ignored); otherwise the banner shows.
    /// </summary>
    public void ShowMrecCollap(bool isIgnoreCapping)
    {
        if (isDebug || Mediation is null) return; // without a service there is no rectangle to frame
        if (!Settings.mrec_ad_on_off)
        {
            ShowBanner();
            return;
        }
        _isShowingMrec = true;
        Log.Info(Area, $"isDoneIntervalMrec: {(isDoneIntervalMrec ? "True" : "False")} | isIgnoreCapping: {(isIgnoreCapping ? "True" : "False")}");
        if (!isDoneIntervalMrec && !isIgnoreCapping)
        {
            if (!isBannerShowing) ShowBanner();
            return;
        }
        if (!_mrecIsLoaded) ShowBanner();
        if (objMrecColapp.IsAlive() && objMrecColapp!.activeSelf) return;
        SetCollapsibleFrame(true);
        ShowMRECsBottom(true);
        _tweenLoop = Tween.DelayedCall(Settings.mrec_collap_life_time, EndMrecCollap, unscaled: true); // real time
    }

    private void EndMrecCollap()
    {
        _tweenLoop = null;
        if (!this.IsAlive()) return;
        HideMRECs(true);
        SetCollapsibleFrame(false);
        _mrecIsLoaded = false;
        isDoneIntervalMrec = false;
        StartTask(WaitEndAdsIntervalMREC());
    }

    private void OnClickCloseMrecCollap()
    {
        _tweenLoop?.Kill();
        _tweenLoop = null;
        HideMRECs(true);
        SetCollapsibleFrame(false);
        isDoneIntervalMrec = false;
        StartTask(WaitEndAdsIntervalMREC());
    }

    private IEnumerator WaitEndAdsIntervalMREC()
    {
        yield return new WaitForSeconds(Settings.mrec_ad_capping_time);
        isDoneIntervalMrec = true;
        if (_isShowingMrec) ShowMrecCollap(false);
    }

    /// <summary>Takes the collapsible frame away; a show that is running still ends at its time.</summary>
    public void HideMrecCollap(bool isHideMrec, bool isShowBanner)
    {
        _isShowingMrec = false;
        SetCollapsibleFrame(false);
        if (isHideMrec) HideMRECs(isShowBanner);
    }

    /// <summary>Clears the interval of the collapsible medium rectangle and starts it.</summary>
    public void SetAdsIntervalMrec()
    {
        isDoneIntervalMrec = false;
        StartTask(WaitEndAdsIntervalMREC());
    }

    /// <summary>Lets the next return to the foreground show an app-open ad.</summary>
    public void SetOnHideMRECCanShowAOA() => AppOpenAdManager.ResumeFromAds = false;

    // The frame hugs the rectangle where the service draws it, so it fits whatever the screen density.
    private void SetCollapsibleFrame(bool active)
    {
        if (!objMrecColapp.IsAlive()) return;
        if (active && Mediation is { } mediation && objMrecColapp!.transform is RectTransform frame)
        {
            var size = new Vector2(MRECX_DP, MRECY_DP) * mediation.ScreenDensity;
            frame.anchorMin = frame.anchorMax = new Vector2(0.5f, 0f);
            frame.pivot = new Vector2(0.5f, 0f);
            frame.anchoredPosition = Vector2.Zero;
            frame.sizeDelta = size;
        }
        objMrecColapp!.SetActive(active);
    }
}
