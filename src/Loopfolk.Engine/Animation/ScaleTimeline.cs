namespace Loopfolk.Engine.Animation;

/// <summary>Keys a bone's scale, as factors of its setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, int frameCount) : Timeline(frameCount)
{
    private readonly float[] _x = new float[frameCount];
    private readonly float[] _y = new float[frameCount];

    public override int TargetIndex { get; } = boneIndex;
    internal override TimelineChannel Channel => TimelineChannel.Scale;

    public void SetFrame(int frame, float seconds, float scaleX, float scaleY, Curve curve = default)
    {
        SetTime(frame, seconds, curve);
        _x[frame] = scaleX;
        _y[frame] = scaleY;
    }

    /// <summary>The keyed scale factors at a time.</summary>
    public (float X, float Y) Sample(float time)
    {
        var (i, j, p) = Locate(time);
        return (Lerp(_x[i], _x[j], p), Lerp(_y[i], _y[j], p));
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[TargetIndex];
        var (x, y) = Sample(time);
        bone.ScaleX = Lerp(bone.ScaleX, bone.Data.ScaleX * x, alpha);
        bone.ScaleY = Lerp(bone.ScaleY, bone.Data.ScaleY * y, alpha);
    }
}
