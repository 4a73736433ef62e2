/*
 * Checks the skeleton without a host or a clock: timelines sampled at given times, bones placed
 * through their parents, and slots filled from skins. A pose is made in steps, with skin and setup
 * pose first, then an animation applied on top, then world transforms worked out from the result.
 * The last test covers names that do not exist, which must fail when they are used.
 */
using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tests.Animation;

public sealed class SkeletonTests
{
    /// <summary>
    /// Stands in for Curve in the test data, as attribute arguments must be constants and a Curve
    /// is made at run time.
    /// </summary>
    public enum Ease { Linear, Stepped, EaseInOut, CssEase }

    private static Curve CurveOf(Ease ease) => ease switch
    {
        Ease.Stepped => Curve.Stepped,
        Ease.EaseInOut => Curve.Bezier(0.42f, 0f, 0.58f, 1f),
        Ease.CssEase => Curve.Bezier(0.25f, 0.1f, 0.25f, 1f),
        _ => Curve.Linear,
    };

    /// <summary>
    /// The value runs from 10 to 90, so it is 10 + 80 × progress: a quarter of the way on the
    /// linear curve gives 30, and a progress of 0.8024 gives 74.19.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, -0.5f, 10f)] // before the first key: hold it
    [InlineData(Ease.Linear, 0.25f, 30f)]
    [InlineData(Ease.Linear, 1.5f, 90f)] // after the last key: hold it
    [InlineData(Ease.Stepped, 0.99f, 10f)]
    [InlineData(Ease.Stepped, 1f, 90f)]
    [InlineData(Ease.EaseInOut, 0.5f, 50f)] // symmetric bezier: its midpoint is the value's midpoint
    [InlineData(Ease.EaseInOut, 0.25f, 20.35f)]
    [InlineData(Ease.CssEase, 0.5f, 74.19f)] // progress 0.8024 at half time
    public void Rotate_timeline_samples_its_curve(Ease ease, float time, float degrees)
    {
        var timeline = new RotateTimeline(boneIndex: 0, frameCount: 2);
        // A key's curve shapes the stretch up to the next key, so the last one is given none.
        timeline.SetFrame(0, 0f, 10f, CurveOf(ease));
        timeline.SetFrame(1, 1f, 90f);

        Assert.Equal(degrees, timeline.Sample(time), 0.1f);
    }

    [Fact]
    public void Timelines_pose_bones_and_slots_relative_to_the_setup_pose()
    {
        // The arm's setup values differ from 0 and 1 so that a timeline overwriting them, not
        // building on them, would show.
        var data = Rigs.Build(b => b.Bone("arm", parent: "hip", x: 5f, rotation: 20f, scaleX: 2f)
            .Animation("all", a => a
                .Rotate("arm", (0f, 0f), (1f, 10f))
                .Translate("arm", (0f, 0f, 0f), (1f, 4f, -2f))
                .Scale("arm", (0f, 1f, 1f), (1f, 1.5f, 3f))
                .SlotColor("body", (0f, Color.White), (1f, new Color(0f, 0f, 1f, 0.5f)))
                .Attachment("hat", (0f, "hat"), (0.5f, null))));
        var skeleton = new Skeleton(data);
        skeleton.SetSkin("0");
        // Puts the hat on first; without it the empty slot at the end would prove nothing about
        // the timeline.
        skeleton.SetSlotsToSetupPose();

        data.FindAnimation("all")!.Apply(skeleton, 0.5f, loop: false);

        var arm = skeleton.FindBone("arm")!;
        // Half way, rotation and translation are added to the setup pose and scale is multiplied:
        // 20 + 5, 5 + 2, 0 - 1, 2 × 1.25 and 1 × 2.
        Assert.Equal((25f, 7f, -1f, 2.5f, 2f), (arm.Rotation, arm.X, arm.Y, arm.ScaleX, arm.ScaleY));
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.75f), skeleton.FindSlot("body")!.Color);
        // The key that takes the hat off lies at exactly 0.5 s, so a key already counts at its own
        // time.
        Assert.Null(skeleton.FindSlot("hat")!.Attachment);
    }

    [Fact]
    public void Child_of_a_rotated_scaled_parent_is_placed_and_turned_in_the_parents_frame()
    {
        var data = new SkeletonDataBuilder()
            .Bone("root")
            .Bone("arm", parent: "root", x: 10f, rotation: 90f, scaleX: 2f, scaleY: 2f)
            .Bone("hand", parent: "arm", x: 5f, rotation: 30f)
            .Build();
        var skeleton = new Skeleton(data) { X = 100f, Y = 200f };

        skeleton.UpdateWorldTransform();

        var hand = skeleton.FindBone("hand")!;
        Assert.Equal(110f, hand.WorldX, 0.001f); // 5 along the arm's x, scaled by 2, turned up by 90°
        Assert.Equal(210f, hand.WorldY, 0.001f);
        Assert.Equal(120f, hand.WorldRotation, 0.01f);
        // From (110, 210), twice (cos 120°, sin 120°) is (-1, 1.732).
        Assert.Equal(new Vector2(109f, 211.732f), Round(hand.LocalToWorld(new Vector2(1f, 0f)))); // one unit along 120°, doubled
    }

    /// <summary>
    /// Vector2 compares exactly, so the rounding error of sine and cosine has to go first.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void Skin_switch_keeps_lingering_attachments_until_slots_return_to_setup_pose()
    {
        var skeleton = new Skeleton(Rigs.Build());
        Assert.Null(skeleton.FindSlot("head")!.Attachment); // no skin: the default skin has no head

        // Choosing a skin and filling the slots are separate steps: the second looks up each
        // slot's setup attachment in the skin, then among those that belong to no skin.
        skeleton.SetSkin("0");
        skeleton.SetSlotsToSetupPose();
        Assert.Same(Rigs.Head, skeleton.FindSlot("head")!.Attachment!.Sprite);
        Assert.Same(Rigs.Hat, skeleton.FindSlot("hat")!.Attachment!.Sprite);
        Assert.Same(Rigs.Body, skeleton.FindSlot("body")!.Attachment!.Sprite); // from the default skin

        // Only the skin changes here. A slot whose attachment has a namesake in the new skin takes
        // that one over, and the hat, which has none, stays on.
        skeleton.SetSkin("0_white");
        Assert.Same(Rigs.WhiteHead, skeleton.FindSlot("head")!.Attachment!.Sprite); // same name, new skin's art
        Assert.Same(Rigs.Hat, skeleton.FindSlot("hat")!.Attachment!.Sprite);

        // Now the hat is looked up afresh and found nowhere, so its slot empties.
        skeleton.SetSlotsToSetupPose();
        Assert.Null(skeleton.FindSlot("hat")!.Attachment);
        Assert.Same(Rigs.WhiteHead, skeleton.FindSlot("head")!.Attachment!.Sprite);
    }

    [Theory]
    [InlineData("Bone", "Bone 'nope' is not defined yet.")]
    [InlineData("Slot", "Slot 'nope' is not defined yet.")]
    [InlineData("Skin", "Skin 'nope' is not in 'tiny'.")]
    public void Unknown_names_fail_at_once(string what, string message)
    {
        // Built outside the action, so an exception from the rig itself cannot pass for the
        // expected one.
        var data = Rigs.Build();
        Action act = what switch
        {
            "Bone" => () => new SkeletonDataBuilder().Bone("root").Slot("s", bone: "nope"),
            "Slot" => () => new SkeletonDataBuilder().Bone("root").Animation("a", a => a.SlotColor("nope", (0f, Color.Red))),
            _ => () => new Skeleton(data).SetSkin("nope"),
        };
        // Throws wants this exact type; a subclass such as ArgumentNullException would fail.
        var e = Assert.Throws<ArgumentException>(act);
        // Only the start is compared, because ArgumentException adds the parameter's name to its
        // message when it is given one.
        Assert.StartsWith(message, e.Message);
    }
}
