namespace Loopfolk.Engine.Core;

/// <summary>
/// The background work of one engine context. Work the game waits on (a scene's preparation, a stage being
/// made) is <see cref="Track">tracked</see>, so a host that runs frames faster than real time can hold its
/// virtual clock until it is done instead of racing past it. Work nobody waits on (fonts warming, say) is
/// only <see cref="Keep">kept</see>. Either kind is waited for when the context shuts down: a worker still
/// painting or reading fonts while the context's resources are freed and the process exits would crash it.
/// </summary>
public sealed class WorkerTracker
{
    private readonly Lock _gate = new();
    private readonly HashSet<Task> _running = [];
    private readonly CancellationTokenSource _stopping = new();
    private int _pending;

    /// <summary>True while some tracked work is still running.</summary>
    public bool IsBusy => Volatile.Read(ref _pending) > 0;

    /// <summary>Cancelled when the context begins to shut down; long work may stop early on it.</summary>
    public CancellationToken Stopping => _stopping.Token;

    /// <summary>Counts <paramref name="work"/> until it ends, however it ends, and returns it.</summary>
    public Task Track(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref _pending);
        Add(work, counted: true);
        return work;
    }

    /// <summary>Keeps <paramref name="work"/> to be waited for at shutdown, without holding any clock; returns it.</summary>
    public Task Keep(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Add(work, counted: false);
        return work;
    }

    /// <summary>
    /// Asks running work to stop and waits up to <paramref name="timeout"/> for all of it, running
    /// <paramref name="pump"/> meanwhile (work may be waiting on the main thread). True when all ended.
    /// </summary>
    public bool WaitForAll(TimeSpan timeout, Action? pump = null)
    {
        _stopping.Cancel();
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            Task[] running;
            lock (_gate) running = [.. _running];
            if (running.Length == 0) return true;
            if (DateTime.UtcNow >= deadline) return false;
            pump?.Invoke();
            Task.WaitAny(running, TimeSpan.FromMilliseconds(5));
        }
    }

    private void Add(Task work, bool counted)
    {
        lock (_gate) _running.Add(work);
        work.ContinueWith(done => Done(done, counted), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Done(Task work, bool counted)
    {
        if (counted) Interlocked.Decrement(ref _pending);
        lock (_gate) _running.Remove(work);
    }
}
