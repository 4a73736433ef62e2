namespace Loopfolk.Engine.Animation;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>, with its own
/// time, mix and events. Handlers belong to this entry only.
/// </summary>
/// <remarks>
/// Entries are pooled by their state, as in common skeletal runtimes: once its <see cref="End"/> has been
/// raised an entry may be reused for a later animation, so keep no reference to it past that event.
/// </remarks>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, AnimationData animation, bool loop) => Reset(trackIndex, animation, loop);

    /// <summary>Makes the entry new for another animation: every time, mix, link and handler of its last use goes.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Animation))]
    internal void Reset(int trackIndex, AnimationData animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        TrackTime = 0f;
        MixDuration = 0f;
        MixTime = 0f;
        TimeScale = 1f;
        Alpha = 1f;
        Delay = 0f;
        MixingFrom = null;
        Next = null;
        Start = null;
        Complete = null;
        End = null;
        Interrupt = null;
        Started = false;
        Completed = false;
        Ended = false;
        StartAt = 0f;
    }

    public int TrackIndex { get; private set; }
    public AnimationData Animation { get; private set; }
    public bool Loop { get; set; }

    /// <summary>Seconds this entry has played (scaled by its <see cref="TimeScale"/>).</summary>
    public float TrackTime { get; set; }

    /// <summary>The time in the animation: the track time wrapped into the duration when looping, else held at the end.</summary>
    public float AnimationTime
    {
        get
        {
            float duration = Animation.Duration;
            if (duration <= 0f) return 0f;
            return Loop ? TrackTime % duration : MathF.Min(TrackTime, duration);
        }
    }

    /// <summary>Seconds over which this entry fades in over the one it replaced (0 switches at once).</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the mix done so far.</summary>
    public float MixTime { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>How strongly this entry poses the skeleton over the tracks below it (0..1).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>
    /// For an entry that starts a track after <see cref="AnimationState.AddAnimation"/> on an empty track:
    /// seconds still to wait. For one queued behind another: seconds after that one's end (negative: before it).
    /// </summary>
    public float Delay { get; set; }

    /// <summary>The entry this one is fading in over, until the mix ends.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>True once a non-looping entry has reached the end of its animation.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>When the entry begins to play on its track.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Each time the entry reaches the end of its animation: once when not looping, every cycle when looping.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>When the entry is replaced (after its mix out) or cleared; it never plays again.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>When another entry takes over the track while this one was playing.</summary>
    public event Action<TrackEntry>? Interrupt;

    internal bool Started { get; set; }
    internal bool Completed { get; set; }
    internal bool Ended { get; set; }

    /// <summary>For a queued entry: the previous entry's track time at which this one takes over.</summary>
    internal float StartAt { get; set; }

    internal void Raise(TrackEvent kind)
    {
        var handler = kind switch
        {
            TrackEvent.Start => Start,
            TrackEvent.Complete => Complete,
            TrackEvent.End => End,
            _ => Interrupt,
        };
        handler?.Invoke(this);
    }

    public override string ToString() => Animation.Name;
}
