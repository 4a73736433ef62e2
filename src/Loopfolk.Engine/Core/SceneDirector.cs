namespace Loopfolk.Engine.Core;

/// <summary>
/// Owns the scenes of one context: the active scene, the scene of objects that survive loads,
/// scene definitions and loads, searches over the hierarchy, and deferred destruction.
/// </summary>
public sealed class SceneDirector
{
    private readonly EngineContext _context;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<EngineObject> _pendingDestroy = [];
    private readonly List<EngineObject> _destroyBatch = [];
    private readonly List<(AsyncOperation Op, SceneDefinition Def)> _loads = [];

    internal SceneDirector(EngineContext context)
    {
        _context = context;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the roots marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised on the main thread after a loaded scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>Starts loading a scene: its preparation runs on a worker thread, its build waits for the gate.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!_definitions.TryGetValue(name, out var definition))
        {
            _context.Log.Error("Scenes", $"Scene '{name}' couldn't be loaded because it has not been registered.");
            op.Fail($"unknown scene '{name}'");
            return op;
        }
        if (definition.Prepare is null) op.Prepared = true;
        else
        {
            var progress = new Progress(op);
            var log = _context.Log;
            var stopping = _context.Workers.Stopping;
            _context.Workers.Track(Task.Run(async () =>
            {
                try
                {
                    await definition.Prepare(progress, stopping).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (stopping.IsCancellationRequested)
                {
                    // the game is closing: the scene will not be shown
                }
                catch (Exception e)
                {
                    log.Error("Scenes", $"Preparing scene '{name}' failed: {e}");
                }
                // Prepared first: whoever sees the final progress (a volatile write) must also see Prepared.
                op.Prepared = true;
                op.ReportPrepare(1f);
            }));
        }
        _loads.Add((op, definition));
        return op;
    }

    /// <summary>Builds the scenes whose preparation is done and whose gate is open (end of frame step).</summary>
    internal void ActivateReadyScenes()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var (op, definition) = _loads[i];
            if (!op.Prepared || !op.allowSceneActivation) continue;
            _loads.RemoveAt(i);
            i--;
            SwitchTo(definition);
            op.Complete();
        }
    }

    private void SwitchTo(SceneDefinition definition)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) DestroyNow(root);
        old.isLoaded = false;
        ActiveScene = new Scene(definition.Name);
        HierarchyChanged();
        using (_context.DeferLifecycle())
        {
            try
            {
                definition.Build(ActiveScene);
            }
            catch (Exception e)
            {
                _context.Log.Error("Scenes", $"Building scene '{definition.Name}' failed: {e}");
            }
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>
    /// Counts the changes of the loaded hierarchy: objects and components added or removed, parents, sibling and
    /// root order, the active scene. What walks the whole hierarchy each frame keeps its result until it changes.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void AddRoot(GameObject go, Scene scene)
    {
        go.RootScene = scene;
        scene.Roots.Add(go);
        HierarchyChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        go.RootScene?.Roots.Remove(go);
        go.RootScene = null;
        HierarchyChanged();
    }

    internal int RootIndex(GameObject go) => go.RootScene?.Roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.RootScene?.Roots;
        if (roots is null) return;
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        HierarchyChanged();
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (ReferenceEquals(root.RootScene, PersistentScene)) return;
        RemoveRoot(root);
        AddRoot(root, PersistentScene);
    }

    /// <summary>Visits the roots of the active scene, then of the persistent one, in order.</summary>
    internal IEnumerable<GameObject> LoadedRoots()
    {
        foreach (var r in ActiveScene.Roots.ToArray()) yield return r;
        foreach (var r in PersistentScene.Roots.ToArray()) yield return r;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var root in LoadedRoots())
        {
            if (!root.IsAlive()) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in LoadedRoots()) root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Calls an application notice on every awake behaviour of an active object.</summary>
    internal void Broadcast(Action<Behaviour> call, string what)
    {
        foreach (var b in FindAll<Behaviour>(includeInactive: false))
        {
            if (!b.Awoken || !b.IsAlive()) continue;
            FrameLoop.Guard(b, what, c => call((Behaviour)c));
        }
    }

    internal void RequestDestroy(EngineObject obj)
    {
        switch (obj)
        {
            case Transform t:
                _context.Log.Error("Scenes", $"Destroying the transform of '{t.gameObject.name}' is not allowed; destroy the object instead.");
                return;
            case GameObject go:
                MarkRequested(go);
                break;
            case Behaviour b:
                b.DestroyRequested = true;
                b.StopAllTasks();
                break;
            default:
                obj.DestroyRequested = true;
                break;
        }
        _pendingDestroy.Add(obj);
    }

    private static void MarkRequested(GameObject go)
    {
        go.DestroyRequested = true;
        foreach (var c in go.Components)
            if (c is Behaviour b) b.StopAllTasks();
        foreach (var child in go.transform.Children) MarkRequested(child.gameObject);
    }

    /// <summary>Carries out the destructions requested during this frame (and any they request in turn).</summary>
    internal void ProcessPendingDestroys()
    {
        for (int guard = 0; _pendingDestroy.Count > 0 && guard < 64; guard++)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var obj in _destroyBatch)
                if (!obj.Destroyed) DestroyNow(obj);
        }
        _destroyBatch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                MarkRequested(go);
                DisableTree(go);
                DestroyTree(go);
                go.transform.DetachFromParentForDestroy();
                break;
            case Component c:
                c.DestroyRequested = true;
                if (c is Behaviour b)
                {
                    b.StopAllTasks();
                    b.Disable();
                }
                c.RunOnDestroy();
                c.Destroyed = true;
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private static void DisableTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b) b.Disable();
        foreach (var child in go.transform.Children.ToArray()) DisableTree(child.gameObject);
    }

    private static void DestroyTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            c.DestroyRequested = true;
            c.RunOnDestroy();
            c.Destroyed = true;
        }
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject);
        go.Destroyed = true;
    }

    private sealed class Progress(AsyncOperation op) : IProgress<float>
    {
        public void Report(float value) => op.ReportPrepare(value);
    }
}
