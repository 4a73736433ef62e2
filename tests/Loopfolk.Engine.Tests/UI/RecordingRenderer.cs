/*
 * Stands in for a real drawing backend by copying what a render sends into lists that a test reads
 * afterwards. BeginFrame empties both lists, so they describe the latest frame only, while the
 * clip stack carries over and relies on balanced PushClip and PopClip calls.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.UI;

/// <summary>Keeps every mesh and clip a frame draws, for asserting what the canvas renderer sends.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public sealed record Mesh(Texture? Texture, UIVertex[] Vertices, ushort[] Indices, Rect? Clip);

    private readonly Stack<Rect> _clips = new();

    public List<Mesh> Meshes { get; } = [];
    public List<Rect> Clips { get; } = [];

    public void BeginFrame(in CanvasViewport viewport, Color clearColor, Color barColor)
    {
        Meshes.Clear();
        Clips.Clear();
    }

    /// <summary>
    /// The spans are copied because they cannot outlive the call. The clip stored is the innermost
    /// one pushed, or null outside every clip.
    /// </summary>
    public void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices)
        => Meshes.Add(new Mesh(texture, vertices.ToArray(), indices.ToArray(), _clips.Count > 0 ? _clips.Peek() : null));

    public void PushClip(Rect canvasRect)
    {
        _clips.Push(canvasRect);
        Clips.Add(canvasRect);
    }

    public void PopClip() => _clips.Pop();

    public void EndFrame() { }
}
