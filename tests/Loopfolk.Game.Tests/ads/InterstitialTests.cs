/*
 * Drives the ad manager's interstitial requests against a scripted network, where the test itself
 * delivers each ad event, and checks when an ad shows, when the caller's continuation runs and
 * when the next load is asked for. The usual order is to deliver Loaded, make a request, then
 * deliver the event that ends the ad, while stepping the host moves time. The continuation is
 * mostly a counter: it stays put while an ad is up and goes up inside the call when no ad shows.
 * Load timing is read from the manager's log by SecondsToNextLoad.
 */
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Ads;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Tests.Ads;

public sealed class InterstitialTests
{
    [Fact]
    public void The_first_request_is_not_capped_and_after_an_ad_only_back_shows_one_until_the_capping_time_has_passed()
    {
        using var rig = new AdRig(scripted: true, settings: s => s.inter_ad_capping_time = 10);
        rig.Deliver(AdKind.Interstitial, AdEvent.Loaded);
        int ran = 0;

        rig.Ads.ShowAdUnit(() => ran++, "replay");
        Assert.NotNull(AdRig.FullScreen); // the interval starts open
        Assert.Equal(0, ran);
        rig.Deliver(AdKind.Interstitial, AdEvent.Hidden);
        Assert.Equal(1, ran);

        rig.Deliver(AdKind.Interstitial, AdEvent.Loaded);
        // 9.8 s is just inside the 10 s interval. An ad is ready, so the interval alone can be
        // what keeps it off the screen.
        rig.Host.StepSeconds(9.8);
        rig.Ads.ShowAdUnit(() => ran++, "replay");
        Assert.Equal(2, ran); // capped: at once, no ad
        Assert.Null(AdRig.FullScreen);

        // The capped request did not use up the loaded ad, so this one can show it without another
        // Loaded event.
        rig.Ads.ShowAdUnit(() => ran++, "back", null, ignore_ads_interval: true);
        Assert.NotNull(AdRig.FullScreen);
        rig.Deliver(AdKind.Interstitial, AdEvent.Hidden); // closing it starts the interval afresh
        Assert.Equal(3, ran);

        rig.Deliver(AdKind.Interstitial, AdEvent.Loaded);
        // Nearly 19.6 s have passed since the first close but 9.8 s since the second, so a capped
        // request here proves that the second close restarted the interval. The further 0.3 s
        // brings it to 10.1 s and opens it.
        rig.Host.StepSeconds(9.8);
        rig.Ads.ShowAdUnit(() => ran++, "replay");
        Assert.Equal(4, ran);
        rig.Host.StepSeconds(0.3);
        rig.Ads.ShowAdUnit(() => ran++, "replay");
        Assert.NotNull(AdRig.FullScreen);
        Assert.Equal(4, ran);
    }

    [Theory]
    [InlineData(AdKind.Interstitial, AdEvent.Hidden, true)]
    [InlineData(AdKind.Interstitial, AdEvent.DisplayFailed, true)] // a failed display ends the request like a close
    [InlineData(AdKind.Rewarded, AdEvent.Hidden, true)] // a closed rewarded ad caps the next interstitial too
    [InlineData(AdKind.Rewarded, AdEvent.DisplayFailed, false)]
    public void A_full_screen_ad_that_ends_starts_the_capping_interval(AdKind kind, AdEvent end, bool capped)
    {
        using var rig = new AdRig(scripted: true);
        rig.Deliver(kind, AdEvent.Loaded);
        int ran = 0;
        // The rewarded request gets an empty continuation, so ran counts interstitial requests
        // alone and must still be 0 after a rewarded ad ends.
        if (kind == AdKind.Interstitial) rig.Ads.ShowAdUnit(() => ran++, "exit");
        else rig.Ads.ShowRewardVideo(() => { }, "unlock item");
        rig.Deliver(kind, end);
        Assert.Equal(kind == AdKind.Interstitial ? 1 : 0, ran);

        rig.Deliver(AdKind.Interstitial, AdEvent.Loaded);
        // No waiting comes between the end event and this request, and an ad is ready, so whether
        // it shows depends on the interval having started.
        rig.Ads.ShowAdUnit(() => ran++, "replay");

        Assert.Equal(capped, AdRig.FullScreen is null);
    }

    [Theory]
    [InlineData("ads off (debug)", new[] { "af_inters_logicgame" }, false)]
    [InlineData("interstitials switched off", new[] { "af_inters_logicgame" }, false)]
    [InlineData("first start, before loading ever ended", new[] { "af_inters_logicgame" }, false)]
    [InlineData("interval running", new[] { "af_inters_logicgame" }, false)]
    [InlineData("no ad ready", new[] { "af_inters_logicgame", "af_inters_passed_capping_time" }, false)]
    [InlineData("an ad ready", new[] { "af_inters_logicgame", "af_inters_passed_capping_time", "af_inters_successfullyloaded", "af_inters_displayed" }, true)]
    public void Each_request_reports_how_far_it_got_and_runs_its_continuation_at_once_unless_an_ad_shows(string situation, string[] attribution, bool shows)
    {
        using var rig = new AdRig(scripted: true);
        // "no ad ready" has no case: the scripted rig is left as it starts, with no Loaded event
        // delivered.
        switch (situation)
        {
            case "ads off (debug)": rig.Ads.isDebug = true; break;
            case "interstitials switched off": AdSettings.Of(rig.Host.Context).inter_ad_on_off = false; break;
            case "first start, before loading ever ended": PlayerPrefs.SetInt(AdsManager.KeyDoneAds, 0); break;
            case "interval running": rig.Ads.SetAdsInterval(); break;
            case "an ad ready": rig.Deliver(AdKind.Interstitial, AdEvent.Loaded); break;
        }
        // Attribution events sent while the rig was being set up are skipped, so the comparison
        // covers this one request.
        int before = rig.Attribution().Count;
        int ran = 0;

        rig.Ads.ShowAdUnit(() => ran++, "exit");

        Assert.Equal(attribution, rig.Attribution().Skip(before));
        Assert.Equal(shows ? 0 : 1, ran);
        Assert.Equal(shows, AdRig.FullScreen is not null);
    }

    /// <summary>
    /// The wait is 2 to the power of the failure count: 5 failures give 32 s, 6 give 64 s, and 9
    /// would give 512 s but are held at 64 s.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)] // never longer than 64 s
    public void The_back_off_doubles_from_two_seconds_up_to_sixty_four(int failures, float seconds)
        => Assert.Equal(seconds, AdsManager.BackoffSeconds(failures));

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_32_and_then_64_seconds_and_a_load_resets_the_wait()
    {
        using var rig = new AdRig(scripted: true);
        // The waits add up to 190 s, which is about 1,900 steps at 0.1 s each. Rounding each wait
        // to whole seconds absorbs the overshoot of a step.
        rig.Host.FrameSeconds = 0.1f;
        var waits = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            rig.Deliver(AdKind.Interstitial, AdEvent.LoadFailed);
            // Measuring runs on until the retry has been asked for, so the next LoadFailed answers
            // that retry and counts as one more failure in a row.
            waits.Add(Math.Round(SecondsToNextLoad(rig)));
        }
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);

        rig.Deliver(AdKind.Interstitial, AdEvent.Loaded);
        rig.Ads.ShowAdUnit(() => { }, "exit");
        rig.Deliver(AdKind.Interstitial, AdEvent.Hidden);
        // The upper bound leaves room for a 0.1 s step to overshoot the half second.
        Assert.InRange(SecondsToNextLoad(rig), 0.5, 0.65); // the next ad is asked for half a second after a close
        // Seven failures came before the successful load. A count that had not been reset would
        // give 64 s here instead of 2 s.
        rig.Deliver(AdKind.Interstitial, AdEvent.LoadFailed);
        Assert.Equal(2, Math.Round(SecondsToNextLoad(rig)));
    }

    [Fact]
    public void A_load_reports_its_time_in_whole_seconds()
    {
        using var rig = new AdRig(scripted: true);
        rig.Deliver(AdKind.Interstitial, AdEvent.LoadFailed);
        // The first back-off is 2 s, so the retry has been running for about 0.1 s when this step
        // ends. With the next 7.2 s the load takes about 7.3 s, which is reported as 7.
        rig.Host.StepSeconds(2.1); // the retry asks again
        rig.Host.StepSeconds(7.2);
        rig.Deliver(AdKind.Interstitial, AdEvent.Loaded);

        Assert.Contains("ad_inter_load (placement=InterstitialAdLoadedEvent_TimeLoad_7, error=)", rig.Events("ad_inter_load"));
    }

    /// <summary>Steps until the manager asks for the next interstitial and returns the seconds that took.</summary>
    private static double SecondsToNextLoad(AdRig rig)
    {
        // Call this after the event that should lead to a load: it waits for one more log line
        // than there is now. The 10,000 step limit keeps a load that never comes from hanging the
        // test; the returned time is then far too long and the caller's assertion fails.
        int loads = LoadCount(rig);
        double start = rig.Host.Time.realtimeSinceStartupAsDouble;
        for (int i = 0; i < 10_000 && LoadCount(rig) == loads; i++) rig.Host.Step();
        return rig.Host.Time.realtimeSinceStartupAsDouble - start;
    }

    /// <summary>
    /// Requests are recognised by the exact log message, so changing that text in the manager
    /// leaves this count still and breaks the timing tests.
    /// </summary>
    private static int LoadCount(AdRig rig) => rig.Host.Log.Entries.Count(e => e.Area == AdsManager.Area && e.Message == "Load Full Ads");
}
