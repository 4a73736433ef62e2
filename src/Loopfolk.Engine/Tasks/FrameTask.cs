using System.Collections;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tasks;

/// <summary>
/// A routine stepped once a frame on a host behaviour. It may yield null (next frame), a wait
/// (<see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// a <see cref="CustomYieldInstruction"/>), a nested routine or another task.
/// </summary>
public sealed class FrameTask
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _kind;
    private double _until;
    private int _yieldFrame;
    private CustomYieldInstruction? _custom;
    private FrameTask? _awaited;

    internal FrameTask(Behaviour host, IEnumerator routine)
    {
        Host = host;
        _stack.Push(routine);
    }

    private FrameTask(Behaviour host)
    {
        Host = host;
        IsFinished = true;
    }

    internal static FrameTask Finished(Behaviour host) => new(host);

    public Behaviour Host { get; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsFinished { get; private set; }

    public bool IsRunning => !IsFinished;

    internal int EndOfFramePass { get; private set; }

    internal bool WaitsForEndOfFrame => _kind == WaitKind.EndOfFrame;

    /// <summary>Stops the task for good; its routine is not resumed again.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        _stack.Clear();
        _custom = null;
        _awaited = null;
    }

    /// <summary>True when the wait the task yielded is over in this frame's task step.</summary>
    internal bool IsReady(EngineTime time)
    {
        const double epsilon = 1e-6; // float frame deltas summed in double must not miss a frame
        return _kind switch
        {
            WaitKind.NextFrame => time.frameCount > _yieldFrame,
            WaitKind.Scaled => time.frameCount > _yieldFrame && time.timeAsDouble + epsilon >= _until,
            WaitKind.Realtime => time.frameCount > _yieldFrame && time.realtimeSinceStartupAsDouble + epsilon >= _until,
            WaitKind.Custom => !_custom!.keepWaiting,
            WaitKind.Task => _awaited!.IsFinished,
            _ => false,
        };
    }

    /// <summary>Runs the routine until its next wait, following nested routines.</summary>
    internal void Advance(EngineContext context)
    {
        int guard = 0;
        while (!IsFinished)
        {
            if (_stack.Count == 0)
            {
                Stop();
                Host.ForgetTask(this);
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                context.Log.Error("Tasks", $"Task on '{SafeName()}' failed: {e}");
                Stop();
                Host.ForgetTask(this);
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                continue; // the enclosing routine resumes at once
            }
            if (++guard > 10_000)
            {
                context.Log.Error("Tasks", $"Task on '{SafeName()}' nested too deeply; stopped.");
                Stop();
                return;
            }
            if (SetWait(top.Current, context)) return;
        }
    }

    /// <summary>Records what the routine yielded; false when it needs no wait (a nested routine to enter).</summary>
    private bool SetWait(object? yielded, EngineContext context)
    {
        var time = context.Time;
        _yieldFrame = time.frameCount;
        _custom = null;
        _awaited = null;
        switch (yielded)
        {
            case null:
                _kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                _kind = WaitKind.Scaled;
                _until = time.timeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                _kind = WaitKind.Realtime;
                _until = time.realtimeSinceStartupAsDouble + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                _kind = WaitKind.EndOfFrame;
                EndOfFramePass = context.Tasks.EndOfFramePass;
                return true;
            case CustomYieldInstruction c:
                _kind = WaitKind.Custom;
                _custom = c;
                return true;
            case FrameTask t:
                _kind = WaitKind.Task;
                _awaited = t;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            default:
                _kind = WaitKind.NextFrame; // anything else waits one frame
                return true;
        }
    }

    private string SafeName() => Host.IsAlive() ? Host.gameObject.Path : Host.GetType().Name;

    private enum WaitKind
    {
        NextFrame,
        Scaled,
        Realtime,
        EndOfFrame,
        Custom,
        Task,
    }
}
