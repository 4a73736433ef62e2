/*
 * Builds a grid of cells on one canvas, then times stepping a headless host and rendering that
 * canvas into a renderer with empty methods. Setup must run before Frame, because it fills the
 * host, canvas renderer and viewport fields that Frame reads. Nothing here changes the scene
 * between frames, so the figures describe a steady screen, not one being built.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;

namespace Loopfolk.Benchmarks;

/// <summary>One UI frame of a busy screen: 300 images and 60 labels updated, laid out and turned into meshes.</summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private CanvasRenderer _canvasRenderer = null!;
    private readonly NoRenderer _renderer = new();
    private CanvasViewport _viewport;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Context.MakeCurrent();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var grid = GameObject.Create<RectTransform>("Grid", canvas.transform);
        ((RectTransform)grid.transform).Stretch();
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 100);
        layout.spacing = new Vector2(6, 6);
        for (int i = 0; i < 300; i++)
        {
            var cell = GameObject.Create<RectTransform>($"Cell{i}", grid.transform);
            var image = cell.AddComponent<Image>();
            // The remainder is taken first, so red cycles through seven steps from 0 to 6/7: cell
            // 10 gets 3/7.
            image.color = new Color(i % 7 / 7f, 0.5f, 0.8f);
            if (i % 5 == 0) cell.AddComponent<Button>();
            // Multiples of five from 0 to 295 give the 60 labels, each in a cell that also has a
            // button.
            if (i % 5 == 0)
            {
                var labelObject = GameObject.Create<RectTransform>("Label", cell.transform);
                ((RectTransform)labelObject.transform).Stretch();
                var label = labelObject.AddComponent<Text>();
                label.text = $"Item {i}";
                label.fontSize = 24;
                label.alignment = TextAnchor.MiddleCenter;
                label.outlineWidth = 1.5f;
            }
        }
        _viewport = CanvasViewport.Reference(1080, 1920);
        _canvasRenderer = EventSystem.Ensure(_host.Context).Renderer;
        // Must stay last: Frame needs the viewport and canvas renderer set just above.
        for (int i = 0; i < 5; i++) Frame(); // glyph atlases, caches and buffers settle
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _host.Step();
        _canvasRenderer.Render(_renderer, _viewport);
        // Returning the count gives BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away as unused.
        return _canvasRenderer.Vertices;
    }

    /// <summary>
    /// Empty bodies keep drawing cost out of the measurement; the vertices and indices are already
    /// built when DrawMesh receives them.
    /// </summary>
    private sealed class NoRenderer : IRenderer
    {
        public void BeginFrame(in CanvasViewport viewport, Color clearColor, Color barColor) { }
        public void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices) { }
        public void PushClip(Rect canvasRect) { }
        public void PopClip() { }
        public void EndFrame() { }
    }
}
