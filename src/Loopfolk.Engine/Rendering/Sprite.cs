using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// A region of a texture (often an atlas page) with a pivot and nine-slice borders.
/// <see cref="rect"/> is in texture pixels with y down from the texture's top; <see cref="border"/> is
/// left, bottom, right, top in pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border = default, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
        this.name = name;
    }

    public static Sprite Whole(Texture texture, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), default, name);

    public Texture texture { get; }
    public Rect rect { get; }

    /// <summary>Pivot as a fraction of the rectangle, (0, 0) bottom-left.</summary>
    public Vector2 pivot { get; }

    public Vector4 border { get; }
    public string name { get; }

    public float width => rect.width;
    public float height => rect.height;

    /// <summary>Texture coordinates (0..1, v down) of the rectangle's bottom-left and top-right corners.</summary>
    public (Vector2 Min, Vector2 Max) UvBounds
    {
        get
        {
            float u0 = rect.x / texture.Width, u1 = rect.xMax / texture.Width;
            float vTop = rect.y / texture.Height, vBottom = rect.yMax / texture.Height;
            return (new Vector2(u0, vBottom), new Vector2(u1, vTop));
        }
    }
}
