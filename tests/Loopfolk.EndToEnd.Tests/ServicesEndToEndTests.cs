/*
 * Plays the whole game in-process and headless from a click script, then judges it by its exit
 * code and by what it left on disk: preferences, log, analytics events and a UI dump. The
 * constructor prepares a data directory, a test may add a remote configuration file to it, and
 * only then does the run start. Because the directory outlives a run, a second run in the same
 * test sees what the first one stored.
 */
using System.Text.Json;
using Loopfolk.App;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>The analytics, remote configuration and consent stand-ins in whole headless runs of the game, from the loading bar.</summary>
[Collection(InProcessApp.Name)]
public sealed class ServicesEndToEndTests : IDisposable
{
    private const string Home = "PanelCanvas/HomePanel/";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own directory
    /// and no stored state passes between tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("loopfolk-services-").FullName;

    public ServicesEndToEndTests()
    {
        DataDir = Path.Combine(_dir, "data");
        Directory.CreateDirectory(DataDir);
        // A player past the intro, so a start goes from the loading bar straight home.
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), """{"ints": {"loopfolk_intro_done": 1}}""");
    }

    private string DataDir { get; }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns the game's exit code. The script file is overwritten on each call while DataDir is
    /// kept, which is how a test plays a second start on the same stored data.
    /// </summary>
    private int Play(string script, bool? consentRequired = null)
    {
        string file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        return GameLauncher.Run(new AppOptions { Headless = true, Seconds = 120, ScriptPath = file, DataDir = DataDir, ConsentRequired = consentRequired, NoAds = true });
    }

    private string[] LogLines() => File.ReadAllLines(Path.Combine(DataDir, "log.txt"));

    /// <summary>
    /// Reads the file anew on each call, so an assertion sees what the latest run saved.
    /// </summary>
    private JsonElement Prefs() => JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))).RootElement;

    [Fact]
    public void A_run_home_to_two_stages_leaves_its_events_in_order_and_the_events_command_sums_them_up()
    {
        File.WriteAllText(Path.Combine(DataDir, "remote-config.json"), """{"inter_ad_capping_time": 5, "fetch_delay_seconds": 0.5}""");

        int code = Play($"""
            wait-for {Home}Theme1 40
            click {Home}Theme1
            wait-for PanelCanvas/GamePanel/BtnBackHome 20
            click PanelCanvas/GamePanel/BtnBackHome
            wait-for {Home}Theme2 20
            click {Home}Theme2
            wait 2
            """);

        Assert.Equal(0, code);
        var events = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Joins event name and theme into one string per line of the file, so a single comparison
        // checks names, themes and order: the Theme1 click gives original_normal, then Theme2
        // gives 3D.
        Assert.Equal(["select_theme|original_normal", "select_theme|3D"],
            events.Select(e => e.GetProperty("event").GetString() + "|" + e.GetProperty("params").GetProperty("theme").GetString()));
        Assert.Single(events.Select(e => e.GetProperty("run").GetString()).Distinct());
        Assert.Equal(5, Prefs().GetProperty("ints").GetProperty("inter_ad_capping_time").GetInt32()); // fetched and kept for the next start

        var output = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(DataDir, 60, output, new StringWriter()));
        Assert.Matches("\"select_theme\" +2", output.ToString());
        Assert.Contains("Ad revenue: 0 from 0 impressions", output.ToString());
    }

    [Fact]
    public void A_damaged_remote_file_costs_one_warning_and_the_game_starts_on_the_stored_fallbacks()
    {
        // The text breaks off after the comma, so it is not valid JSON.
        File.WriteAllText(Path.Combine(DataDir, "remote-config.json"), """{"inter_ad_capping_time": 5,""");

        Assert.Equal(0, Play($"wait-for {Home}Theme0 40"));

        var warnings = LogLines().Where(l => l.Contains(" WRN ", StringComparison.Ordinal) && l.Contains("remote-config.json", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains(LogLines(), l => l.EndsWith("Fetch failed for unknown reason", StringComparison.Ordinal));
        // TryGetProperty, as GetProperty would throw on the absent key; the "ints" object itself
        // is there from the constructor's file.
        Assert.False(Prefs().GetProperty("ints").TryGetProperty("inter_ad_capping_time", out _)); // nothing fetched, nothing stored
    }

    [Fact]
    public void Where_consent_is_required_the_dialog_is_up_during_loading_stays_over_home_until_answered_and_holds_on_the_next_start()
    {
        string ui = Path.Combine(_dir, "ui.json");
        // The loading bar takes ten seconds: the form is up before it ends, and still there over home, taking the tap on a theme.

        Assert.Equal(0, Play($"""
            wait-for ConsentForm/Card/BtnDoNotConsent 5
            wait 12
            click {Home}Theme0
            click ConsentForm/Card/BtnDoNotConsent
            wait-for {Home}Theme0 5
            """, consentRequired: true));
        // GetProperty throws when the key is missing, so this proves that the refusal was stored,
        // not merely that consent is absent.
        Assert.Equal(0, Prefs().GetProperty("ints").GetProperty("consent_personalised_ads").GetInt32());

        // Same data directory, so the stored answer applies. The two seconds at home give a late
        // form time to appear before the dump is taken.
        Assert.Equal(0, Play($"""
            wait-for {Home}Theme0 40
            wait 2
            dump-ui {ui}
            """, consentRequired: true));
        Assert.DoesNotContain("ConsentForm", File.ReadAllText(ui));
    }

    [Fact]
    public void A_remote_config_file_that_is_not_there_stops_the_start_with_code_1()
    {
        // Calls the launcher directly because Play sets no RemoteConfigPath.
        int code = GameLauncher.Run(new AppOptions { Headless = true, Frames = 5, DataDir = DataDir, RemoteConfigPath = Path.Combine(_dir, "missing.json") });

        Assert.Equal(AppCommandLine.FailedExitCode, code);
        Assert.False(File.Exists(Path.Combine(DataDir, "log.txt"))); // checked before anything started
    }
}
