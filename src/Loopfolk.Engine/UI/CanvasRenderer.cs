using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.UI;

/// <summary>
/// Draws every enabled canvas of a context through a renderer, bottom canvas first and each in
/// hierarchy order: it builds the frame's meshes, joins consecutive ones of the same texture into one
/// draw, clips below rectangle masks and applies canvas group alpha.
/// </summary>
public sealed class CanvasRenderer : IFrameRenderer
{
    private readonly EventSystem _system;
    private readonly MeshSink _sink = new();

    internal CanvasRenderer(EventSystem system) => _system = system;

    /// <summary>The colour behind the canvases.</summary>
    public Color clearColor { get; set; } = Color.Black;

    /// <summary>The colour of the letterbox bars.</summary>
    public Color barColor { get; set; } = Color.Black;

    /// <summary>Meshes handed to the renderer in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices handed to the renderer in the last frame.</summary>
    public int Vertices { get; private set; }

    /// <summary>Draws a whole frame: begins it, draws every canvas, ends it.</summary>
    public void Render(IRenderer renderer, in CanvasViewport viewport)
    {
        renderer.BeginFrame(viewport, clearColor, barColor);
        DrawCanvases(renderer, viewport);
        renderer.EndFrame();
    }

    /// <summary>Draws every canvas into a frame that the caller began and will end.</summary>
    public void DrawCanvases(IRenderer renderer, in CanvasViewport viewport)
    {
        _system.UpdateLayout();
        _sink.Renderer = renderer;
        _sink.ResetStats();
        var canvases = _system.canvases;
        float ppu = viewport.Scale;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            var rt = canvas.rectTransform;
            var parentWorld = rt.parent is null ? Matrix3x2.Identity : rt.parent.localToWorldMatrix;
            Visit(rt, parentWorld, 1f, ppu);
        }
        _sink.Flush();
        _sink.Renderer = null;
        DrawCalls = _sink.DrawCalls;
        Vertices = _sink.VerticesDrawn;
    }

    private void Visit(Transform t, in Matrix3x2 parentWorld, float alpha, float ppu)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var world = t.LocalMatrix * parentWorld;
        var components = go.Components;
        bool clipped = false;
        Graphic? graphic = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { enabled: true } g:
                    alpha *= g.alpha;
                    break;
                case RectMask2D { enabled: true } when t is RectTransform && !clipped:
                    clipped = true;
                    break;
                case Graphic { enabled: true } gr:
                    graphic ??= gr;
                    break;
            }
        }
        if (alpha <= 0f) return;
        if (graphic is not null) graphic.Populate(_sink, world, new DrawContext(alpha, ppu));
        var children = t.Children;
        if (children.Count == 0) return;
        if (clipped)
        {
            _sink.Flush();
            _sink.Renderer!.PushClip(((RectTransform)t).WorldBounds(world));
        }
        for (int i = 0; i < children.Count; i++) Visit(children[i], world, alpha, ppu);
        if (clipped)
        {
            _sink.Flush();
            _sink.Renderer!.PopClip();
        }
    }
}
