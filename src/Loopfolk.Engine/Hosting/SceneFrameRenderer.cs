using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;

namespace Loopfolk.Engine.Hosting;

/// <summary>
/// Draws a whole frame: clears to the main camera's colour, then the world's drawables (characters), in
/// canvas units or through the main camera's view when it asks for that, then the UI canvases on top, all
/// inside the canvas area.
/// </summary>
public sealed class SceneFrameRenderer(EngineContext context) : IFrameRenderer
{
    private static readonly Color s_defaultBackground = new(0.08f, 0.08f, 0.1f);
    private Camera? _camera;

    /// <summary>Colour of the bars beside a canvas that does not fill the window.</summary>
    public Color barColor { get; set; } = Color.Black;

    /// <summary>Makes the context draw through a scene frame renderer.</summary>
    public static SceneFrameRenderer Install(EngineContext context)
    {
        var renderer = new SceneFrameRenderer(context);
        context.SetService<IFrameRenderer>(renderer);
        return renderer;
    }

    public void Render(IRenderer renderer, in CanvasViewport viewport)
    {
        // The camera is looked up again only when it goes away, so a steady frame searches nothing.
        if (!_camera.IsAlive() || !_camera!.isActiveAndEnabled) _camera = Camera.main;
        renderer.BeginFrame(viewport, _camera?.backgroundColor ?? s_defaultBackground, barColor);
        // Nothing reaches the bars: a world seen through a camera, or a drifting element, is cut at the canvas edge.
        renderer.PushClip(new Rect(0f, 0f, viewport.CanvasWidth, viewport.CanvasHeight));
        WorldRenderer.Draw(context, renderer, _camera is { drawsWorldInView: true } camera ? camera.WorldToCanvas(viewport) : null);
        context.GetService<CanvasRenderer>()?.DrawCanvases(renderer, viewport);
        renderer.PopClip();
        renderer.EndFrame();
    }
}
