/*
 * Stores one colour per key and blends the sampled colour into whatever the slot already holds.
 */
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>Keys a slot's colour (RGBA), which multiplies its attachment's colour.</summary>
public sealed class ColorTimeline(int slotIndex, int frameCount) : Timeline(frameCount)
{
    private readonly Color[] _colors = new Color[frameCount];

    public override int TargetIndex { get; } = slotIndex;
    internal override TimelineChannel Channel => TimelineChannel.Color;

    public void SetFrame(int frame, float seconds, Color color, Curve curve = default)
    {
        SetTime(frame, seconds, curve);
        _colors[frame] = color;
    }

    /// <summary>The keyed colour at a time.</summary>
    public Color Sample(float time)
    {
        var (i, j, p) = Locate(time);
        // A bezier's y values may lie outside 0..1, so progress can overshoot and the colour
        // follows it unclamped.
        return Color.LerpUnclamped(_colors[i], _colors[j], p);
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.Slots[TargetIndex];
        // Starts from the slot's present colour, so earlier tracks show through: at alpha 0.25,
        // red 1 keyed to 0 becomes 0.75.
        slot.Color = Color.LerpUnclamped(slot.Color, Sample(time), alpha);
    }
}
