using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Tests.Content;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Ads;

/// <summary>The whole game with the real scenes, watched for where it asks for ads.</summary>
public sealed class AdPlacementTests
{
    /// <summary>
    /// The action text selects the branch of the switch below. Text without a matching branch
    /// clicks nothing and fails on an empty request list.
    /// </summary>
    [Theory]
    [InlineData("a theme tapped on home", "exit", false)]
    [InlineData("settings closed", "exit", false)]
    [InlineData("replay on a stage", "replay", false)]
    [InlineData("home from a stage", "back", true)]
    [InlineData("back from my beats", "Back_MyBeat", false)]
    [InlineData("an ad break", "Ads Break", false)]
    public void Each_place_asks_for_an_interstitial_with_its_placement(string action, string placement, bool ignoresInterval)
    {
        using var rig = new JourneyRig();
        var requests = new List<(string, bool)>();
        AdsManager.instance!.AdUnitRequested += (p, ignore) => requests.Add((p, ignore));
        if (action is "replay on a stage" or "home from a stage" or "an ad break")
        {
            rig.PlayFromHome();
            // Requests made on the way to the stage are dropped, so that only the action under
            // test is counted.
            requests.Clear();
        }

        switch (action)
        {
            case "a theme tapped on home": rig.Click(JourneyRig.Home + "Theme1"); break;
            case "settings closed":
                rig.Click(JourneyRig.Home + "BtnSettings");
                rig.Click(JourneyRig.Settings + "Buttons/BtnExit");
                break;
            case "replay on a stage": rig.Click(JourneyRig.GameScreen + "BtnReplay"); break;
            case "home from a stage": rig.Click(JourneyRig.GameScreen + "BtnBackHome"); break;
            case "back from my beats":
                rig.Click(JourneyRig.Home + "BtnMyBeats");
                rig.Click(JourneyRig.MyBeats + "BtnBack");
                break;
            case "an ad break":
                TorviPanel.GetPanel<PanelArtBreak>()!.Show();
                // The break asks for its ad once the notice has run, so the wait goes slightly
                // past that time.
                rig.Host.StepSeconds(PanelArtBreak.NoticeSeconds + 0.2);
                break;
        }

        // The whole list is compared, so a second request fails too, for example one made when
        // settings or My Beats opens.
        Assert.Equal([(placement, ignoresInterval)], requests);
    }

    [Fact]
    public void With_default_knobs_home_fills_its_native_ad_and_a_theme_tap_shows_an_interstitial_only_once_the_tutorial_is_done()
    {
        using var rig = new JourneyRig(beforeScene: h => AdRig.InstallNetwork(h, "inter.show=0"));
        UserData.IsDoneTutorial = false;
        rig.Host.StepSeconds(2);
        Assert.True(UiQuery.Find(JourneyRig.Home + "NativeAd/View") is not null);

        rig.Click(JourneyRig.Home + "Theme1", 1);
        Assert.Null(AdRig.FullScreen); // no interstitial before the tutorial is done
        rig.Click(JourneyRig.GameScreen + "BtnBackHome", 1); // "back" ignores the interval: it shows one
        rig.Click("AdFullScreen/BtnClose", 1);
        // Waits out the interval since the "back" ad. Otherwise the next theme tap could be held
        // back by the cap, whatever the tutorial flag says.
        rig.Host.StepSeconds(AdSettings.Of(rig.Host.Context).inter_ad_capping_time);

        UserData.IsDoneTutorial = true;
        // Only a short wait, as the ad must still be on screen for the next check.
        rig.Click(JourneyRig.Home + "Theme2", 0.2);
        Assert.NotNull(AdRig.FullScreen);
        rig.Click("AdFullScreen/BtnClose", 1);
        Assert.NotNull(rig.Stage); // built behind the ad
    }

    [Fact]
    public void Without_ads_nothing_is_requested_or_drawn_and_every_continuation_runs_at_once()
    {
        using var rig = new JourneyRig(beforeScene: h =>
        {
            // The network is present and set to fill every request, so the absence of ads below
            // comes from the debug setting and not from an empty network.
            AdRig.InstallNetwork(h, "inter.show=0");
            // Set before the scene creates the ad components, so that they start with ads off.
            AdSettings.Of(h.Context).isDebug = true;
        });
        rig.Host.StepSeconds(2);
        var ads = AdsManager.instance!;
        bool unlocked = false;
        // The reward has to be granted although no video can play, otherwise the player could not
        // unlock the item in this mode.
        ads.ShowRewardVideo(() => unlocked = true, "unlock item");

        rig.Click(JourneyRig.Home + "BtnSettings", 1);
        rig.Click(JourneyRig.Settings + "Buttons/BtnExit", 1);
        rig.PlayFromHome();
        rig.Click(JourneyRig.GameScreen + "BtnBackHome", 1);
        rig.Host.StepSeconds(2);

        Assert.True(unlocked);
        Assert.True(ads.isDebug);
        Assert.Null(ads.Mediation);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Message.Contains("App open ad is loading")); // nothing is even asked for
        Assert.Null(AdRig.FullScreen);
        Assert.Null(UiQuery.Find("AdViews"));
        Assert.Null(UiQuery.Find(JourneyRig.Home + "NativeAd"));
        Assert.False(ads.objMrecColapp!.activeSelf);
        // Reaching home again shows that the step after the "back" interstitial ran without an ad
        // being closed.
        Assert.True(TorviPanel.GetPanel<Loopfolk.Game.Screens.HomePanel>()!.IsOpen);
    }
}
