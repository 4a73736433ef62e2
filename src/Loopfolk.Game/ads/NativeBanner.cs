using System.Globalization;
using Loopfolk.Engine.Core;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Ads;

/// <summary>
/// The native ad of the home screen: it asks at its first frame for the build's native-banner unit, follows
/// the native switch each time it is enabled, and makes the full revenue report for its impression. In debug
/// mode (<c>--no-ads</c>) it asks for nothing and stays hidden, so no ad appears anywhere.
/// </summary>
public sealed class NativeBanner : NativeAdLoaderBase
{
    public string nativeBannerAdUnitId = AdUnits.NativeBanner;

    protected override void OnEnable()
    {
        if (!Settings.native_ad_on_off || IsDebug) gameObject.SetActive(false);
    }

    protected override void Start() => RequestNativeAd();

    protected override bool MayRequest()
    {
        if (Settings.native_ad_on_off && !IsDebug) return true;
        gameObject.SetActive(false);
        return false;
    }

    protected override string UnitId() => nativeBannerAdUnitId;

    protected override void OnFilled(NativeAd ad)
    {
        string unit = idNative;
        ad.Paid += value => Loopfolk.Services.MainThread.Post(Context, () =>
        {
            AdsManager.ReportNativeRevenue(ad.MediationAdapterClassName, ad.AdSourceName, unit, value);
            Log.Debug(AdsManager.Area, "=====Native Ad Impression " + value.Value.ToString(CultureInfo.InvariantCulture));
        });
    }
}
