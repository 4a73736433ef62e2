using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tasks;

/// <summary>Steps the frame tasks of one context: after Update, and again after the frame is rendered.</summary>
public sealed class FrameTaskScheduler
{
    private readonly EngineContext _context;
    private readonly List<FrameTask> _tasks = [];

    internal FrameTaskScheduler(EngineContext context) => _context = context;

    public int Count => _tasks.Count;

    internal int EndOfFramePass { get; private set; }

    internal void Start(FrameTask task)
    {
        _tasks.Add(task);
        task.Advance(_context); // runs at once up to its first wait
    }

    /// <summary>Resumes every task whose wait is over (frame step 5).</summary>
    internal void Step()
    {
        var time = _context.Time;
        int count = _tasks.Count; // tasks started during this step wait for the next one
        for (int i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.IsFinished || task.WaitsForEndOfFrame) continue;
            if (!HostRuns(task))
            {
                task.Stop();
                continue;
            }
            if (task.IsReady(time)) task.Advance(_context);
        }
        Compact();
    }

    /// <summary>Resumes the tasks that wait for the end of the frame (frame step 11).</summary>
    internal void StepEndOfFrame()
    {
        int pass = ++EndOfFramePass;
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.IsFinished || !task.WaitsForEndOfFrame || task.EndOfFramePass == pass) continue;
            if (!HostRuns(task))
            {
                task.Stop();
                continue;
            }
            task.Advance(_context);
        }
        Compact();
    }

    private static bool HostRuns(FrameTask task) => task.Host.IsAlive() && task.Host.gameObject.activeInHierarchy;

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tasks.Count; read++)
        {
            var task = _tasks[read];
            if (task.IsFinished)
            {
                task.Host.ForgetTask(task);
                continue;
            }
            _tasks[write++] = task;
        }
        if (write < _tasks.Count) _tasks.RemoveRange(write, _tasks.Count - write);
    }
}
