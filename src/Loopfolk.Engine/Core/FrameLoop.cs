namespace Loopfolk.Engine.Core;

/// <summary>
/// Runs one frame in the fixed order: time, input, Start, Update, tasks, tweens, LateUpdate,
/// main-thread queue, destruction (and scene switches), render, end-of-frame tasks, audio batch.
/// </summary>
public sealed class FrameLoop
{
    private readonly EngineContext _context;
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour> _startBatch = [];
    private readonly List<Behaviour> _updateList = [];
    private readonly List<Behaviour>[] _candidates = [[], []]; // by phase: Update, LateUpdate
    private readonly int[] _candidatesVersion = [-1, -1];
    private readonly List<Action>[] _handlers = [[], [], [], []];

    internal FrameLoop(EngineContext context) => _context = context;

    /// <summary>True while a frame is running, between its time step and its audio batch.</summary>
    public bool InFrame { get; private set; }

    public void AddHandler(FramePhase phase, Action handler) => _handlers[(int)phase].Add(handler);

    public void RemoveHandler(FramePhase phase, Action handler) => _handlers[(int)phase].Remove(handler);

    internal void QueueStart(Behaviour behaviour) => _startQueue.Add(behaviour);

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        InFrame = true;
        try
        {
            _context.Time.BeginFrame(realDeltaSeconds);
            RunHandlers(FramePhase.Input);
            RunStarts();
            CollectAndRun(late: false);
            _context.Tasks.Step();
            _context.Tweens.Advance(_context.Time.deltaTime, _context.Time.unscaledDeltaTime);
            CollectAndRun(late: true);
            _context.MainThreadQueue.Drain(_context.Log);
            _context.Scenes.ProcessPendingDestroys();
            _context.Scenes.ActivateReadyScenes();
            RunHandlers(FramePhase.Render);
            _context.Tasks.StepEndOfFrame();
            RunHandlers(FramePhase.Audio);
            RunHandlers(FramePhase.PostFrame);
            _context.Input.EndFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunHandlers(FramePhase phase)
    {
        var list = _handlers[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                _context.Log.Error("Frame", $"{phase} handler failed: {e}");
            }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBatch)
        {
            if (b.Started || !b.IsAlive()) continue;
            if (!b.EnabledActive)
            {
                b.StartQueued = false; // queued again by its next OnEnable
                continue;
            }
            b.Started = true;
            b.StartQueued = false;
            b.RunStart();
        }
        _startBatch.Clear();
    }

    private void CollectAndRun(bool late)
    {
        var candidates = Candidates(late);
        _updateList.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (b.Started && b.EnabledActive) _updateList.Add(b); // enabled and active in the hierarchy at this moment
        }
        // Objects made during the calls are not in the list: they begin next frame.
        for (int i = 0; i < _updateList.Count; i++)
        {
            var b = _updateList[i];
            if (!b.Started || !b.EnabledActive || !b.IsAlive()) continue;
            if (late) b.RunLateUpdate();
            else b.RunUpdate();
        }
        _updateList.Clear();
    }

    /// <summary>
    /// Every behaviour of the loaded scenes with an Update (or LateUpdate) of its own, in hierarchy order, active or
    /// not: walked again only after the hierarchy changed (an object, a component, a parent or an order), so a
    /// frame does not walk thousands of objects to find a few dozen behaviours. Activity is read each frame.
    /// </summary>
    private List<Behaviour> Candidates(bool late)
    {
        int phase = late ? 1 : 0;
        var scenes = _context.Scenes;
        var list = _candidates[phase];
        if (_candidatesVersion[phase] == scenes.HierarchyVersion) return list;
        list.Clear();
        foreach (var root in scenes.ActiveScene.Roots) Collect(root, late, list);
        foreach (var root in scenes.PersistentScene.Roots) Collect(root, late, list);
        _candidatesVersion[phase] = scenes.HierarchyVersion;
        return list;
    }

    private static void Collect(GameObject go, bool late, List<Behaviour> into)
    {
        if (!go.IsAlive()) return; // destruction is for good, and marks the whole tree below
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (late ? b.HasLateUpdate : b.HasUpdate)) into.Add(b);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, late, into);
    }

    /// <summary>Runs a lifecycle call; a failure is logged with the object's path and the frame goes on.</summary>
    internal static void Guard(Component component, string what, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            string path = component.IsAlive() || component.Destroyed ? SafePath(component) : "?";
            Log.Error("Frame", $"{what} of {component.GetType().Name} on '{path}' failed: {e}");
        }
    }

    private static string SafePath(Component component)
    {
        try
        {
            return component.gameObject.Path;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
