namespace Loopfolk.Game.Analytics;

/// <summary>
/// Every event the game sends, by name, byte for byte: the analytics events with the fixed texts of their
/// "placement" parameter, and the attribution events. Some attribution names end in blanks on purpose: a
/// name with a blank and one without are two events to the service.
/// </summary>
public static class AnalyticsCatalogue
{
    // Analytics events of the game's own controls.
    public const string SelectTheme = "select_theme";
    public const string ClickRecord = "Click_Record";
    public const string ClickRecordDontEnough24s = "Click_Record_DontEnough24s";
    public const string ClickRecordEnough24s = "Click_Record_Enough24s";
    public const string Record2Minutes = "Record_2minutes";

    // Analytics events of the ads, each with "placement" and "error".
    public const string AdInterLoad = "ad_inter_load";
    public const string AdInterFail = "ad_inter_fail";
    public const string AdInterClick = "ad_inter_click";
    public const string AdsRewardShow = "ads_reward_show";
    public const string AdsRewardFail = "ads_reward_fail";
    public const string AdsRewardClick = "ads_reward_click";
    public const string RewardAd = "reward_ad";
    public const string BannerAd = "banner_ad";

    /// <summary>The analytics half of the ad revenue report.</summary>
    public const string AdImpression = "ad_impression";

    // The fixed "placement" texts of the ad events; a trailing "_" is followed by a number or a placement.
    public const string InterLoadedTimeLoadPrefix = "InterstitialAdLoadedEvent_TimeLoad_";
    public const string InterLoadFailed = "InterstitialAdLoadFailedEvent";
    public const string InterShowFailed = "InterstitialAdShowFailedEvent";
    public const string InterClickPrefix = "InterstitialAdClickEvent_";
    public const string RewardShowPrefix = "RewardedVideoAdShowEvent_";
    public const string RewardNotReadyInternetReady = "RewardedVideoAdNotReady_InternetReady";
    public const string RewardNotReadyInternetNotReady = "RewardedVideoAdNotReady_InternetNotReady";
    public const string RewardLoadFailed = "RewardedVideoAdLoadFailedEvent";
    public const string RewardDisplayFailed = "RewardedVideoAdDisplayFailedEvent";
    public const string RewardClicked = "RewardedVideoAdEvent";
    public const string RewardDisplayed = "RewardedVideoAdDisplayedEvent";
    public const string RewardDismissed = "RewardedVideoAdDismissedEvent";
    public const string RewardRewarded = "RewardedVideoAdRewardedEvent";
    public const string RewardRewardedPrefix = "RewardedVideoAdRewardedEvent_";
    public const string BannerLoaded = "banner_loaded";
    public const string BannerLoadFail = "banner_load_fail";

    // Attribution events: names only.
    public const string AfIntersLogicGame = "af_inters_logicgame";
    public const string AfIntersPassedCappingTime = "af_inters_passed_capping_time";
    public const string AfIntersSuccessfullyLoaded = "af_inters_successfullyloaded";

    /// <summary>Sent right after an interstitial show request.</summary>
    public const string AfIntersDisplayed = "af_inters_displayed";

    /// <summary>Sent when the service reports the interstitial displayed: one trailing blank.</summary>
    public const string AfIntersDisplayedByService = "af_inters_displayed ";

    /// <summary>Sent when an interstitial failed to load: two trailing blanks.</summary>
    public const string AfIntersLoadFail = "af_inters_load_fail  ";

    public const string AfRewardedLogicGame = "af_rewarded_logicgame";
    public const string AfRewardedSuccessfullyLoaded = "af_rewarded_successfullyloaded";
    public const string AfRewardedDisplayed = "af_rewarded_displayed";
    public const string AfRewardedLoadFail = "af_rewarded_load_fail";
    public const string AfRewardedCompleted = "af_rewarded_completed";
    public const string AfBannerDisplayed = "af_banner_displayed";
    public const string AfMrecDisplayed = "af_mrec_displayed";
    public const string AfAppOpenDisplayed = "af_appopen_displayed";
}
