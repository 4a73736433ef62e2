namespace Loopfolk.Engine.Animation;

/// <summary>Keys a bone's position, as an offset in its parent's units added to its setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, int frameCount) : PairTimeline(boneIndex, frameCount)
{
    internal override TimelineChannel Channel => TimelineChannel.Translate;

    private protected override void Apply(Bone bone, float x, float y, float alpha)
    {
        bone.X = Lerp(bone.X, bone.Data.X + x, alpha);
        bone.Y = Lerp(bone.Y, bone.Data.Y + y, alpha);
    }
}
