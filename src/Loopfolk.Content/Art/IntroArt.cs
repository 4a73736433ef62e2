using Loopfolk.Content.Themes.Art;
using SkiaSharp;

namespace Loopfolk.Content.Art;

/// <summary>
/// The pictures of the intro and the sound demo, in the themes' style (thick dark outlines, glossy fills, the
/// warm street stage's instruments): hearts for the topic marks, tap hints, instrument badges, speakers and
/// the demo's stage. Every method paints into a box of w × h pixels, y down.
/// </summary>
internal static class IntroArt
{
    /// <summary>The look the instruments are drawn in: the warm street stage of the original characters.</summary>
    public static ThemeLook Look => ThemeLook.For(1);

    private static readonly SKColor Outline = new(0x2A, 0x1B, 0x3A);
    private static readonly SKColor Cream = new(0xFF, 0xF8, 0xEC);
    public static readonly SKColor Rose = new(0xFF, 0x5D, 0x7A);

    public static SKPath HeartPath(float cx, float cy, float size)
    {
        // Two lobes and a point, on a unit grid scaled to the size.
        float s = size / 2f;
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 0.2f, cy + s * 0.72f, cx - s, cy + s * 0.25f, cx - s, cy - s * 0.28f);
        p.CubicTo(cx - s, cy - s * 0.78f, cx - s * 0.45f, cy - s * 0.98f, cx, cy - s * 0.55f);
        p.CubicTo(cx + s * 0.45f, cy - s * 0.98f, cx + s, cy - s * 0.78f, cx + s, cy - s * 0.28f);
        p.CubicTo(cx + s, cy + s * 0.25f, cx + s * 0.2f, cy + s * 0.72f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    /// <summary>The unmarked look of a topic: the outline of a heart waiting to be filled.</summary>
    public static void EmptyHeart(SKCanvas c, float w, float h)
    {
        using var heart = HeartPath(w / 2, h / 2, MathF.Min(w, h) * 0.78f);
        using var fill = Ink.Fill(new SKColor(255, 255, 255, 34));
        c.DrawPath(heart, fill);
        using var line = Ink.Stroke(Cream.WithAlpha(190), MathF.Min(w, h) * 0.07f);
        line.PathEffect = SKPathEffect.CreateDash([w * 0.09f, w * 0.06f], 0);
        c.DrawPath(heart, line);
    }

    /// <summary>The mark: one glossy heart.</summary>
    public static void Heart(SKCanvas c, float w, float h) => GlossyHeart(c, w / 2, h / 2, MathF.Min(w, h) * 0.82f, Rose);

    /// <summary>The stronger mark: two hearts, a second one leaning out behind the first, with a spark.</summary>
    public static void DoubleHeart(SKCanvas c, float w, float h)
    {
        float size = MathF.Min(w, h) * 0.7f;
        c.Save();
        c.RotateDegrees(18, w * 0.66f, h * 0.4f);
        GlossyHeart(c, w * 0.66f, h * 0.4f, size * 0.85f, new SKColor(0xFF, 0x9A, 0x3D));
        c.Restore();
        GlossyHeart(c, w * 0.4f, h * 0.56f, size, Rose);
        Sparkle(c, w * 0.88f, h * 0.12f, MathF.Min(w, h) * 0.11f, new SKColor(0xFF, 0xD9, 0x3D));
    }

    private static void GlossyHeart(SKCanvas c, float cx, float cy, float size, SKColor color)
    {
        using var heart = HeartPath(cx, cy, size);
        Ink.Shape(c, heart, color, Outline, size * 0.085f);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var p = new SKPath();
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + r * 0.18f, cy - r * 0.18f, cx + r, cy);
        p.QuadTo(cx + r * 0.18f, cy + r * 0.18f, cx, cy + r);
        p.QuadTo(cx - r * 0.18f, cy + r * 0.18f, cx - r, cy);
        p.QuadTo(cx - r * 0.18f, cy - r * 0.18f, cx, cy - r);
        p.Close();
        using var fill = Ink.Fill(color);
        c.DrawPath(p, fill);
    }

    /// <summary>A pointing hand tapping, with one ripple for a single tap and two for a double tap.</summary>
    public static void TapHint(SKCanvas c, float w, float h, int taps)
    {
        float s = MathF.Min(w, h);
        float tipX = w * 0.42f, tipY = h * 0.3f;
        for (int i = 0; i < taps; i++)
        {
            float r = s * (0.14f + 0.11f * i);
            using var ripple = Ink.Stroke(new SKColor(0xFF, 0xD9, 0x3D, (byte)(230 - 70 * i)), s * 0.045f);
            c.DrawArc(new SKRect(tipX - r, tipY - r, tipX + r, tipY + r), 200, 140, false, ripple);
        }
        // The hand: a raised finger over a rounded palm, in one outlined shape.
        using var finger = Ink.RoundRect(tipX - s * 0.075f, tipY - s * 0.02f, tipX + s * 0.075f, tipY + s * 0.42f, s * 0.075f);
        using var palm = Ink.RoundRect(tipX - s * 0.13f, tipY + s * 0.25f, tipX + s * 0.33f, tipY + s * 0.66f, s * 0.13f);
        using var thumb = Ink.RoundRect(tipX - s * 0.3f, tipY + s * 0.3f, tipX - s * 0.02f, tipY + s * 0.44f, s * 0.07f);
        using var hand = finger.Op(palm, SKPathOp.Union)!;
        using var whole = hand.Op(thumb, SKPathOp.Union)!;
        Ink.Shape(c, whole, Cream, Outline, s * 0.045f);
        using var knuckle = Ink.Stroke(ThemeLook.Darken(Cream, 0.25f), s * 0.025f);
        c.DrawLine(tipX + s * 0.1f, tipY + s * 0.3f, tipX + s * 0.1f, tipY + s * 0.4f, knuckle);
        c.DrawLine(tipX + s * 0.21f, tipY + s * 0.31f, tipX + s * 0.21f, tipY + s * 0.41f, knuckle);
    }

    /// <summary>
    /// A round badge: a glossy disc of <paramref name="color"/> with a light inner disc holding an instrument
    /// (or a star when <paramref name="prop"/> is None), as the tray icons show their sounds.
    /// </summary>
    public static void Badge(SKCanvas c, float w, float h, SKColor color, PropKind prop)
    {
        float s = MathF.Min(w, h), cx = w / 2, cy = h / 2;
        using var disc = Ink.Oval(cx - s * 0.47f, cy - s * 0.47f, cx + s * 0.47f, cy + s * 0.47f);
        using (var shadow = Ink.Fill(new SKColor(0, 0, 0, 70)))
        {
            c.Save();
            c.Translate(0, s * 0.025f);
            c.DrawPath(disc, shadow);
            c.Restore();
        }
        using (var fill = Ink.Vertical(ThemeLook.Lighten(color, 0.25f), ThemeLook.Darken(color, 0.2f), cy - s * 0.47f, cy + s * 0.47f))
            c.DrawPath(disc, fill);
        using (var rim = Ink.Stroke(SKColors.White, s * 0.04f)) c.DrawPath(disc, rim);
        using (var inner = Ink.Fill(new SKColor(255, 255, 255, 215))) c.DrawCircle(cx, cy, s * 0.34f, inner);
        if (prop == PropKind.None)
        {
            Star(c, cx, cy + s * 0.01f, s * 0.24f, new SKColor(0xFF, 0xC2, 0x1F));
            return;
        }
        var (pw, ph) = PropPainter.Size(prop);
        float box = s * 0.5f, scale = box / MathF.Max(pw, ph);
        c.Save();
        c.Translate(cx - pw * scale / 2, cy - ph * scale / 2);
        c.Scale(scale);
        PropPainter.Draw(c, prop, pw, ph, color, Look);
        c.Restore();
    }

    private static void Star(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        using var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? r : r * 0.45f;
            var pt = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt);
            else p.LineTo(pt);
        }
        p.Close();
        Ink.Shape(c, p, color, Outline, r * 0.14f);
    }

    /// <summary>A speaker cabinet: a rounded box with a tweeter over a big woofer, lit by a rim of colour.</summary>
    public static void Speaker(SKCanvas c, float w, float h, SKColor glow)
    {
        using var box = Ink.RoundRect(w * 0.04f, h * 0.03f, w * 0.96f, h * 0.97f, w * 0.14f);
        using (var fill = Ink.Vertical(new SKColor(0x3B, 0x2F, 0x66), new SKColor(0x1E, 0x18, 0x3C), 0, h)) c.DrawPath(box, fill);
        using (var rim = Ink.Stroke(glow, w * 0.04f)) c.DrawPath(box, rim);
        Cone(c, w / 2, h * 0.25f, w * 0.17f, glow);
        Cone(c, w / 2, h * 0.66f, w * 0.33f, glow);
    }

    private static void Cone(SKCanvas c, float cx, float cy, float r, SKColor glow)
    {
        using var outer = Ink.Fill(new SKColor(0x12, 0x0E, 0x24));
        c.DrawCircle(cx, cy, r, outer);
        using var ring = Ink.Stroke(ThemeLook.Mix(glow, new SKColor(0x12, 0x0E, 0x24), 0.35f), r * 0.12f);
        c.DrawCircle(cx, cy, r * 0.86f, ring);
        using var inner = Ink.Radial(new SKPoint(cx - r * 0.15f, cy - r * 0.15f), r * 0.6f, new SKColor(0x7A, 0x6A, 0xB0), new SKColor(0x2A, 0x22, 0x4A));
        c.DrawCircle(cx, cy, r * 0.55f, inner);
        using var cap = Ink.Fill(ThemeLook.Lighten(glow, 0.3f));
        c.DrawCircle(cx, cy, r * 0.18f, cap);
    }

    /// <summary>The demo's stage: a spotlight falling on a round, lit platform.</summary>
    public static void Stage(SKCanvas c, float w, float h)
    {
        using (var beam = new SKPath())
        {
            beam.MoveTo(w * 0.42f, 0);
            beam.LineTo(w * 0.58f, 0);
            beam.LineTo(w * 0.86f, h * 0.86f);
            beam.LineTo(w * 0.14f, h * 0.86f);
            beam.Close();
            using var light = Ink.Vertical(new SKColor(255, 236, 190, 20), new SKColor(255, 236, 190, 70), 0, h * 0.86f);
            c.DrawPath(beam, light);
        }
        var top = new SKRect(w * 0.08f, h * 0.76f, w * 0.92f, h * 0.92f);
        using (var side = Ink.Fill(new SKColor(0x8A, 0x3F, 0x2E)))
            c.DrawRoundRect(new SKRect(top.Left, top.MidY, top.Right, h * 0.985f), w * 0.08f, w * 0.04f, side);
        using (var edge = Ink.Stroke(Outline, w * 0.008f))
            c.DrawRoundRect(new SKRect(top.Left, top.MidY, top.Right, h * 0.985f), w * 0.08f, w * 0.04f, edge);
        using (var floor = Ink.Radial(new SKPoint(top.MidX, top.MidY), top.Width / 2, new SKColor(0xFF, 0xC9, 0x7A), new SKColor(0xE0, 0x8A, 0x3C)))
            c.DrawOval(top, floor);
        using (var rim = Ink.Stroke(Outline, w * 0.008f)) c.DrawOval(top, rim);
        using var shine = Ink.Stroke(new SKColor(255, 255, 255, 110), w * 0.006f);
        c.DrawArc(new SKRect(top.Left + w * 0.05f, top.Top + h * 0.012f, top.Right - w * 0.05f, top.Bottom - h * 0.02f), 200, 140, false, shine);
    }

    /// <summary>The audience in front of the stage: a dark row of heads and shoulders, some hands up, some waving light sticks.</summary>
    public static void Crowd(SKCanvas c, float w, float h)
    {
        var random = new Random(5);
        var back = new SKColor(0x2C, 0x22, 0x52);
        var front = new SKColor(0x16, 0x11, 0x2E);
        for (int row = 0; row < 2; row++)
        {
            var color = row == 0 ? back : front;
            using var fill = Ink.Fill(color);
            float baseY = h * (row == 0 ? 0.5f : 0.72f);
            float step = w / (row == 0 ? 9f : 8f);
            for (int i = -1; i <= (row == 0 ? 9 : 8); i++)
            {
                float cx = (i + (row == 0 ? 0.5f : 0f)) * step + random.Next(-12, 12);
                float r = step * (0.2f + random.Next(6) / 100f);
                float headY = baseY - r * 1.2f + random.Next(-8, 8);
                c.DrawCircle(cx, headY, r, fill);
                c.DrawRoundRect(new SKRect(cx - r * 1.9f, headY + r * 0.9f, cx + r * 1.9f, h + 40), r * 1.4f, r * 1.4f, fill);
                if (random.Next(3) != 0) continue;
                // A raised arm, some with a glowing light stick.
                float side = random.Next(2) == 0 ? -1f : 1f;
                using var arm = Ink.Stroke(color, r * 0.7f);
                arm.StrokeCap = SKStrokeCap.Round;
                float hx = cx + side * r * 2.2f, hy = headY - r * 2.2f;
                c.DrawLine(cx + side * r * 1.3f, headY + r * 1.4f, hx, hy, arm);
                if (row == 1 && random.Next(2) == 0)
                {
                    var glow = random.Next(2) == 0 ? new SKColor(0xFF, 0xD9, 0x3D) : new SKColor(0x2E, 0xC4, 0xB6);
                    Ink.Glow(c, hx + side * r * 0.3f, hy - r * 0.8f, r * 1.2f, glow.WithAlpha(90));
                    using var stick = Ink.Stroke(glow, r * 0.35f);
                    stick.StrokeCap = SKStrokeCap.Round;
                    c.DrawLine(hx, hy, hx + side * r * 0.5f, hy - r * 1.5f, stick);
                }
            }
        }
    }

    /// <summary>A music note for the backdrops.</summary>
    public static void Note(SKCanvas c, float w, float h, SKColor color)
    {
        using var fill = Ink.Fill(color);
        c.DrawOval(new SKRect(w * 0.08f, h * 0.64f, w * 0.56f, h * 0.96f), fill);
        c.DrawRect(w * 0.46f, h * 0.08f, w * 0.1f, h * 0.74f, fill);
        using var flag = new SKPath();
        flag.MoveTo(w * 0.56f, h * 0.08f);
        flag.QuadTo(w * 0.98f, h * 0.2f, w * 0.86f, h * 0.5f);
        flag.QuadTo(w * 0.84f, h * 0.3f, w * 0.56f, h * 0.3f);
        flag.Close();
        c.DrawPath(flag, fill);
    }
}
