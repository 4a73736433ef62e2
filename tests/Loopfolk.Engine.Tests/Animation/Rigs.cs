/*
 * Builds the rig the animation tests pose, and plays it for a given time. Each Build call gives
 * new skeleton data, but the sprites are static and shared, so tests can tell by reference which
 * art a slot shows.
 */
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Animation;

/// <summary>A tiny rig: root → hip → head, slots body, head and hat, two skins, and test animations.</summary>
internal static class Rigs
{
    public static readonly Texture Page = new(64, 64, null, "rig");
    public static readonly Sprite Body = new(Page, new Rect(0, 0, 20, 40), new(0.5f, 0f), name: "body");
    public static readonly Sprite Head = new(Page, new Rect(20, 0, 20, 20), new(0.5f, 0.5f), name: "head");
    public static readonly Sprite WhiteHead = new(Page, new Rect(40, 0, 20, 20), new(0.5f, 0.5f), name: "head-white");
    public static readonly Sprite Hat = new(Page, new Rect(0, 40, 20, 10), new(0.5f, 0f), name: "hat");

    public static SkeletonData Build(Action<SkeletonDataBuilder>? more = null)
    {
        // The body's art is added outside any skin and so is there under both; "0_white" has no
        // hat, which shows what a change of skin leaves behind. "spin" and "once" last until their
        // last key at 1 s. The others have a single key at 0 and need an explicit duration.
        var builder = new SkeletonDataBuilder("tiny")
            .Bone("root")
            .Bone("hip", parent: "root", y: 100f)
            .Bone("head", parent: "hip", y: 50f, length: 20f)
            .Slot("body", bone: "hip", attachment: "body")
            .Slot("head", bone: "head", attachment: "head")
            .Slot("hat", bone: "head", attachment: "hat")
            .Region("body", "body", Body)
            .Skin("0", s => s.Region("head", "head", Head).Region("hat", "hat", Hat, y: 10f))
            .Skin("0_white", s => s.Region("head", "head", WhiteHead))
            .Animation("spin", a => a.Rotate("head", (0f, 0f), (1f, 90f)))
            .Animation("once", a => a.Rotate("hip", (0f, 0f), (1f, 10f)))
            .Animation("hold30", a => a.Rotate("head", (0f, 30f)).Translate("hip", (0f, 4f, 0f)), duration: 1f)
            .Animation("hold60", a => a.Rotate("head", (0f, 60f)), duration: 1f)
            .Animation("flash", a => a.SlotColor("body", (0f, Color.Red)), duration: 1f);
        // Runs after the rig's own parts are in, so a test can hang new bones on them: a name must
        // be defined before it is used.
        more?.Invoke(builder);
        return builder.Build();
    }

    /// <summary>Runs the state in 60 Hz steps for <paramref name="seconds"/> and poses the skeleton.</summary>
    public static void Run(AnimationState state, Skeleton skeleton, float seconds)
    {
        // Rounded, not cut off: a product a hair below a whole number would lose a frame. 0.333 s
        // gives 19.98 and so 20 steps.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) state.Update(1f / 60f);
        // Applied once, after the last step: events come from every Update, but the pose is that
        // of the final moment. World transforms follow last, since they are worked out from the
        // bones just posed.
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }
}
