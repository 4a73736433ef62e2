using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Rendering;

[Collection(SoloCollection.Name)]
public sealed class ViewportTests
{
    [Theory]
    // window         scale     offset x   offset y
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)] // landscape: bars left and right
    [InlineData(1000, 1920, 0.925926f, 0f, 71.1111f)] // narrow: bars top and bottom
    [InlineData(541, 960, 0.5f, 0.5f, 0f)]
    public void The_canvas_fits_the_window_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var v = CanvasViewport.Reference(width, height);

        Assert.Equal(scale, v.Scale, 4);
        Assert.Equal(offsetX, v.Offset.X, 3);
        Assert.Equal(offsetY, v.Offset.Y, 3);
        // Canvas bottom-left is the lowest pixel row of the canvas area; canvas top is its first row.
        Assert.Equal(new Vector2(offsetX, offsetY + 1920 * scale).Y, v.CanvasToPixels(Vector2.Zero).Y, 3);
        Assert.Equal(offsetY, v.CanvasToPixels(new Vector2(0, 1920)).Y, 3);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(540, 960), new Vector2(1080, 1920), new Vector2(13.5f, 1700) })
        {
            var back = v.PixelsToCanvas(v.CanvasToPixels(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 1080, 960, 0, 480, 540, 480)] // lower half of the canvas is the lower half of the window
    [InlineData(540, 960, 100, 1800, 200, 120, 50, 0, 100, 60)] // near the top
    [InlineData(1920, 1080, 0, 0, 1080, 1920, 656, 0, 608, 1080)] // whole canvas inside the bars (rounded to pixels)
    public void A_clip_rect_becomes_a_y_down_pixel_rect(int width, int height, float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        var v = CanvasViewport.Reference(width, height);

        Assert.Equal((px, py, pw, ph), RaylibRenderer.ToPixelRect(v, new Rect(x, y, w, h)));
    }
}
