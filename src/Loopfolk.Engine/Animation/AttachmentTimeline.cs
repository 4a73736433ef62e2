namespace Loopfolk.Engine.Animation;

/// <summary>
/// Keys which attachment a slot shows (null hides it). Switches are discrete: they hold until the
/// next key, and in a mix they take effect once the animation's weight reaches one half.
/// </summary>
public sealed class AttachmentTimeline(int slotIndex, int frameCount) : Timeline(frameCount)
{
    private readonly string?[] _names = new string?[frameCount];

    public override int TargetIndex { get; } = slotIndex;
    internal override TimelineChannel Channel => TimelineChannel.Attachment;

    public void SetFrame(int frame, float seconds, string? attachmentName)
    {
        SetTime(frame, seconds, Curve.Stepped);
        _names[frame] = attachmentName;
    }

    /// <summary>The attachment name keyed at a time.</summary>
    public string? Sample(float time)
    {
        var (i, j, p) = Locate(time);
        return p >= 1f ? _names[j] : _names[i];
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        skeleton.Slots[TargetIndex].SetAttachment(Sample(time));
    }
}
