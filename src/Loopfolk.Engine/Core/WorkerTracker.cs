namespace Loopfolk.Engine.Core;

/// <summary>
/// Counts the background work the game is waiting on (a scene's preparation, a stage being made), so a host
/// that runs frames faster than real time can hold its virtual clock until the work is done instead of
/// racing past it. Work that nobody waits for is not tracked.
/// </summary>
public sealed class WorkerTracker
{
    private int _pending;

    /// <summary>True while some tracked work is still running.</summary>
    public bool IsBusy => Volatile.Read(ref _pending) > 0;

    /// <summary>Counts <paramref name="work"/> until it ends, however it ends, and returns it.</summary>
    public Task Track(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref _pending);
        work.ContinueWith(static (_, state) => ((WorkerTracker)state!).Done(), this, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return work;
    }

    private void Done() => Interlocked.Decrement(ref _pending);
}
