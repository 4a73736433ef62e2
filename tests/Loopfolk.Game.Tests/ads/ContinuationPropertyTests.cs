using Loopfolk.Engine.Core;
using Loopfolk.Game.Ads;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Tests.Ads;

/// <summary>
/// Whatever the network reports, in whatever order and from whichever thread, every full-screen request ends
/// in its continuation exactly once (a rewarded one at most once, and only after a reward), and never while
/// the ad it waits for is still on screen.
/// </summary>
public sealed class ContinuationPropertyTests
{
    private const int Runs = 150;

    private static readonly AdEvent[] Events =
        [AdEvent.Loaded, AdEvent.LoadFailed, AdEvent.Displayed, AdEvent.DisplayFailed, AdEvent.Clicked, AdEvent.Hidden, AdEvent.Reward, AdEvent.Revenue];

    private static bool IsTerminal(AdEvent e) => e is AdEvent.Hidden or AdEvent.DisplayFailed;

    /// <summary>One to eight random events with at least one that ends the show, each from a random thread, with random frames between.</summary>
    private static List<(AdEvent Event, bool FromWorker, int Frames)> Sequence(Random random, bool needsEnd)
    {
        var list = new List<(AdEvent, bool, int)>();
        int count = random.Next(1, 9);
        for (int i = 0; i < count; i++) list.Add((Events[random.Next(Events.Length)], random.Next(2) == 0, random.Next(4)));
        if (needsEnd && !list.Any(e => IsTerminal(e.Item1)))
            list.Insert(random.Next(list.Count + 1), (random.Next(2) == 0 ? AdEvent.Hidden : AdEvent.DisplayFailed, random.Next(2) == 0, random.Next(4)));
        return list;
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.AppOpen)]
    public void An_interstitial_or_app_open_continuation_runs_exactly_once_and_only_after_the_ad_has_ended(AdKind kind)
    {
        using var rig = new AdRig(scripted: true);
        var random = new Random(kind == AdKind.Interstitial ? 11 : 12);
        for (int run = 0; run < Runs; run++)
        {
            // Three failed loads in a row end a cycle of the app-open component; a fetch of the configuration starts the next.
            if (kind == AdKind.AppOpen && rig.AppOpen.ad is null) AdSettings.Of(rig.Host.Context).RaiseFetchDone();
            rig.Deliver(kind, AdEvent.Loaded);
            int ran = 0;
            bool ended = false;
            Action done = () => ran++;
            if (kind == AdKind.Interstitial) rig.Ads.ShowAdUnit(done, "back", null, ignore_ads_interval: true);
            else rig.AppOpen.ShowAdIfAvailable(done);
            bool shown = ran == 0;
            Assert.True(shown, $"run {run}: a ready ad was not shown");

            foreach (var (e, fromWorker, frames) in Sequence(random, needsEnd: true))
            {
                rig.Network.Deliver(kind, e, fromWorker);
                ended |= IsTerminal(e);
                rig.Host.Step(frames + 1);
                Assert.True(ran <= 1, $"run {run}: ran {ran} times after {e}");
                if (!ended) Assert.Equal(0, ran); // paid, clicked, displayed... while the ad is up run nothing
            }
            rig.Host.StepSeconds(0.5);
            Assert.Equal(1, ran);
            Assert.Null(AdRig.FullScreen);
        }
    }

    [Fact]
    public void A_rewarded_continuation_runs_only_after_a_reward_and_no_later_interstitial_runs_it()
    {
        using var rig = new AdRig(scripted: true);
        var random = new Random(13);
        for (int run = 0; run < Runs; run++)
        {
            rig.Deliver(AdKind.Rewarded, AdEvent.Loaded);
            int ran = 0;
            rig.Ads.ShowRewardVideo(() => ran++, "unlock item");
            bool rewardedWhileUp = false, ended = false, rewarded = false;
            foreach (var (e, fromWorker, frames) in Sequence(random, needsEnd: random.Next(4) != 0))
            {
                rig.Network.Deliver(AdKind.Rewarded, e, fromWorker);
                if (e == AdEvent.Reward)
                {
                    rewarded = true;
                    rewardedWhileUp |= !ended;
                }
                ended |= IsTerminal(e);
                rig.Host.Step(frames + 1);
                if (!rewarded) Assert.Equal(0, ran);
            }
            rig.Host.StepSeconds(0.3); // the reward's 0.2 s wait
            if (ended) Assert.Null(AdsManager.actionRewarded); // nothing is left for a later close to run
            Assert.Equal(rewardedWhileUp ? 1 : 0, ran);

            // An interstitial that shows and closes now must not run what the rewarded request left.
            rig.Deliver(AdKind.Interstitial, AdEvent.Loaded);
            int interstitial = 0;
            rig.Ads.ShowAdUnit(() => interstitial++, "back", null, ignore_ads_interval: true);
            rig.Deliver(AdKind.Interstitial, AdEvent.Hidden);
            Assert.Equal(1, interstitial);
            Assert.Equal(rewardedWhileUp ? 1 : 0, ran);
            if (!ended) rig.Deliver(AdKind.Rewarded, AdEvent.Hidden); // end the request left open
            rig.Host.StepSeconds(0.3);
        }
    }
}
