using System.Collections;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tasks;
using Loopfolk.Services;
using Loopfolk.Services.Ads;
using Torvi.Runtime;

namespace Loopfolk.Game.Ads;

public sealed partial class AdsManager
{
    public const string MessageNotReady = "Ads not ready yet!";
    public const string MessageNoInternet = "No internet connection!";

    /// <summary>Real seconds from the reward to its continuation.</summary>
    public const float RewardWaitSeconds = 0.2f;

    /// <summary>The continuation of the rewarded request in progress; it runs only after the reward.</summary>
    public static Action? actionRewarded
    {
        get => s_actionRewarded.Value;
        set => s_actionRewarded.Value = value;
    }

    private static readonly ContextLocal<Action?> s_actionRewarded = new();

    public static string rewardAdsPosition
    {
        get => s_rewardAdsPosition.Value;
        set => s_rewardAdsPosition.Value = value;
    }

    private static readonly ContextLocal<string> s_rewardAdsPosition = new(static () => "");

    public int rewardedRetryAttempt;

    /// <summary>The 0.2 s real-time wait before a reward's continuation, made once and reused.</summary>
    public WaitForSecondsRealtime? waitRewarded;

    // Whether the rewarded ad on screen has paid its reward: one closed before it unlocks nothing.
    private bool _rewardEarned;

    private void InitializeRewardedAds()
    {
        var e = Mediation!.Rewarded;
        On<AdInfo>(h => e.Loaded += h, h => e.Loaded -= h, RewardedOnAdLoadedEvent);
        On<string, AdError>(h => e.LoadFailed += h, h => e.LoadFailed -= h, RewardedOnAdLoadFailedEvent);
        On<AdInfo>(h => e.Displayed += h, h => e.Displayed -= h, RewardedOnAdDisplayedEvent);
        On<AdError, AdInfo>(h => e.DisplayFailed += h, h => e.DisplayFailed -= h, RewardedOnAdDisplayFailedEvent);
        On<AdInfo>(h => e.Clicked += h, h => e.Clicked -= h, RewardedOnAdClickedEvent);
        On<AdInfo>(h => e.Hidden += h, h => e.Hidden -= h, RewardedOnAdHiddenEvent);
        On<AdInfo>(h => e.RevenuePaid += h, h => e.RevenuePaid -= h, ReportRevenue);
        On<AdReward, AdInfo>(h => e.RewardReceived += h, h => e.RewardReceived -= h, RewardedOnAdReceivedRewardEvent);
        this.ActionWaitTime(1f, LoadRewardedAd);
    }

    /// <summary>Asks for a rewarded ad when the service is ready and has none; it never retries by itself.</summary>
    public void LoadRewardedAd()
    {
        if (Mediation is not { IsInitialized: true } mediation || mediation.IsRewardedAdReady(RewardedAdUnitId)) return;
        LogRequest(gameObject.Context, "rewarded");
        mediation.LoadRewardedAd(RewardedAdUnitId);
    }

    /// <summary>
    /// Shows a rewarded ad at <paramref name="position"/>. <paramref name="actionDone"/> runs only when the
    /// reward is earned (at once in debug mode); with no ad ready the player is told so and it never runs.
    /// </summary>
    public void ShowRewardVideo(Action actionDone, string position)
    {
        ArgumentNullException.ThrowIfNull(actionDone);
        TrackAttribution("af_rewarded_logicgame");
        if (isDebug)
        {
            actionDone();
            return;
        }
        rewardAdsPosition = position;
        if (Mediation is { } mediation && mediation.IsRewardedAdReady(RewardedAdUnitId))
        {
            TrackAttribution("af_rewarded_successfullyloaded");
            LogAdEvent("ads_reward_show", "RewardedVideoAdShowEvent_" + position, "");
            AppOpenAdManager.ResumeFromAds = true;
            actionRewarded = actionDone;
            _rewardEarned = false;
            isAdsShowing = true;
            mediation.ShowRewardedAd(RewardedAdUnitId, position);
            TrackAttribution("af_rewarded_displayed");
            return;
        }
        ShowMessage(MessageNotReady);
        if (CheckInternet())
        {
            LogAdEvent("ads_reward_fail", "RewardedVideoAdNotReady_InternetReady", "");
        }
        else
        {
            Toast.ShowAfterCurrent(MessageNoInternet);
            LogAdEvent("ads_reward_fail", "RewardedVideoAdNotReady_InternetNotReady", "");
        }
    }

    private void RewardedOnAdLoadedEvent(AdInfo ad) => rewardedRetryAttempt = 0;

    private void RewardedOnAdLoadFailedEvent(string adUnitId, AdError error)
    {
        rewardedRetryAttempt++;
        this.ActionWaitTime(BackoffSeconds(rewardedRetryAttempt), LoadRewardedAd);
        LogAdEvent("ads_reward_fail", "RewardedVideoAdLoadFailedEvent", error.Message);
        TrackAttribution("af_rewarded_load_fail");
    }

    private void RewardedOnAdDisplayFailedEvent(AdError error, AdInfo ad)
    {
        this.ActionWaitTime(0.5f, LoadRewardedAd);
        LogAdEvent("ads_reward_fail", "RewardedVideoAdDisplayFailedEvent", error.Message);
        // An ad that never showed pays no reward: its continuation goes, so no later close can run it.
        if (!_rewardEarned) actionRewarded = null;
        AppOpenAdManager.ResumeFromAds = false;
    }

    private void RewardedOnAdDisplayedEvent(AdInfo ad)
    {
        this.ActionWaitTime(0.5f, LoadRewardedAd); // the next ad loads while this one is on screen
        LogAdEvent("reward_ad", "RewardedVideoAdDisplayedEvent", "");
        TrackAttribution("af_rewarded_displayed");
    }

    private void RewardedOnAdClickedEvent(AdInfo ad)
    {
        Log.Info(Area, "Rewarded ad clicked");
        LogAdEvent("ads_reward_click", "RewardedVideoAdEvent", "");
    }

    private void RewardedOnAdHiddenEvent(AdInfo ad)
    {
        SetAdsInterval();
        this.ActionWaitTime(0.5f, LoadRewardedAd);
        AppOpenAdManager.ResumeFromAds = false;
        LogAdEvent("reward_ad", "RewardedVideoAdDismissedEvent", "");
        // Closed before its reward: the continuation is dropped, or the next interstitial's close would run it
        // and unlock what was not paid for. A reward that came first still runs it after its wait.
        if (!_rewardEarned && actionRewarded is not null)
        {
            actionRewarded = null;
            Log.Info(Area, "Rewarded ad closed before its reward: nothing is granted");
        }
    }

    private void RewardedOnAdReceivedRewardEvent(AdReward reward, AdInfo ad)
    {
        if (actionRewarded is { } pending && !_rewardEarned) StartTask(WaitRewarded(pending));
        _rewardEarned = true;
        LogAdEvent("reward_ad", "RewardedVideoAdRewardedEvent", "");
        LogAdEvent("reward_ad", "RewardedVideoAdRewardedEvent_" + rewardAdsPosition, "");
        TrackAttribution("af_rewarded_completed");
    }

    /// <summary>Runs the rewarded continuation 0.2 s of real time after the reward, unless a newer request has taken its place.</summary>
    private IEnumerator WaitRewarded(Action pending)
    {
        yield return waitRewarded ??= new WaitForSecondsRealtime(RewardWaitSeconds);
        if (!ReferenceEquals(actionRewarded, pending)) yield break;
        actionRewarded = null;
        pending();
    }
}
