namespace Loopfolk.Engine.Animation;

/// <summary>A named animation: keyframed timelines over a duration in seconds.</summary>
public sealed class AnimationData
{
    private readonly Timeline[] _timelines;
    private readonly HashSet<long> _channels = [];

    public AnimationData(string name, IEnumerable<Timeline> timelines, float duration)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        Name = name;
        _timelines = [.. timelines];
        Duration = duration;
        foreach (var timeline in _timelines) _channels.Add(timeline.ChannelKey);
    }

    /// <summary>The animation of nothing, that a track mixes to when it is cleared.</summary>
    public static AnimationData Empty { get; } = new("<empty>", [], 0f);

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;

    /// <summary>Poses the skeleton at a time (wrapped into the duration when looping), each value moved <paramref name="alpha"/> of the way from the current pose.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (loop && Duration > 0f) time %= Duration;
        Apply(skeleton, time, alpha, null, 0f);
    }

    /// <summary>
    /// Applies the timelines; those whose channel <paramref name="sharedWith"/> also drives use
    /// <paramref name="alpha"/>, the rest <paramref name="unsharedAlpha"/> (a fading-out animation lets
    /// go of what the incoming one does not take over).
    /// </summary>
    internal void Apply(Skeleton skeleton, float time, float alpha, AnimationData? sharedWith, float unsharedAlpha)
    {
        foreach (var timeline in _timelines)
        {
            float weight = sharedWith is null || sharedWith.Drives(timeline.ChannelKey) ? alpha : unsharedAlpha;
            if (weight > 0f) timeline.Apply(skeleton, time, weight);
        }
    }

    internal bool Drives(long channelKey) => _channels.Contains(channelKey);

    public override string ToString() => Name;
}
