using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Services.Ads;
using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

/// <summary>
/// A native ad in a view that fades in: it asks for the remote "native_ad_id" unit as soon as it is made, and
/// draws the ad only in a frame in which its group is fully opaque. Its revenue is only logged.
/// </summary>
public sealed class NativeAdsLoadOnce : NativeAdLoaderBase
{
    public CanvasGroup? canvasGroup;

    /// <summary>True once an ad has loaded.</summary>
    public bool _hasAd;

    public CanvasGroup? CanvasGroup
    {
        get => canvasGroup;
        set => canvasGroup = value;
    }

    protected override void Awake() => RequestNativeAd();

    protected override bool MayRequest() => !IsDebug && Settings.native_ad_on_off;

    protected override string UnitId() => Settings.native_ad_id;

    protected override bool MustWait() => canvasGroup is { } group && group.alpha != 1f;

    protected override void OnAdLoaded(NativeAd ad)
    {
        _hasAd = true;
        ad.Paid += value => Loopfolk.Services.MainThread.Post(Context, () =>
            Log.Debug(AdsManager.Area, "native revenue: " + value.Value.ToString(CultureInfo.InvariantCulture)));
    }

    protected override void OnAdFailed(AdError error) => Log.Info(AdsManager.Area, "native id " + Settings.native_ad_id + ": " + error.Message);

    protected override void OnAdClosed() => this.ActionWaitTime(1f, () => AppOpenAdManager.ResumeFromAds = false);
}
