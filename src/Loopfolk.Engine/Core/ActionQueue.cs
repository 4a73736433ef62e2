using System.Collections.Concurrent;

namespace Loopfolk.Engine.Core;

/// <summary>A queue of actions that any thread may post and the main thread drains once a frame.</summary>
public sealed class ActionQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    public int Count => _actions.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    /// <summary>Runs the actions queued before the call; actions they post wait for the next drain.</summary>
    public void Drain(Logger log)
    {
        int count = _actions.Count;
        for (int i = 0; i < count && _actions.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log.Error("MainThread", $"Queued action failed: {e}");
            }
        }
    }
}
