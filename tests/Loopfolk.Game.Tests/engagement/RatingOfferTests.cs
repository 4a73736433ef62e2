using Loopfolk.Engine.Core;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Engagement;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Screens;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Engagement;

/// <summary>When the rating prompt comes up: on home after the third saved beat, once, never over a dialog or an ad.</summary>
public sealed class RatingOfferTests
{
    private static PanelRatings? Prompt() => EngineObject.FindObjectOfType<PanelRatings>();

    private static bool PromptOpen() => Prompt() is { IsOpen: true };

    /// <summary>Three beats saved from the beat list (the save path opens it), then back home.</summary>
    private static HomeRig ThreeSavesThenHome()
    {
        var rig = new HomeRig();
        rig.AddRatingOffer();
        rig.Host.Tap(HomeRig.MyBeatsCentre);
        rig.Host.StepSeconds(0.5);
        for (int i = 0; i < 3; i++) PanelRatings.SetCanOpenPanelRating();
        rig.Host.StepSeconds(1);
        Assert.False(PromptOpen()); // not over the beat list
        rig.Host.Tap(HomeRig.BackCentre);
        return rig;
    }

    [Fact]
    public void The_third_saved_beat_brings_the_prompt_up_on_home_once()
    {
        using var rig = ThreeSavesThenHome();
        rig.Host.StepSeconds(0.3); // home fades in, then stands alone for a moment first
        Assert.False(PromptOpen());
        rig.Host.StepSeconds(0.5);
        Assert.True(PromptOpen());
        Assert.Equal(1, rig.Host.Log.Entries.Count(e => e.Area == RatingOffer.Area));

        rig.Host.Tap(HomeRig.SettingsCentre); // the prompt's close button
        rig.Host.StepSeconds(1);
        Assert.False(PromptOpen());
        PanelRatings.SetCanOpenPanelRating(); // a fourth beat
        rig.Host.Tap(HomeRig.MyBeatsCentre);
        rig.Host.StepSeconds(0.5);
        rig.Host.Tap(HomeRig.BackCentre);
        rig.Host.StepSeconds(2);
        Assert.False(PromptOpen());
        Assert.Equal(1, rig.Host.Log.Entries.Count(e => e.Area == RatingOffer.Area));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("interstitial")]
    [InlineData("app-open ad")]
    public void The_prompt_waits_while_a_dialog_or_an_ad_covers_home(string cover)
    {
        using var rig = ThreeSavesThenHome();
        rig.Host.StepSeconds(0.2); // home is back, but the prompt has not come yet
        Action uncover;
        switch (cover)
        {
            case "settings":
                var settings = TorviPanel.GetPanel<SettingPanel>()!;
                settings.Show();
                uncover = () => settings.Hide(false);
                break;
            case "interstitial":
                AdsManager.instance!.isAdsShowing = true;
                uncover = () => AdsManager.instance!.isAdsShowing = false;
                break;
            default:
                var open = AppOpenAdManager.Ensure();
                open.isShowingAd = true;
                uncover = () => open.isShowingAd = false;
                break;
        }

        rig.Host.StepSeconds(3);
        Assert.False(PromptOpen());
        uncover();
        rig.Host.StepSeconds(1);
        Assert.True(PromptOpen());
    }
}
