using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Rendering;
using SkiaSharp;

namespace Loopfolk.Content.Panels;

/// <summary>The pictures of the rating prompt and the no-internet notice: a lit and an unlit star, and a Wi-Fi sign struck through.</summary>
internal static class EngagementArt
{
    public const int StarSize = 140;
    public const int WifiSize = 220;

    /// <summary>A five-pointed star with rounded points: gold with a warm rim when lit, a dim silver when not.</summary>
    public static Sprite Star(SpriteFactory art, bool gold) => art.Get(gold ? "rating:star-gold" : "rating:star-silver", StarSize, StarSize, c =>
    {
        using var path = StarPath(StarSize / 2f, StarSize / 2f + 4f, StarSize * 0.46f, StarSize * 0.2f);
        var fill = gold ? SKColor.Parse("#FFD93D") : SKColor.Parse("#8E88A8");
        var rim = gold ? SKColor.Parse("#E07A1F") : SKColor.Parse("#5B5478");
        using (var shadow = Ink.Fill(new SKColor(0, 0, 0, 60)))
        {
            c.Save();
            c.Translate(0, 5);
            c.DrawPath(path, shadow);
            c.Restore();
        }
        Ink.Shape(c, path, fill, rim, 6f, gloss: gold);
    });

    /// <summary>Three Wi-Fi arcs and a dot in cream, with a rose stroke across them.</summary>
    public static Sprite WifiOff(SpriteFactory art) => art.Get("notice:wifi-off", WifiSize, WifiSize, c =>
    {
        const float s = WifiSize, cx = s / 2f, cy = s * 0.78f;
        var cream = SKColor.Parse("#FFF8EC");
        for (int i = 1; i <= 3; i++)
        {
            float r = s * 0.16f * i;
            using var arc = Ink.Stroke(cream.WithAlpha(i == 3 ? (byte)150 : (byte)220), s * 0.075f);
            c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 225f, 90f, false, arc);
        }
        using (var dot = Ink.Fill(cream)) c.DrawCircle(cx, cy, s * 0.06f, dot);
        using var outline = Ink.Stroke(SKColor.Parse("#1B1836"), s * 0.12f);
        using var slash = Ink.Stroke(SKColor.Parse("#FF6B6B"), s * 0.075f);
        c.DrawLine(s * 0.2f, s * 0.16f, s * 0.8f, s * 0.86f, outline); // a dark edge keeps the slash apart from the arcs
        c.DrawLine(s * 0.2f, s * 0.16f, s * 0.8f, s * 0.86f, slash);
    });

    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            double angle = -Math.PI / 2 + i * Math.PI / 5; // the first point straight up (canvas y runs down)
            var p = new SKPoint(cx + r * (float)Math.Cos(angle), cy + r * (float)Math.Sin(angle));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        return path;
    }
}
