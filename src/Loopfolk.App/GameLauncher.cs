using System.Runtime.InteropServices;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;

namespace Loopfolk.App;

/// <summary>Starts the game from parsed options: logging, data folder, preferences, scenes, and the host.</summary>
public static class GameLauncher
{
    private const string Area = "App";
    public const string LogFileName = "log.txt";

    public static int Run(AppOptions options)
    {
        string dataDir = DataFolder.Resolve(options.DataDir);
        return options.Headless ? RunHeadless(options, dataDir) : RunWindow(options, dataDir);
    }

    private static int RunWindow(AppOptions options, string dataDir)
    {
        using var context = new EngineContext();
        var console = new ConsoleLogSink();
        context.Log.MinimumLevel = options.LogLevel;
        context.Log.AddSink(console);
        context.Application.persistentDataPath = dataDir;
        var prefs = Preferences.Open(dataDir, context.Log).AttachTo(context);
        using var fileLog = OpenFileLog(context.Log, prefs, dataDir);

        SceneCatalogue.RegisterAll(context);
        using var host = new WindowHost(context, new WindowSettings { Icon = Loopfolk.Content.Art.AppIconPainter.Texture(64) });
        if (!host.Open()) return 1;
        using var stop = StopOnSignal(host.RequestStop);
        if (options.ScriptPath is not null)
        {
            host.Script = LoadScript(options.ScriptPath, context, host);
            if (host.Script is null) return UiScriptRunner.ErrorExitCode;
            host.Script.ResizeWindow = host.Resize;
        }
        StartFirstSceneAfterFirstFrame(context, options);
        host.Run(options.Limit, options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath));
        if (host.FirstFramePresentedUtc is DateTime first)
            context.Log.Info(WindowHost.Area, $"First frame presented {ProcessClock.SecondsSinceStart(first) * 1000:F0} ms after process start");
        prefs.Save();
        return host.ExitCode;
    }

    private static int RunHeadless(AppOptions options, string dataDir)
    {
        using var host = new HeadlessHost(dataDir, 1f / 60f);
        var context = host.Context;
        context.Log.MinimumLevel = options.LogLevel;
        var console = new ConsoleLogSink();
        foreach (var entry in host.Log.Entries) // what the host logged while opening the data folder
            if (entry.Level >= options.LogLevel) console.Write(entry);
        context.Log.RemoveSink(host.Log); // a long run must not keep every line in memory
        context.Log.AddSink(console);
        using var fileLog = OpenFileLog(context.Log, host.Preferences, dataDir);
        SceneCatalogue.RegisterAll(context);

        bool stopRequested = false;
        using var stop = StopOnSignal(() => Volatile.Write(ref stopRequested, true));
        SceneFrameRenderer.Install(context); // screenshots show the world (backdrops, figures) under the canvases, as the window does
        using var screenshots = new HeadlessScreenshotTaker(context);
        UiScriptRunner? script = null;
        if (options.ScriptPath is not null)
        {
            script = LoadScript(options.ScriptPath, context, screenshots);
            if (script is null) return UiScriptRunner.ErrorExitCode;
            script.ResizeWindow = (w, h) => (context.Screen.width, context.Screen.height) = (w, h);
            host.AddBeforeFrame(dt => script.Tick(dt));
        }
        StartFirstScene(context, options);
        var limit = options.Limit;
        int exitCode = 0;
        for (int frame = 1; ; frame++)
        {
            // The virtual clock stands still while the game waits on a worker (a scene or a stage being made),
            // so scripts and time limits see the same order of events as in a window; frames still run, at no
            // time, so the main-thread queue keeps draining for the worker.
            if (context.Workers.IsBusy)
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
        if (options.ScreenshotPath is not null) SaveHeadlessScreenshot(screenshots, options.ScreenshotPath, context.Log);
        context.Application.NotifyPause(true);
        context.Application.NotifyQuit();
        host.Preferences.Save();
        return exitCode;
    }

    private static FileLogSink? OpenFileLog(Logger log, Preferences prefs, string dataDir)
    {
        if (prefs.FilePath is null) return null; // the data folder is unusable; that has been logged
        var sink = FileLogSink.TryOpen(Path.Combine(dataDir, LogFileName));
        if (sink is null) log.Warning(Area, $"{LogFileName} cannot be opened; logging to the console only.");
        else log.AddSink(sink);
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

    private static UiScriptRunner? LoadScript(string path, EngineContext context, IScreenshotTaker screenshots)
    {
        try
        {
            var runner = UiScriptRunner.Load(path, context, screenshots);
            return runner.IsFinished && runner.ExitCode != 0 ? null : runner;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Error("Script", $"Cannot read the script {path}: {e.Message}");
            return null;
        }
    }

    private static void SaveHeadlessScreenshot(HeadlessScreenshotTaker screenshots, string path, Logger log)
    {
        try
        {
            screenshots.SaveScreenshot(Path.GetFullPath(path));
            log.Info(Area, $"Screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error(Area, $"Could not write the screenshot {path}: {e.Message}");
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

    /// <summary>Turns Ctrl+C and SIGTERM into an orderly stop, so the quit handlers run and preferences are saved.</summary>
    private static SignalRegistrations StopOnSignal(Action stop)
    {
        Action<PosixSignalContext> handler = signal =>
        {
            signal.Cancel = true; // the loop ends after its current frame instead
            stop();
        };
        return new SignalRegistrations(
            PosixSignalRegistration.Create(PosixSignal.SIGINT, handler),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, handler));
    }

    private sealed class SignalRegistrations(params PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}
