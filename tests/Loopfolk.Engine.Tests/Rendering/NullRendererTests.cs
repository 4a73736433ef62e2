/*
 * Checks the renderer that draws nothing but counts draw calls, triangles, clips and filled area,
 * and that can record meshes to answer which colour or mesh lies at a canvas point. Begin opens a
 * frame, the test pushes clips and draws meshes, and EndFrame closes it before most results are
 * read. Expected values are worked out by hand from the rectangles drawn.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Rendering;

[Collection(SoloCollection.Name)]
public sealed class NullRendererTests
{
    private static readonly ushort[] QuadIndices = [0, 1, 2, 2, 3, 0];
    private static readonly Texture Atlas = new(4, 4, null, "atlas");

    private static UIVertex[] Quad(Rect r, Color32 color) =>
    [
        new(new Vector2(r.xMin, r.yMin), new Vector2(0, 1), color),
        new(new Vector2(r.xMin, r.yMax), new Vector2(0, 0), color),
        new(new Vector2(r.xMax, r.yMax), new Vector2(1, 0), color),
        new(new Vector2(r.xMax, r.yMin), new Vector2(1, 1), color),
    ];

    /// <summary>
    /// Returns with the frame already open, so a test can draw at once and calls EndFrame itself.
    /// Recording is needed only for ColorAt and MeshAt; the counters work without it.
    /// </summary>
    private static NullRenderer Begin(bool record = true)
    {
        var renderer = new NullRenderer { RecordMeshes = record };
        renderer.BeginFrame(CanvasViewport.Reference(540, 960), Color.Black, Color.Black);
        return renderer;
    }

    [Fact]
    public void Draw_calls_break_on_texture_and_clip_changes_like_a_batching_renderer()
    {
        var r = Begin(record: false);
        var white = Quad(new Rect(0, 0, 10, 10), Color32.White);
        r.DrawMesh(null, white, QuadIndices);
        r.DrawMesh(Texture.White, white, QuadIndices); // same texture: same batch
        r.DrawMesh(Atlas, white, QuadIndices);
        r.DrawMesh(Atlas, white, QuadIndices);
        r.PushClip(new Rect(0, 0, 100, 100));
        r.DrawMesh(Atlas, white, QuadIndices);
        r.PopClip();
        r.DrawMesh(Atlas, white, QuadIndices);
        r.DrawMesh(Atlas, white, ReadOnlySpan<ushort>.Empty); // nothing to draw: no call
        r.EndFrame();

        // The four calls are white, atlas, atlas inside the clip, and atlas after the pop: a clip
        // change splits a batch even when the texture stays the same. Six meshes of two triangles
        // give 12.
        Assert.Equal((1, 4, 6, 12, 1, 1), (r.Frames, r.DrawCalls, r.Meshes, r.Triangles, r.ClipPushes, r.ClipPops));
        Assert.Empty(r.LastFrameMeshes);

        r.BeginFrame(CanvasViewport.Reference(540, 960), Color.Black, Color.Black);
        r.EndFrame();
        // Frames goes on counting, while draw calls and triangles start again from zero with each
        // frame.
        Assert.Equal((2, 0, 0), (r.Frames, r.DrawCalls, r.Triangles));
    }

    [Fact]
    public void ColorAt_finds_the_topmost_visible_triangle_inside_its_clip()
    {
        var r = Begin();
        var red = new Color32(255, 0, 0, 255);
        r.DrawMesh(null, Quad(new Rect(0, 0, 1080, 1920), Color32.White), QuadIndices);
        r.DrawMesh(Atlas, Quad(new Rect(500, 900, 100, 100), red), QuadIndices);
        r.DrawMesh(null, Quad(new Rect(0, 0, 1080, 1920), new Color32(0, 0, 255, 0)), QuadIndices); // invisible overlay
        r.PushClip(new Rect(0, 1800, 1080, 120));
        // The green quad covers y 1700..1920 but the clip starts at 1800, so y 1850 shows green
        // and y 1750 falls through to the white below.
        r.DrawMesh(null, Quad(new Rect(0, 1700, 1080, 220), new Color32(0, 255, 0, 255)), QuadIndices);
        r.PopClip();
        r.EndFrame();

        Assert.Equal(red, r.ColorAt(new Vector2(540, 960)));
        Assert.Same(Atlas, r.MeshAt(new Vector2(540, 960))!.Texture);
        Assert.Equal(Color32.White, r.ColorAt(new Vector2(100, 100)));
        Assert.Equal(new Color32(0, 255, 0, 255), r.ColorAt(new Vector2(100, 1850)));
        Assert.Equal(Color32.White, r.ColorAt(new Vector2(100, 1750))); // the green quad is clipped here
        Assert.Null(r.ColorAt(new Vector2(-5, 100)));
    }

    [Fact]
    public void ColorAt_interpolates_vertex_colours()
    {
        var r = Begin();
        var black = new Color32(0, 0, 0, 255);
        UIVertex[] gradient =
        [
            new(new Vector2(0, 0), default, black), new(new Vector2(0, 100), default, black),
            new(new Vector2(100, 100), default, Color32.White), new(new Vector2(100, 0), default, Color32.White),
        ];
        r.DrawMesh(null, gradient, QuadIndices);
        r.EndFrame();

        // A quarter of the way from black to white is 0.25 × 255 = 63.75, rounded to 64.
        Assert.Equal(new Color32(64, 64, 64, 255), r.ColorAt(new Vector2(25, 50)));
    }

    [Fact]
    public void Misuse_is_caught_at_once()
    {
        var r = Begin();
        var quad = Quad(new Rect(0, 0, 1, 1), Color32.White);

        Assert.Throws<InvalidOperationException>(r.PopClip);
        // Four vertices allow indices 0 to 3, so 4 is out of range; the next call passes two
        // indices, which do not make a whole triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.DrawMesh(null, quad, [0, 1, 4]));
        Assert.Throws<ArgumentException>(() => r.DrawMesh(null, quad, [0, 1]));
        r.PushClip(new Rect(0, 0, 10, 10));
        Assert.Throws<InvalidOperationException>(r.EndFrame); // a clip left pushed
    }

    [Fact]
    public void Filled_area_counts_overlaps_again_and_only_what_lies_inside_the_clip()
    {
        var r = Begin(record: false);
        r.DrawMesh(null, Quad(new Rect(0, 0, 100, 50), Color32.White), QuadIndices);
        r.DrawMesh(Atlas, Quad(new Rect(50, 0, 100, 50), Color32.White), QuadIndices); // overlaps the first by half
        r.PushClip(new Rect(0, 0, 40, 40));
        r.DrawMesh(null, Quad(new Rect(20, 20, 40, 40), Color32.White), QuadIndices); // a quarter inside
        // The triangle's long side is the line x + y = 80, which passes through the clip corner
        // (40, 40), so the full 40 × 40 counts.
        r.DrawMesh(null, [new(new Vector2(0, 0), default, Color32.White), new(new Vector2(80, 0), default, Color32.White), new(new Vector2(0, 80), default, Color32.White)], [0, 1, 2]); // holds the whole clip: its far corner is on the diagonal
        r.PopClip();
        r.DrawMesh(null, Quad(new Rect(500, 500, 10, 10), Color32.White), [0, 1, 2]); // half a quad
        r.EndFrame();

        // In order: two quads of 100 × 50 with their overlap counted twice, 20 × 20 inside the
        // clip, the whole 40 × 40 clip, and half of 10 × 10.
        Assert.Equal(5000 + 5000 + 400 + 1600 + 50, r.FilledArea, 3);

        r.BeginFrame(CanvasViewport.Reference(540, 960), Color.Black, Color.Black);
        Assert.Equal(0, r.FilledArea); // counted per frame
    }
}
