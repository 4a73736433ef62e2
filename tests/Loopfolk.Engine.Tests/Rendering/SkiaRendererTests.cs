/*
 * Draws small scenes with the Skia renderer and compares single pixels of the result. Begin opens
 * a frame, the tests draw and call EndFrame, and only then read pixels with GetPixel or Capture.
 * Meshes use canvas units with y up, pixels count rows from the top, so at half size canvas (x, y)
 * lands on pixel (x / 2, 960 - y / 2).
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Rendering;

public sealed class SkiaRendererTests
{
    private static readonly ushort[] QuadIndices = [0, 1, 2, 2, 3, 0];

    // 540 × 960 pixels show the 1080 × 1920 canvas at half size, with no bars.
    private static readonly CanvasViewport Half = CanvasViewport.Reference(540, 960);

    /// <summary>A quad over a canvas rectangle, corners bottom-left, top-left, top-right, bottom-right, uv v down.</summary>
    private static UIVertex[] Quad(float x0, float y0, float x1, float y1, Color32 color) =>
    [
        new(new Vector2(x0, y0), new Vector2(0, 1), color),
        new(new Vector2(x0, y1), new Vector2(0, 0), color),
        new(new Vector2(x1, y1), new Vector2(1, 0), color),
        new(new Vector2(x1, y0), new Vector2(1, 1), color),
    ];

    /// <summary>
    /// The background is black and the bars are blue, so a pixel tells which of the two it belongs
    /// to.
    /// </summary>
    private static SkiaRenderer Begin(CanvasViewport? viewport = null)
    {
        var r = new SkiaRenderer();
        r.BeginFrame(viewport ?? Half, Color.Black, Color.Blue);
        return r;
    }

    [Fact]
    public void A_white_quad_covers_exactly_its_pixels_with_y_flipped()
    {
        using var r = Begin();
        r.DrawMesh(null, Quad(100, 200, 300, 400, Color32.White), QuadIndices);
        r.EndFrame();

        // Canvas x 100..300 → pixels 50..149; canvas y 200..400 (up) → rows 760..859 (down).
        Assert.Equal(Color32.White, r.GetPixel(50, 760));
        // This and the pixel before are opposite corners of the quad; the three below lie just
        // outside its left, bottom and top edges, so a shift of one pixel would fail.
        Assert.Equal(Color32.White, r.GetPixel(149, 859));
        Assert.Equal(new Color32(0, 0, 0, 255), r.GetPixel(49, 800));
        Assert.Equal(new Color32(0, 0, 0, 255), r.GetPixel(100, 860));
        Assert.Equal(new Color32(0, 0, 0, 255), r.GetPixel(100, 759));
    }

    [Fact]
    public void Straight_alpha_vertex_colours_blend_over_what_is_drawn()
    {
        using var r = Begin();
        r.DrawMesh(null, Quad(0, 0, 200, 200, new Color32(255, 0, 0, 255)), QuadIndices);
        r.DrawMesh(null, Quad(0, 0, 200, 200, new Color32(0, 0, 255, 128)), QuadIndices);
        r.EndFrame();

        // Blue at 128 / 255, about 0.502, over red gives about 127 red and 128 blue; the ranges
        // allow for rounding.
        var c = r.GetPixel(50, 910);
        Assert.InRange(c.r, 125, 129);
        Assert.Equal(0, c.g);
        Assert.InRange(c.b, 126, 130);
    }

    [Fact]
    public void A_textured_sprite_samples_its_texels_in_place_and_is_tinted()
    {
        // 2 × 2 premultiplied texture: red, green on top; blue, half-transparent white below.
        var texture = new Texture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 128, 128, 128, 128]) { Smooth = false };
        using var r = Begin();
        // With Smooth off, neighbouring texels do not mix, so the opaque quarters can be compared
        // exactly.
        r.DrawMesh(texture, Quad(0, 0, 400, 400, Color32.White), QuadIndices);
        r.DrawMesh(texture, Quad(600, 0, 1000, 400, new Color32(255, 255, 255, 128)), QuadIndices);
        r.EndFrame();

        // The quad spans pixels 0..199 and rows 760..959: top-left quarter is the first texel.
        Assert.Equal(new Color32(255, 0, 0, 255), r.GetPixel(50, 800));
        Assert.Equal(new Color32(0, 255, 0, 255), r.GetPixel(150, 800));
        Assert.Equal(new Color32(0, 0, 255, 255), r.GetPixel(50, 900));
        var halfWhite = r.GetPixel(150, 900);
        Assert.InRange(halfWhite.r, 126, 130); // half white over black
        // The tinted quad starts at canvas x 600, pixel 300, so this pixel lies in its top-left,
        // red quarter.
        var tinted = r.GetPixel(350, 800); // red at half alpha over black
        Assert.InRange(tinted.r, 126, 130);
        Assert.Equal(0, tinted.g);
    }

    [Fact]
    public void Clips_nest_and_are_undone_by_pop()
    {
        using var r = Begin();
        r.PushClip(new Rect(0, 0, 400, 400));
        r.PushClip(new Rect(200, 200, 600, 600)); // intersection: 200..400 both ways
        // The quad fills the canvas, so whatever stays black was cut by the clips; what remains is
        // pixels 100..199 in rows 760..859.
        r.DrawMesh(null, Quad(0, 0, 1080, 1920, Color32.White), QuadIndices);
        r.PopClip();
        r.PopClip();
        // This quad lies outside both clips, so it shows only if both pops took effect.
        r.DrawMesh(null, Quad(800, 800, 900, 900, new Color32(0, 255, 0, 255)), QuadIndices);
        r.EndFrame();

        Assert.Equal(Color32.White, r.GetPixel(150, 810)); // canvas (300, 300)
        Assert.Equal(new Color32(0, 0, 0, 255), r.GetPixel(50, 910)); // canvas (100, 100): clipped away
        Assert.Equal(new Color32(0, 0, 0, 255), r.GetPixel(250, 810)); // canvas (500, 300)
        Assert.Equal(new Color32(0, 255, 0, 255), r.GetPixel(425, 535)); // drawn after the pops
    }

    [Fact]
    public void Letterbox_bars_take_the_bar_colour_and_a_capture_copies_the_frame()
    {
        using var r = Begin(CanvasViewport.Reference(800, 960)); // wider than 9:16: bars left and right
        r.EndFrame();

        // At 960 high the canvas is 540 wide, which leaves bars of (800 - 540) / 2 = 130 pixels; x
        // 10 is in the left one and x 400 in the canvas.
        Assert.Equal(new Color32(0, 0, 255, 255), r.GetPixel(10, 480));
        Assert.Equal(new Color32(0, 0, 0, 255), r.GetPixel(400, 480));
        var shot = r.Capture();
        Assert.Equal((800, 960), (shot.Width, shot.Height));
        // The index is row 480, column 10, plus 2 for the blue channel: the same bar pixel as
        // above, read from the captured copy.
        Assert.Equal(255, shot.Pixels[(480 * 800 + 10) * 4 + 2]);
    }
}
