using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>Fills one skin with region attachments, by slot name.</summary>
public sealed class SkinBuilder
{
    private readonly SkeletonDataBuilder _owner;

    internal SkinBuilder(SkeletonDataBuilder owner, Skin skin)
    {
        _owner = owner;
        Skin = skin;
    }

    internal Skin Skin { get; }

    /// <summary>Adds a sprite to <paramref name="slot"/> under <paramref name="name"/>; see <see cref="RegionAttachment"/> for the placement.</summary>
    public SkinBuilder Region(string slot, string name, Sprite sprite, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f, float? width = null, float? height = null, Color? color = null)
    {
        var attachment = new RegionAttachment(name, sprite, x, y, rotation, scaleX, scaleY, width, height, color);
        Skin.SetAttachment(_owner.SlotIndex(slot), name, attachment);
        return this;
    }

    /// <summary>Copies every attachment of an earlier skin (the default one is "default"); later regions replace copied ones.</summary>
    public SkinBuilder CopyFrom(string skinName)
    {
        var source = _owner.SkinNamed(skinName);
        foreach (var (slotIndex, name, attachment) in source.Attachments) Skin.SetAttachment(slotIndex, name, attachment);
        return this;
    }
}
