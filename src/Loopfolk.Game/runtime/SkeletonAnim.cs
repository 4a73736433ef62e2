using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using AnimState = Loopfolk.Engine.Animation.AnimationState;

namespace Torvi.Runtime;

/// <summary>
/// One calling surface over a skeleton drawn in the world or as a UI graphic: the world form wins when both
/// are set. Most operations return the wrapper so calls chain.
/// </summary>
public sealed class SkeletonAnim : Behaviour
{
    public SkeletonAnimation? skeletonAnimation;
    public SkeletonGraphic? skeletonUI;
    public float mixDuration = 0.333f;

    private bool IsWorld => skeletonAnimation.IsAlive();

    /// <summary>The animation state of the form in use, or null when that form has no rig.</summary>
    public AnimState? AnimationState => IsWorld ? skeletonAnimation!.AnimationState : skeletonUI?.AnimationState;

    public Skeleton? GetSkeleton() => IsWorld ? skeletonAnimation!.Skeleton : skeletonUI?.Skeleton;

    public SkeletonAnimation? GetSkeletonAnimation() => skeletonAnimation;

    public SkeletonGraphic? GetSkeletonGraphic() => skeletonUI;

    public SkeletonAnim SetAnimation(string anim, bool loop, Action? complete) => SetAnimation(0, anim, loop, complete);

    public SkeletonAnim SetAnimation(int track, string anim, bool loop, Action? complete)
    {
        var state = AnimationState;
        if (state is null) return this;
        var entry = state.SetAnimation(track, anim, loop);
        // The handler belongs to this entry: later entries on the track never call it. Without one nothing is
        // subscribed, so a dance started every period allocates no handler.
        if (complete is not null) OnComplete(entry, complete);
        return this;
    }

    // Apart, so the closure over the handler is made only when there is one.
    private static void OnComplete(TrackEntry entry, Action complete) => entry.Complete += _ => complete();

    public SkeletonAnim AddAnimation(string anim, bool loop, float delay) => AddAnimation(0, anim, loop, delay);

    public SkeletonAnim AddAnimation(int track, string anim, bool loop, float delay)
    {
        AnimationState?.AddAnimation(track, anim, loop, delay);
        return this;
    }

    public SkeletonAnim ClearAnimation(int track)
    {
        AnimationState?.SetEmptyAnimation(track, mixDuration);
        return this;
    }

    public SkeletonAnim ClearAllAnimation()
    {
        AnimationState?.SetEmptyAnimations(mixDuration);
        return this;
    }

    public SkeletonAnim SetSkin(string skinName)
    {
        var skeleton = GetSkeleton();
        if (skeleton is null) return this;
        skeleton.SetSkin(skinName);
        skeleton.SetSlotsToSetupPose();
        AnimationState?.Apply(skeleton); // show the new skin in the current pose at once
        skeleton.UpdateWorldTransform();
        return this;
    }

    /// <summary>Tints the UI form through a fresh copy of its material; the world form is left alone.</summary>
    public void SetColor(Color color)
    {
        if (skeletonUI is null || !skeletonUI.IsAlive()) return;
        var material = new GraphicMaterial(skeletonUI.material);
        material.SetColor("_Color", color);
        skeletonUI.material = material;
    }

    public SkeletonAnim SetPosition(Vector3 position)
    {
        transform.position = position;
        return this;
    }

    public SkeletonAnim FlipX()
    {
        var scale = transform.localScale;
        transform.localScale = scale with { X = -scale.X };
        return this;
    }

    public SkeletonAnim SetActive(bool active)
    {
        gameObject.SetActive(active);
        return this;
    }
}
