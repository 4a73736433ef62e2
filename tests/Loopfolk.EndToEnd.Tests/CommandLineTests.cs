using Loopfolk.App;
using Loopfolk.Engine.Core;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for runs
/// that share this process.
/// </summary>
[Collection(InProcessApp.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Options stays null when Run returns without calling the launcher, which is how a test tells
    /// a refused command line from an accepted one. The launcher returns 0.
    /// </summary>
    private static (int Code, AppOptions? Options, string Errors) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = AppCommandLine.Run(args, o =>
        {
            seen = o;
            return 0;
        }, output, errors);
        return (code, seen, errors.ToString());
    }

    /// <summary>
    /// The cases mix values that do not parse, numbers out of range, a missing value, unknown names
    /// and stray words, for the plain run and for subcommands.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "-1")]
    [InlineData("--log-level", "loud")]
    [InlineData("--data-dir")]
    [InlineData("--no-such-option")]
    [InlineData("stray")]
    [InlineData("--theme", "9")]
    [InlineData("--theme", "-1")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--scene", "Title")]
    [InlineData("export-art", "--theme", "9", "--out", "x")]
    [InlineData("export-sounds", "--out", "x")]
    [InlineData("audio-check", "--frequency", "5")]
    [InlineData("--ads", "fill=2")]
    [InlineData("--ads", "rewarded.fill=lots")]
    [InlineData("--ads", "loudness=1")]
    [InlineData("--ads", "fill")]
    [InlineData("--analytics", "maybe")]
    [InlineData("--consent", "sometimes")]
    [InlineData("--remote-config", "")]
    [InlineData("events", "--since", "0")]
    [InlineData("events", "--since", "0,5")]
    public void Invalid_command_line_prints_usage_and_exits_2(params string[] args)
    {
        var (code, options, errors) = Parse(args);

        Assert.Equal(AppCommandLine.UsageExitCode, code);
        Assert.Null(options); // the game never started
        Assert.Contains("Usage:", errors);
    }

    /// <summary>
    /// Comparing the whole object, which needs AppOptions to compare by value, also catches an
    /// option that changes a property not listed here. The ads text arrives unparsed, and an empty
    /// command line still launches, at log level Info.
    /// </summary>
    [Fact]
    public void Options_reach_the_launcher()
    {
        var (code, options, _) = Parse("--headless", "--frames", "120", "--seconds", "2.5", "--data-dir", "d",
                                       "--screenshot", "s.png", "--log-level", "warning", "--scene", "gallery", "--script", "go.txt", "--ads", "fill=0.5,seed=7", "--no-ads", "--offline");

        Assert.Equal(0, code);
        Assert.Equal(new AppOptions
        {
            Headless = true, Frames = 120, Seconds = 2.5, DataDir = "d", ScreenshotPath = "s.png", LogLevel = LogLevel.Warning,
            Scene = "gallery", ScriptPath = "go.txt", Ads = "fill=0.5,seed=7", NoAds = true, Offline = true,
        }, options);
        Assert.Equal(LogLevel.Info, Parse().Options!.LogLevel);
    }

    /// <summary>
    /// Consent has three outcomes: required gives true, not-required gives false, and leaving the
    /// option out gives null. Analytics is on unless switched off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, null, null)]
    [InlineData(new[] { "--analytics", "off", "--remote-config", "r.json", "--consent", "required" }, false, "r.json", true)]
    [InlineData(new[] { "--analytics", "on", "--consent", "not-required" }, true, null, false)]
    public void Service_options_reach_the_launcher(string[] args, bool analyticsOn, string? remoteConfig, bool? consentRequired)
    {
        var options = Parse(args).Options!;

        Assert.Equal((analyticsOn, remoteConfig, consentRequired), (options.AnalyticsOn, options.RemoteConfigPath, options.ConsentRequired));
    }

    /// <summary>
    /// A script that runs to its end gives 0, and one with a step that fails gives 3. The hover
    /// case fails on a button that the first case can click.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5\nclick BtnOpenPanel\nwait 0.5\ndump-ui ui.json\nscreenshot shot.png", 0)]
    [InlineData("wait 0.5\nclick NoSuchButton", 3)]
    [InlineData("wait 0.5\nhover BtnOpenPanel", 3)]
    public void A_headless_script_drives_the_gallery_and_ends_the_run_with_its_code(string script, int expected)
    {
        string dir = Directory.CreateTempSubdirectory("loopfolk-e2e-").FullName;
        try
        {
            string file = Path.Combine(dir, "script.txt");
            // The bare file names become paths in the temporary folder, so the dump and the
            // screenshot land where the test reads and later deletes them.
            File.WriteAllText(file, script.Replace("ui.json", Path.Combine(dir, "ui.json")).Replace("shot.png", Path.Combine(dir, "shot.png")));

            int code = GameLauncher.Run(new AppOptions
            {
                Headless = true, Seconds = 30, Scene = "gallery", ScriptPath = file, DataDir = Path.Combine(dir, "data"),
            });

            Assert.Equal(expected, code);
            // The failing scripts ask for no dump or screenshot, so there is nothing more to
            // check; the finally block still removes the folder.
            if (expected != 0) return;
            string dump = File.ReadAllText(Path.Combine(dir, "ui.json"));
            Assert.Contains("BtnOpenPanel", dump);
            Assert.Contains("A panel", dump); // the panel the click opened
            Assert.True(new FileInfo(Path.Combine(dir, "shot.png")).Length > 1000);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
