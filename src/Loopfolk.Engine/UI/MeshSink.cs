using System.Numerics;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.UI;

/// <summary>
/// Collects the triangles of consecutive graphics that share a texture and hands each run to the
/// renderer as one mesh. Buffers grow once and are reused every frame.
/// </summary>
internal sealed class MeshSink
{
    private UIVertex[] _vertices = new UIVertex[4096];
    private ushort[] _indices = new ushort[6144];
    private int _vertexCount;
    private int _indexCount;
    private Texture? _texture;

    public IRenderer? Renderer { get; set; }

    /// <summary>Meshes handed to the renderer since the last <see cref="ResetStats"/>.</summary>
    public int DrawCalls { get; private set; }

    public int VerticesDrawn { get; private set; }

    public void ResetStats()
    {
        DrawCalls = 0;
        VerticesDrawn = 0;
    }

    /// <summary>Switches to a texture for the following triangles, ending the current run if it differs.</summary>
    public void Use(Texture texture, int verticesNeeded)
    {
        if (!ReferenceEquals(texture, _texture) || _vertexCount + verticesNeeded > ushort.MaxValue) Flush();
        _texture = texture;
        if (_vertexCount + verticesNeeded > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + verticesNeeded));
        int indicesNeeded = verticesNeeded * 3;
        if (_indexCount + indicesNeeded > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indicesNeeded));
    }

    public int VertexCount => _vertexCount;

    public void AddVertex(Vector2 position, Vector2 uv, Color32 color) => _vertices[_vertexCount++] = new UIVertex(position, uv, color);

    public void AddTriangle(int a, int b, int c)
    {
        _indices[_indexCount++] = (ushort)a;
        _indices[_indexCount++] = (ushort)b;
        _indices[_indexCount++] = (ushort)c;
    }

    /// <summary>Adds a quad of four world corners (bottom-left, top-left, top-right, bottom-right) and uv corners (v down).</summary>
    public void AddQuad(Texture texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        Use(texture, 4);
        int i = _vertexCount;
        // uvMin is the bottom-left texture coordinate, uvMax the top-right (v grows downwards).
        _vertices[i] = new UIVertex(bl, uvMin, color);
        _vertices[i + 1] = new UIVertex(tl, new Vector2(uvMin.X, uvMax.Y), color);
        _vertices[i + 2] = new UIVertex(tr, uvMax, color);
        _vertices[i + 3] = new UIVertex(br, new Vector2(uvMax.X, uvMin.Y), color);
        _vertexCount += 4;
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Adds an axis-aligned local rectangle transformed by <paramref name="world"/>.</summary>
    public void AddRect(Texture texture, in Matrix3x2 world, float x0, float y0, float x1, float y1, Vector2 uvMin, Vector2 uvMax, Color32 color)
        => AddQuad(texture,
            Vector2.Transform(new Vector2(x0, y0), world),
            Vector2.Transform(new Vector2(x0, y1), world),
            Vector2.Transform(new Vector2(x1, y1), world),
            Vector2.Transform(new Vector2(x1, y0), world),
            uvMin, uvMax, color);

    /// <summary>Hands the current run to the renderer.</summary>
    public void Flush()
    {
        if (_indexCount > 0 && Renderer is not null)
        {
            Renderer.DrawMesh(_texture, _vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
            DrawCalls++;
            VerticesDrawn += _vertexCount;
        }
        _vertexCount = 0;
        _indexCount = 0;
    }
}
