using Loopfolk.Engine.Core;

namespace Loopfolk.Services;

/// <summary>
/// The main-thread action queue: service callbacks that arrive on other threads post their work here,
/// and it runs on the main thread after LateUpdate, in the order posted.
/// </summary>
public static class MainThread
{
    /// <summary>Queues <paramref name="action"/> for the main thread of the current (or most recent) game.</summary>
    public static void Post(Action action) => EngineContext.Current.MainThreadQueue.Post(action);

    /// <summary>Queues <paramref name="action"/> for the main thread of a given game.</summary>
    public static void Post(EngineContext context, Action action) => context.MainThreadQueue.Post(action);
}
