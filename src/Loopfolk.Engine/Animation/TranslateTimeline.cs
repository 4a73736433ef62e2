namespace Loopfolk.Engine.Animation;

/// <summary>Keys a bone's position, as an offset in its parent's units added to its setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, int frameCount) : Timeline(frameCount)
{
    private readonly float[] _x = new float[frameCount];
    private readonly float[] _y = new float[frameCount];

    public override int TargetIndex { get; } = boneIndex;
    internal override TimelineChannel Channel => TimelineChannel.Translate;

    public void SetFrame(int frame, float seconds, float x, float y, Curve curve = default)
    {
        SetTime(frame, seconds, curve);
        _x[frame] = x;
        _y[frame] = y;
    }

    /// <summary>The keyed offset at a time.</summary>
    public (float X, float Y) Sample(float time)
    {
        var (i, j, p) = Locate(time);
        return (Lerp(_x[i], _x[j], p), Lerp(_y[i], _y[j], p));
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[TargetIndex];
        var (x, y) = Sample(time);
        bone.X = Lerp(bone.X, bone.Data.X + x, alpha);
        bone.Y = Lerp(bone.Y, bone.Data.Y + y, alpha);
    }
}
