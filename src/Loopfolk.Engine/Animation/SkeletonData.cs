namespace Loopfolk.Engine.Animation;

/// <summary>
/// A rig shared by every skeleton made from it: bones (parents first), slots in draw order, skins and
/// animations. Build one with <see cref="SkeletonDataBuilder"/>.
/// </summary>
public sealed class SkeletonData
{
    private readonly BoneData[] _bones;
    private readonly SlotData[] _slots;
    private readonly Skin[] _skins;
    private readonly AnimationData[] _animations;

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin defaultSkin, Skin[] skins, AnimationData[] animations)
    {
        Name = name;
        _bones = bones;
        _slots = slots;
        DefaultSkin = defaultSkin;
        _skins = skins;
        _animations = animations;
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;

    /// <summary>The skin that holds attachments every skin shares; looked up when the current skin lacks one.</summary>
    public Skin DefaultSkin { get; }

    /// <summary>Every skin, the default one first.</summary>
    public IReadOnlyList<Skin> Skins => _skins;

    public IReadOnlyList<AnimationData> Animations => _animations;

    public BoneData? FindBone(string name) => Array.Find(_bones, b => b.Name == name);
    public SlotData? FindSlot(string name) => Array.Find(_slots, s => s.Name == name);
    public Skin? FindSkin(string name) => Array.Find(_skins, s => s.Name == name);

    /// <summary>The animation of that name, or null; a plain search that allocates nothing, as dances are set every period.</summary>
    public AnimationData? FindAnimation(string name)
    {
        foreach (var animation in _animations)
            if (animation.Name == name) return animation;
        return null;
    }

    public override string ToString() => Name;
}
