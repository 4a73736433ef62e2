/*
 * Paints panels, buttons, discs, rings and stars for the shared atlas. Each public method works
 * out its sizes and default colours, builds a cache key and hands Get a drawing callback, which
 * runs only when that key is not cached yet. Whatever changes the pixels or the border must
 * therefore be part of the key, or a later call would receive an earlier picture. Skia centres a
 * stroke on its path, so StrokeInside, Circle and Ring draw their lines half a width further in to
 * keep them within the shape.
 */
using System.Globalization;
using System.Numerics;
using Loopfolk.Engine.Core;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering;

public sealed partial class SpriteFactory
{
    /// <summary>A rounded panel of <paramref name="width"/> × <paramref name="height"/> body pixels plus <see cref="PanelStyle.Margin"/> of shadow on each side, with nine-slice borders round the corners.</summary>
    public Sprite Panel(int width, int height, PanelStyle style)
    {
        int m = style.Margin;
        // Half the shorter side is the largest radius that fits: a 40 x 20 panel asking for 16
        // gets 10.
        float radius = Math.Min(style.CornerRadius, Math.Min(width, height) / 2f);
        // The border has to clear the shadow margin, the corner curve and the outline, so that
        // nine-slicing stretches only straight parts: 8 + 12 + 3 gives 23 on all four sides.
        float edge = m + radius + style.OutlineWidth;
        var border = new Vector4(MathF.Ceiling(edge));
        return Get($"panel:{width}x{height}:{style}", width + 2 * m, height + 2 * m, canvas =>
        {
            var body = new SKRect(m, m, m + width, m + height);
            if (style.ShadowBlur > 0 && style.Shadow.a > 0)
            {
                using var shadow = new SKPaint { IsAntialias = true, Color = ToSk(style.Shadow) };
                // CreateBlur takes a sigma, not an extent, hence the halving; whatever spreads
                // past the margin is cut off by the bitmap's edge.
                shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, style.ShadowBlur / 2f);
                var shadowRect = body;
                // The canvas has y down, so negating Y makes a positive offset lift the shadow.
                // SKRect is a struct, so body itself does not move.
                shadowRect.Offset(style.ShadowOffset.X, -style.ShadowOffset.Y);
                canvas.DrawRoundRect(shadowRect, radius, radius, shadow);
            }
            using var fill = new SKPaint { IsAntialias = true, Color = ToSk(style.Fill) };
            if (style.FillBottom is { } bottom)
            {
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                    [ToSk(style.Fill), ToSk(bottom)], SKShaderTileMode.Clamp);
            }
            canvas.DrawRoundRect(body, radius, radius, fill);
            StrokeInside(canvas, body, radius, style.Outline, style.OutlineWidth);
        }, border);
    }

    /// <summary>A raised button: top-lit gradient body over a darker bottom edge, with an outline; a negative radius makes a pill.</summary>
    public Sprite Button(int width, int height, Color color, float cornerRadius = -1f, Color? outline = null, float outlineWidth = 3f)
    {
        float radius = cornerRadius < 0 ? height / 2f : Math.Min(cornerRadius, Math.Min(width, height) / 2f);
        var line = outline ?? Shade(color, 0.55f);
        // The key holds the resolved radius and line colour, so leaving out an argument and
        // passing its default value outright share one sprite.
        string key = string.Create(CultureInfo.InvariantCulture, $"button:{width}x{height}:{color}:{radius}:{line}:{outlineWidth}");
        float depth = MathF.Max(2f, height * 0.08f);
        return Get(key, width, height, canvas =>
        {
            var whole = new SKRect(0, 0, width, height);
            using var edge = new SKPaint { IsAntialias = true, Color = ToSk(Shade(color, 0.7f)) };
            canvas.DrawRoundRect(whole, radius, radius, edge);

            // The body stops short of the full height, leaving a strip of the darker shape visible
            // below it: 8 pixels at a height of 100, and at least 2 on small buttons.
            var top = new SKRect(0, 0, width, height - depth);
            using var body = new SKPaint { IsAntialias = true };
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, top.Bottom),
                [ToSk(Tint(color, 0.35f)), ToSk(color)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(top, radius, radius, body);

            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) };
            float inset = outlineWidth + height * 0.08f;
            // At height 100 with outline 3 the inset is 11, so the gloss is (92 - 22) * 0.42 =
            // 29.4 high. At height 8 the insets exceed the body and the size turns negative, which
            // the check below skips.
            var gloss = new SKRect(inset + radius * 0.3f, inset, width - inset - radius * 0.3f, inset + (top.Height - 2 * inset) * 0.42f);
            if (gloss.Width > 0 && gloss.Height > 0) canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, shine);

            StrokeInside(canvas, whole, radius, line, outlineWidth);
        }, new Vector4(MathF.Ceiling(radius + outlineWidth)));
    }

    /// <summary>A filled disc, with an optional outline inside its edge.</summary>
    public Sprite Circle(int diameter, Color fill, Color? outline = null, float outlineWidth = 0f)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"circle:{diameter}:{fill}:{outline}:{outlineWidth}");
        return Get(key, diameter, diameter, canvas =>
        {
            float r = diameter / 2f;
            using var paint = new SKPaint { IsAntialias = true, Color = ToSk(fill) };
            canvas.DrawCircle(r, r, r, paint);
            if (outline is { } line && outlineWidth > 0)
            {
                using var stroke = new SKPaint { IsAntialias = true, Color = ToSk(line), Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth };
                // With diameter 64 and outline 4 the stroke runs at radius 30 and covers 28 to 32,
                // ending on the disc's edge.
                canvas.DrawCircle(r, r, r - outlineWidth / 2f, stroke);
            }
        });
    }

    /// <summary>A ring whose outer edge touches the sprite's edge.</summary>
    public Sprite Ring(int diameter, float thickness, Color color)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"ring:{diameter}:{thickness}:{color}");
        return Get(key, diameter, diameter, canvas =>
        {
            float r = diameter / 2f;
            using var stroke = new SKPaint { IsAntialias = true, Color = ToSk(color), Style = SKPaintStyle.Stroke, StrokeWidth = thickness };
            canvas.DrawCircle(r, r, r - thickness / 2f, stroke);
        });
    }

    /// <summary>A five-pointed star, filled or as an outline of <paramref name="outlineWidth"/> pixels (default: a fifteenth of the size).</summary>
    public Sprite Star(int size, Color color, bool filled = true, float outlineWidth = -1f)
    {
        // Resolved before the key is built, so at size 60 the default and an explicit 4 give the
        // same key.
        float width = outlineWidth < 0 ? size / 15f : outlineWidth;
        string key = string.Create(CultureInfo.InvariantCulture, $"star:{size}:{color}:{filled}:{width}");
        return Get(key, size, size, canvas =>
        {
            // The lower points of an upright star reach only about 0.81 of the radius below its
            // centre, so the centre is moved down to even out the space. At size 60 it sits at y
            // 32.4 with an outer radius of 26, leaving about 4.5 pixels above and below once the
            // stroke is added.
            using var path = StarPath(size / 2f, size / 2f + size * 0.04f, size / 2f - width, (size / 2f - width) * 0.45f);
            using var paint = new SKPaint
            {
                IsAntialias = true, Color = ToSk(color), StrokeJoin = SKStrokeJoin.Round, StrokeWidth = width,
                Style = filled ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Stroke,
            };
            canvas.DrawPath(path, paint);
        });
    }

    /// <summary>
    /// Returns a closed path that the caller must dispose.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, as y points down, and steps 36 degrees; even steps are tips and
            // odd ones the notches between them.
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    private static void StrokeInside(SKCanvas canvas, SKRect rect, float radius, Color color, float width)
    {
        // Skia draws a width of 0 as a hairline, so no outline has to mean no draw call.
        if (width <= 0 || color.a <= 0) return;
        using var stroke = new SKPaint { IsAntialias = true, Color = ToSk(color), Style = SKPaintStyle.Stroke, StrokeWidth = width };
        var inner = rect;
        inner.Inflate(-width / 2f, -width / 2f);
        // The radius shrinks with the inset so the stroke's outer edge follows the original
        // corner: width 3 and radius 20 give 18.5. Sharp corners stay at 0.
        float r = Math.Max(0f, radius - width / 2f);
        canvas.DrawRoundRect(inner, r, r, stroke);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha; factors below 1 darken.
    /// </summary>
    private static Color Shade(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    /// <summary>
    /// Blends towards white of the same alpha, so a translucent colour gets lighter without
    /// becoming more opaque.
    /// </summary>
    private static Color Tint(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.a), amount);

    internal static SKColor ToSk(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new SKColor(r, g, b, a);
    }
}
