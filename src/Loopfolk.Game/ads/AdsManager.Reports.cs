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
    public static void TrackAttribution(string eventName) => AnalyticsManager.TrackAttribution(eventName);

    /// <summary>The ad revenue report of an interstitial, rewarded ad, banner or medium rectangle; a failure in it is logged and dropped.</summary>
    public void ReportRevenue(AdInfo ad)
    {
        string country = Mediation?.CountryCode ?? "";
        Guarded(() =>
        {
            AnalyticsManager.instance?.LogEvent("ad_impression", ("ad_platform", PlatformName), ("ad_source", ad.NetworkName),
                ("ad_unit_name", ad.AdUnitIdentifier), ("ad_format", ad.AdFormat), ("value", ad.Revenue), ("currency", Currency));
            AnalyticsManager.TrackAdRevenue(ad.NetworkName, PlatformName, Currency, ad.Revenue,
                ("country", country), ("ad_unit", ad.AdUnitIdentifier), ("ad_type", ad.AdFormat), ("placement", ad.Placement));
        });
    }

    /// <summary>The app-open row of the revenue report: the value is micros divided by a million, as for every kind.</summary>
    public static void ReportAppOpenRevenue(string adUnitId, AdValue value) => Guarded(() =>
    {
        AnalyticsManager.instance?.LogEvent("ad_impression", ("ad_platform", PlatformName), ("ad_format", "AOA"), ("value", value.Value), ("currency", Currency));
        AnalyticsManager.TrackAdRevenue(SecondServiceNetwork, "Direct ads", Currency, value.Value, ("ad_unit", adUnitId), ("ad_type", "AOA"));
    });

    /// <summary>The native-banner row of the revenue report.</summary>
    public static void ReportNativeRevenue(string adapterClassName, string adSource, string adUnitId, AdValue value) => Guarded(() =>
    {
        AnalyticsManager.instance?.LogEvent("ad_impression", ("ad_platform", adapterClassName), ("ad_source", adSource), ("ad_unit_name", adUnitId),
            ("ad_format", "NATIVE_BANNER"), ("value", value.Value), ("currency", Currency));
        AnalyticsManager.TrackAdRevenue(SecondServiceNetwork, "Direct ads", Currency, value.Value, ("ad_unit", adUnitId), ("ad_type", "NATIVE"));
    });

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
