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

        using var host = new WindowHost(context);
        if (!host.Open()) return 1;
        using var stop = StopOnSignal(host.RequestStop);
        StartFirstSceneAfterFirstFrame(context);
        host.Run(options.Limit, options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath));
        if (host.FirstFramePresentedUtc is DateTime first)
            context.Log.Info(WindowHost.Area, $"First frame presented {ProcessClock.SecondsSinceStart(first) * 1000:F0} ms after process start");
        prefs.Save();
        return 0;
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
        if (options.ScreenshotPath is not null) context.Log.Warning(Area, "--screenshot needs the window; it is ignored with --headless.");

        bool stopRequested = false;
        using var stop = StopOnSignal(() => Volatile.Write(ref stopRequested, true));
        StartFirstScene(context);
        var limit = options.Limit;
        for (int frame = 1; ; frame++)
        {
            host.Step();
            if (limit.IsLastFrame(frame, host.Time.realtimeSinceStartupAsDouble)) break;
            if (context.Application.quitRequested || Volatile.Read(ref stopRequested)) break;
        }
        context.Application.NotifyPause(true);
        context.Application.NotifyQuit();
        host.Preferences.Save();
        return 0;
    }

    private static FileLogSink? OpenFileLog(Logger log, Preferences prefs, string dataDir)
    {
        if (prefs.FilePath is null) return null; // the data folder is unusable; that has been logged
        var sink = FileLogSink.TryOpen(Path.Combine(dataDir, LogFileName));
        if (sink is null) log.Warning(Area, $"{LogFileName} cannot be opened; logging to the console only.");
        else log.AddSink(sink);
        return sink;
    }

    private static void StartFirstScene(EngineContext context)
    {
        SceneCatalogue.RegisterAll(context);
        context.Scenes.LoadSceneAsync(SceneCatalogue.First); // built during the first frame, before it is drawn
    }

    /// <summary>
    /// The window presents its first frame before any content is made: the first scene is loaded once
    /// that frame is out, and is built and drawn in the next one.
    /// </summary>
    private static void StartFirstSceneAfterFirstFrame(EngineContext context)
    {
        bool started = false;
        context.Loop.AddHandler(FramePhase.PostFrame, () =>
        {
            if (started) return;
            started = true;
            StartFirstScene(context);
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
