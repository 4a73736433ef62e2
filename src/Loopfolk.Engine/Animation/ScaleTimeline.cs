namespace Loopfolk.Engine.Animation;

/// <summary>Keys a bone's scale, as factors of its setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, int frameCount) : PairTimeline(boneIndex, frameCount)
{
    internal override TimelineChannel Channel => TimelineChannel.Scale;

    private protected override void Apply(Bone bone, float x, float y, float alpha)
    {
        bone.ScaleX = Lerp(bone.ScaleX, bone.Data.ScaleX * x, alpha);
        bone.ScaleY = Lerp(bone.ScaleY, bone.Data.ScaleY * y, alpha);
    }
}
