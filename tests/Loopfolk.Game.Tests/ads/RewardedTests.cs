using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Services;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Tests.Ads;

public sealed class RewardedTests
{
    /// <summary>
    /// Null when no toast is up, which lets the polling loop skip the frames between toasts.
    /// </summary>
    private static string? ToastText() => Toast.Current?.GetComponentInChildren<Text>()?.text;

    [Theory]
    [InlineData(true, new[] { "Ads not ready yet!" }, "RewardedVideoAdNotReady_InternetReady")]
    [InlineData(false, new[] { "Ads not ready yet!", "No internet connection!" }, "RewardedVideoAdNotReady_InternetNotReady")]
    public void Without_an_ad_the_player_is_told_so_and_nothing_is_unlocked(bool online, string[] toasts, string reported)
    {
        using var rig = new AdRig($"rewarded.fill=0,online={online}");
        int ran = 0;

        rig.Ads.ShowRewardVideo(() => ran++, "unlock item");
        var seen = new List<string>();
        for (int i = 0; i < 300; i++) // five seconds: each toast stays about two
        {
            // A toast stays up for many frames, so its text is added when it differs from the last
            // one seen. The list then holds the toasts in order of appearance.
            if (ToastText() is { } text && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
            rig.Host.Step();
        }

        Assert.Equal(toasts, seen);
        Assert.Equal(0, ran);
        Assert.Null(AdRig.FullScreen);
        Assert.Contains($"ads_reward_fail (placement={reported}, error=)", rig.Events("ads_reward_fail"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // closed within the wait: the reward still pays
    public void A_reward_pays_out_two_tenths_of_a_second_of_real_time_later_even_with_the_game_paused(bool closedAtOnce)
    {
        using var rig = new AdRig(scripted: true);
        rig.Deliver(AdKind.Rewarded, AdEvent.Loaded);
        int ran = 0;
        rig.Ads.ShowRewardVideo(() => ran++, "unlock item");
        // Game time stands still from here on, so a wait that ran on it would never end and ran
        // would stay 0.
        rig.Host.Context.Time.timeScale = 0f;

        rig.Network.Deliver(AdKind.Rewarded, AdEvent.Reward, fromWorker: true);
        if (closedAtOnce) rig.Network.Deliver(AdKind.Rewarded, AdEvent.Hidden, fromWorker: true);
        // 0.18 s is just short of the 0.2 s wait, and the following 0.05 s brings it to 0.23 s.
        rig.Host.StepSeconds(0.18);
        Assert.Equal(0, ran);
        rig.Host.StepSeconds(0.05);
        Assert.Equal(1, ran);
        // One reward sends two reward_ad events, and one of them carries the name of the request,
        // "unlock item".
        Assert.Equal(2, rig.Events("reward_ad").Count(e => e.Contains("RewardedVideoAdRewardedEvent")));
        Assert.Contains("reward_ad (placement=RewardedVideoAdRewardedEvent_unlock item, error=)", rig.Events("reward_ad"));
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_reward_unlocks_nothing_not_even_at_the_next_interstitial()
    {
        using var rig = new AdRig(scripted: true);
        rig.Deliver(AdKind.Rewarded, AdEvent.Loaded);
        int unlocked = 0;
        rig.Ads.ShowRewardVideo(() => unlocked++, "unlock item");
        rig.Deliver(AdKind.Rewarded, AdEvent.Hidden);

        // Two later events could wrongly run the abandoned continuation: the close of another ad
        // and a reward that arrives late. Both are played before the check.
        rig.Deliver(AdKind.Interstitial, AdEvent.Loaded);
        rig.Ads.ShowAdUnit(() => { }, "back", null, ignore_ads_interval: true);
        rig.Deliver(AdKind.Interstitial, AdEvent.Hidden);
        rig.Network.Deliver(AdKind.Rewarded, AdEvent.Reward); // a late reward for the closed ad
        rig.Host.StepSeconds(0.5);

        Assert.Equal(0, unlocked);
    }

    [Fact]
    public void The_drawn_rewarded_ad_grants_its_reward_at_the_end_of_its_countdown_and_may_be_skipped_before()
    {
        using var rig = new AdRig("rewarded.show=4");
        int unlocked = 0;
        rig.Ads.ShowRewardVideo(() => unlocked++, "unlock item");
        rig.Host.Step(2);
        Assert.NotNull(AdRig.FullScreen);
        Assert.Null(Loopfolk.Engine.UI.UiQuery.Find("AdFullScreen/BtnClose")); // no skipping in the first two seconds
        rig.Host.StepSeconds(2.1);
        rig.Tap("AdFullScreen/BtnClose"); // skipped at 2 s: no reward
        // Together with the time before the skip this passes the ad's 4 s countdown, so a
        // countdown that ran on after the close would have paid by now.
        rig.Host.StepSeconds(4);
        Assert.Equal(0, unlocked);

        rig.Host.StepSeconds(1); // the next rewarded ad has loaded
        rig.Ads.ShowRewardVideo(() => unlocked++, "unlock item");
        // The 4 s countdown and the 0.2 s payout wait make 4.2 s, so the reward has been paid
        // while the ad is still on screen.
        rig.Host.StepSeconds(4.3);
        Assert.Equal(1, unlocked);
        rig.Tap("AdFullScreen/BtnClose");
        Assert.Null(AdRig.FullScreen);
    }
}
