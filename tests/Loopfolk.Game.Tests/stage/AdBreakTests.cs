using Loopfolk.Engine.Core;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;

namespace Loopfolk.Game.Tests.Stage;

public sealed class AdBreakTests
{
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)] // a debug build never shows it
    [InlineData(false, false, false)] // no interstitial loaded
    public void The_ad_break_waits_its_capping_time_in_real_time_then_the_ad_interval_and_shows_only_when_allowed(bool debug, bool loaded, bool shows)
    {
        using var rig = new StageRig(capture: false);
        new GameObject("RemoteConfig").AddComponent<RemoteConfigControl>().inter_ad_capping_time = 3;
        var ads = AdsManager.Ensure();
        ads.isDebug = debug;
        ads.interstitialReady = loaded;
        ads.doneAdsInterval = false;
        var panel = new GameObject("PanelArtBreak").AddComponent<PanelArtBreak>();
        rig.Host.Step();
        rig.Play();
        rig.Host.Context.Time.timeScale = 0f; // game time stands still; the timer runs on real time

        rig.Host.StepSeconds(2.9);
        Assert.False(panel.Checking);
        rig.Host.StepSeconds(0.5);
        Assert.False(panel.Checking); // due, but the last ad's interval has not passed
        ads.doneAdsInterval = true;
        rig.Host.Step(2);
        Assert.Equal(shows, panel.Checking);
    }
}
