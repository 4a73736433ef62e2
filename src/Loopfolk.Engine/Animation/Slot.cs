using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>A slot of a posed skeleton: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    private int _resolvedSkinVersion = -1;

    internal Slot(SlotData data, Skeleton skeleton, Bone bone)
    {
        Data = data;
        Skeleton = skeleton;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone Bone { get; }
    public Color Color { get; set; }

    /// <summary>The name of the attachment shown, or null.</summary>
    public string? AttachmentName { get; private set; }

    /// <summary>The attachment drawn, or null when the name is null or no skin has it.</summary>
    public RegionAttachment? Attachment { get; private set; }

    /// <summary>Shows the attachment of that name from the skeleton's skin (or the default skin); null hides the slot.</summary>
    public void SetAttachment(string? name)
    {
        // Animations set the same name every frame: skip the look-up unless the name or the skin changed.
        if (name == AttachmentName && _resolvedSkinVersion == Skeleton.SkinVersion) return;
        AttachmentName = name;
        Attachment = name is null ? null : Skeleton.GetAttachment(Data.Index, name);
        _resolvedSkinVersion = Skeleton.SkinVersion;
    }

    /// <summary>Keeps the attachment name but shows another attachment object (a skin switch does this).</summary>
    internal void Replace(RegionAttachment attachment)
    {
        Attachment = attachment;
        _resolvedSkinVersion = Skeleton.SkinVersion;
    }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }

    public override string ToString() => Data.Name;
}
