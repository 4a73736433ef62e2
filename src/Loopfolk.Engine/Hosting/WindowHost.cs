using System.Diagnostics;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering.Fonts;
using Raylib_cs;

namespace Loopfolk.Engine.Hosting;

/// <summary>
/// Runs a context's frame loop in a resizable raylib window: real time, window input, focus and
/// minimise as pause, drawing at the render step, and an orderly quit when the window closes.
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    /// <summary>The log area of the host's messages.</summary>
    public const string Area = "Host";

    private readonly WindowSettings _settings;
    private readonly Stopwatch _clock = new();
    private volatile bool _stopRequested;
    private bool _open;
    private bool _lastRawFocus;
    private bool _minimised;
    private int _appliedFrameRate = int.MinValue;
    private double _frameSeconds;
    private double _nextFrameAt;

    /// <summary>Makes a host for <paramref name="context"/>; the window opens in <see cref="Open"/>.</summary>
    public WindowHost(EngineContext context, WindowSettings? settings = null)
    {
        Context = context;
        _settings = settings ?? new WindowSettings();
    }

    public EngineContext Context { get; }

    /// <summary>A UI script that drives the game, ticked before each frame; the run ends when it does.</summary>
    public UiScriptRunner? Script { get; set; }

    /// <summary>0, or the failed script's exit code once the run has ended.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>UTC instant at which the first frame was presented, or null before it.</summary>
    public DateTime? FirstFramePresentedUtc { get; private set; }

    /// <summary>The line logged when there is no display to open the window on.</summary>
    public const string NoDisplayMessage = "No display: run it on a desktop or under xvfb-run, or use --headless";

    /// <summary>
    /// Opens the window; on failure (no display) logs one error and returns false. <paramref name="alongside"/>,
    /// when given, runs on a worker while the window system starts (a good part of the start-up, mostly spent
    /// loading the GL driver), and the window is not used until it has ended: until then the context is its own,
    /// as nothing here touches the context while it runs. Its exception, if any, is thrown here.
    /// </summary>
    public bool Open(Action? alongside = null)
    {
        if (_open) return true;
        if (!DisplayProbe.IsAvailable())
        {
            Context.Log.Error(Area, NoDisplayMessage);
            return false;
        }
        Context.Workers.Keep(FontLibrary.For(Context).Preload()); // in parallel with the window's own start-up
        RaylibTrace.Set(Context.Log.MinimumLevel <= LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var icon = _settings.Icon is { } paint ? Task.Run(paint) : null;
        var prepared = alongside is null ? null : Task.Run(alongside);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(_settings.Width, _settings.Height, _settings.Title);
        bool ready = Raylib.IsWindowReady();
        _open = ready; // so that Dispose closes it, even when the work alongside failed
        prepared?.GetAwaiter().GetResult();
        if (!ready)
        {
            Context.Log.Error(Area, NoDisplayMessage);
            return false;
        }
        if (icon is not null) SetIcon(icon.GetAwaiter().GetResult());
        Raylib.SetWindowMinSize(_settings.MinWidth, _settings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        Raylib.SetTargetFPS(0); // the host keeps the frame rate itself, polling the input while it waits
        if (Context.Application.targetFrameRate == -1) Context.Application.targetFrameRate = _settings.DefaultFrameRate;
        _lastRawFocus = Raylib.IsWindowFocused();
        Context.Loop.AddHandler(FramePhase.Render, Draw);
        AttachRenderer();
        _clock.Start();
        return true;
    }

    private static unsafe void SetIcon(Rendering.Texture icon)
    {
        // The window system wants straight alpha; our textures are premultiplied.
        var pixels = new byte[icon.Pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            byte a = icon.Pixels[i + 3];
            for (int c = 0; c < 3; c++) pixels[i + c] = a == 0 ? (byte)0 : (byte)Math.Min(255, (icon.Pixels[i + c] * 255 + a / 2) / a);
            pixels[i + 3] = a;
        }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image); // the window system copies the pixels
        }
    }

    /// <summary>Resizes the window to <paramref name="width"/> × <paramref name="height"/> screen units.</summary>
    public void Resize(int width, int height)
    {
        if (_open) Raylib.SetWindowSize(width, height);
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread (Ctrl+C).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>
    /// Runs frames until the window closes, the game quits, <see cref="RequestStop"/> is called or
    /// <paramref name="limit"/> is reached; then pauses, quits and closes the window. When
    /// <paramref name="screenshotPath"/> is given, the last frame is written there as a PNG.
    /// </summary>
    public void Run(RunLimit limit = default, string? screenshotPath = null)
    {
        if (!Open()) throw new InvalidOperationException("The window could not be opened.");
        double previousSeconds = _clock.Elapsed.TotalSeconds;
        while (true)
        {
            double now = _clock.Elapsed.TotalSeconds;
            // Close is seen here, a frame after the click that raised it; that frame is the last.
            bool last = Raylib.WindowShouldClose() || _stopRequested || limit.IsLastFrame(FramesRun + 1, now);
            Context.MakeCurrent();
            Context.Time.realtimeSinceStartupAsDouble = now;
            ApplyFrameRate();
            UpdateScreen();
            UpdateFocusAndPause();
            ReadInput();
            Script?.Tick(now - previousSeconds);
            if (Script is { IsFinished: true } done)
            {
                ExitCode = done.ExitCode;
                last = true;
            }
            _screenshotPath = last ? screenshotPath : null;
            Context.Loop.RunFrame(now - previousSeconds);
            previousSeconds = now;
            FramesRun++;
            // The audio device opens once the first frame is out; content is made from the next frame on.
            if (FramesRun == 1 && Context.GetService<AudioSystem>() is null) AudioSystem.InstallDefault(Context);
            if (last) break;
            if (Context.Application.quitRequested)
            {
                if (screenshotPath is not null) Context.Log.Warning(Area, "The game quit before the last frame; no screenshot was written.");
                break;
            }
            SampleInput(); // what the poll at the end of drawing saw
            WaitForNextFrame();
        }
        Shutdown();
    }

    private void ApplyFrameRate()
    {
        int rate = Context.Application.targetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        _frameSeconds = rate > 0 ? 1.0 / rate : 0.0;
        _nextFrameAt = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Keeps the frame rate by sleeping until the next frame is due, polling the input every millisecond
    /// meanwhile: a click shorter than a frame is then seen going down and coming up (raylib polls once a
    /// frame and would see neither), and no time is spent spinning on the clock.
    /// </summary>
    private void WaitForNextFrame()
    {
        if (_frameSeconds <= 0) return;
        _nextFrameAt += _frameSeconds;
        double now = _clock.Elapsed.TotalSeconds;
        if (_nextFrameAt < now - _frameSeconds) _nextFrameAt = now; // fell behind (a hitch): no burst of frames to catch up
        while (now < _nextFrameAt)
        {
            Thread.Sleep(1); // a frame starts at most a millisecond late; the next deadline is counted from this one's, so the rate holds
            Raylib.PollInputEvents();
            SampleInput();
            now = _clock.Elapsed.TotalSeconds;
        }
    }

    private void UpdateScreen()
    {
        Context.Screen.width = Raylib.GetRenderWidth();
        Context.Screen.height = Raylib.GetRenderHeight();
        Context.Screen.dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    private void UpdateFocusAndPause()
    {
        var app = Context.Application;
        // Only real changes count: a window that starts unfocused (no window manager) is not a focus loss.
        bool focused = Raylib.IsWindowFocused();
        if (focused != _lastRawFocus)
        {
            _lastRawFocus = focused;
            app.NotifyFocus(focused);
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            app.NotifyPause(minimised);
        }
    }

    private void Shutdown()
    {
        Context.Application.NotifyPause(true);
        Context.Application.NotifyQuit(); // the preference store saves itself on both
        Dispose();
    }

    /// <summary>Closes the window if it is open.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Context.Loop.RemoveHandler(FramePhase.Render, Draw);
        DetachRenderer();
        Raylib.CloseWindow();
    }
}
