using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// Builds a <see cref="SkeletonData"/> in code: bones (parents before children), slots in draw order,
/// regions of the default skin, further skins, and animations. Names are checked as they are used.
/// </summary>
public sealed class SkeletonDataBuilder(string name = "skeleton")
{
    public const string DefaultSkinName = "default";

    private readonly List<BoneData> _bones = [];
    private readonly List<SlotData> _slots = [];
    private readonly List<Skin> _skins = [new Skin(DefaultSkinName)];
    private readonly List<AnimationData> _animations = [];

    /// <summary>Adds a bone; without a parent it is a root (rigs usually have one, "root").</summary>
    public SkeletonDataBuilder Bone(string name, string? parent = null, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f, float length = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_bones.Exists(b => b.Name == name)) throw new ArgumentException($"Bone '{name}' is already defined.", nameof(name));
        var parentData = parent is null ? null : _bones[BoneIndex(parent)];
        _bones.Add(new BoneData(_bones.Count, name, parentData, x, y, rotation, scaleX, scaleY, length));
        return this;
    }

    /// <summary>Adds a slot on a bone, drawn over the slots before it, showing <paramref name="attachment"/> in the setup pose.</summary>
    public SkeletonDataBuilder Slot(string name, string bone, string? attachment = null, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_slots.Exists(s => s.Name == name)) throw new ArgumentException($"Slot '{name}' is already defined.", nameof(name));
        _slots.Add(new SlotData(_slots.Count, name, _bones[BoneIndex(bone)], attachment, color ?? Color.White));
        return this;
    }

    /// <summary>Adds a region attachment to the default skin.</summary>
    public SkeletonDataBuilder Region(string slot, string name, Sprite sprite, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f, float? width = null, float? height = null, Color? color = null)
    {
        new SkinBuilder(this, _skins[0]).Region(slot, name, sprite, x, y, rotation, scaleX, scaleY, width, height, color);
        return this;
    }

    /// <summary>Adds a named skin (or fills the default one when named "default").</summary>
    public SkeletonDataBuilder Skin(string name, Action<SkinBuilder> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var skin = _skins.Find(s => s.Name == name);
        if (skin is null)
        {
            skin = new Skin(name);
            _skins.Add(skin);
        }
        build(new SkinBuilder(this, skin));
        return this;
    }

    /// <summary>Adds an animation; its duration defaults to the time of its last key.</summary>
    public SkeletonDataBuilder Animation(string name, Action<AnimationBuilder> build, float? duration = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (_animations.Exists(a => a.Name == name)) throw new ArgumentException($"Animation '{name}' is already defined.", nameof(name));
        var builder = new AnimationBuilder(this);
        build(builder);
        float last = 0f;
        foreach (var timeline in builder.Timelines) last = MathF.Max(last, timeline.LastTime);
        _animations.Add(new AnimationData(name, builder.Timelines, duration ?? last));
        return this;
    }

    public SkeletonData Build()
    {
        if (_bones.Count == 0) throw new InvalidOperationException("A skeleton needs at least one bone.");
        return new SkeletonData(name, [.. _bones], [.. _slots], _skins[0], [.. _skins], [.. _animations]);
    }

    internal int BoneIndex(string bone)
    {
        int i = _bones.FindIndex(b => b.Name == bone);
        return i >= 0 ? i : throw new ArgumentException($"Bone '{bone}' is not defined yet.", nameof(bone));
    }

    internal int SlotIndex(string slot)
    {
        int i = _slots.FindIndex(s => s.Name == slot);
        return i >= 0 ? i : throw new ArgumentException($"Slot '{slot}' is not defined yet.", nameof(slot));
    }

    internal Skin SkinNamed(string skin) =>
        _skins.Find(s => s.Name == skin) ?? throw new ArgumentException($"Skin '{skin}' is not defined yet.", nameof(skin));
}
