/*
 * Follows analytics events from the calls that send them to the lines they leave in
 * analytics.jsonl and attribution.jsonl, and on to the summary read back from those files. The
 * constructor installs the platform services on a headless host, listens to the analytics service
 * and then gets the manager, so each test starts with its own host and an empty list. Tests
 * compare _sent for what the service accepted and FileLines for what was written. Writing is
 * finished by a flush, so files are read after FileLines or after the context is disposed.
 */
using System.Text.Json;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Analytics;
using Loopfolk.Services.Analytics;

namespace Loopfolk.Game.Tests.Analytics;

public sealed class AnalyticsEventsTests : IDisposable
{
    /// <summary>
    /// The longest a flush may take; FileLines fails the test if either file is not finished by
    /// then.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host = new();
    private readonly PlatformServices _services;
    private readonly AnalyticsManager _manager;
    /// <summary>
    /// Accepted events in sending order, each as its name and its parameters joined by "|", such as
    /// "level_start|level=3". An event the service refuses does not appear.
    /// </summary>
    private readonly List<string> _sent = [];

    public AnalyticsEventsTests()
    {
        _services = Install(analyticsOn: true);
        // Subscribing before the manager is fetched means that an event sent while it is created
        // would show up in _sent too.
        _services.Analytics.Logged += e => _sent.Add(string.Join("|", [e.Name, .. e.Parameters.Select(p => p.ToString())]));
        _manager = AnalyticsManager.Ensure();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// analyticsOn decides whether the analytics service gets a sink to write its file; events go
    /// through the service either way.
    /// </summary>
    private PlatformServices Install(bool analyticsOn)
        => PlatformServices.Install(_host.Context, new PlatformServiceOptions { DataDir = _host.DataDir, AnalyticsOn = analyticsOn }, out _)!;

    /// <summary>
    /// Flushes both sinks, then parses the named file line by line. It needs the sinks of the
    /// constructor's installation, so it does not suit services installed with analytics off. Clone
    /// makes each element independent of the document it was parsed from.
    /// </summary>
    private List<JsonElement> FileLines(string name)
    {
        Assert.True(_services.Analytics.Sink!.Flush(Wait) && _services.Attribution.Sink!.Flush(Wait));
        return [.. File.ReadAllLines(Path.Combine(_host.DataDir, name)).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    [Fact]
    public void Every_operation_sends_its_catalogue_event_with_its_parameters_in_order()
    {
        // The calls are compared with the expected list by position, so a new call needs its entry
        // at the same place. The 31 calls give 29 events, because two of them are repeats that
        // send nothing.
        var m = _manager;
        m.LogEventInGame("select_theme", "theme", "original_normal");
        m.LogClickBtnRecord();
        m.LogClickBtnRecordLeff24s();
        m.LogClickBtnRecordEnough24s();
        m.LogClickBtnRecordFull2Minutes();
        m.LogAdsEvent("ad_inter_load", "InterstitialAdLoadedEvent_TimeLoad_7", "");
        m.LogAdsEvent("reward_ad", "RewardedVideoAdRewardedEvent_unlock item", "");
        m.LogAdsEvent("banner_ad", "banner_load_fail", "No fill");
        m.LogPassTutorialEvent("tutorial_drag");
        m.LogPassTutorialEvent("tutorial_drag"); // once per installation
        // The second argument becomes part of the event's name and the number its parameter:
        // "step_complete_Bongo" with step=2. The repeat for the same step is dropped.
        m.LogNextStepEvent(2, "Bongo");
        m.LogNextStepEvent(2, "Bongo");
        m.LogClickEvent("btn_home");
        m.LogThemeHomeSelectEvent("3D");
        m.LogThemeTrendingSelectEvent("chrismax");
        m.LogCountSelectEvent("count_me");
        // Here too the second argument goes into the name, giving item_sound_select, while the
        // first is sent as the item parameter.
        m.LogItemSelectEvent("drum", "sound");
        m.LogLevelStartEvent(3);
        m.LogLevelCompletedEvent(3);
        m.LogLevelFailedEvent(4);
        m.LogLevelSelectEvent(5);
        m.LogCharSelectEvent("Bongo");
        m.LogSelectMode("normal");
        m.LogSelectTheme("horror");
        m.LogWinLose("win");
        m.LogWeaponSelectedEvent("weapon_pick", "laser");
        // Type and number are joined into one value, hat_2.
        m.LogSelectSkin("hat", 2);
        m.LogTrickSelect(1);
        m.LogBackgroundSelect(6);
        m.LogJuiceSelect(0);
        m.LogBeatSelect(8, 12);

        Assert.Equal(
        [
            "select_theme|theme=original_normal",
            "Click_Record",
            "Click_Record_DontEnough24s",
            "Click_Record_Enough24s",
            "Record_2minutes",
            "ad_inter_load|placement=InterstitialAdLoadedEvent_TimeLoad_7|error=",
            "reward_ad|placement=RewardedVideoAdRewardedEvent_unlock item|error=",
            "banner_ad|placement=banner_load_fail|error=No fill",
            "pass_tutorial|step=tutorial_drag",
            "step_complete_Bongo|step=2",
            "click_event|click=btn_home",
            "theme_home_select|theme=3D",
            "theme_trending_select|theme=chrismax",
            "count_me",
            "item_sound_select|item=drum",
            "level_start|level=3",
            "level_completed|level=3",
            "level_failed|level=4",
            "level_select|level=5",
            "char_select|char=Bongo",
            "select_normal",
            "theme_horror",
            "win",
            "weapon_pick|gun_name=laser",
            "select_skin|skin=hat_2",
            "select_trick|trick=1",
            "select_background|background=6",
            "select_juice|juice=0",
            "select_beat|themeId=8|beatId=12",
        ], _sent);
        // The default of -1 tells a stored 0 from a missing key, so these lines prove that the
        // calls wrote their keys. The key for a step is "step" and its number, here step2.
        Assert.Equal(0, PlayerPrefs.GetInt("tutorial_drag", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("step2", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("btn_home", -1));
        Assert.True(_host.Log.Contains(LogLevel.Error, "===== LEVEL SELECT 5"));

        // Each event is one line of analytics.jsonl: time, name, parameters in order, run id.
        var lines = FileLines(AnalyticsService.FileName);
        Assert.Equal(_sent.Count, lines.Count);
        // File lines stand in the same order as _sent, so index 6 is the seventh event, the
        // reward_ad one.
        var reward = lines[6];
        Assert.Equal(["time", "event", "params", "run"], reward.EnumerateObject().Select(p => p.Name));
        Assert.Equal("reward_ad", reward.GetProperty("event").GetString());
        // Comparing raw text checks the order of the parameters as well, and that an empty error
        // is written as an empty string instead of being left out.
        Assert.Equal("""{"placement":"RewardedVideoAdRewardedEvent_unlock item","error":""}""", reward.GetProperty("params").GetRawText());
        Assert.Equal(_services.RunId, reward.GetProperty("run").GetString());
        // Click_Record has no parameters, and its line then has no params property at all, not an
        // empty object.
        Assert.False(lines[1].TryGetProperty("params", out _));
    }

    [Fact]
    public void Attribution_names_reach_the_file_byte_for_byte_trailing_blanks_included()
    {
        // The expected names are written out instead of taken from the catalogue, so an edited
        // constant fails the test. Blanks count: "af_inters_displayed" and "af_inters_displayed "
        // are two different events.
        string[] names =
        [
            "af_inters_logicgame", "af_inters_passed_capping_time", "af_inters_successfullyloaded",
            "af_inters_displayed", "af_inters_displayed ", "af_inters_load_fail  ",
            "af_rewarded_logicgame", "af_rewarded_successfullyloaded", "af_rewarded_displayed", "af_rewarded_load_fail",
            "af_rewarded_completed", "af_banner_displayed", "af_mrec_displayed", "af_appopen_displayed",
        ];
        // Paired with the list above by position; a name added to one needs its partner at the
        // same place in the other.
        string[] catalogue =
        [
            AnalyticsCatalogue.AfIntersLogicGame, AnalyticsCatalogue.AfIntersPassedCappingTime, AnalyticsCatalogue.AfIntersSuccessfullyLoaded,
            AnalyticsCatalogue.AfIntersDisplayed, AnalyticsCatalogue.AfIntersDisplayedByService, AnalyticsCatalogue.AfIntersLoadFail,
            AnalyticsCatalogue.AfRewardedLogicGame, AnalyticsCatalogue.AfRewardedSuccessfullyLoaded, AnalyticsCatalogue.AfRewardedDisplayed,
            AnalyticsCatalogue.AfRewardedLoadFail, AnalyticsCatalogue.AfRewardedCompleted, AnalyticsCatalogue.AfBannerDisplayed,
            AnalyticsCatalogue.AfMrecDisplayed, AnalyticsCatalogue.AfAppOpenDisplayed,
        ];

        foreach (var name in catalogue) Attribution.SendEvent(name);

        Assert.Equal(names, FileLines("attribution.jsonl").Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void The_ad_revenue_report_sends_the_impression_event_then_the_attribution_record()
    {
        // This report fills in all the optional details and the next one leaves some out, to show
        // that unset fields are missing from the event instead of being sent empty. Neither sets a
        // currency, yet USD is written for both.
        new AdRevenueReport
        {
            AdPlatform = "AppLovin", AdSource = "StandInNetwork", AdUnitName = "0a1b2c3d4e5f6a7b", AdFormat = "INTER", Value = 0.0125,
            MonetizationNetwork = "StandInNetwork", MediationNetwork = "StandInMediation",
            Additional = [new("country", "NL"), new("ad_unit", "0a1b2c3d4e5f6a7b"), new("ad_type", "INTER"), new("placement", "exit")],
        }.Send();
        new AdRevenueReport { AdPlatform = "AppLovin", AdFormat = "AOA", Value = 0.002, MonetizationNetwork = "Admob", MediationNetwork = "SecondService" }.Send();

        var impressions = FileLines(AnalyticsService.FileName);
        Assert.Equal("""{"ad_platform":"AppLovin","ad_source":"StandInNetwork","ad_unit_name":"0a1b2c3d4e5f6a7b","ad_format":"INTER","value":0.0125,"currency":"USD"}""",
            impressions[0].GetProperty("params").GetRawText());
        // ad_source and ad_unit_name were not set, so neither key appears.
        Assert.Equal("""{"ad_platform":"AppLovin","ad_format":"AOA","value":0.002,"currency":"USD"}""", impressions[1].GetProperty("params").GetRawText());
        // The attribution record sits under "revenue" and names the networks. The additional pairs
        // become a nested object that keeps their order.
        var record = FileLines("attribution.jsonl")[0].GetProperty("revenue");
        Assert.Equal("""{"monetization_network":"StandInNetwork","mediation_network":"StandInMediation","currency":"USD","revenue":0.0125,"additional":{"country":"NL","ad_unit":"0a1b2c3d4e5f6a7b","ad_type":"INTER","placement":"exit"}}""",
            record.GetRawText());
    }

    [Fact]
    public void A_failing_send_is_logged_as_an_error_and_the_caller_goes_on()
    {
        _manager.LogEventInGame(null!, "theme", "3D"); // a control that lost its event name: the service refuses it
        _manager.LogClickBtnRecord();

        // The refused event leaves one error in the log, and no exception reaches the caller. The
        // event sent after it still arrives in both _sent and the file.
        Assert.Single(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Area == AnalyticsManager.Area);
        Assert.Equal(["Click_Record"], _sent);
        Assert.Equal("Click_Record", Assert.Single(FileLines(AnalyticsService.FileName)).GetProperty("event").GetString());
    }

    [Fact]
    public void No_path_leaves_the_machine_in_an_event()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The first message holds a path below the data directory and the second one below the
        // user's home. In both the directory becomes <path>, while the rest, such as
        // /ads/cache.bin, is kept so that the error stays useful.
        _manager.LogAdsEvent("ad_inter_fail", "InterstitialAdLoadFailedEvent", $"cannot open {Path.Combine(_host.DataDir, "ads", "cache.bin")}");
        _manager.LogAdsEvent("ad_inter_fail", "InterstitialAdLoadFailedEvent", $"no file {Path.Combine(home, "x")}");

        // GetString undoes JSON escaping, so the angle brackets compare as plain characters
        // however the file spells them.
        var errors = FileLines(AnalyticsService.FileName).Select(l => l.GetProperty("params").GetProperty("error").GetString()).ToList();
        Assert.Equal(["cannot open <path>/ads/cache.bin", "no file <path>/x"], errors);
    }

    [Fact]
    public void With_analytics_off_events_still_reach_the_debug_log_but_no_file_is_written()
    {
        // Installs a second set of services on the same host; the manager fetched in the
        // constructor stays in use and has to follow the new setting.
        var off = Install(analyticsOn: false);
        Assert.Null(off.Analytics.Sink);

        _manager.LogClickBtnRecord();
        Attribution.SendEvent(AnalyticsCatalogue.AfBannerDisplayed);
        // Closing comes before the file checks, so a write that was still pending would have
        // reached the disk and been caught.
        _host.Context.Dispose(); // closes whatever would have been open

        Assert.False(File.Exists(Path.Combine(_host.DataDir, AnalyticsService.FileName)));
        Assert.False(File.Exists(Path.Combine(_host.DataDir, "attribution.jsonl")));
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Debug && e.Area == AnalyticsManager.Area && e.Message == "Click_Record");
    }

    [Fact]
    public void The_summary_counts_each_event_adds_up_ad_revenue_and_can_keep_to_recent_events()
    {
        // An event from two hours ago goes into an older numbered file, followed by a line that is
        // not valid JSON. The summary has to read that file too and get past the broken line.
        string old = EventLine.Format(DateTime.UtcNow.AddHours(-2), "select_theme", [new("theme", "3D")], "earlier");
        File.WriteAllText(Path.Combine(_host.DataDir, "analytics.1.jsonl"), old + "\n{\"time\": cut short\n");
        _manager.LogEventInGame("select_theme", "theme", "original_normal");
        _manager.LogEventInGame("select_theme", "theme", "chrismax");
        new AdRevenueReport { AdPlatform = "AppLovin", AdFormat = "AOA", Value = 0.25, MonetizationNetwork = "Admob", MediationNetwork = "SecondService" }.Send();
        new AdRevenueReport { AdPlatform = "AppLovin", AdFormat = "INTER", Value = 0.5, MonetizationNetwork = "Net", MediationNetwork = "Med" }.Send();
        Attribution.SendEvent("af_inters_displayed ");
        Attribution.SendEvent("af_inters_displayed");
        Attribution.SendEvent("af_inters_displayed");
        // Called for its flush; the result is not needed. Without it the summary could read the
        // files before the events above are written.
        FileLines(AnalyticsService.FileName);

        var all = EventFileSummary.Read(_host.DataDir, null);
        // The ten-minute limit drops the old event, so select_theme falls from 3 to 2 and ties
        // with ad_impression.
        var recent = EventFileSummary.Read(_host.DataDir, DateTime.UtcNow.AddMinutes(-10));

        Assert.Equal([new("select_theme", 3), new("ad_impression", 2)], all.AnalyticsCounts);
        Assert.Equal([new("ad_impression", 2), new("select_theme", 2)], recent.AnalyticsCounts); // ties by name
        // 0.25 and 0.5 add up to 0.75, compared to nine decimal places because the sum is a
        // floating-point number.
        Assert.Equal(0.75, all.Revenue["USD"], 9);
        // The name with the trailing blank is counted on its own, and the two revenue records are
        // counted apart from the named events.
        Assert.Equal([new("af_inters_displayed", 2), new("af_inters_displayed ", 1)], all.AttributionCounts);
        Assert.Equal(2, all.RevenueRecords);
        Assert.Equal(1, all.UnreadableLines);
        var text = new StringWriter();
        all.WriteTo(text);
        Assert.Contains("\"af_inters_displayed \"", text.ToString()); // quoted, so the blank shows
        Assert.Contains("Ad revenue: 0.75 USD from 2 impressions", text.ToString());
    }
}
