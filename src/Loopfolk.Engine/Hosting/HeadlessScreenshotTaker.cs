using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Hosting;

/// <summary>Draws a context's current frame with the software renderer at the screen's size and writes it as a PNG.</summary>
public sealed class HeadlessScreenshotTaker(EngineContext context) : IScreenshotTaker, IDisposable
{
    private readonly SkiaRenderer _renderer = new();

    /// <summary>The renderer of the last screenshot, for reading its pixels.</summary>
    public SkiaRenderer Renderer => _renderer;

    public bool SaveScreenshot(string path)
    {
        Draw();
        TextureIO.SavePng(_renderer.Capture(), path);
        return true;
    }

    /// <summary>Draws the current frame into <see cref="Renderer"/> without writing a file.</summary>
    public void Draw()
    {
        var viewport = CanvasViewport.Reference(context.Screen.width, context.Screen.height);
        if (context.GetService<IFrameRenderer>() is { } frame) frame.Render(_renderer, viewport);
        else
        {
            _renderer.BeginFrame(viewport, Color.Black, Color.Black);
            _renderer.EndFrame();
        }
    }

    public void Dispose() => _renderer.Dispose();
}
