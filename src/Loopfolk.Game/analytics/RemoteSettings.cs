using Loopfolk.Engine.Core;

namespace Loopfolk.Game.Analytics;

/// <summary>
/// One reader per remote configuration key: the live <see cref="RemoteConfigControl"/>'s value, or the key's
/// start value while no component exists (a test rig, a scene without it). Values change when a fetch is
/// taken, so read them when they are needed rather than keeping them.
/// </summary>
public static class RemoteSettings
{
    // A component left behind by an earlier game (a test's) is not this game's.
    private static RemoteConfigControl? Live => RemoteConfigControl.instance is { } c && c.IsAlive() && ReferenceEquals(c.gameObject.Context, EngineContext.Current) ? c : null;

    public static bool OpenAdOnOff => Live?.open_ad_on_off ?? Start<bool>("open_ad_on_off");
    public static bool InterAdOnOff => Live?.inter_ad_on_off ?? Start<bool>("inter_ad_on_off");
    public static bool BannerAdOnOff => Live?.banner_ad_on_off ?? Start<bool>("banner_ad_on_off");
    public static bool MrecAdOnOff => Live?.mrec_ad_on_off ?? Start<bool>("mrec_ad_on_off");
    public static bool NativeAdOnOff => Live?.native_ad_on_off ?? Start<bool>("native_ad_on_off");
    public static bool MrecCollapAdOnOff => Live?.mrec_collap_ad_on_off ?? Start<bool>("mrec_collap_ad_on_off");
    public static bool ShowRateOffCountry => Live?.show_rate_off_country ?? Start<bool>("show_rate_off_country");
    public static string OpenAdId => Live?.open_ad_id ?? Start<string>("open_ad_id");
    public static string NativeAdId => Live?.native_ad_id ?? Start<string>("native_ad_id");
    public static string MrecAdId => Live?.mrec_ad_id ?? Start<string>("mrec_ad_id");
    public static int TimeLoadStartapp => Live?.time_load_startapp ?? Start<int>("time_load_startapp");

    /// <summary>Seconds of the interstitial capping interval and between the stage's ad breaks.</summary>
    public static int InterAdCappingTime => Live?.inter_ad_capping_time ?? Start<int>("inter_ad_capping_time");

    public static int OpenAdCappingTime => Live?.open_ad_capping_time ?? Start<int>("open_ad_capping_time");

    /// <summary>Seconds of the medium rectangle's capping interval.</summary>
    public static int MrecAdCappingTime => Live?.mrec_ad_capping_time ?? Start<int>("mrec_ad_capping_time");

    /// <summary>Seconds the collapsible medium rectangle lives.</summary>
    public static int MrecCollapLifeTime => Live?.mrec_collap_life_time ?? Start<int>("mrec_collap_life_time");

    public static int TimeRefreshNativeAds => Live?.time_refresh_native_ads ?? Start<int>("time_refresh_native_ads");
    public static int LevelShowRate => Live?.level_show_rate ?? Start<int>("level_show_rate");
    public static int CollapOnOff => Live?.collap_on_off ?? Start<int>("collap_on_off");
    public static int ReloadTime => Live?.reload_time ?? Start<int>("reload_time");
    public static bool ToastOnOff => Live?.toast_on_off ?? Start<bool>("toast_on_off");
    public static bool AdsOnOff => Live?.ads_on_off ?? Start<bool>("ads_on_off");

    private static T Start<T>(string key) => (T)RemoteConfigControl.Key(key).StartValue;

    /// <summary>Runs <paramref name="action"/> after every fetch of the live component (the app-open ad's first load hangs on it); false when there is none yet.</summary>
    public static bool SubscribeFetchDone(Action action)
    {
        if (Live is not { } control) return false;
        control.OnFetchDone += action;
        return true;
    }
}
