using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Tests.Content;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Ads;

public sealed class BannerMrecTests
{
    [Fact]
    public void A_stage_under_the_banner_shrinks_to_stand_on_it_so_its_lowest_sounds_stay_in_reach()
    {
        using var rig = new JourneyRig(beforeScene: h => AdRig.InstallNetwork(h, "inter.fill=0"));
        rig.PlayFromHome(1);
        var ads = AdsManager.instance!;
        ads.HideMrecCollap(true, false);
        ads.ShowBanner();
        rig.Host.StepSeconds(0.5);
        float bannerTop = BannerClearance.BannerTop(rig.Host.Context);
        Assert.True(bannerTop > 50f, $"banner top {bannerTop}");

        var stage = rig.Stage!;
        var icons = stage.soundButtonUIs.Select(b => (RectTransform)b.transform).ToList();
        Assert.All(icons, t => Assert.True(t.WorldRect.y >= bannerTop, $"{t.name} starts at {t.WorldRect.y}, under the banner's top {bannerTop}"));
        var lowest = stage.soundButtonUIs.Where(b => !b.IsLocked).Select(b => (RectTransform)b.transform).MinBy(t => t.WorldRect.y)!;
        Assert.All(stage.slots, s => Assert.True(((RectTransform)s.transform).WorldRect.y >= bannerTop));
        rig.Host.Drag(lowest.WorldRect.center, stage.slots[0].rectSlot!.WorldRect.center, 8);
        rig.Host.StepSeconds(0.5);
        Assert.NotNull(stage.slots[0].CurrentSound); // the icon took the drag, not the banner

        ads.HideBanner();
        rig.Host.Step(2);
        Assert.Equal(1f, stage.GetComponent<BannerClearance>()!.Scale);
        Assert.Equal(Vector2.Zero, ((RectTransform)stage.transform).anchoredPosition);
    }

    [Theory]
    [InlineData(1080f, 2000f, 2f, 120f, 610f)]
    [InlineData(1080f, 1920f, 2f, 120f, 575.6f)] // the canvas the stand-in reports
    [InlineData(1440f, 3120f, 3.5f, 55.714f, 516.629f)]
    public void The_custom_medium_rectangle_is_centred_with_its_lower_edge_at_86_percent_of_the_height(float width, float height, float density, float x, float y)
    {
        var position = AdsManager.MrecCustomPosition(width, height, density);

        Assert.Equal(x, position.X, 0.01f);
        Assert.Equal(y, position.Y, 0.01f);
    }

    [Fact]
    public void The_collapsible_rectangle_replaces_the_banner_for_its_life_time_then_comes_back_after_its_interval()
    {
        using var rig = new AdRig(settings: s => (s.mrec_collap_life_time, s.mrec_ad_capping_time) = (6, 20));
        var ads = rig.Ads;
        bool Banner() => rig.Mediation.IsViewVisible(AdUnits.Banner);
        bool Mrec() => rig.Mediation.IsViewVisible(AdUnits.Mrec);
        bool Frame() => ads.objMrecColapp!.activeSelf;

        ads.ShowMrecCollap(false); // the home screen opens
        rig.Host.Step();
        Assert.Equal((false, true, true), (Banner(), Mrec(), Frame()));
        Assert.Equal(new Rect(240, 0, 600, 500), rig.Mediation.ViewRect(AdUnits.Mrec)); // bottom centre, 300 × 250 dp at density 2

        rig.Host.Context.Time.timeScale = 0f; // the life time runs on real time
        rig.Host.StepSeconds(5.9);
        Assert.True(Frame());
        rig.Host.StepSeconds(0.2);
        Assert.Equal((true, false, false), (Banner(), Mrec(), Frame()));

        rig.Host.Context.Time.timeScale = 1f; // the interval runs on game time
        rig.Host.StepSeconds(19.8);
        Assert.False(Frame());
        rig.Host.StepSeconds(0.3);
        Assert.Equal((false, true, true), (Banner(), Mrec(), Frame())); // the screen still wants it

        rig.Tap("AdsManager/MrecCollapsible/Tab/BtnCloseMrec");
        Assert.Equal((true, false, false), (Banner(), Mrec(), Frame()));
        ads.HideMrecCollap(true, false); // a screen that does not want it
        rig.Host.StepSeconds(20.5);
        Assert.Equal((true, false, false), (Banner(), Mrec(), Frame()));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_rectangles_or_banners_switched_off_the_home_screen_shows_what_is_left(bool mrecOff, bool bannerShows)
    {
        using var rig = new AdRig(settings: s =>
        {
            s.mrec_ad_on_off = !mrecOff;
            s.banner_ad_on_off = mrecOff;
        });
        rig.Ads.ShowMrecCollap(false);
        rig.Host.Step();

        Assert.Equal(bannerShows, rig.Mediation.IsViewVisible(AdUnits.Banner));
        Assert.Equal(!mrecOff, rig.Mediation.IsViewVisible(AdUnits.Mrec));
    }

    [Fact]
    public void The_screens_show_and_hide_the_banner_and_rectangles_as_the_table_says_and_taps_beside_them_reach_the_game()
    {
        using var rig = new JourneyRig(beforeScene: h => AdRig.InstallNetwork(h, "inter.show=0"));
        rig.Host.StepSeconds(1.5); // the views have loaded
        var ads = AdsManager.instance!;
        var mediation = ads.Mediation!;
        (bool Banner, bool Mrec, bool Frame) Views() =>
            (mediation.IsViewVisible(AdUnits.Banner), mediation.IsViewVisible(AdUnits.Mrec), ads.objMrecColapp!.activeSelf);

        Assert.Equal((false, true, true), Views()); // home: the collapsible rectangle in place of the banner

        rig.Click(JourneyRig.Home + "BtnSettings", 1);
        Assert.Equal((true, true, false), Views()); // settings: banner, and the rectangle above it
        var custom = AdsManager.MrecCustomPosition(1080, 1920, 2) * 2;
        Assert.Equal(new Rect(custom.X, 1920 - custom.Y - 500, 600, 500), mediation.ViewRect(AdUnits.Mrec));
        rig.Click(JourneyRig.Settings + "Buttons/BtnExit", 0.1); // above the rectangle: the game takes it
        Assert.NotNull(AdRig.FullScreen); // and offers an interstitial at "exit"
        rig.Click("AdFullScreen/BtnClose", 1.5);
        Assert.False(TorviPanel.GetPanel<SettingPanel>()!.IsOpen);
        Assert.Equal((false, true, true), Views()); // and home asks for the collapsible one again

        var demo = TorviPanel.GetPanel<PanelDemoManage>()!;
        demo.Show();
        rig.Host.Step();
        Assert.Equal((false, true, true), Views()); // the demo's rectangle sits at the bottom too
        demo.Hide(false);
        rig.Host.Step();
        Assert.Equal((true, false, true), Views());

        ads.ShowMrecCollap(true);
        rig.Host.Step();
        rig.Host.Tap(new Vector2(540, 300)); // on the rectangle over the bottom row of cards: the ad's
        rig.Host.StepSeconds(0.5);
        Assert.Null(rig.Stage);
        rig.Host.Tap(new Vector2(540, 700)); // on the card above it: the game's
        rig.Host.StepSeconds(0.5);
        Assert.NotNull(rig.Stage);

        // Home has gone: its collapsible rectangle goes with it and does not come back over the stage.
        Assert.Equal((true, false, false), Views());
        rig.Host.StepSeconds(AdSettings.Of(rig.Host.Context).mrec_ad_capping_time + 1);
        Assert.Equal((true, false, false), Views());
    }
}
