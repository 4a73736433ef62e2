using Loopfolk.Engine.Core;

namespace Loopfolk.Services.Analytics;

/// <summary>
/// The delays of the service stand-ins (a dependency check, a fetch, a consent update), counted on the
/// game's real-time clock, which is the virtual one on the headless host. A due completion runs on a thread of
/// its own (never queued behind the thread pool's work), as a real service's callback would, while the frame's
/// input step waits for it: whatever it posts
/// to the main-thread queue then runs later in that same frame, so every run sees the same order of events.
/// </summary>
public sealed class ServiceTimer
{
    private const string Area = "Services";

    private readonly EngineContext _context;
    private readonly Lock _gate = new();
    private readonly List<(double DueSeconds, long Order, Action Work)> _pending = [];
    private readonly List<(double DueSeconds, long Order, Action Work)> _due = [];
    private long _order;

    private ServiceTimer(EngineContext context)
    {
        _context = context;
        context.Loop.AddHandler(FramePhase.Input, RunDue);
    }

    /// <summary>The timer of <paramref name="context"/>, made on first use.</summary>
    public static ServiceTimer For(EngineContext context)
    {
        var timer = context.GetService<ServiceTimer>();
        if (timer is null)
        {
            timer = new ServiceTimer(context);
            context.SetService(timer);
        }
        return timer;
    }

    /// <summary>Seconds of real time the game has run, the clock the delays count on.</summary>
    public double NowSeconds => _context.Time.realtimeSinceStartupAsDouble;

    /// <summary>Runs <paramref name="work"/> on a worker thread once <paramref name="seconds"/> of real time have passed (at the next frame for zero).</summary>
    public void After(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        lock (_gate) _pending.Add((NowSeconds + seconds, _order++, work));
    }

    private void RunDue()
    {
        double now = NowSeconds;
        lock (_gate)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                if (_pending[i].DueSeconds > now) continue;
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.DueSeconds != b.DueSeconds ? a.DueSeconds.CompareTo(b.DueSeconds) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, work) in _due)
        {
            try
            {
                // A thread of its own, not the pool's: while a theme is made every pool thread is busy and the
                // main thread would wait behind that work for hundreds of milliseconds.
                Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Wait();
            }
            catch (AggregateException e)
            {
                _context.Log.Error(Area, $"A service callback failed: {e.InnerException?.Message ?? e.Message}");
            }
        }
        _due.Clear();
    }
}
