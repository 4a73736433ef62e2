using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window and a virtual clock stepped frame by frame, so game code
/// behaves deterministically in tests and offline renders.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;

    /// <summary>
    /// Makes a host with a fresh context; without <paramref name="dataDir"/> a new temporary folder is used.
    /// <paramref name="configure"/> runs on the context before the data folder is opened (log sinks that must
    /// hear what opening it says).
    /// </summary>
    public HeadlessHost(string? dataDir = null, float frameSeconds = 1f / 60f, Action<EngineContext>? configure = null)
    {
        Context = new EngineContext();
        Context.Log.MinimumLevel = LogLevel.Debug;
        Log = new CapturingLogSink();
        Context.Log.AddSink(Log);
        configure?.Invoke(Context);
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "loopfolk-test-" + Guid.NewGuid().ToString("N"));
        OpenStorage(); // creates the data folder, or logs why it cannot
        Context.Application.persistentDataPath = DataDir;
        Context.Screen.width = 540;
        Context.Screen.height = 960;
        FrameSeconds = frameSeconds;
    }

    public EngineContext Context { get; }

    /// <summary>Every log entry of this host's context.</summary>
    public CapturingLogSink Log { get; }

    public string DataDir { get; }

    public EngineTime Time => Context.Time;

    /// <summary>Real seconds each <see cref="Step()"/> takes on the virtual clock.</summary>
    public float FrameSeconds
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
        }
    }

    /// <summary>Runs one frame of <see cref="FrameSeconds"/>.</summary>
    public void Step() => Step(1);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each.</summary>
    public void Step(int frames)
    {
        Context.MakeCurrent();
        for (int i = 0; i < frames; i++) RunFrame(FrameSeconds);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        Context.MakeCurrent();
        if (FrameSeconds <= 0) throw new InvalidOperationException("StepSeconds needs a positive frame length.");
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        for (int i = 0; i < frames; i++) RunFrame(FrameSeconds);
    }

    /// <summary>Runs one frame that took exactly <paramref name="realSeconds"/> (a hitch, say).</summary>
    public void StepFrame(double realSeconds)
    {
        Context.MakeCurrent();
        RunFrame(realSeconds);
    }

    /// <summary>Moves the real-time clock on without running a frame.</summary>
    public void AdvanceRealTime(double seconds) => Context.Time.realtimeSinceStartupAsDouble += seconds;

    private void RunFrame(double realSeconds)
    {
        Context.Time.realtimeSinceStartupAsDouble += realSeconds;
        foreach (var hook in _beforeFrame) hook(realSeconds);
        Context.Loop.RunFrame(realSeconds);
    }

    /// <summary>Makes an object with one component of type T at the root of the active scene.</summary>
    public T Spawn<T>(string? name = null) where T : Component, new()
    {
        Context.MakeCurrent();
        return new GameObject(name ?? typeof(T).Name).AddComponent<T>();
    }

    private readonly List<Action<double>> _beforeFrame = [];
    private readonly List<Action> _onDispose = [];

    /// <summary>Runs before every frame with the frame's real seconds (audio pulls, scripted input).</summary>
    public void AddBeforeFrame(Action<double> hook) => _beforeFrame.Add(hook);

    /// <summary>Runs when the host is disposed, before its context goes.</summary>
    public void AddOnDispose(Action hook) => _onDispose.Add(hook);

    public InputState Input => Context.Input;

    public void Dispose()
    {
        foreach (var hook in _onDispose) hook();
        Context.Dispose();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere keeps the folder; it lives in the temporary folder anyway.
            }
        }
    }
}
