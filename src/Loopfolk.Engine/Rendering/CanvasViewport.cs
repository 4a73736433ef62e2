using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Maps the reference canvas (y up, canvas units) into a window of pixels (y down), scaled to fit
/// and centred, with bars on the sides that do not fit.
/// </summary>
public readonly record struct CanvasViewport(float CanvasWidth, float CanvasHeight, int PixelWidth, int PixelHeight)
{
    public static CanvasViewport Reference(int pixelWidth, int pixelHeight) => new(1080f, 1920f, pixelWidth, pixelHeight);

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => Math.Min(PixelWidth / CanvasWidth, PixelHeight / CanvasHeight);

    public Vector2 Offset => new((PixelWidth - CanvasWidth * Scale) / 2f, (PixelHeight - CanvasHeight * Scale) / 2f);

    public Vector2 CanvasToPixels(Vector2 canvas)
    {
        var o = Offset;
        return new Vector2(o.X + canvas.X * Scale, o.Y + (CanvasHeight - canvas.Y) * Scale);
    }

    public Vector2 PixelsToCanvas(Vector2 pixels)
    {
        var o = Offset;
        return new Vector2((pixels.X - o.X) / Scale, CanvasHeight - (pixels.Y - o.Y) / Scale);
    }

    /// <summary>The canvas area in window pixels (x, y of the top-left corner, y down).</summary>
    public Rect PixelArea
    {
        get
        {
            var o = Offset;
            return new Rect(o.X, o.Y, CanvasWidth * Scale, CanvasHeight * Scale);
        }
    }
}
