/*
 * Checks how a native ad gets from request to view: retries after failures, filling the view,
 * reporting revenue, handling a click and waiting for a fade to finish. HomeView builds the view
 * with its NativeBanner loader on a fresh canvas, and the tests then step the host so that
 * requests can be answered. The fading test swaps that loader for NativeAdsLoadOnce, which holds a
 * loaded ad back until its canvas group is opaque.
 */
using Loopfolk.Content.Templates;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Services.Ads;

namespace Loopfolk.Game.Tests.Ads;

public sealed class NativeAdTests
{
    private static readonly SpriteFactory s_art = new(1024, name: "native-tests");

    /// <summary>The home screen's native view on a canvas of its own, shown as the home screen shows it.</summary>
    private static NativeBanner HomeView(AdRig rig)
    {
        // The object's name is the first part of the path that the click test taps,
        // "Canvas/NativeAd/View/Headline".
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var view = AdTemplates.NativeBannerView(s_art, canvas.transform, 410, 200, 620, 140);
        view.SetActive(true);
        return view.GetComponent<NativeBanner>()!;
    }

    [Fact]
    public void Every_kind_of_ad_request_says_whether_it_asks_for_non_personalised_ads()
    {
        using var rig = new AdRig();
        // The native request comes from a view, so one has to exist; the rig brings about the
        // other five kinds without further calls here.
        HomeView(rig);
        rig.Host.Step(3);

        var requests = rig.Host.Log.Entries.Where(e => e.Area == AdsManager.Area && e.Message.StartsWith("Requesting ")).Select(e => e.Message).ToHashSet();
        foreach (string kind in new[] { "interstitial", "rewarded", "app-open", "banner", "medium-rectangle", "native" })
            Assert.Contains($"Requesting {kind} ad (non-personalised: no)", requests); // no consent is needed here
    }

    [Fact]
    public void Failed_requests_are_retried_after_4_then_8_seconds_and_the_first_ad_fills_the_view_once_and_reports_its_revenue()
    {
        using var rig = new AdRig("native.fill=0");
        var banner = HomeView(rig);
        rig.Host.Step(3); // the first request has failed
        var item = banner.itemNativeAds!;
        Assert.True(item.load!.activeSelf);
        rig.Host.StepSeconds(3.9);
        // temp is 2 during the 4 s wait and 3 during the 8 s wait, which fits a wait of 2 to the
        // power of temp.
        Assert.Equal(2f, banner.temp);
        rig.Host.StepSeconds(0.2); // the second request, 4 s later, fails too
        Assert.Equal(3f, banner.temp);
        // The second request has already failed by now, so the new fill rate first matters to the
        // third. That one is due 8 s after the second: 7.8 s falls short of it and the next 0.3 s
        // passes it.
        rig.Network.Settings.For(AdKind.Native).FillRate = 1;
        rig.Host.StepSeconds(7.8);
        Assert.False(item.hasAd);
        rig.Host.StepSeconds(0.3); // the third, 8 s later, fills

        Assert.True(item.hasAd);
        Assert.True(item.gameObject.activeSelf);
        Assert.False(item.load.activeSelf);
        Assert.False(string.IsNullOrEmpty(item.headline!.text));
        Assert.NotNull(item.bigIcon!.texture);
        // Exactly one impression may be logged, so neither the failed requests nor later frames
        // report revenue.
        Assert.Single(rig.Host.Log.Entries, e => e.Area == AnalyticsManager.Area && e.Message.StartsWith("ad_impression (ad_platform=StandIn.Direct.NativeAdapter")
            && e.Message.Contains("ad_format=NATIVE_BANNER"));
    }

    [Fact]
    public void A_click_on_the_ad_keeps_the_return_from_the_advertisers_page_from_showing_an_app_open_ad()
    {
        using var rig = new AdRig();
        var item = HomeView(rig).itemNativeAds!;
        rig.Host.Step(4);
        Assert.True(item.hasAd);

        rig.Tap("Canvas/NativeAd/View/Headline");
        Assert.True(AppOpenAdManager.ResumeFromAds);
        // The flag is held for the time the advertiser's page is taken to be open; the extra 0.1 s
        // steps past its end.
        rig.Host.StepSeconds(NativeAdLoader.AdvertiserPageSeconds + 0.1);
        Assert.False(AppOpenAdManager.ResumeFromAds);
    }

    [Fact]
    public void A_view_in_a_fading_group_is_drawn_in_the_first_frame_the_group_is_fully_opaque()
    {
        using var rig = new AdRig();
        var root = new GameObject("Canvas").AddComponent<Canvas>();
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var view = AdTemplates.NativeBannerView(s_art, root.transform, 0, 0, 620, 140);
        var item = view.GetComponent<NativeBanner>()!.itemNativeAds!;
        // The item has to be fetched first, because it is reached through this component. Removing
        // the component before the view is activated keeps two loaders from working on the same
        // item.
        EngineObject.DestroyImmediate(view.GetComponent<NativeBanner>()); // this view gets the other loader
        view.SetActive(true);
        var loader = view.AddComponent<NativeAdsLoadOnce>();
        // Both fields are set before the next step, so the loader has its item and group when
        // frames start to run.
        loader.itemNativeAds = item;
        loader.canvasGroup = group;
        rig.Host.Step(4);
        // The ad has arrived but the view is still unfilled: loading goes on during the fade and
        // just the drawing waits.
        Assert.True(loader._hasAd);
        Assert.False(item.hasAd);

        // Almost opaque is not enough; the view fills at an alpha of 1, one frame after it is
        // reached.
        group.alpha = 0.99f;
        rig.Host.Step();
        Assert.False(item.hasAd);
        group.alpha = 1f;
        rig.Host.Step();
        Assert.True(item.hasAd);
    }

    [Fact]
    public void With_native_ads_switched_off_the_view_puts_itself_away_when_it_is_shown()
    {
        using var rig = new AdRig(settings: s => s.native_ad_on_off = false);
        var banner = HomeView(rig);
        rig.Host.Step(4);

        Assert.False(banner.gameObject.activeSelf);
        Assert.False(banner.itemNativeAds!.hasAd);
    }
}
