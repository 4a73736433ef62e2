using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Loopfolk.Engine.Tasks;

namespace Loopfolk.Engine.Core;

/// <summary>
/// A component with the frame lifecycle: Awake, OnEnable, Start at its first frame, Update,
/// LateUpdate, OnDisable, OnDestroy, and the application's pause, focus and quit notices.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> s_overrides = new();

    private bool _enabled = true;
    private List<FrameTask>? _tasks;

    protected Behaviour()
    {
        var flags = s_overrides.GetOrAdd(GetType(), static t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));
        HasUpdate = flags.Update;
        HasLateUpdate = flags.LateUpdate;
    }

    internal bool HasUpdate { get; }
    internal bool HasLateUpdate { get; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }

    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool EnabledActive { get; private set; }

    /// <summary>Enabled behaviours on active objects receive Update; disabling does not stop their tasks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || !this.IsAlive() || !gameObject.activeInHierarchy) return;
            if (value) Enable();
            else Disable();
        }
    }

    public bool isActiveAndEnabled => _enabled && this.IsAlive() && gameObject.activeInHierarchy;

    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }

    internal void RunApplicationPause(bool pauseStatus) => OnApplicationPause(pauseStatus);
    internal void RunApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void RunApplicationQuit() => OnApplicationQuit();

    internal override void WakeUp()
    {
        base.WakeUp();
        if (_enabled && !EnabledActive && this.IsAlive() && gameObject.activeInHierarchy) Enable();
    }

    internal void Enable()
    {
        EnabledActive = true;
        FrameLoop.Guard(this, "OnEnable", static b => ((Behaviour)b).OnEnable());
        if (!Started && !StartQueued && this.IsAlive())
        {
            StartQueued = true;
            gameObject.Context.Loop.QueueStart(this);
        }
    }

    internal void Disable()
    {
        if (!EnabledActive) return;
        EnabledActive = false;
        FrameLoop.Guard(this, "OnDisable", static b => ((Behaviour)b).OnDisable());
    }

    internal void RunStart() => FrameLoop.Guard(this, "Start", static b => ((Behaviour)b).Start());
    internal void RunUpdate() => FrameLoop.Guard(this, "Update", static b => ((Behaviour)b).Update());
    internal void RunLateUpdate() => FrameLoop.Guard(this, "LateUpdate", static b => ((Behaviour)b).LateUpdate());

    /// <summary>
    /// Starts a frame task on this behaviour: it runs at once up to its first wait, then once a frame.
    /// It stops for good when this object is deactivated or destroyed.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!this.IsAlive() || !gameObject.activeInHierarchy)
        {
            Log.Warning("Tasks", $"Task could not be started because '{gameObject.name}' is inactive or destroyed.");
            return FrameTask.Finished(this);
        }
        var task = new FrameTask(this, routine);
        (_tasks ??= []).Add(task);
        gameObject.Context.Tasks.Start(task);
        return task;
    }

    /// <summary>Stops one task of this behaviour; a null or finished task is ignored.</summary>
    public void StopTask(FrameTask? task)
    {
        if (task is null || !ReferenceEquals(task.Host, this)) return;
        task.Stop();
    }

    /// <summary>Stops every task this behaviour runs.</summary>
    public void StopAllTasks()
    {
        if (_tasks is null) return;
        foreach (var task in _tasks) task.Stop();
        _tasks.Clear();
    }

    internal void ForgetTask(FrameTask task) => _tasks?.Remove(task);

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
