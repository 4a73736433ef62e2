using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// Plays animations of a <see cref="SkeletonData"/> on numbered tracks: each track has a current
/// entry, the entry it is fading in over, and a queue. Higher tracks pose over lower ones.
/// <see cref="Update"/> advances time and raises events; <see cref="Apply"/> poses a skeleton.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = [];
    private readonly List<(TrackEntry Entry, TrackEvent Kind)> _events = new(16);
    // Entries whose End has been raised, reused by later animations: a dance set every period allocates nothing.
    private readonly Stack<TrackEntry> _pool = new(PooledAtStart * 2);
    private readonly List<TrackEntry> _ended = new(PooledAtStart * 2);
    private bool _draining;

    // A dance replaced each period keeps two entries alive: the one playing and the one it replaces until the
    // next update ends it. Made with the state, they are there before the first dances, which would otherwise
    // allocate the second one whenever a character first changes its dance, long into play.
    private const int PooledAtStart = 2;

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        for (int i = 0; i < PooledAtStart; i++) _pool.Push(new TrackEntry(0, AnimationData.Empty, false));
    }

    public SkeletonData Data { get; }

    /// <summary>Scales the time of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The mix duration new entries get when they replace or follow another one.</summary>
    public float DefaultMix { get; set; }

    /// <summary>One more than the highest track index used so far.</summary>
    public int TrackCount => _tracks.Count;

    public TrackEntry? GetCurrent(int trackIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        return trackIndex < _tracks.Count ? _tracks[trackIndex] : null;
    }

    /// <summary>Plays an animation on a track now, replacing what it plays and dropping its queue.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, Find(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, AnimationData animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var current = GetCurrent(trackIndex);
        var entry = Obtain(trackIndex, animation, loop);
        entry.MixDuration = current is null ? 0f : DefaultMix;
        if (current is not null)
        {
            current.Next = null; // queued entries that never started are dropped
            if (current.Started)
            {
                Queue(current, TrackEvent.Interrupt);
                entry.MixingFrom = current;
            }
            else
            {
                // Replaced before it played a frame: nothing of it was seen, so there is nothing to fade.
                entry.MixingFrom = current.MixingFrom;
                current.MixingFrom = null;
                EndEntry(current);
            }
        }
        SetTrack(trackIndex, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues an animation to start <paramref name="delay"/> seconds after the last entry of the track
    /// ends (a negative delay starts it that much before); on an empty track it starts after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, AnimationData animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var current = GetCurrent(trackIndex);
        var entry = Obtain(trackIndex, animation, loop);
        if (current is null)
        {
            entry.Delay = MathF.Max(0f, delay);
            SetTrack(trackIndex, entry);
            return entry;
        }
        entry.Delay = delay;
        entry.MixDuration = DefaultMix;
        var last = current;
        while (last.Next is not null) last = last.Next;
        last.Next = entry;
        if (ReferenceEquals(last, current)) ScheduleNext(current);
        return entry;
    }

    /// <summary>
    /// Fades a track's pose out to what lies below it (the setup pose on track 0) over
    /// <paramref name="mixDuration"/> seconds, then clears the track. Null when the track is empty.
    /// </summary>
    public TrackEntry? SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(mixDuration);
        var current = GetCurrent(trackIndex);
        if (current is null) return null;
        if (ReferenceEquals(current.Animation, AnimationData.Empty) && current.Next is null) return current; // already fading out
        var entry = SetAnimation(trackIndex, AnimationData.Empty, false);
        entry.MixDuration = mixDuration;
        return entry;
    }

    /// <summary>Fades every track to the empty animation over <paramref name="mixDuration"/> seconds.</summary>
    public void SetEmptyAnimations(float mixDuration)
    {
        for (int i = 0; i < _tracks.Count; i++) SetEmptyAnimation(i, mixDuration);
    }

    /// <summary>Stops every track at once, ending its entries.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current is null) return;
        current.Next = null;
        EndChain(current);
        _tracks[trackIndex] = null;
        Drain();
    }

    /// <summary>Advances every track by <paramref name="deltaSeconds"/> (times <see cref="TimeScale"/>), starting queued entries and raising events.</summary>
    public void Update(float deltaSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(deltaSeconds);
        float delta = deltaSeconds * TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null) continue;
            float step = delta * entry.TimeScale;
            if (entry.Delay > 0f)
            {
                entry.Delay -= step;
                if (entry.Delay > 0f) continue;
                step = -entry.Delay;
                entry.Delay = 0f;
            }
            if (!entry.Started)
            {
                entry.Started = true;
                Queue(entry, TrackEvent.Start);
            }
            UpdateMix(entry, delta);

            float previous = entry.TrackTime;
            entry.TrackTime += step;
            QueueCompletions(entry, previous);

            if (entry.Next is { } next && entry.TrackTime >= next.StartAt)
            {
                float carried = entry.TrackTime - next.StartAt;
                entry.Next = null;
                next.MixingFrom = entry;
                next.Delay = 0f;
                SetTrack(i, next);
                next.Started = true;
                Queue(next, TrackEvent.Start);
                next.TrackTime = carried * next.TimeScale;
                if (next.MixDuration <= 0f) EndMixingFrom(next);
                ScheduleNext(next);
            }
            else if (ReferenceEquals(entry.Animation, AnimationData.Empty) && entry.MixingFrom is null && entry.Next is null)
            {
                EndEntry(entry);
                _tracks[i] = null;
            }
        }
        Drain();
    }

    /// <summary>
    /// Poses the skeleton: it starts from the setup pose (bones, slot colours and attachments), then
    /// each track from 0 up moves it towards its animations by the track's weight and mix.
    /// World transforms are left to <see cref="Skeleton.UpdateWorldTransform"/>.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null || entry.Delay > 0f) continue;
            ApplyEntry(entry, skeleton, null, 1f);
        }
    }

    private static void ApplyEntry(TrackEntry entry, Skeleton skeleton, AnimationData? successor, float unsharedScale)
    {
        float mix = MixAlpha(entry);
        if (entry.MixingFrom is { } from) ApplyEntry(from, skeleton, entry.Animation, (1f - mix) * unsharedScale);
        float weight = entry.Alpha * mix;
        entry.Animation.Apply(skeleton, entry.AnimationTime, weight, successor, weight * unsharedScale);
    }

    private static float MixAlpha(TrackEntry entry) =>
        entry.MixingFrom is null || entry.MixDuration <= 0f ? 1f : MathF.Min(1f, entry.MixTime / entry.MixDuration);

    private void UpdateMix(TrackEntry entry, float delta)
    {
        if (entry.MixingFrom is not { } from) return;
        UpdateMix(from, delta);
        from.TrackTime += delta * from.TimeScale; // a fading entry keeps moving but raises no more completions
        entry.MixTime += delta;
        if (entry.MixTime >= entry.MixDuration) EndMixingFrom(entry);
    }

    private void EndMixingFrom(TrackEntry entry)
    {
        if (entry.MixingFrom is null) return;
        EndChain(entry.MixingFrom);
        entry.MixingFrom = null;
    }

    private void QueueCompletions(TrackEntry entry, float previousTime)
    {
        float duration = entry.Animation.Duration;
        if (ReferenceEquals(entry.Animation, AnimationData.Empty)) return;
        if (entry.Loop)
        {
            if (duration <= 0f) return;
            int cycles = (int)(entry.TrackTime / duration) - (int)(previousTime / duration);
            for (int c = 0; c < cycles; c++) Queue(entry, TrackEvent.Complete);
        }
        else if (!entry.Completed && entry.TrackTime >= duration)
        {
            entry.Completed = true;
            Queue(entry, TrackEvent.Complete);
        }
    }

    /// <summary>Works out when the entry queued after <paramref name="entry"/> takes over, in <paramref name="entry"/>'s track time.</summary>
    private static void ScheduleNext(TrackEntry entry)
    {
        if (entry.Next is not { } next) return;
        float duration = entry.Animation.Duration;
        if (entry.Loop && duration > 0f)
        {
            float cycleEnd = (MathF.Floor(entry.TrackTime / duration) + 1f) * duration;
            float at = cycleEnd + next.Delay;
            if (at < entry.TrackTime) at += duration;
            next.StartAt = at;
        }
        else
        {
            next.StartAt = duration + next.Delay;
        }
    }

    private void SetTrack(int trackIndex, TrackEntry entry)
    {
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        _tracks[trackIndex] = entry;
    }

    private void EndChain(TrackEntry entry)
    {
        if (entry.MixingFrom is { } from)
        {
            entry.MixingFrom = null;
            EndChain(from);
        }
        EndEntry(entry);
    }

    private void EndEntry(TrackEntry entry)
    {
        if (entry.Ended) return;
        entry.Ended = true;
        Queue(entry, TrackEvent.End);
    }

    private AnimationData Find(string animationName)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        return Data.FindAnimation(animationName) ?? throw new ArgumentException($"Animation '{animationName}' is not in '{Data.Name}'.", nameof(animationName));
    }

    private TrackEntry Obtain(int trackIndex, AnimationData animation, bool loop)
    {
        if (!_pool.TryPop(out var entry)) return new TrackEntry(trackIndex, animation, loop);
        entry.Reset(trackIndex, animation, loop);
        return entry;
    }

    private void Queue(TrackEntry entry, TrackEvent kind) => _events.Add((entry, kind));

    // Handlers may set or queue animations; what they cause is raised in the same pass, after them.
    private void Drain()
    {
        if (_draining) return;
        _draining = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var (entry, kind) = _events[i];
                if (kind == TrackEvent.End) _ended.Add(entry);
                try
                {
                    entry.Raise(kind);
                }
                catch (Exception e) when (EngineContext.HasCurrent)
                {
                    Log.Error("Animation", $"{kind} handler of '{entry.Animation.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            _events.Clear();
            _draining = false;
            // Ended entries are taken back only once the whole pass is over, so no handler of it sees one reused.
            for (int i = 0; i < _ended.Count; i++) _pool.Push(_ended[i]);
            _ended.Clear();
        }
    }
}
