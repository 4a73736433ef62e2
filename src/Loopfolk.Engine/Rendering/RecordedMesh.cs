using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>A copy of one mesh that <see cref="NullRenderer"/> recorded, with the clip it was drawn under.</summary>
public sealed class RecordedMesh(Texture texture, UIVertex[] vertices, ushort[] indices, Rect? clip)
{
    public Texture Texture { get; } = texture;
    public UIVertex[] Vertices { get; } = vertices;
    public ushort[] Indices { get; } = indices;

    /// <summary>The clip rectangle in canvas units, or null when nothing was clipped.</summary>
    public Rect? Clip { get; } = clip;

    public int TriangleCount => Indices.Length / 3;
}
