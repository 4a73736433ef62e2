namespace Loopfolk.Engine.Rendering;

/// <summary>What a host calls at the render step of each frame to draw the scenes through a renderer.</summary>
public interface IFrameRenderer
{
    void Render(IRenderer renderer, in CanvasViewport viewport);
}
