using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>
/// A running tween, sequence or delayed call: its timing (delay, duration, loops, scaled or real time),
/// its callbacks and the controls to pause, jump, complete or kill it.
/// </summary>
/// <remarks>
/// Time is kept as one double position on the tween's own timeline (delay, then every loop back to back),
/// so loops carry the frame's remainder over and never drift. Configure with the fluent methods of
/// <see cref="TweenSettings"/>; a tween starts counting at step 6 of the frame after it was made.
/// </remarks>
public abstract partial class Tween
{
    // A nudge for sums of child offsets and durations that land a hair short of a child's end.
    private const double EndTolerance = 1e-9;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;
    private long _stepsDone;

    private protected Tween(float duration)
    {
        DurationSeconds = Seconds(duration);
    }

    /// <summary>
    /// Reads seconds given as a float as the short decimal they were written as (0.1f is 0.1, not
    /// 0.100000001), so five loops of 0.1 s end at 0.5 s exactly.
    /// </summary>
    internal static double Seconds(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Seconds must be finite.");
        return (double)(decimal)seconds;
    }

    internal TweenEngine? Engine { get; set; }

    /// <summary>The sequence that plays this tween; an owned tween is not advanced by the engine.</summary>
    internal Sequence? Owner { get; set; }

    /// <summary>The first frame whose step 6 advances this tween.</summary>
    internal int FirstFrame { get; set; }

    /// <summary>The object this tween lives and dies with.</summary>
    internal EngineObject? Link { get; private protected set; }

    internal bool Unscaled { get; set; }

    /// <summary>True when the duration given was a speed, in units per second, and the duration comes from the distance at the start.</summary>
    internal bool SpeedBased { get; private protected set; }

    /// <summary>Units per second of a speed-based tween.</summary>
    internal double Speed { get; private protected set; }
    internal bool Paused { get; private set; }
    internal bool Done { get; private set; }
    internal bool Started { get; private set; }
    internal bool Completed { get; private set; }
    internal double DelaySeconds { get; set; }
    internal int LoopCount { get; set; } = 1;
    internal LoopType LoopKind { get; set; }
    internal double Position { get; private set; }

    /// <summary>Seconds of one loop (for a sequence: of one pass through its contents; for a speed-based tween: 0 until it starts).</summary>
    public float Duration => (float)DurationSeconds;

    /// <summary>The duration in full precision; sequences grow it as they are filled.</summary>
    internal double DurationSeconds { get; private protected set; }

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay => (float)DelaySeconds;

    /// <summary>Number of loops, -1 for endless.</summary>
    public int Loops => LoopCount;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public double Elapsed => Math.Max(0, Position - DelaySeconds);

    /// <summary>Loops finished so far.</summary>
    public long CompletedLoops => _stepsDone;

    /// <summary>The seconds by which the completing frame went past the end; 0 until then, or when completed by a call.</summary>
    public double Overshoot { get; private set; }

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsActive => !Done && (Engine is not null || Owner is not null);

    /// <summary>True while the tween is active and not paused.</summary>
    public bool IsPlaying => IsActive && !Paused;

    /// <summary>True once the tween has reached its end.</summary>
    public bool IsComplete => Completed;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    internal double FullDuration => LoopCount < 0 ? double.PositiveInfinity : DelaySeconds + DurationSeconds * LoopCount;

    internal bool HasCustomEase => CustomEase is not null;
    internal Ease EaseKind { get; set; } = DefaultEase;

    /// <summary>The curve of tweens that set none; like most tweening libraries, an ease-out quad.</summary>
    public static Ease DefaultEase => Ease.OutQuad;
    internal Func<float, float>? CustomEase { get; set; }

    internal void AddOnStart(Action action) => _onStart += action;
    internal void AddOnUpdate(Action action) => _onUpdate += action;
    internal void AddOnStepComplete(Action action) => _onStepComplete += action;
    internal void AddOnComplete(Action action) => _onComplete += action;
    internal void AddOnKill(Action action) => _onKill += action;

    internal void SetLink(EngineObject? target) => Link = target;

    /// <summary>Throws when the tween can no longer be configured (it has started or belongs to a started sequence).</summary>
    internal void EnsureConfigurable()
    {
        if (Started || Done) throw new InvalidOperationException("A tween can only be configured before it starts.");
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs OnComplete. OnKill runs either way.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !Completed) CompleteNow();
        Finish();
    }

    /// <summary>Jumps to the end (an endless tween: to the end of its current loop), runs OnComplete, and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause() => Paused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => Paused = false;

    /// <summary>
    /// Rewinds an active tween to its start (its delay included) and plays it. Called from the tween's own
    /// OnComplete it keeps the tween running, and it counts again from the next frame, as a new tween made
    /// there would: a timer that repeats this way allocates nothing.
    /// </summary>
    public void Restart()
    {
        if (!IsActive) throw new InvalidOperationException("Only an active tween can be restarted.");
        Rewind();
        Paused = false;
    }

    /// <summary>
    /// Like <see cref="Restart"/>, but the start values are read again, from the target as it then stands, when the
    /// tween next plays (a speed-based one works out its duration again; OnStart runs again). A drift that puts its
    /// target back at an entry point from its own OnComplete runs its next pass this way on the same tween.
    /// </summary>
    public void RestartFromCurrent()
    {
        if (!IsActive) throw new InvalidOperationException("Only an active tween can be restarted.");
        Started = false; // before the rewind, which would otherwise show the old start values
        Rewind();
        Paused = false;
    }

    /// <summary>Moves the playhead to <paramref name="seconds"/> after the delay (over all loops); reaching the end completes the tween.</summary>
    public void Goto(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (!IsActive) return;
        MoveTo(DelaySeconds + seconds, callbacks: true);
        if (Completed && Owner is null) Finish();
    }

    /// <summary>Advances a top-level tween by one frame's seconds.</summary>
    internal void AdvanceBy(double seconds)
    {
        MoveTo(Position + seconds, callbacks: true);
        if (Completed && !Done) Finish();
    }

    /// <summary>
    /// Moves the tween to <paramref name="time"/> on its own timeline and renders it there. Moving forward
    /// runs the callbacks that the move passes; moving back only renders.
    /// </summary>
    internal void MoveTo(double time, bool callbacks)
    {
        // Start values are read before the end is known: a speed-based tween learns its duration from them.
        bool starting = !Started && time >= DelaySeconds;
        if (starting)
        {
            Started = true;
            CaptureStart();
        }
        double full = FullDuration;
        bool completing = time >= full;
        double raw = time;
        if (completing) time = full;
        bool forward = time >= Position;
        Position = time;
        if (!Started) return;
        if (starting && callbacks) Invoke(_onStart, "OnStart");
        long loop;
        double local;
        double played = Math.Max(0, time - DelaySeconds);
        if (completing)
        {
            loop = LoopCount - 1;
            local = DurationSeconds;
        }
        else if (DurationSeconds <= 0)
        {
            loop = 0;
            local = 0;
        }
        else
        {
            loop = (long)(played / DurationSeconds);
            local = played - loop * DurationSeconds;
        }
        Render(loop, local, callbacks && forward);
        if (Done) return; // a callback inside the render killed it
        if (callbacks) Invoke(_onUpdate, "OnUpdate");
        if (Done) return;
        long steps = completing ? LoopCount : loop;
        if (!forward || _onStepComplete is null || !callbacks) _stepsDone = steps;
        else
            while (_stepsDone < steps)
            {
                _stepsDone++;
                Invoke(_onStepComplete, "OnStepComplete");
            }
        if (completing && !Completed)
        {
            Completed = true;
            Overshoot = raw - full;
            if (callbacks) Invoke(_onComplete, "OnComplete");
        }
        else if (!completing) Completed = false;
    }

    /// <summary>Moves a child of a sequence to <paramref name="time"/>, treating a hair short of its end as the end.</summary>
    internal void MoveChildTo(double time, bool callbacks)
    {
        double full = FullDuration;
        if (time > full - EndTolerance) time = full;
        MoveTo(time, callbacks);
    }

    private void CompleteNow()
    {
        if (LoopCount >= 0)
        {
            // Past any end: a speed-based tween that has not started yet only knows its length once it starts.
            MoveTo(double.PositiveInfinity, callbacks: true);
            Overshoot = 0;
            return;
        }
        if (!Started) MoveTo(DelaySeconds, callbacks: true);
        long loop = DurationSeconds > 0 ? (long)(Elapsed / DurationSeconds) : 0;
        Render(loop, DurationSeconds, callbacks: true);
        Completed = true;
        Overshoot = 0;
        Invoke(_onComplete, "OnComplete");
    }

    /// <summary>Puts the tween back to its start without callbacks; start values once read are kept.</summary>
    internal void Rewind()
    {
        Completed = false;
        Overshoot = 0;
        _stepsDone = 0;
        Position = 0;
        if (Started) RewindContent();
    }

    /// <summary>Ends the tween for good and runs OnKill; the engine drops it at the end of its advance.</summary>
    internal void Finish()
    {
        if (Done) return;
        Done = true;
        FinishContent();
        Invoke(_onKill, "OnKill");
    }

    /// <summary>Reads the start values, once, when the delay has passed.</summary>
    private protected virtual void CaptureStart() { }

    /// <summary>Shows the tween at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(long loop, double local, bool callbacks);

    /// <summary>Shows the start of the first loop again.</summary>
    private protected virtual void RewindContent() => Render(0, 0, callbacks: false);

    private protected virtual void FinishContent() { }

    /// <summary>Swaps start and end so the tween runs from the given value to the current one.</summary>
    internal virtual void MakeFrom() => throw new InvalidOperationException($"{GetType().Name} cannot run backwards with From().");

    internal virtual void MakeSpeedBased() => throw new InvalidOperationException($"{GetType().Name} has no distance to cover at a speed.");

    internal virtual void MakeRelative() => throw new InvalidOperationException($"{GetType().Name} has no end value to make relative.");

    internal float EaseAt(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return CustomEase is { } curve ? curve(t) : Easing.Evaluate(EaseKind, t);
    }

    private protected static void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("Tween", $"{what} callback failed: {e}");
        }
    }
}
