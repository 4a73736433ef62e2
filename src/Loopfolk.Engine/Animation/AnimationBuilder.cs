using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// Adds keyframed timelines to one animation, by bone and slot name. Keys are (seconds, value...)
/// tuples in time order, eased linearly unless a curve is given for the whole timeline.
/// </summary>
public sealed class AnimationBuilder
{
    private readonly SkeletonDataBuilder _owner;

    internal AnimationBuilder(SkeletonDataBuilder owner) => _owner = owner;

    internal List<Timeline> Timelines { get; } = [];

    /// <summary>Keys a bone's rotation, in degrees added to its setup rotation.</summary>
    public AnimationBuilder Rotate(string bone, params ReadOnlySpan<(float Time, float Degrees)> keys) => Rotate(bone, Curve.Linear, keys);

    public AnimationBuilder Rotate(string bone, Curve curve, params ReadOnlySpan<(float Time, float Degrees)> keys)
    {
        var timeline = new RotateTimeline(_owner.BoneIndex(bone), Count(keys.Length));
        for (int i = 0; i < keys.Length; i++) timeline.SetFrame(i, keys[i].Time, keys[i].Degrees, curve);
        return Add(timeline);
    }

    /// <summary>Keys a bone's position, as an offset from its setup position.</summary>
    public AnimationBuilder Translate(string bone, params ReadOnlySpan<(float Time, float X, float Y)> keys) => Translate(bone, Curve.Linear, keys);

    public AnimationBuilder Translate(string bone, Curve curve, params ReadOnlySpan<(float Time, float X, float Y)> keys)
    {
        var timeline = new TranslateTimeline(_owner.BoneIndex(bone), Count(keys.Length));
        for (int i = 0; i < keys.Length; i++) timeline.SetFrame(i, keys[i].Time, keys[i].X, keys[i].Y, curve);
        return Add(timeline);
    }

    /// <summary>Keys a bone's scale, as factors of its setup scale.</summary>
    public AnimationBuilder Scale(string bone, params ReadOnlySpan<(float Time, float X, float Y)> keys) => Scale(bone, Curve.Linear, keys);

    public AnimationBuilder Scale(string bone, Curve curve, params ReadOnlySpan<(float Time, float X, float Y)> keys)
    {
        var timeline = new ScaleTimeline(_owner.BoneIndex(bone), Count(keys.Length));
        for (int i = 0; i < keys.Length; i++) timeline.SetFrame(i, keys[i].Time, keys[i].X, keys[i].Y, curve);
        return Add(timeline);
    }

    /// <summary>Keys a slot's colour.</summary>
    public AnimationBuilder SlotColor(string slot, params ReadOnlySpan<(float Time, Color Color)> keys) => SlotColor(slot, Curve.Linear, keys);

    public AnimationBuilder SlotColor(string slot, Curve curve, params ReadOnlySpan<(float Time, Color Color)> keys)
    {
        var timeline = new ColorTimeline(_owner.SlotIndex(slot), Count(keys.Length));
        for (int i = 0; i < keys.Length; i++) timeline.SetFrame(i, keys[i].Time, keys[i].Color, curve);
        return Add(timeline);
    }

    /// <summary>Keys which attachment a slot shows (null hides it).</summary>
    public AnimationBuilder Attachment(string slot, params ReadOnlySpan<(float Time, string? Name)> keys)
    {
        var timeline = new AttachmentTimeline(_owner.SlotIndex(slot), Count(keys.Length));
        for (int i = 0; i < keys.Length; i++) timeline.SetFrame(i, keys[i].Time, keys[i].Name);
        return Add(timeline);
    }

    /// <summary>Adds a timeline made by hand (per-key curves, say).</summary>
    public AnimationBuilder Add(Timeline timeline)
    {
        ArgumentNullException.ThrowIfNull(timeline);
        Timelines.Add(timeline);
        return this;
    }

    private static int Count(int keys) => keys > 0 ? keys : throw new ArgumentException("A timeline needs at least one key.", nameof(keys));
}
