using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones with local and world transforms, slots
/// with their current attachment and colour, the current skin and a tint for the whole figure.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _bones = new Bone[data.Bones.Count];
        foreach (var boneData in data.Bones)
            _bones[boneData.Index] = new Bone(boneData, this, boneData.Parent is null ? null : _bones[boneData.Parent.Index]);
        _slots = new Slot[data.Slots.Count];
        foreach (var slotData in data.Slots) _slots[slotData.Index] = new Slot(slotData, this, _bones[slotData.Bone.Index]);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>The slots in draw order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    public Bone RootBone => _bones[0];

    /// <summary>The current skin, or null for the default skin only.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Bumped on every skin change, so slots look their attachments up again.</summary>
    internal int SkinVersion { get; private set; }

    /// <summary>Where the skeleton's origin sits in the space it is drawn in.</summary>
    public float X { get; set; }
    public float Y { get; set; }

    /// <summary>Scale of the whole skeleton; a negative x flips it.</summary>
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>Tint of the whole figure, multiplied into every slot's colour.</summary>
    public float r { get; set; } = 1f;
    public float g { get; set; } = 1f;
    public float b { get; set; } = 1f;
    public float a { get; set; } = 1f;

    public Color Color
    {
        get => new(r, g, b, a);
        set => (r, g, b, a) = (value.r, value.g, value.b, value.a);
    }

    public Bone? FindBone(string name) => Array.Find(_bones, x => x.Data.Name == name);
    public Slot? FindSlot(string name) => Array.Find(_slots, x => x.Data.Name == name);

    /// <summary>
    /// Switches to the named skin (null for none). Slots that show an attachment the new skin also
    /// has, by name, show the new skin's; other attachments stay until <see cref="SetSlotsToSetupPose"/>.
    /// </summary>
    public void SetSkin(string? skinName)
    {
        if (skinName is null)
        {
            SetSkin((Skin?)null);
            return;
        }
        SetSkin(Data.FindSkin(skinName) ?? throw new ArgumentException($"Skin '{skinName}' is not in '{Data.Name}'.", nameof(skinName)));
    }

    public void SetSkin(Skin? skin)
    {
        if (ReferenceEquals(skin, Skin)) return;
        Skin = skin;
        SkinVersion++;
        if (skin is null) return;
        foreach (var slot in _slots)
        {
            if (slot.AttachmentName is { } name && skin.GetAttachment(slot.Data.Index, name) is { } replacement)
                slot.Replace(replacement);
        }
    }

    /// <summary>The attachment of a slot by name from the current skin, else from the default skin.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones) bone.SetToSetupPose();
    }

    /// <summary>Gives every slot its setup colour and its setup attachment from the current skin.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var slot in _slots) slot.SetToSetupPose();
    }

    /// <summary>Derives every bone's world matrix from the local values, parents first.</summary>
    public void UpdateWorldTransform()
    {
        var root = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateTranslation(X, Y);
        foreach (var bone in _bones) bone.UpdateWorldTransform(bone.Parent is null ? root : bone.Parent.WorldMatrix);
    }

    public override string ToString() => Data.Name;
}
