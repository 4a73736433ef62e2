using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using Loopfolk.Engine.Core;

namespace Loopfolk.App;

/// <summary>
/// The command line: the game's options on the root command. Later commands (offline rendering,
/// exports) are added as subcommands of <see cref="Build"/>'s root.
/// </summary>
public static class AppCommandLine
{
    /// <summary>Exit code of a run that did what it was asked.</summary>
    public const int DoneExitCode = 0;

    /// <summary>Exit code of a run that could not do it: a file it cannot read or write, no display, no sound device, another game on the data folder.</summary>
    public const int FailedExitCode = 1;

    /// <summary>Exit code for an invalid command line.</summary>
    public const int UsageExitCode = 2;

    private static readonly string[] s_levels = ["debug", "info", "warning", "error"];

    private static readonly Option<string?> s_dataDir = new("--data-dir")
    {
        Description = "Folder for preferences, logs and recordings (default: $XDG_DATA_HOME/loopfolk or ~/.local/share/loopfolk)",
        HelpName = "DIR",
    };

    private static readonly Option<bool> s_headless = new("--headless")
    {
        Description = "Run without a window, with fixed 1/60 s frames as fast as possible",
    };

    private static readonly Option<int?> s_frames = new("--frames")
    {
        Description = "Run this many frames, then exit",
        HelpName = "N",
    };

    private static readonly Option<double?> s_seconds = new("--seconds")
    {
        Description = "Run this many seconds, then exit",
        HelpName = "S",
    };

    private static readonly Option<string?> s_screenshot = new("--screenshot")
    {
        Description = "Write the last frame to this PNG file",
        HelpName = "FILE",
    };

    private static readonly Option<string?> s_scene = new("--scene")
    {
        Description = "Start in this scene: Loading (the default), Game (the home screen), gallery (every widget) or art-preview-0 to art-preview-8",
        HelpName = "NAME",
    };

    private static readonly Option<int?> s_theme = new("--theme")
    {
        Description = "Start on the game screen with this theme index (0 to 8)",
        HelpName = "N",
    };

    private static readonly Option<string?> s_script = new("--script")
    {
        Description = "Drive the game with a UI script (wait, click, drag, key, type, screenshot, dump-ui), then exit",
        HelpName = "FILE",
    };

    private static readonly Option<string?> s_ads = new("--ads")
    {
        Description = "Knobs of the stand-in ad network, over those of ads.json: e.g. fill=0.5,latency=2,rewarded.fill=0,seed=7 "
            + "(seed, init, online, density, jitter; fill, latency, fail, display_fail, revenue, show, for every kind or one: inter., rewarded., banner., mrec., appopen., native.)",
        HelpName = "KEY=VALUE[,...]",
    };

    private static readonly Option<bool> s_noAds = new("--no-ads")
    {
        Description = "Play without ads: none is requested or shown, and the game goes on as if each had closed at once",
    };

    private static readonly Option<bool> s_offline = new("--offline")
    {
        Description = "Start with the network reported as down, to try the no-internet notice (F8 flips the network while running)",
    };

    private static readonly Option<string> s_analytics = new("--analytics")
    {
        Description = "on: usage events go to analytics.jsonl and attribution.jsonl in the data folder; off: nothing is written",
        DefaultValueFactory = _ => "on",
    };

    private static readonly Option<string?> s_remoteConfig = new("--remote-config")
    {
        Description = "JSON file the remote configuration is fetched from (default: remote-config.json in the data folder, if there is one)",
        HelpName = "FILE",
    };

    private static readonly Option<string?> s_consent = new("--consent")
    {
        Description = "required: the player is asked for ad consent at start; not-required: never (default: as the remote file says, else not)",
    };

    private static readonly Option<string> s_logLevel = new("--log-level")
    {
        Description = "Lowest level that is logged",
        DefaultValueFactory = _ => "info",
    };

    static AppCommandLine()
    {
        s_logLevel.AcceptOnlyFromAmong(s_levels);
        s_analytics.AcceptOnlyFromAmong("on", "off");
        s_consent.AcceptOnlyFromAmong("required", "not-required");
        // Validators run even when the value did not convert (that error is reported already), so read the token.
        s_frames.Validators.Add(r =>
        {
            if (Token(r) is string t && int.TryParse(t, CultureInfo.InvariantCulture, out int n) && n <= 0)
                r.AddError("--frames must be at least 1.");
        });
        s_theme.Validators.Add(r =>
        {
            if (Token(r) is string t && int.TryParse(t, CultureInfo.InvariantCulture, out int n) && n is < 0 or > 8)
                r.AddError("--theme must be a theme index from 0 to 8.");
        });
        s_scene.Validators.Add(r =>
        {
            if (Token(r) is string t && !SceneCatalogue.Names.Contains(t, StringComparer.Ordinal))
                r.AddError($"Unknown scene '{t}'. Scenes: {string.Join(", ", SceneCatalogue.Names)}");
        });
        s_seconds.CustomParser = r => InvariantNumber(r);
        s_seconds.Validators.Add(r =>
        {
            if (Token(r) is string t && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && !(s > 0 && double.IsFinite(s)))
                r.AddError("--seconds must be a positive number.");
        });
        s_ads.Validators.Add(r =>
        {
            if (Token(r) is string t && !new Loopfolk.Services.Ads.AdNetworkSettings().TryApply(t, out string? error)) r.AddError("--ads: " + error);
        });
        NeedsAPath(s_dataDir, "--data-dir needs a folder name.");
        NeedsAPath(s_screenshot, "--screenshot needs a file name.");
        NeedsAPath(s_script, "--script needs a file name.");
        NeedsAPath(s_remoteConfig, "--remote-config needs a file name.");
    }

    /// <summary>
    /// Reads a number the same way in every culture: "0.5" with a point. A comma is an error rather than a
    /// thousands separator, so "0,5" never becomes 5.
    /// </summary>
    public static double InvariantNumber(ArgumentResult result)
    {
        string token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return value;
        string option = result.Parent is OptionResult o ? o.Option.Name : "the option";
        result.AddError($"{option}: '{token}' is not a number (write it with a point, as in 0.5).");
        return 0;
    }

    /// <summary>An empty name (or one holding a NUL, from a response file) is no path: a usage error, not the default.</summary>
    private static void NeedsAPath(Option<string?> option, string message) => option.Validators.Add(r =>
    {
        if (Token(r) is string t && (string.IsNullOrWhiteSpace(t) || t.Contains('\0'))) r.AddError(message);
    });

    /// <summary>Builds the root command; its action hands the parsed options to <paramref name="run"/>.</summary>
    public static RootCommand Build(Func<AppOptions, int> run)
    {
        var root = new RootCommand("Loopfolk: drag sounds onto characters and mix the loops they play.")
        {
            s_dataDir, s_headless, s_frames, s_seconds, s_screenshot, s_scene, s_theme, s_script, s_ads, s_noAds, s_offline, s_logLevel,
            s_analytics, s_remoteConfig, s_consent,
        };
        root.SetAction(result => run(ToOptions(result)));
        root.Subcommands.Add(AudioCheckCommand.Create());
        root.Subcommands.Add(RenderCommand.Create());
        root.Subcommands.Add(ExportCommands.Sounds());
        root.Subcommands.Add(ExportCommands.Art());
        root.Subcommands.Add(EventsCommand.Create());
        return root;
    }

    /// <summary>Parses and runs; an invalid command line prints the errors and the usage and returns 2.</summary>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        var root = Build(run);
        var result = root.Parse(args);
        var config = new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error };
        var err = config.Error;
        // A subcommand that finds its arguments unusable once it runs reports them and asks for its usage.
        var command = result.CommandResult.Command;
        if (result.Errors.Count == 0)
        {
            if (!ReferenceEquals(command, root))
            {
                // A subcommand ends on Ctrl+C as any command-line tool does; a stop that came while parsing ends it here.
                if (AppSignals.StopRequested) return FailedExitCode;
                AppSignals.Release();
            }
            int code = result.Invoke(config);
            if (code == UsageExitCode && !ReferenceEquals(command, root)) PrintUsage(root, command, err);
            return code;
        }

        foreach (var e in result.Errors) err.WriteLine(e.Message);
        PrintUsage(root, command, err);
        return UsageExitCode;
    }

    private static void PrintUsage(RootCommand root, Command command, TextWriter err)
    {
        err.WriteLine();
        string[] help = ReferenceEquals(command, root) ? ["--help"] : [command.Name, "--help"];
        root.Parse(help).Invoke(new InvocationConfiguration { Output = err, Error = err });
    }

    private static string? Token(OptionResult result) => result.Tokens.Count == 1 ? result.Tokens[0].Value : null;

    private static AppOptions ToOptions(ParseResult result) => new()
    {
        DataDir = result.GetValue(s_dataDir),
        Headless = result.GetValue(s_headless),
        Frames = result.GetValue(s_frames),
        Seconds = result.GetValue(s_seconds),
        ScreenshotPath = result.GetValue(s_screenshot),
        Scene = result.GetValue(s_scene),
        Theme = result.GetValue(s_theme),
        ScriptPath = result.GetValue(s_script),
        Ads = result.GetValue(s_ads),
        NoAds = result.GetValue(s_noAds),
        Offline = result.GetValue(s_offline),
        AnalyticsOn = result.GetValue(s_analytics) != "off",
        RemoteConfigPath = result.GetValue(s_remoteConfig),
        ConsentRequired = result.GetValue(s_consent) switch
        {
            "required" => true,
            "not-required" => false,
            _ => null,
        },
        LogLevel = result.GetValue(s_logLevel) switch
        {
            "debug" => LogLevel.Debug,
            "warning" => LogLevel.Warning,
            "error" => LogLevel.Error,
            _ => LogLevel.Info,
        },
    };
}
