namespace Loopfolk.Engine.Tweening;

/// <summary>
/// Plays tweens, intervals and callbacks on one timeline: appended one after another, joined alongside the
/// last one, or inserted at a time. Fill it before the next frame; its delay, loops and time mode apply to
/// the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Child> _children = [];
    private double _lastStart;
    private long _renderedLoop;
    private double _renderedAt;

    internal Sequence() : base(0f) { }

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(DurationSeconds, tween);

    /// <summary>Adds <paramref name="tween"/> to start with the last appended or inserted tween.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atSeconds"/> into the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        return Add(Seconds(atSeconds), tween);
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureConfigurable();
        DurationSeconds += Seconds(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="action"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action action) => AddCallback(DurationSeconds, action);

    /// <summary>Calls <paramref name="action"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action action) => AddCallback(Seconds(atSeconds), action);

    private Sequence AddCallback(double atSeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EnsureConfigurable();
        var call = new CallTween(0f, action) { Owner = this };
        _children.Add(new Child(atSeconds, call));
        DurationSeconds = Math.Max(DurationSeconds, atSeconds);
        return this;
    }

    /// <summary>Shifts everything already added by <paramref name="seconds"/>, leaving a gap at the start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        double shift = Seconds(seconds);
        EnsureConfigurable();
        for (int i = 0; i < _children.Count; i++) _children[i] = _children[i] with { At = _children[i].At + shift };
        _lastStart += shift;
        DurationSeconds += shift;
        return this;
    }

    private Sequence Add(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureConfigurable();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Owner is not null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.Started || tween.Done) throw new ArgumentException("Only a tween that has not started can join a sequence.", nameof(tween));
        if (tween.LoopCount < 0) throw new ArgumentException("A tween with endless loops cannot be placed in a sequence.", nameof(tween));
        if (tween.SpeedBased) throw new ArgumentException("A speed-based tween has no length until it starts, so it cannot be placed in a sequence.", nameof(tween));
        tween.Owner = this; // the engine drops it from its own list and leaves it to this timeline
        _children.Add(new Child(at, tween));
        _lastStart = at;
        DurationSeconds = Math.Max(DurationSeconds, at + tween.FullDuration);
        return this;
    }

    private bool Backward(long loop) => LoopKind == LoopType.Yoyo && (loop & 1) == 1;

    private double TimelineAt(long loop, double local) => Backward(loop) ? DurationSeconds - local : local;

    private protected override void Render(long loop, double local, bool callbacks)
    {
        if (loop < _renderedLoop)
        {
            // Jumped back over a loop boundary: start from the top and play up to the target quietly.
            RewindContent();
            callbacks = false;
        }
        // Finish every loop the move passes, so each child reaches its end (and runs its callbacks) once per loop.
        while (_renderedLoop < loop)
        {
            MoveChildren(Backward(_renderedLoop) ? 0 : DurationSeconds, callbacks);
            if (Done) return;
            _renderedLoop++;
            if (LoopKind != LoopType.Yoyo) RewindChildren();
        }
        MoveChildren(TimelineAt(loop, local), callbacks);
    }

    private void MoveChildren(double at, bool callbacks)
    {
        if (at >= _renderedAt)
        {
            for (int i = 0; i < _children.Count && !Done; i++)
            {
                var (start, child) = _children[i];
                if (child.Done || at < start) continue;
                double time = at - start;
                if (child.Completed && time >= child.FullDuration) continue;
                child.MoveChildTo(time, callbacks);
            }
        }
        else
        {
            for (int i = _children.Count - 1; i >= 0; i--)
            {
                var (start, child) = _children[i];
                if (child.Done || !child.Started) continue;
                double time = Math.Clamp(at - start, 0, child.FullDuration);
                if (time < child.Position) child.MoveTo(time, callbacks: false);
            }
        }
        _renderedAt = at;
    }

    private void RewindChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Tween.Rewind();
        _renderedAt = 0;
    }

    private protected override void RewindContent()
    {
        RewindChildren();
        _renderedLoop = 0;
    }

    private protected override void FinishContent()
    {
        foreach (var child in _children) child.Tween.Finish();
    }

    private readonly record struct Child(double At, Tween Tween);
}
