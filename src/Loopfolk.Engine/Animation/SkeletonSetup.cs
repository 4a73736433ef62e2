namespace Loopfolk.Engine.Animation;

/// <summary>Makes the skeleton and animation state both display forms start from.</summary>
internal static class SkeletonSetup
{
    /// <summary>A skeleton in its skin and setup pose, posed by the starting animation (if any) on track 0.</summary>
    public static (Skeleton Skeleton, AnimationState State) Create(SkeletonData data, string? skinName, string? startingAnimation, bool loop)
    {
        var skeleton = new Skeleton(data);
        if (skinName is { } skin) skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(data);
        if (startingAnimation is { } name) state.SetAnimation(0, name, loop);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        return (skeleton, state);
    }
}
