using System.Collections.Concurrent;
using Loopfolk.Engine.Tasks;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Core;

/// <summary>
/// One running game: its clock, scenes, resources, frame loop, log and subsystems. The static
/// facades (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Log"/>...) reach the current one.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static readonly AsyncLocal<EngineContext?> s_current = new();
    private static volatile EngineContext? s_primary;

    private readonly List<Component> _deferred = [];
    private int _deferDepth;

    public EngineContext()
    {
        Time = new EngineTime();
        Screen = new EngineScreen();
        Application = new EngineApplication(this);
        Resources = new ResourceRegistry();
        Scenes = new SceneDirector(this);
        Tasks = new FrameTaskScheduler(this);
        Tweens = new TweenEngine(this);
        Loop = new FrameLoop(this);
        MakeCurrent();
    }

    /// <summary>
    /// The context of the calling flow. Threads that did not inherit one (a raw audio or service thread)
    /// see the most recently made context.
    /// </summary>
    public static EngineContext Current =>
        s_current.Value ?? s_primary ?? throw new InvalidOperationException("No engine context has been created.");

    /// <summary>True when some context exists for the calling flow.</summary>
    public static bool HasCurrent => s_current.Value is not null || s_primary is not null;

    public Logger Log { get; } = new();
    public EngineTime Time { get; }
    public EngineScreen Screen { get; }
    public EngineApplication Application { get; }
    public ResourceRegistry Resources { get; }
    public SceneDirector Scenes { get; }
    public FrameTaskScheduler Tasks { get; }
    public TweenEngine Tweens { get; }
    public FrameLoop Loop { get; }

    /// <summary>This frame's raw input, filled by the host.</summary>
    public InputState Input { get; } = new();

    /// <summary>Background work the game waits on; a faster-than-real-time host holds its clock while it runs.</summary>
    public WorkerTracker Workers { get; } = new();

    /// <summary>Actions posted from any thread, run on the main thread after LateUpdate.</summary>
    public ActionQueue MainThreadQueue { get; } = new();

    /// <summary>Subsystems that hosts or later layers attach (audio, input, preferences...), by type.</summary>
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>The values of the <see cref="ContextLocal{T}"/> fields, by field; any thread may make one.</summary>
    private readonly ConcurrentDictionary<object, object> _locals = new(ReferenceEqualityComparer.Instance);

    public bool IsDisposed { get; private set; }

    /// <summary>Makes this context the current one for the calling flow and the fallback for other threads.</summary>
    public void MakeCurrent()
    {
        s_current.Value = this;
        s_primary = this;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal object? FindLocal(object key) => _locals.TryGetValue(key, out var slot) ? slot : null;

    /// <summary>Stores <paramref name="slot"/> under <paramref name="key"/> unless another thread got there first; returns the one kept.</summary>
    internal object AddLocal(object key, object slot) => _locals.GetOrAdd(key, slot);

    /// <summary>
    /// Holds back Awake and OnEnable of components added inside the scope until the scope ends,
    /// so that a template's builder can set every field before the objects wake up.
    /// </summary>
    public LifecycleDeferral DeferLifecycle()
    {
        _deferDepth++;
        return new LifecycleDeferral(this);
    }

    internal bool IsDeferring => _deferDepth > 0;

    internal void RecordDeferred(Component component) => _deferred.Add(component);

    internal void EndDeferral()
    {
        if (--_deferDepth > 0) return;
        // Components woken here may add more components; those run at once since the depth is 0.
        for (int i = 0; i < _deferred.Count; i++)
        {
            var component = _deferred[i];
            if (component.IsAlive() && component.gameObject.activeInHierarchy) component.WakeUp();
        }
        _deferred.Clear();
    }

    /// <summary>How long shutdown waits for background work before freeing the context's resources.</summary>
    public static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(10);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Workers may still be painting or reading fonts: freeing what they use under them crashes the process.
        if (!Workers.WaitForAll(ShutdownWait, () => MainThreadQueue.Drain(Log)))
            Log.Warning("Engine", $"Background work was still running {ShutdownWait.TotalSeconds:F0} s after shutdown began; closing anyway.");
        foreach (var service in _services.Values)
            if (service is IDisposable d) d.Dispose();
        _services.Clear();
        _locals.Clear(); // the game's state goes with it: a stage or a continuation held here is released
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
        if (ReferenceEquals(s_primary, this)) s_primary = null;
    }

    /// <summary>Ends a <see cref="DeferLifecycle"/> scope.</summary>
    public readonly struct LifecycleDeferral(EngineContext context) : IDisposable
    {
        public void Dispose() => context.EndDeferral();
    }
}
