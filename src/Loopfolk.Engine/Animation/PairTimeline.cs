namespace Loopfolk.Engine.Animation;

/// <summary>A bone timeline whose keys hold a pair of values (an offset or a pair of scale factors).</summary>
public abstract class PairTimeline(int boneIndex, int frameCount) : Timeline(frameCount)
{
    private readonly float[] _x = new float[frameCount];
    private readonly float[] _y = new float[frameCount];

    public override int TargetIndex { get; } = boneIndex;

    public void SetFrame(int frame, float seconds, float x, float y, Curve curve = default)
    {
        SetTime(frame, seconds, curve);
        _x[frame] = x;
        _y[frame] = y;
    }

    /// <summary>The keyed pair at a time.</summary>
    public (float X, float Y) Sample(float time)
    {
        var (i, j, p) = Locate(time);
        return (Lerp(_x[i], _x[j], p), Lerp(_y[i], _y[j], p));
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var (x, y) = Sample(time);
        Apply(skeleton.Bones[TargetIndex], x, y, alpha);
    }

    /// <summary>Blends the bone towards the keyed pair by <paramref name="alpha"/>.</summary>
    private protected abstract void Apply(Bone bone, float x, float y, float alpha);
}
