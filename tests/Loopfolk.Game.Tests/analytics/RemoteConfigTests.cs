/*
 * Follows RemoteConfigControl's fields from their start values to served, stored or fallback ones,
 * and checks what dependants are told. Table states the expected value of a key at each stage, and
 * the served JSON is built from the same rows, so the two cannot drift apart. A Rig installs the
 * services with or without a server and spawns the component; InitializeRemoteConfig then begins
 * the fetch, and stepping the host past its delay completes it. Fields are read by reflection
 * under their key names. The last tests look at the readers of these values, AdsManager and
 * RemoteSettings.
 */
using System.Globalization;
using System.Reflection;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Services.Analytics;
using Loopfolk.Services.RemoteConfig;

namespace Loopfolk.Game.Tests.Analytics;

/// <summary>
/// A field has two defaults, which differ for some keys. The start value holds until
/// initialisation, and the fallback replaces it when a fetch brings nothing and nothing is stored:
/// inter_ad_capping_time goes from 25 to 12 that way.
/// </summary>
public sealed class RemoteConfigTests
{
    /// <summary>
    /// Taken from the component's own constants, so the table follows when a build id changes.
    /// </summary>
    private const string Open = RemoteConfigControl.BuildOpenAdId;
    private const string Native = RemoteConfigControl.BuildNativeAdId;
    private const string Mrec = RemoteConfigControl.BuildMrecAdId;

    /// <summary>Every key: the field's start value, the stored fallback, and a served value with what the field then holds.</summary>
    private static readonly (string Key, object Start, object Fallback, string Served, object Fetched)[] Table =
    [
        ("open_ad_on_off", true, true, "false", false),
        ("inter_ad_on_off", true, true, "false", false),
        ("banner_ad_on_off", true, true, "false", false),
        ("mrec_ad_on_off", true, true, "false", false),
        ("native_ad_on_off", true, true, "false", false),
        ("mrec_collap_ad_on_off", true, true, "false", false),
        ("show_rate_off_country", false, false, "true", true),
        ("open_ad_id", Open, Open, "\"1111111111111111/2222222222\"", "1111111111111111/2222222222"),
        ("native_ad_id", Native, Native, "\"3333333333333333/4444444444\"", "3333333333333333/4444444444"),
        ("mrec_ad_id", Mrec, Mrec, "\"00000000deadbeef\"", "00000000deadbeef"),
        ("time_load_startapp", 10, 10, "8", 8),
        ("inter_ad_capping_time", 25, 12, "12.9", 12), // whole-number keys are truncated
        ("open_ad_capping_time", 25, 25, "30", 30),
        ("mrec_ad_capping_time", 90, 15, "-7.8", -7), // toward zero
        ("mrec_collap_life_time", 6, 6, "9", 9),
        ("time_refresh_native_ads", 30, 25, "40", 40),
        ("level_show_rate", 5, 5, "3", 3),
        ("collap_on_off", 1, 1, "0", 0),
        ("reload_time", 15, 15, "20", 20),
        ("toast_on_off", false, true, "false", false),
        ("ads_on_off", false, true, "false", false),
    ];

    /// <summary>
    /// Must stay below Table: static fields are initialised in textual order, and above it Table
    /// would still be null. Served values are raw JSON, which is why the strings in the table carry
    /// their own quotes. The text begins {"fetch_delay_seconds": 0.5, "open_ad_on_off": false.
    /// </summary>
    private static readonly string EveryKey = "{\"fetch_delay_seconds\": 0.5, " + string.Join(", ", Table.Select(r => $"\"{r.Key}\": {r.Served}")) + "}";

    private sealed class Rig : IDisposable
    {
        public Rig(string? serverJson, string? dataDir = null, bool noServer = false)
        {
            Host = new HeadlessHost(dataDir);
            var server = noServer || serverJson is null ? null : RemoteConfigServer.FromJson(serverJson, "remote-config.json", Host.Context.Log);
            Services = PlatformServices.Install(Host.Context, new PlatformServiceOptions { Server = server }, out _)!;
            // Spawned after the services are installed, but no fetch starts until a test asks for
            // one.
            Control = Host.Spawn<RemoteConfigControl>();
            // Reads the id inside the notification, so the list shows what a listener would see at
            // that moment. Notifying before the values were taken would record the old id.
            Control.OnFetchDone += () => FetchDone.Add(Control.open_ad_id);
        }

        public HeadlessHost Host { get; }
        public PlatformServices Services { get; }
        public RemoteConfigControl Control { get; }

        /// <summary>The app-open ad id as each fetch-done notification saw it.</summary>
        public List<string> FetchDone { get; } = [];

        /// <summary>
        /// Limited to the component's own area, so that lines from other parts of the game do not
        /// upset the counts.
        /// </summary>
        public List<string> Lines(LogLevel level) => [.. Host.Log.Entries.Where(e => e.Area == RemoteConfigControl.Area && e.Level == level).Select(e => e.Message)];

        /// <summary>
        /// Three seconds outlast the half-second delay that the callers serve and the one second a
        /// fetch takes without a server. A test that looks inside the delay calls
        /// InitializeRemoteConfig itself.
        /// </summary>
        public void Fetch()
        {
            Control.InitializeRemoteConfig();
            Host.StepSeconds(3);
        }

        /// <summary>
        /// The component's fields must be public and named exactly as their keys. A renamed field
        /// gives a null here and the test throws.
        /// </summary>
        public object Field(string key) => typeof(RemoteConfigControl).GetField(key, BindingFlags.Public | BindingFlags.Instance)!.GetValue(Control)!;

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<string> Servers => ["every key", "failing", "damaged", "none"];

    [Theory]
    [MemberData(nameof(Servers))]
    public void Each_key_starts_at_its_start_value_and_takes_the_served_value_or_keeps_its_stored_fallback(string server)
    {
        // The failing server still offers every value, so a control that ignored the outcome would
        // be caught. EveryKey has a single opening brace, so Replace inserts the outcome once. The
        // damaged text loses ten characters and ends inside the name of its last key.
        using var rig = new Rig(server switch
        {
            "every key" => EveryKey,
            "failing" => EveryKey.Replace("{", "{\"fetch_outcome\": \"fail\", "),
            "damaged" => EveryKey[..^10], // cut short
            _ => null,
        }, noServer: server == "none");
        Assert.Equal(Table.Select(r => r.Start), Table.Select(r => rig.Field(r.Key)));
        Assert.Equal(Table.Select(r => r.Key), RemoteConfigControl.Keys.Select(k => k.Name)); // the order handed to the service

        rig.Fetch();

        // The other three servers must all end alike, on the fallbacks: mrec_ad_capping_time goes
        // from 90 to -7 with the full file and to 15 without it.
        bool fetched = server == "every key";
        Assert.Equal(Table.Select(r => fetched ? r.Fetched : r.Fallback), Table.Select(r => rig.Field(r.Key)));
        Assert.Equal(fetched, rig.Control.isDataFetched);
        // Initialised does not mean fetched: this is true after a failure too, while isDataFetched
        // tells the two apart.
        Assert.True(rig.Control.isServiceInitialized);
        // Stored for the next run only when fetched (bools as 1 and 0); a failed fetch stores nothing.
        foreach (var row in Table)
        {
            // The row's key is the failure message. Where a number is read below, the default of
            // 99 matches no fetched value, so a missing key cannot pass for a stored one.
            if (!fetched) Assert.False(PlayerPrefs.HasKey(row.Key), row.Key);
            else if (row.Fetched is string text) Assert.Equal(text, PlayerPrefs.GetString(row.Key));
            else Assert.Equal(row.Fetched is bool b ? (b ? 1 : 0) : (int)row.Fetched, PlayerPrefs.GetInt(row.Key, 99));
        }
        // Dependants hear of every fetch, after the values are taken: the app-open ad loads with the id in force.
        Assert.Equal([fetched ? "1111111111111111/2222222222" : Open], rig.FetchDone);
        // A failed fetch or a missing server is an ordinary outcome and gives no warning; a file
        // that cannot be parsed gives one.
        Assert.Equal(server == "damaged" ? 1 : 0, rig.Host.Log.Entries.Count(e => e.Level >= LogLevel.Warning));
    }

    /// <summary>
    /// An asterisk stands for text that changes from run to run, here a time.
    /// </summary>
    [Theory]
    [InlineData("success", "Fetch completed successfully!", "Remote data loaded and ready (last fetch time *).")]
    [InlineData("fail", "Fetch encountered an error.", "Fetch failed for unknown reason")]
    [InlineData("throttle", "Fetch encountered an error.", "Fetch throttled until *")]
    [InlineData("pending", "Fetch completed successfully!", "Latest Fetch call still pending.")]
    [InlineData("cancel", "Fetch canceled.")]
    [InlineData(null, "Fetch encountered an error.", "Fetch failed for unknown reason")] // no server at all
    public void Every_fetch_outcome_is_logged_and_ends_with_the_fetch_done_notification(string? outcome, params string[] expected)
    {
        // Every outcome is served with reload_time 77, so the field shows afterwards whether the
        // values were applied. In this raw string the double braces are the hole and single braces
        // are plain JSON.
        using var rig = new Rig(outcome is null ? null : $$"""{"fetch_outcome": "{{outcome}}", "fetch_delay_seconds": 1, "throttle_seconds": 90, "reload_time": 77}""");

        rig.Control.InitializeRemoteConfig();
        rig.Host.StepSeconds(0.9); // a fetch takes a second, with a server or without
        Assert.Equal(["RemoteConfig configured and ready!", "Fetching data..."], rig.Lines(LogLevel.Info));
        Assert.Empty(rig.FetchDone);
        rig.Host.StepSeconds(0.5);

        // Skips the two opening lines checked above. Comparing the counts first catches a line too
        // many, which the loop would not see.
        var lines = rig.Lines(LogLevel.Info).Skip(2).ToList();
        Assert.Equal(expected.Length, lines.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // "Fetch throttled until *" splits into that prefix and an empty ending. A text
            // without an asterisk gives one part, and the empty ending then matches anything.
            string[] parts = expected[i].Split('*');
            Assert.StartsWith(parts[0], lines[i]);
            Assert.EndsWith(parts.Length > 1 ? parts[1] : "", lines[i]);
        }
        if (outcome == "throttle")
        {
            // The "u" format is universal time, and AdjustToUniversal keeps it so; a local time
            // would shift the difference below by the machine's offset.
            var until = DateTime.ParseExact(lines[1]["Fetch throttled until ".Length..], "u", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            // throttle_seconds is 90. A range is needed because the text holds whole seconds and
            // real time passes while the test runs.
            Assert.InRange((until - DateTime.UtcNow).TotalSeconds, 60, 91);
        }
        Assert.Single(rig.FetchDone);
        // Pending logs the same first line as success, yet it leaves the fallback of 15 like the
        // failures.
        Assert.Equal(outcome == "success" ? 77 : 15, rig.Control.reload_time);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_served_value_of_the_wrong_type_or_an_unknown_key_is_named_in_one_warning_and_the_rest_apply()
    {
        // Seven entries are bad: text for a bool, text for a number, a number for text, a number
        // too large for an int, a bool for a number, an unknown key and an unknown outcome. Only
        // inter_ad_capping_time and native_ad_id can be applied.
        using var rig = new Rig("""
            {"fetch_delay_seconds": 0.5, "inter_ad_capping_time": 5, "open_ad_on_off": "yes", "reload_time": "20",
             "mrec_ad_id": 42, "level_show_rate": 1e12, "time_load_startapp": false, "native_ad_id": "9/9", "interad_capping": 3,
             "fetch_outcome": "sometimes"}
            """);

        rig.Fetch();

        Assert.Equal(5, rig.Control.inter_ad_capping_time);
        Assert.Equal("9/9", rig.Control.native_ad_id);
        Assert.True(rig.Control.open_ad_on_off);
        Assert.Equal(15, rig.Control.reload_time);
        Assert.Equal(Mrec, rig.Control.mrec_ad_id);
        // 1e12 is above the largest int, 2147483647, so the fallback of 5 stays.
        Assert.Equal(5, rig.Control.level_show_rate);
        Assert.Equal(10, rig.Control.time_load_startapp);
        var warnings = rig.Lines(LogLevel.Warning);
        // Seven in all, and one for each name below, leaves no room for a repeated or unrelated
        // warning.
        Assert.Equal(7, warnings.Count);
        foreach (var key in new[] { "open_ad_on_off", "reload_time", "mrec_ad_id", "level_show_rate", "time_load_startapp", "interad_capping", "fetch_outcome" })
            Assert.Single(warnings, w => w.StartsWith($"remote-config.json: \"{key}\" ", StringComparison.Ordinal));

        rig.Fetch(); // a second fetch of the same file says nothing new
        Assert.Equal(7, rig.Lines(LogLevel.Warning).Count);
    }

    [Fact]
    public void The_next_run_starts_from_the_stored_values_even_with_no_server()
    {
        string dataDir = Directory.CreateTempSubdirectory("loopfolk-remote-").FullName;
        try
        {
            // The block closes the first host before the second opens the directory, and Save
            // writes the values out before that.
            using (var first = new Rig(EveryKey, dataDir))
            {
                first.Fetch();
                first.Host.Preferences.Save();
            }
            using var second = new Rig(null, dataDir, noServer: true);
            // 12 is already stored by now, cut from the served 12.9, but is not read before
            // initialisation.
            Assert.Equal(25, second.Control.inter_ad_capping_time); // start values until the platform is ready

            second.Fetch();

            Assert.Equal(Table.Select(r => r.Fetched), Table.Select(r => second.Field(r.Key)));
            // The values match the served ones but came from storage, so this run does not count
            // as fetched.
            Assert.False(second.Control.isDataFetched);
            Assert.Equal(["1111111111111111/2222222222"], second.FetchDone);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_capping_time_of_five_from_the_server_spaces_interstitials_five_seconds_apart()
    {
        using var rig = new Rig("""{"inter_ad_capping_time": 5, "fetch_delay_seconds": 0.5}""");
        rig.Fetch();
        var ads = AdsManager.Ensure();

        ads.SetAdsInterval(); // an interstitial closed
        // 4.9 and then 0.2 seconds straddle the five. With the start value of 25 or the fallback
        // of 12 the flag would still be false at 5.1.
        rig.Host.StepSeconds(4.9);
        Assert.False(ads.doneAdsInterval);
        rig.Host.StepSeconds(0.2);

        Assert.True(ads.doneAdsInterval);
        Assert.Equal(5, RemoteSettings.InterAdCappingTime);
    }

    [Fact]
    public void Readers_give_the_start_values_while_no_component_exists()
    {
        using var host = new HeadlessHost(); // any component of an earlier game is not this one's
        // 25 and 90 are start values; the stored fallbacks for these two would be 12 and 15.
        Assert.Equal((25, 90, 6, true, Open), (RemoteSettings.InterAdCappingTime, RemoteSettings.MrecAdCappingTime,
            RemoteSettings.MrecCollapLifeTime, RemoteSettings.OpenAdOnOff, RemoteSettings.OpenAdId));
        // False tells the caller that there is nothing to subscribe to, so it must not wait for a
        // notification.
        Assert.False(RemoteSettings.SubscribeFetchDone(() => { }));
    }
}
