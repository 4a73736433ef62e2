/*
 * Draws decoration art with Skia shapes, gradients and blurs onto a canvas the caller supplies, at
 * the pixel size the caller passes. The class keeps no state between calls beyond a fixed colour
 * and the table of cloud puffs, so a picture depends only on its arguments. Measures are mostly
 * fractions of the given size, which lets one routine serve several resolutions. Each picture is
 * built back to front, so the order of the draw calls decides what covers what. Decor runs these
 * painters through its sprite factory and relies on the cloud aspect and the lit bulb's
 * proportions when it sizes its rectangles.
 */
using SkiaSharp;

namespace Loopfolk.Content.Effects;

/// <summary>Paints the decorations' art (y down here): soft clouds, marquee bulbs unlit and lit, and a night sky for a world backdrop.</summary>
internal static class DecorPainter
{
    private static readonly SKColor Cream = new(0xFF, 0xF8, 0xEC);

    /// <summary>The puffs of each cloud shape: centre x, centre y and radius as fractions of the sprite's height, over a flat base.</summary>
    private static readonly (float X, float Y, float R)[][] s_cloudShapes =
    [
        [(0.55f, 0.62f, 0.30f), (0.95f, 0.45f, 0.38f), (1.40f, 0.52f, 0.33f), (1.75f, 0.66f, 0.24f)],
        [(0.45f, 0.65f, 0.26f), (0.85f, 0.50f, 0.34f), (1.25f, 0.40f, 0.36f), (1.62f, 0.60f, 0.27f)],
        [(0.50f, 0.60f, 0.30f), (0.92f, 0.38f, 0.34f), (1.32f, 0.50f, 0.30f)],
    ];

    /// <summary>
    /// Callers wrap a running index with this (i % 3 for three rows), because Cloud indexes the
    /// table unchecked. A new row also takes the 2.2 aspect from CloudAspect unless that method
    /// gets a case for it.
    /// </summary>
    public static int CloudShapeCount => s_cloudShapes.Length;

    /// <summary>Width over height of cloud shape <paramref name="shape"/>.</summary>
    public static float CloudAspect(int shape) => shape == 2 ? 1.8f : 2.2f;

    /// <summary>A cream cloud with a soft edge, lit from above and shaded lavender underneath.</summary>
    public static void Cloud(SKCanvas c, int width, int height, int shape)
    {
        // The two margins and the cloud fill the height: 0.07 + 0.86 + 0.07 = 1. The shadow's
        // offset and blur have to fit in the lower one and below the base.
        float h = height * 0.86f, margin = height * 0.07f; // room for the soft edge
        // Centres the cloud in whatever width was passed. Decor passes height * (aspect + 0.2), so
        // at height 190 shape 0 gets 456 pixels, of which the cloud's box takes about 359.
        float left = (width - h * CloudAspect(shape)) / 2f;
        using var path = new SKPath();
        foreach (var (x, y, r) in s_cloudShapes[shape]) path.AddCircle(left + x * h, margin + y * h, r * h);
        var first = s_cloudShapes[shape][0];
        var last = s_cloudShapes[shape][^1];
        float baseTop = margin + h * 0.62f, baseBottom = margin + h * 0.9f;
        // Runs from the first puff's centre to the last one's, plus 0.1 at each end, so a row of
        // the table must list its puffs from left to right. The radius is half the bar's 0.28h
        // height, which makes the ends fully round.
        path.AddRoundRect(new SKRect(left + (first.X - 0.1f) * h, baseTop, left + (last.X + 0.1f) * h, baseBottom), h * 0.14f, h * 0.14f);
        // Merges the overlapping puffs and the bar into one outline; if Skia can't simplify the
        // path, the unmerged one is drawn.
        using var solid = path.Simplify() ?? path;

        using (var shade = new SKPaint { IsAntialias = true, Color = new SKColor(0x1B, 0x12, 0x40, 60) })
        {
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.03f);
            c.Save();
            c.Translate(0, height * 0.035f);
            c.DrawPath(solid, shade);
            c.Restore();
        }
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, margin), new SKPoint(0, baseBottom),
                [SKColors.White, Cream, new SKColor(0xF4, 0xE4, 0xEC)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            body.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.012f);
            c.DrawPath(solid, body);
        }
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(120) };
        shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.04f);
        // Highlights the largest puff, up and to the left of its centre. The offset is about 0.43
        // of the puff's radius and the highlight's own radius 0.45, so before blurring it stays
        // inside the puff.
        var top = s_cloudShapes[shape].MaxBy(p => p.R);
        c.DrawCircle(left + (top.X - top.R * 0.25f) * h, margin + (top.Y - top.R * 0.35f) * h, top.R * h * 0.45f, shine);
    }

    /// <summary>An unlit bulb filling a <paramref name="size"/> square: smoky amber glass in a dark brass ring.</summary>
    public static void BulbUnlit(SKCanvas c, int size)
    {
        // The ring stops at 0.98 of the half-size to keep its smoothed edge inside the sprite, and
        // the glass at 0.78 leaves the brass rim showing.
        float r = size / 2f;
        using (var ring = new SKPaint { IsAntialias = true, Color = new SKColor(0x3A, 0x2A, 0x1E) }) c.DrawCircle(r, r, r * 0.98f, ring);
        using (var glass = new SKPaint { IsAntialias = true })
        {
            glass.Shader = SKShader.CreateRadialGradient(new SKPoint(r * 0.8f, r * 0.75f), r,
                [new SKColor(0xB0, 0x8A, 0x52), new SKColor(0x7A, 0x58, 0x36), new SKColor(0x4E, 0x38, 0x26)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(r, r, r * 0.78f, glass);
        }
        using var gleam = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90) };
        c.DrawCircle(r * 0.72f, r * 0.68f, r * 0.16f, gleam);
    }

    /// <summary>A lit bulb with its glow, filling a <paramref name="size"/> square; the bulb itself spans the middle half.</summary>
    public static void BulbLit(SKCanvas c, int size)
    {
        // Matches BulbUnlit when drawn at twice its size: a 32-pixel bulb has radius 16, and a
        // 64-pixel lit sprite gives 64 / 4 = 16. Changing this ratio would stop the lit bulb from
        // covering the unlit one beneath it.
        float r = size / 2f, bulb = size / 4f;
        using (var halo = new SKPaint { IsAntialias = true })
        {
            // The last stop is fully transparent at radius r, so the halo fades out before the
            // sprite's edge.
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
                [new SKColor(0xFF, 0xD9, 0x6A, 170), new SKColor(0xFF, 0xB0, 0x3A, 60), new SKColor(0xFF, 0x9A, 0x30, 0)], [0.2f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(r, r, r, halo);
        }
        using (var ring = new SKPaint { IsAntialias = true, Color = new SKColor(0x8A, 0x5A, 0x22) }) c.DrawCircle(r, r, bulb * 0.98f, ring);
        using (var glass = new SKPaint { IsAntialias = true })
        {
            glass.Shader = SKShader.CreateRadialGradient(new SKPoint(r - bulb * 0.15f, r - bulb * 0.2f), bulb,
                [SKColors.White, new SKColor(0xFF, 0xF1, 0xA8), new SKColor(0xFF, 0xC2, 0x3D)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(r, r, bulb * 0.8f, glass);
        }
    }

    /// <summary>A night over hills: a violet sky with stars and a large soft moon, two rows of hills with a few lit windows.</summary>
    public static void NightSky(SKCanvas c, int width, int height)
    {
        float w = width, h = height;
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [new SKColor(0x1B, 0x18, 0x36), new SKColor(0x33, 0x29, 0x5C), new SKColor(0x5A, 0x3F, 0x84), new SKColor(0x8A, 0x55, 0x8E)],
                [0f, 0.38f, 0.72f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, sky);
        }
        // Stars and sparkles share this one sequence, so adding, removing or reordering a draw
        // changes everything placed after it.
        var rng = new Random(4_2_0_1); // a fixed seed: the same sky every run
        using (var star = new SKPaint { IsAntialias = true })
        {
            for (int i = 0; i < 120; i++)
            {
                float x = rng.NextSingle() * w, y = rng.NextSingle() * h * 0.7f;
                // Multiplying two random numbers favours small stars: sizes run from 0.6 to under
                // 2.8 but average about 1.15, at a width of 540.
                float size = 0.6f + rng.NextSingle() * rng.NextSingle() * 2.2f;
                star.Color = Cream.WithAlpha((byte)(90 + rng.Next(150)));
                c.DrawCircle(x, y, size * w / 540f, star);
            }
            // Restores full opacity, since the loop above leaves the last star's random alpha in
            // the shared paint.
            star.Color = Cream;
            for (int i = 0; i < 7; i++) Sparkle(c, rng.NextSingle() * w, 30 + rng.NextSingle() * h * 0.55f, (4f + rng.NextSingle() * 5f) * w / 540f, star);
        }

        float mx = w * 0.74f, my = h * 0.16f, mr = w * 0.11f;
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(mx, my), mr * 3.2f,
                [new SKColor(0xFF, 0xE8, 0xC0, 110), new SKColor(0xFF, 0xD0, 0xA0, 0)], SKShaderTileMode.Clamp);
            c.DrawCircle(mx, my, mr * 3.2f, glow);
        }
        using (var moon = new SKPaint { IsAntialias = true })
        {
            moon.Shader = SKShader.CreateRadialGradient(new SKPoint(mx - mr * 0.3f, my - mr * 0.3f), mr * 1.3f,
                [new SKColor(0xFF, 0xFB, 0xF0), new SKColor(0xF6, 0xE2, 0xC4)], SKShaderTileMode.Clamp);
            c.DrawCircle(mx, my, mr, moon);
            // A paint's shader overrides its colour, so it must be cleared before the two flat
            // spots can take theirs.
            moon.Shader = null;
            moon.Color = new SKColor(0xE6, 0xCC, 0xAA, 150);
            c.DrawCircle(mx + mr * 0.3f, my + mr * 0.15f, mr * 0.16f, moon);
            c.DrawCircle(mx - mr * 0.25f, my + mr * 0.4f, mr * 0.1f, moon);
        }

        // Crest strays at most 1.3 amplitudes from its middle, so these hills never rise above
        // 0.735h, below the lowest star centre at 0.7h. Hills and Houses get the same function,
        // which keeps the houses on the drawn slope.
        var far = Crest(w, h * 0.80f, h * 0.05f, 1.2f, 0.4f);
        Hills(c, w, h, far, new SKColor(0x3B, 0x2C, 0x66));
        Houses(c, w, far);
        // Painted last, so the nearer row covers the far hills and whatever of the houses it
        // reaches.
        Hills(c, w, h, Crest(w, h * 0.885f, h * 0.035f, 1.6f, 2.2f), new SKColor(0x22, 0x1B, 0x42));
    }

    /// <summary>The height of a row of rolling hills at x: a long swell around <paramref name="middle"/> with a gentler one on it.</summary>
    private static Func<float, float> Crest(float w, float middle, float amplitude, float waves, float phase) => x =>
        middle - amplitude * MathF.Sin(phase + x / w * waves * MathF.Tau) - amplitude * 0.3f * MathF.Sin(phase * 2f + x / w * waves * 2f * MathF.Tau);

    /// <summary>
    /// Draws a four-pointed star: each curve joins two neighbouring tips with its control point at
    /// the centre, which pulls the sides inward.
    /// </summary>
    private static void Sparkle(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        path.QuadTo(x, y, x + r, y);
        path.QuadTo(x, y, x, y + r);
        path.QuadTo(x, y, x - r, y);
        path.QuadTo(x, y, x, y - r);
        path.Close();
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Fills the area under a crest down to the canvas bottom, sampling it at 65 points, about 8.4
    /// pixels apart at a width of 540.
    /// </summary>
    private static void Hills(SKCanvas c, float w, float h, Func<float, float> crest, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(0, h);
        float highest = h;
        for (int i = 0; i <= 64; i++)
        {
            float x = w * i / 64f, y = crest(x);
            // With y pointing down the smallest value is the highest point; the gradient starts
            // there and darkens to 60% of the colour at the bottom.
            highest = MathF.Min(highest, y);
            path.LineTo(x, y);
        }
        path.LineTo(w, h);
        path.Close();
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, highest), new SKPoint(0, h),
            [color, new SKColor((byte)(color.Red * 0.6f), (byte)(color.Green * 0.6f), (byte)(color.Blue * 0.6f))], SKShaderTileMode.Clamp);
        c.DrawPath(path, paint);
    }

    /// <summary>Little houses on the far hills, each with a warm window, standing on the crest.</summary>
    private static void Houses(SKCanvas c, float w, Func<float, float> crest)
    {
        float size = 15f * w / 540f;
        using var house = new SKPaint { IsAntialias = true, Color = new SKColor(0x2C, 0x22, 0x52) };
        using var light = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC8, 0x5A) };
        foreach (float fx in new[] { 0.1f, 0.33f, 0.62f, 0.88f })
        {
            float x = fx * w, top = crest(x) - size * 0.75f; // sunk a little into the slope
            using var roof = new SKPath();
            roof.MoveTo(x - size * 0.72f, top);
            roof.LineTo(x, top - size * 0.7f);
            roof.LineTo(x + size * 0.72f, top);
            roof.Close();
            c.DrawPath(roof, house);
            // At size 15 the wall starts 11.25 above the crest and is 18 tall, so it ends 6.75
            // below it and leaves no gap on sloping ground.
            c.DrawRect(x - size / 2f, top, size, size * 1.2f, house);
            c.DrawRect(x - size * 0.18f, top + size * 0.25f, size * 0.36f, size * 0.4f, light);
        }
    }
}
