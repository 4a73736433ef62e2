namespace Loopfolk.Engine.Animation;

/// <summary>Keys a bone's rotation, in degrees added to its setup rotation (counter-clockwise, y up).</summary>
public sealed class RotateTimeline(int boneIndex, int frameCount) : Timeline(frameCount)
{
    private readonly float[] _degrees = new float[frameCount];

    public override int TargetIndex { get; } = boneIndex;
    internal override TimelineChannel Channel => TimelineChannel.Rotate;

    public void SetFrame(int frame, float seconds, float degrees, Curve curve = default)
    {
        SetTime(frame, seconds, curve);
        _degrees[frame] = degrees;
    }

    /// <summary>The keyed rotation offset at a time.</summary>
    public float Sample(float time)
    {
        var (i, j, p) = Locate(time);
        return Lerp(_degrees[i], _degrees[j], p);
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[TargetIndex];
        float target = bone.Data.Rotation + Sample(time);
        bone.Rotation += WrapDegrees(target - bone.Rotation) * alpha;
    }
}
