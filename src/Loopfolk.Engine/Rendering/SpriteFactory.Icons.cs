/*
 * Draws the icon set, either bare through Icon or over an optional disc through Badge. Both build
 * a cache key and give Get a callback that first maps a 24 x 24 grid onto the target pixels and
 * then calls DrawIcon, so the shapes below are written in grid units and scale with the icon.
 * DrawIcon picks the shapes by kind and leaves the longer ones to Speaker, DrawGear and
 * DrawPointer. Holes are erased from what is already painted, so within an icon the solid parts
 * must come before the cuts.
 */
using System.Globalization;
using Loopfolk.Engine.Core;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering;

public sealed partial class SpriteFactory
{
    /// <summary>A square icon drawn as paths in <paramref name="color"/> (white by default, so a vertex colour can tint it).</summary>
    public Sprite Icon(IconKind kind, int size, Color? color = null)
    {
        // Resolved before the key is built, so no colour and explicit white share one sprite.
        var c = color ?? Color.White;
        string key = string.Create(CultureInfo.InvariantCulture, $"icon:{kind}:{size}:{c}");
        return Get(key, size, size, canvas =>
        {
            canvas.Scale(size / 24f); // icons are drawn on a 24 x 24 grid
            DrawIcon(canvas, kind, ToSk(c));
        });
    }

    /// <summary>
    /// A square button face of <paramref name="size"/> pixels: the icon in <paramref name="color"/> centred at
    /// <paramref name="glyphShare"/> of the size, over a disc of <paramref name="disc"/> filling the square when one is given.
    /// </summary>
    public Sprite Badge(IconKind kind, int size, Color color, Color? disc = null, float glyphShare = 0.6f)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"badge:{kind}:{size}:{color}:{disc}:{glyphShare}");
        return Get(key, size, size, canvas =>
        {
            if (disc is { } back)
            {
                using var fill = new SKPaint { IsAntialias = true, Color = ToSk(back) };
                canvas.DrawCircle(size / 2f, size / 2f, size / 2f, fill);
            }
            float glyph = size * glyphShare;
            // The shift must come before the scale, as it is in pixels: size 100 and share 0.6
            // give a glyph of 60, moved by 20 and then scaled by 2.5.
            canvas.Translate((size - glyph) / 2f, (size - glyph) / 2f);
            canvas.Scale(glyph / 24f);
            DrawIcon(canvas, kind, ToSk(color));
        });
    }

    /// <summary>
    /// Expects a canvas already mapped to the 24-unit grid. The paints are made afresh for each
    /// call, so a case may change a stroke width without affecting other icons.
    /// </summary>
    private static void DrawIcon(SKCanvas canvas, IconKind kind, SKColor color)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint
        {
            IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = 2.6f,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        // Clear ignores the paint's colour and sets the covered pixels to transparent, whatever
        // was there before, a badge's disc included.
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Fill };
        using var cutStroke = new SKPaint
        {
            IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, StrokeCap = SKStrokeCap.Round,
        };
        // Filling and stroking together rounds a polygon's corners and grows it by half the
        // stroke, 0.8 units on each side; leave that much room when placing points near the grid's
        // edge.
        using var rounded = new SKPaint
        {
            IsAntialias = true, Color = color, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 1.6f, StrokeJoin = SKStrokeJoin.Round,
        };

        switch (kind)
        {
            case IconKind.Play:
                Svg(canvas, "M8 5 L19 12 L8 19 Z", rounded);
                break;
            case IconKind.Pause:
                canvas.DrawRoundRect(new SKRect(6, 5, 10, 19), 1.2f, 1.2f, fill);
                canvas.DrawRoundRect(new SKRect(14, 5, 18, 19), 1.2f, 1.2f, fill);
                break;
            case IconKind.Stop:
                canvas.DrawRoundRect(new SKRect(6, 6, 18, 18), 2f, 2f, fill);
                break;
            case IconKind.Record:
                canvas.DrawCircle(12, 12, 7, fill);
                break;
            case IconKind.Microphone:
                canvas.DrawRoundRect(new SKRect(9, 2.5f, 15, 14), 3, 3, fill);
                stroke.StrokeWidth = 2f;
                // The arc sweeps below its end points, from y 10.5 down by its radius of 6 to
                // 16.5, which is where the stand begins.
                Svg(canvas, "M6 10.5 A6 6 0 0 0 18 10.5 M12 16.5 L12 20.5 M8.5 20.5 L15.5 20.5", stroke);
                break;
            case IconKind.Home:
                Svg(canvas, "M12 3 L21.5 11.5 L18.5 11.5 L18.5 21 L5.5 21 L5.5 11.5 L2.5 11.5 Z", rounded);
                canvas.DrawRoundRect(new SKRect(10, 14.5f, 14, 21.5f), 0.8f, 0.8f, cut);
                break;
            case IconKind.Back:
                stroke.StrokeWidth = 3.2f;
                Svg(canvas, "M15 4.5 L7.5 12 L15 19.5", stroke);
                break;
            case IconKind.Replay:
                Svg(canvas, "M6.2 8 A7.2 7.2 0 1 1 4.8 13", stroke);
                // Drawn over the arc's start at (6.2, 8), so the arrowhead hides the round cap
                // there.
                Svg(canvas, "M2.8 4.2 L8.8 9.4 L2.6 10.6 Z", rounded);
                break;
            case IconKind.Settings:
                DrawGear(canvas, fill, cut);
                break;
            case IconKind.Close:
                stroke.StrokeWidth = 3.2f;
                Svg(canvas, "M6 6 L18 18 M18 6 L6 18", stroke);
                break;
            case IconKind.Check:
                stroke.StrokeWidth = 3.2f;
                Svg(canvas, "M4.5 12.5 L9.8 17.8 L19.5 6.5", stroke);
                break;
            case IconKind.Lock:
                stroke.StrokeWidth = 2.4f;
                Svg(canvas, "M8 11 L8 8 A4 4 0 0 1 16 8 L16 11", stroke);
                // The body starts at y 10.5, above the shackle's ends at 11, so it covers their
                // round caps. The keyhole is cut last, as a circle with a slot running down from
                // its centre.
                canvas.DrawRoundRect(new SKRect(4.5f, 10.5f, 19.5f, 21.5f), 2.2f, 2.2f, fill);
                canvas.DrawCircle(12, 15, 1.7f, cut);
                canvas.DrawRect(new SKRect(11.2f, 15, 12.8f, 18.5f), cut);
                break;
            case IconKind.SpeakerOn:
                Speaker(canvas, rounded);
                stroke.StrokeWidth = 2.2f;
                Svg(canvas, "M15 9 A4.2 4.2 0 0 1 15 15 M17.6 6 A8.4 8.4 0 0 1 17.6 18", stroke);
                break;
            case IconKind.SpeakerMuted:
                Speaker(canvas, rounded);
                stroke.StrokeWidth = 2.4f;
                Svg(canvas, "M15.5 9 L21 14.5 M21 9 L15.5 14.5", stroke);
                break;
            case IconKind.MusicNote:
                canvas.Save();
                // Tilts only the note head, about its own centre (8, 17.5), raising its right
                // side. Restore undoes the turn so that the stem stays upright.
                canvas.RotateDegrees(-22, 8, 17.5f);
                canvas.DrawOval(new SKRect(4, 14.8f, 12, 20.2f), fill);
                canvas.Restore();
                stroke.StrokeWidth = 2.2f;
                Svg(canvas, "M11.3 17 L11.3 3.5 C13 6.5 18.5 6.5 18 11.5", stroke);
                break;
            case IconKind.Vibration:
                stroke.StrokeWidth = 2f;
                canvas.DrawRoundRect(new SKRect(8, 3, 16, 21), 2, 2, stroke);
                canvas.DrawCircle(12, 18, 1f, fill);
                Svg(canvas, "M4.8 7.5 L2.8 10 L4.8 12.5 L2.8 15 M19.2 7.5 L21.2 10 L19.2 12.5 L21.2 15", stroke);
                break;
            case IconKind.Trash:
                stroke.StrokeWidth = 2.2f;
                Svg(canvas, "M3.5 6 L20.5 6 M9 6 L9.6 3.5 L14.4 3.5 L15 6", stroke);
                Svg(canvas, "M5.5 8 L18.5 8 L17.4 21 L6.6 21 Z", rounded);
                // The slots are erased from the finished bin, so this has to follow the line
                // above.
                Svg(canvas, "M10 11 L10 18 M14 11 L14 18", cutStroke);
                break;
            case IconKind.Heart:
                Svg(canvas, "M12 21 C12 21 2.5 14.8 2.5 8.6 C2.5 5.6 4.9 3.5 7.7 3.5 C9.6 3.5 11.2 4.6 12 6.2 C12.8 4.6 14.4 3.5 16.3 3.5 C19.1 3.5 21.5 5.6 21.5 8.6 C21.5 14.8 12 21 12 21 Z", fill);
                break;
            case IconKind.Plus:
                stroke.StrokeWidth = 3.2f;
                Svg(canvas, "M12 5 L12 19 M5 12 L19 12", stroke);
                break;
            case IconKind.Minus:
                stroke.StrokeWidth = 3.2f;
                Svg(canvas, "M5 12 L19 12", stroke);
                break;
            case IconKind.ArrowLeft:
                Svg(canvas, "M19.5 12 L5 12 M11 5.5 L4.5 12 L11 18.5", stroke);
                break;
            case IconKind.ArrowRight:
                Svg(canvas, "M4.5 12 L19 12 M13 5.5 L19.5 12 L13 18.5", stroke);
                break;
            case IconKind.Pointer:
                DrawPointer(canvas, color);
                break;
            case IconKind.Headphones:
                stroke.StrokeWidth = 2.4f;
                Svg(canvas, "M4.2 15 L4.2 12.5 A7.8 7.8 0 0 1 19.8 12.5 L19.8 15", stroke);
                // The ear cups start at y 13.2 and cover the ends of the band at 15.
                canvas.DrawRoundRect(new SKRect(2.6f, 13.2f, 8.4f, 21.2f), 2.2f, 2.2f, fill);
                canvas.DrawRoundRect(new SKRect(15.6f, 13.2f, 21.4f, 21.2f), 2.2f, 2.2f, fill);
                break;
            default:
                // Get adds a sprite only after its drawing succeeds, so an unknown kind leaves
                // nothing in the cache. A new IconKind needs a case here.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// Parses SVG path data in grid units and draws it with the given paint, whose style decides
    /// whether the shape is filled, stroked or both. The parsed path lives only for this call.
    /// </summary>
    private static void Svg(SKCanvas canvas, string data, SKPaint paint)
    {
        using var path = SKPath.ParseSvgPathData(data);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Shared by the on and muted icons so that their speakers match. It ends near x 13 with the
    /// rounded paint, leaving the right side for the waves or the cross.
    /// </summary>
    private static void Speaker(SKCanvas canvas, SKPaint paint) =>
        Svg(canvas, "M3 9 L7 9 L12 4.5 L12 19.5 L7 15 L3 15 Z", paint);

    private static void DrawGear(SKCanvas canvas, SKPaint fill, SKPaint cut)
    {
        using var path = new SKPath();
        const int teeth = 8;
        // Four points for each of 8 teeth give 32 corners. The integer part i / 4 is the tooth and
        // the switch adds the position within its 45 degrees: i = 5 is tooth 1 at 0.18, so 1.18 *
        // 45 = 53.1 degrees.
        for (int i = 0; i < teeth * 4; i++)
        {
            // Each tooth: rise, top, fall, gap; the top is a little narrower than the gap.
            float angle = (i / 4 + (i % 4) switch { 0 => 0f, 1 => 0.18f, 2 => 0.5f, _ => 0.68f }) * MathF.Tau / teeth;
            // The two middle points of a tooth lie on the outer radius, the other two on the root
            // circle.
            float r = i % 4 is 1 or 2 ? 10.5f : 7.8f;
            var p = new SKPoint(12 + r * MathF.Cos(angle), 12 + r * MathF.Sin(angle));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        canvas.DrawPath(path, fill);
        // The hub hole is erased from the filled wheel, so it must be drawn after it.
        canvas.DrawCircle(12, 12, 3.4f, cut);
    }

    private static void DrawPointer(SKCanvas canvas, SKColor color)
    {
        // A hand with the index finger up: finger, palm with knuckles and thumb, joined into one outline.
        using var finger = new SKPath();
        finger.AddRoundRect(new SKRect(8.6f, 1.5f, 12.6f, 14f), 2f, 2f);
        using var palm = new SKPath();
        palm.AddRoundRect(new SKRect(7f, 9.5f, 20f, 22.5f), 4f, 4f);
        // Each bump is a half circle whose diameter equals its span, 3.8 and then 3.6 units. They
        // rise over the palm's top edge and fill its rounded right corner.
        using var knuckles = SKPath.ParseSvgPathData("M12.6 10.5 A1.9 1.9 0 0 1 16.4 10.5 L16.4 12 M16.4 11.2 A1.8 1.8 0 0 1 20 11.2 L20 14 Z");
        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(3.2f, 12f, 10f, 16f), 2f, 2f);
        // Turns the thumb clockwise about its own centre (6.6, 14), so its outer end points up and
        // to the left while the inner end stays inside the palm.
        thumb.Transform(SKMatrix.CreateRotationDegrees(40, 6.6f, 14f));
        // The parts must overlap and be merged before stroking; drawn separately, the outline
        // would also run along the seams inside the hand.
        using var hand = finger.Op(palm, SKPathOp.Union)!;
        using var hand2 = hand.Op(knuckles, SKPathOp.Union)!;
        using var whole = hand2.Op(thumb, SKPathOp.Union)!;

        using var fill = new SKPaint { IsAntialias = true, Color = color };
        using var outline = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, StrokeJoin = SKStrokeJoin.Round,
            Color = new SKColor((byte)(color.Red * 0.25f), (byte)(color.Green * 0.25f), (byte)(color.Blue * 0.25f), color.Alpha),
        };
        canvas.DrawPath(whole, fill);
        // Drawn after the fill, so that the inner half of the stroke stays visible.
        canvas.DrawPath(whole, outline);
    }
}
