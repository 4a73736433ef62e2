using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Passes meshes and clips on to another renderer after moving their positions through a matrix (a camera's
/// view of the world, say). Vertices are copied into one buffer that grows as needed, so steady frames allocate nothing.
/// </summary>
internal sealed class TransformingRenderer : IRenderer
{
    private UIVertex[] _buffer = new UIVertex[64];

    public IRenderer? Inner { get; set; }

    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    public void BeginFrame(in CanvasViewport viewport, Color clearColor, Color barColor) => Target.BeginFrame(viewport, clearColor, barColor);

    public void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (_buffer.Length < vertices.Length) _buffer = new UIVertex[Math.Max(vertices.Length, _buffer.Length * 2)];
        var m = Matrix;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            _buffer[i] = v with { position = Vector2.Transform(v.position, m) };
        }
        Target.DrawMesh(texture, _buffer.AsSpan(0, vertices.Length), indices);
    }

    public void PushClip(Rect canvasRect)
    {
        var m = Matrix;
        var a = Vector2.Transform(canvasRect.min, m);
        var b = Vector2.Transform(canvasRect.max, m);
        var c = Vector2.Transform(new Vector2(canvasRect.xMin, canvasRect.yMax), m);
        var d = Vector2.Transform(new Vector2(canvasRect.xMax, canvasRect.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        Target.PushClip(Rect.MinMax(min.X, min.Y, max.X, max.Y));
    }

    public void PopClip() => Target.PopClip();

    public void EndFrame() => Target.EndFrame();

    private IRenderer Target => Inner ?? throw new InvalidOperationException("The transforming renderer has no renderer to draw into.");
}
