using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>A slot's setup: the bone it rides on, the attachment it shows in the setup pose and its colour. Slots come in draw order.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, string? attachmentName, Color color)
    {
        Index = index;
        Name = name;
        Bone = bone;
        AttachmentName = attachmentName;
        Color = color;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public string? AttachmentName { get; }
    public Color Color { get; }

    public override string ToString() => Name;
}
