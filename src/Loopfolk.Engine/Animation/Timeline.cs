namespace Loopfolk.Engine.Animation;

/// <summary>
/// Keyframes of one property of one bone or slot over an animation's time. Each key has a time in
/// seconds (increasing) and a curve that eases it into the next key.
/// </summary>
public abstract class Timeline
{
    private readonly float[] _times;
    private readonly Curve[] _curves;

    protected Timeline(int frameCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameCount);
        _times = new float[frameCount];
        _curves = new Curve[frameCount];
    }

    public int FrameCount => _times.Length;

    /// <summary>The time of the last key, in seconds.</summary>
    public float LastTime => _times[^1];

    /// <summary>The bone or slot index this timeline drives.</summary>
    public abstract int TargetIndex { get; }

    /// <summary>Identifies what the timeline drives (kind and target), so a mix can tell which channels two animations share.</summary>
    internal long ChannelKey => ((long)Channel << 32) | (uint)TargetIndex;

    internal abstract TimelineChannel Channel { get; }

    /// <summary>Sets key <paramref name="frame"/>'s time and the curve into the next key.</summary>
    protected void SetTime(int frame, float seconds, Curve curve)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (frame > 0 && seconds < _times[frame - 1]) throw new ArgumentException($"Key {frame} at {seconds} s comes before the key before it.", nameof(seconds));
        _times[frame] = seconds;
        _curves[frame] = curve;
    }

    /// <summary>Poses the skeleton at <paramref name="time"/>, moving each value <paramref name="alpha"/> of the way from its current value.</summary>
    internal abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>
    /// Finds the key at or before <paramref name="time"/> and the eased progress towards the next one;
    /// before the first key and after the last the progress is 0 and the index is that end key.
    /// </summary>
    protected (int Frame, int Next, float Progress) Locate(float time)
    {
        int last = _times.Length - 1;
        if (time <= _times[0]) return (0, 0, 0f);
        if (time >= _times[last]) return (last, last, 0f);
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float span = _times[hi] - _times[lo];
        float fraction = span > 0f ? (time - _times[lo]) / span : 1f;
        return (lo, hi, _curves[lo].Evaluate(fraction));
    }

    protected static float Lerp(float from, float to, float t) => from + (to - from) * t;

    /// <summary>An angle difference brought into -180..180, so mixes turn the short way round.</summary>
    protected static float WrapDegrees(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);
}
