using Loopfolk.Engine.Core;
using Loopfolk.Game.Analytics;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Ads;

public sealed partial class AdsManager
{
    public const string PlatformName = "AppLovin";
    public const string SecondServiceNetwork = "Admob";
    public const string Currency = "USD";

    /// <summary>Passes an ad event to the analytics component; dropped when there is none.</summary>
    public static void LogAdEvent(string evName, string placement, string error)
    {
        if (AnalyticsManager.instance is { } analytics && analytics.IsAlive()) analytics.LogAdsEvent(evName, placement, error);
    }

    /// <summary>Sends an attribution event by name (with no values).</summary>
    public static void TrackAttribution(string eventName) => Attribution.SendEvent(eventName);

    /// <summary>The ad revenue report of an interstitial, rewarded ad, banner or medium rectangle; a failure in it is logged and dropped.</summary>
    public void ReportRevenue(AdInfo ad)
    {
        string country = Mediation?.CountryCode ?? "";
        new AdRevenueReport
        {
            AdPlatform = PlatformName, AdSource = ad.NetworkName, AdUnitName = ad.AdUnitIdentifier, AdFormat = ad.AdFormat,
            Value = ad.Revenue, Currency = Currency, MonetizationNetwork = ad.NetworkName, MediationNetwork = PlatformName,
            Additional = [new("country", country), new("ad_unit", ad.AdUnitIdentifier), new("ad_type", ad.AdFormat), new("placement", ad.Placement)],
        }.Send();
    }

    /// <summary>The app-open row of the revenue report: the value is micros divided by a million, as for every kind.</summary>
    public static void ReportAppOpenRevenue(string adUnitId, AdValue value) => new AdRevenueReport
    {
        AdPlatform = PlatformName, AdFormat = "AOA", Value = value.Value, Currency = Currency,
        MonetizationNetwork = SecondServiceNetwork, MediationNetwork = "Direct ads",
        Additional = [new("ad_unit", adUnitId), new("ad_type", "AOA")],
    }.Send();

    /// <summary>The native-banner row of the revenue report.</summary>
    public static void ReportNativeRevenue(string adapterClassName, string adSource, string adUnitId, AdValue value) => new AdRevenueReport
    {
        AdPlatform = adapterClassName, AdSource = adSource, AdUnitName = adUnitId, AdFormat = "NATIVE_BANNER", Value = value.Value,
        Currency = Currency, MonetizationNetwork = SecondServiceNetwork, MediationNetwork = "Direct ads",
        Additional = [new("ad_unit", adUnitId), new("ad_type", "NATIVE")],
    }.Send();

    private static void Guarded(Action report)
    {
        try
        {
            report();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(Area, e.Message);
        }
    }
}
