using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;
using Loopfolk.Services.Network;
using Loopfolk.Services.Analytics;

namespace Loopfolk.App;

/// <summary>Starts the game from parsed options: logging, data folder, preferences, scenes, and the host.</summary>
public static class GameLauncher
{
    private const string Area = "App";
    public const string LogFileName = "log.txt";

    /// <summary>
    /// Runs the game. The order matters: the output paths are checked before anything starts, the data
    /// folder is locked before anything in it is touched, and log.txt is open before the preferences load,
    /// so that every line of the run reaches it.
    /// </summary>
    public static int Run(AppOptions options)
    {
        var console = new ConsoleLogSink();
        var boot = new Logger { MinimumLevel = options.LogLevel };
        boot.AddSink(console);
        if (options.ScreenshotPath is not null && OutputPath.CheckFile(options.ScreenshotPath, "The screenshot") is { } problem)
        {
            boot.Error(Area, problem.Message);
            return problem.IsUsage ? AppCommandLine.UsageExitCode : AppCommandLine.FailedExitCode;
        }

        if (options.RemoteConfigPath is { } remote && !File.Exists(remote))
        {
            boot.Error(Area, Directory.Exists(remote) ? $"The remote config file {remote} is a folder." : $"The remote config file {remote} does not exist.");
            return AppCommandLine.FailedExitCode;
        }

        string dataDir = DataFolder.Resolve(options.DataDir);
        DataFolderLock? folderLock = null;
        string? lockError = null;
        bool usable = TryMakeFolder(dataDir);
        var locked = usable ? DataFolderLock.TryAcquire(dataDir, out folderLock, out lockError) : DataFolderLockResult.Unavailable;
        if (locked == DataFolderLockResult.Held)
        {
            boot.Error(Area, DataFolderLock.HeldMessage);
            return AppCommandLine.FailedExitCode;
        }
        using var held = folderLock;
        using var fileLog = usable ? OpenFileLog(dataDir, console, boot) : null;
        ILogSink[] sinks = fileLog is null ? [console] : [console, fileLog];
        if (fileLog is not null) boot.AddSink(fileLog);
        if (usable && locked == DataFolderLockResult.Unavailable)
            boot.Warning(Area, $"The data folder cannot be locked ({lockError}); a second game started on it would not be stopped.");
        return options.Headless ? RunHeadless(options, dataDir, sinks) : RunWindow(options, dataDir, sinks);
    }

    private static int RunWindow(AppOptions options, string dataDir, ILogSink[] sinks)
    {
        using var context = new EngineContext();
        context.Log.MinimumLevel = options.LogLevel;
        foreach (var sink in sinks) context.Log.AddSink(sink);
        context.Application.persistentDataPath = dataDir;
        Preferences? prefs = null;
        bool stopped = false, installed = false;
        using var host = new WindowHost(context, new WindowSettings { Icon = () => Loopfolk.Content.Art.AppIconPainter.Texture(64) });
        // The preferences, the services, the scenes and the ads are set up while the window system starts.
        bool opened = host.Open(alongside: () =>
        {
            prefs = Preferences.Open(dataDir, context.Log).AttachTo(context);
            stopped = AppSignals.StopRequested;
            installed = !stopped && InstallServices(context, options, dataDir);
            if (!installed) return;
            SceneCatalogue.RegisterAll(context);
            InstallNetwork(context, options);
            InstallAds(context, options, dataDir); // only where the window can open: a run without a display says only that
        });
        if (stopped) return StopBeforeStart(prefs!);
        if (!installed || !opened) return AppCommandLine.FailedExitCode;
        using var stop = AppSignals.OnStop(host.RequestStop);
        if (options.ScriptPath is not null)
        {
            host.Script = LoadScript(options.ScriptPath, context, host, out int failed);
            if (host.Script is null) return failed;
            host.Script.ResizeWindow = host.Resize;
        }
        StartFirstSceneAfterFirstFrame(context, options);
        host.Run(options.Limit, options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath));
        if (host.FirstFramePresentedUtc is DateTime first)
            context.Log.Info(WindowHost.Area, $"First frame presented {ProcessClock.SecondsSinceStart(first) * 1000:F0} ms after process start");
        prefs!.Save();
        if (host.ExitCode == 0 && host.ScreenshotFailed) return AppCommandLine.FailedExitCode;
        return host.ExitCode;
    }

    private static int RunHeadless(AppOptions options, string dataDir, ILogSink[] sinks)
    {
        using var host = new HeadlessHost(dataDir, 1f / 60f, context =>
        {
            context.Log.MinimumLevel = options.LogLevel;
            foreach (var sink in sinks) context.Log.AddSink(sink);
        });
        var context = host.Context;
        context.Log.RemoveSink(host.Log); // a long run must not keep every line in memory
        if (AppSignals.StopRequested) return StopBeforeStart(host.Preferences);
        if (!InstallServices(context, options, dataDir)) return AppCommandLine.FailedExitCode;
        InstallNetwork(context, options);
        SceneCatalogue.RegisterAll(context);
        InstallAds(context, options, dataDir);

        bool stopRequested = false;
        using var stop = AppSignals.OnStop(() => Volatile.Write(ref stopRequested, true));
        SceneFrameRenderer.Install(context); // screenshots show the world (backdrops, figures) under the canvases, as the window does
        using var screenshots = new HeadlessScreenshotTaker(context);
        UiScriptRunner? script = null;
        if (options.ScriptPath is not null)
        {
            script = LoadScript(options.ScriptPath, context, screenshots, out int failed);
            if (script is null) return failed;
            script.ResizeWindow = (w, h) => (context.Screen.width, context.Screen.height) = (w, h);
            host.AddBeforeFrame(dt => script.Tick(dt));
        }
        StartFirstScene(context, options);
        var limit = options.Limit;
        int exitCode = 0;
        for (int frame = 1; ; frame++)
        {
            // The virtual clock stands still while the game waits on a worker (a scene or a stage being made)
            // or on the next line of a piped script, so scripts and time limits see the same order of events as
            // in a window; frames still run, at no time, so the main-thread queue keeps draining for the worker.
            if (context.Workers.IsBusy || script is { IsAwaitingLine: true })
            {
                host.StepFrame(0);
                Thread.Sleep(1);
                frame--;
                if (context.Application.quitRequested || Volatile.Read(ref stopRequested)) break;
                continue;
            }
            host.Step();
            if (script is { IsFinished: true })
            {
                exitCode = script.ExitCode;
                break;
            }
            if (limit.IsLastFrame(frame, host.Time.realtimeSinceStartupAsDouble)) break;
            if (context.Application.quitRequested || Volatile.Read(ref stopRequested)) break;
        }
        if (options.ScreenshotPath is not null && !SaveHeadlessScreenshot(screenshots, options.ScreenshotPath, context.Log) && exitCode == 0)
            exitCode = AppCommandLine.FailedExitCode;
        context.Application.NotifyPause(true);
        context.Application.NotifyQuit();
        host.Preferences.Save();
        return exitCode;
    }

    /// <summary>
    /// The ads of the run: none at all with --no-ads; otherwise the stand-in network with the knobs of ads.json
    /// in the data folder and then those of --ads (already checked when the command line was read).
    /// </summary>
    private static void InstallAds(EngineContext context, AppOptions options, string dataDir)
    {
        if (options.NoAds)
        {
            Loopfolk.Game.Ads.AdSettings.Of(context).isDebug = true;
            return;
        }
        var settings = Loopfolk.Services.Ads.AdNetworkSettings.Load(dataDir, context.Log);
        if (options.Ads is { } knobs && !settings.TryApply(knobs, out string? error)) context.Log.Warning(Area, "--ads: " + error);
        Loopfolk.Services.Ads.AdNetwork.Install(context, settings);
    }

    /// <summary>
    /// The network state the game sees: the machine's (or the one <see cref="Reachability.EnvironmentVariable"/>
    /// names), forced down from the start with --offline, flipped at run time with F8.
    /// </summary>
    public static void InstallNetwork(EngineContext context, AppOptions options)
        => Reachability.Install(context, Reachability.MachineOrEnvironment(context.Log, Environment.GetEnvironmentVariable(Reachability.EnvironmentVariable)), options.Offline);

    /// <summary>The analytics, attribution, remote configuration and consent stand-ins; false when the remote config file cannot be read.</summary>
    private static bool InstallServices(EngineContext context, AppOptions options, string dataDir)
    {
        var services = PlatformServices.Install(context, new PlatformServiceOptions
        {
            DataDir = dataDir,
            AnalyticsOn = options.AnalyticsOn,
            RemoteConfigPath = options.RemoteConfigPath,
            ConsentRequired = options.ConsentRequired,
        }, out string? problem);
        if (services is null) context.Log.Error(Area, problem!);
        return services is not null;
    }

    /// <summary>Ctrl+C or SIGTERM came before the first frame: the run ends in order, as it would after one.</summary>
    private static int StopBeforeStart(Preferences prefs)
    {
        prefs.Save();
        return AppCommandLine.DoneExitCode;
    }

    /// <summary>Makes the data folder without a word: when it cannot be made, the preference store says so once.</summary>
    private static bool TryMakeFolder(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private static FileLogSink? OpenFileLog(string dataDir, ConsoleLogSink console, Logger boot)
    {
        // A line the file cannot take (a full disk) is said once on the console; the game goes on.
        var sink = FileLogSink.TryOpen(Path.Combine(dataDir, LogFileName), why => console.Write(
            new LogEntry(LogLevel.Warning, Area, $"{LogFileName} cannot be written ({why}); its lines go to the console only until it can.", DateTime.UtcNow)));
        if (sink is null) boot.Warning(Area, $"{LogFileName} cannot be opened; logging to the console only.");
        return sink;
    }

    private static void StartFirstScene(EngineContext context, AppOptions options)
    {
        if (options.Theme is int theme)
        {
            // Straight onto the game screen: no loading bar, intro or start-up ad.
            context.SetService(new Loopfolk.Game.Stage.StartRequest { Theme = theme });
            context.Scenes.LoadSceneAsync(Loopfolk.Content.Scenes.GameScene.Name);
            return;
        }
        context.Scenes.LoadSceneAsync(options.Scene ?? SceneCatalogue.First); // built at the end of a frame
    }

    private static UiScriptRunner? LoadScript(string path, EngineContext context, IScreenshotTaker screenshots, out int exitCode)
    {
        var runner = UiScriptRunner.Load(path, context, screenshots); // a script it cannot read or parse is logged and finished
        exitCode = runner.ExitCode;
        return runner.IsFinished && runner.ExitCode != 0 ? null : runner;
    }

    private static bool SaveHeadlessScreenshot(HeadlessScreenshotTaker screenshots, string path, Logger log)
    {
        try
        {
            screenshots.SaveScreenshot(Path.GetFullPath(path));
            log.Info(Area, $"Screenshot written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error(Area, $"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The window presents its first frame before any content is made: the first scene is loaded once
    /// that frame is out, and is built and drawn in the next one.
    /// </summary>
    private static void StartFirstSceneAfterFirstFrame(EngineContext context, AppOptions options)
    {
        bool started = false;
        context.Loop.AddHandler(FramePhase.PostFrame, () =>
        {
            if (started) return;
            started = true;
            StartFirstScene(context, options);
        });
    }
}
