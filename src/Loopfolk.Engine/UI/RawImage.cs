using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.UI;

/// <summary>Draws a texture over the rectangle, showing the part of it given by <see cref="uvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    /// <summary>The shown part of the texture as fractions, y up from the texture's bottom.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public override Texture mainTexture => texture ?? Texture.White;

    internal override void Populate(MeshSink sink, in Matrix3x2 world, in DrawContext draw)
    {
        var color = VertexColor(draw.GroupAlpha);
        if (color.a == 0) return;
        var r = rectTransform.rect;
        var uv = uvRect;
        // Textures store rows top to bottom, so v runs the other way from uvRect's y.
        var uvMin = new Vector2(uv.xMin, 1f - uv.yMin);
        var uvMax = new Vector2(uv.xMax, 1f - uv.yMax);
        sink.AddRect(mainTexture, world, r.xMin, r.yMin, r.xMax, r.yMax, uvMin, uvMax, color);
    }
}
