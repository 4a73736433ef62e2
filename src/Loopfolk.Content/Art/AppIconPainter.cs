using SkiaSharp;

namespace Loopfolk.Content.Art;

/// <summary>The game's badge: a warm rounded square holding a looping arrow around two notes. Drawn for the window icon and the loading screen.</summary>
public static class AppIconPainter
{
    /// <summary>The badge as a standalone texture of <paramref name="size"/> pixels square (the window's icon).</summary>
    public static Loopfolk.Engine.Rendering.Texture Texture(int size)
        => Loopfolk.Engine.Rendering.SpriteFactory.DrawTexture(size, size, c => Draw(c, size), "app-icon");

    /// <summary>Draws the badge filling a <paramref name="size"/> × <paramref name="size"/> canvas (y down).</summary>
    public static void Draw(SKCanvas canvas, int size)
    {
        float s = size / 256f;
        canvas.Save();
        canvas.Scale(s);
        var body = new SKRoundRect(new SKRect(8, 8, 248, 248), 56, 56);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 248),
                [new SKColor(0xFF, 0xB0, 0x5C), new SKColor(0xF0, 0x5A, 0x3C)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(body, fill);
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0xFF, 0xF8, 0xEC) })
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(12, 12, 244, 244), 52, 52), rim);

        // The loop: three quarters of a ring with an arrowhead chasing its tail.
        var cream = new SKColor(0xFF, 0xF8, 0xEC);
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round, Color = cream })
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(52, 52, 204, 204), -60, 290);
            canvas.DrawPath(arc, ring);
        }
        using (var head = new SKPaint { IsAntialias = true, Color = cream })
        {
            // At the arc's end (230°), pointing the way the loop runs, into the gap.
            const float end = 230f * MathF.PI / 180f;
            var at = new SKPoint(128 + 76 * MathF.Cos(end), 128 + 76 * MathF.Sin(end));
            var along = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
            var across = new SKPoint(-along.Y, along.X);
            using var arrow = new SKPath();
            arrow.MoveTo(at.X + 30 * along.X, at.Y + 30 * along.Y);
            arrow.LineTo(at.X - 4 * along.X + 24 * across.X, at.Y - 4 * along.Y + 24 * across.Y);
            arrow.LineTo(at.X - 4 * along.X - 24 * across.X, at.Y - 4 * along.Y - 24 * across.Y);
            arrow.Close();
            canvas.DrawPath(arrow, head);
        }

        // Two joined eighth notes in the middle.
        using (var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x33, 0x29, 0x5C) })
        {
            canvas.DrawOval(new SKRect(84, 140, 118, 166), ink);
            canvas.DrawOval(new SKRect(136, 128, 170, 154), ink);
            canvas.DrawRect(new SKRect(108, 88, 118, 154), ink);
            canvas.DrawRect(new SKRect(160, 76, 170, 142), ink);
            using var beam = new SKPath();
            beam.MoveTo(108, 88);
            beam.LineTo(170, 76);
            beam.LineTo(170, 94);
            beam.LineTo(108, 106);
            beam.Close();
            canvas.DrawPath(beam, ink);
        }
        canvas.Restore();
    }
}
