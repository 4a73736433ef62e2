using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Draws one frame of 2D meshes. Callers work in canvas units (y up); only the renderer converts to
/// window pixels. Consecutive meshes with the same texture batch into one draw.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts a frame: clears the window and the letterbox bars.</summary>
    void BeginFrame(in CanvasViewport viewport, Color clearColor, Color barColor);

    /// <summary>Draws indexed triangles of a texture (or of <see cref="Texture.White"/> when null).</summary>
    void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices);

    /// <summary>Restricts drawing to a canvas rectangle, intersected with the current clip.</summary>
    void PushClip(Rect canvasRect);

    void PopClip();

    /// <summary>Ends the frame; the host presents it.</summary>
    void EndFrame();
}
