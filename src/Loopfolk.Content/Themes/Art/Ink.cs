/*
 * Supplies the paints, paths and finishing steps that drawings are put together from. The paint
 * methods and path builders hand back new disposable objects that the caller owns, while the
 * drawing methods make their own paints and dispose them before returning. A typical use builds a
 * path and passes it to Shape, which fills, glosses and outlines it in that order. No state is
 * kept between calls, and y grows downward throughout.
 */
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>Small drawing helpers shared by the painters: filled shapes with a vertical gradient, an outline and a gloss.</summary>
internal static class Ink
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The round caps reach half the width past both ends of a line, so a stroke of width 8 ends 4
    /// units beyond its end points.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Vertical(SKColor top, SKColor bottom, float y0, float y1) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>Fills a path lit from the top left, then outlines it.</summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKColor color, SKColor outline, float outlineWidth, bool gloss = true)
    {
        // The gradient spans the path's own bounds, so light and dark ends land on its top and
        // bottom at any size.
        var b = path.Bounds;
        using (var fill = Vertical(ThemeLook.Lighten(color, 0.22f), ThemeLook.Darken(color, 0.18f), b.Top, b.Bottom)) canvas.DrawPath(path, fill);
        if (gloss)
        {
            // The clip keeps the gloss inside the path. Restore must come before the outline is
            // stroked, or the outer half of that stroke would be cut away.
            canvas.Save();
            canvas.ClipPath(path, antialias: true);
            using var shine = Fill(new SKColor(255, 255, 255, 52));
            canvas.DrawOval(new SKRect(b.Left + b.Width * 0.12f, b.Top + b.Height * 0.06f, b.Left + b.Width * 0.62f, b.Top + b.Height * 0.34f), shine);
            canvas.Restore();
        }
        // Stroked last, so it covers the fill's edge. The test also matters because Skia draws a
        // stroke of width 0 as a hairline rather than nothing.
        if (outlineWidth > 0)
        {
            using var line = Stroke(outline, outlineWidth);
            canvas.DrawPath(path, line);
        }
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p;
    }

    public static SKPath Oval(float l, float t, float r, float b)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(l, t, r, b));
        return p;
    }

    /// <summary>A regular polygon (hexagon for crystals), flat side down.</summary>
    public static SKPath Polygon(float cx, float cy, float rx, float ry, int sides, float turnDegrees = 0f)
    {
        var p = new SKPath();
        for (int i = 0; i < sides; i++)
        {
            // The float factor avoids integer division. Six sides put corners at 60 and 120
            // degrees, equally low with y down, which gives the flat bottom edge.
            float a = (turnDegrees + 360f * i / sides) * MathF.PI / 180f;
            var pt = new SKPoint(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt);
            else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A blob: an ellipse whose radius wobbles by <paramref name="wobble"/> with <paramref name="lobes"/> bumps.</summary>
    public static SKPath Blob(float cx, float cy, float rx, float ry, float wobble, int lobes, float phase)
    {
        var p = new SKPath();
        const int n = 48;
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            // The factor runs from 1 - wobble to 1 + wobble: 0.1 on a radius of 50 gives 45 to 55.
            // A whole number of lobes makes the last point meet the first.
            float k = 1f + wobble * MathF.Sin(lobes * a + phase);
            var pt = new SKPoint(cx + rx * k * MathF.Cos(a), cy + ry * k * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt);
            else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A rectangle with its corners cut in steps, for the blocky console look.</summary>
    public static SKPath Stepped(float l, float t, float r, float b, float step)
    {
        // Runs clockwise from the top edge, two steps per corner. Width and height must be at
        // least four steps, or opposite corners overlap.
        var p = new SKPath();
        p.MoveTo(l + 2 * step, t);
        p.LineTo(r - 2 * step, t); p.LineTo(r - 2 * step, t + step); p.LineTo(r - step, t + step); p.LineTo(r - step, t + 2 * step); p.LineTo(r, t + 2 * step);
        p.LineTo(r, b - 2 * step); p.LineTo(r - step, b - 2 * step); p.LineTo(r - step, b - step); p.LineTo(r - 2 * step, b - step); p.LineTo(r - 2 * step, b);
        p.LineTo(l + 2 * step, b); p.LineTo(l + 2 * step, b - step); p.LineTo(l + step, b - step); p.LineTo(l + step, b - 2 * step); p.LineTo(l, b - 2 * step);
        p.LineTo(l, t + 2 * step); p.LineTo(l + step, t + 2 * step); p.LineTo(l + step, t + step); p.LineTo(l + 2 * step, t + step);
        p.Close();
        return p;
    }

    /// <summary>Stitches: a line with short crossing ticks, for the horror themes.</summary>
    public static void Stitches(SKCanvas canvas, SKPoint a, SKPoint b, int ticks, SKColor color, float width)
    {
        using var line = Stroke(color, width);
        canvas.DrawLine(a, b, line);
        var d = b - a;
        float len = d.Length;
        // Equal end points have no direction, and the next line would divide by zero.
        if (len <= 0) return;
        // The line's direction turned by 90 degrees, at 2.6 stroke widths; a tick spans both
        // sides, 5.2 widths in all.
        var n = new SKPoint(-d.Y / len * width * 2.6f, d.X / len * width * 2.6f);
        for (int i = 0; i < ticks; i++)
        {
            // The half step centres ticks in equal sections: four ticks sit at 0.125, 0.375, 0.625
            // and 0.875, none on an end.
            float t = (i + 0.5f) / ticks;
            var m = new SKPoint(a.X + d.X * t, a.Y + d.Y * t);
            canvas.DrawLine(m - n, m + n, line);
        }
    }

    /// <summary>A soft glow disc (glowing eyes, neon lights).</summary>
    public static void Glow(SKCanvas canvas, float cx, float cy, float radius, SKColor color)
    {
        // Fading to the same colour at alpha 0 changes only the opacity, so no rim shows at the
        // radius.
        using var glow = Radial(new SKPoint(cx, cy), radius, color, color.WithAlpha(0));
        canvas.DrawCircle(cx, cy, radius, glow);
    }
}
