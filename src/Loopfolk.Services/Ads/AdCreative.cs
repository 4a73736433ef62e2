/*
 * Keeps a fixed table of ad campaigns and the Skia code that paints their pictures. A caller gets
 * an entry by random choice or by id, then invokes its two delegates with a canvas and a side
 * length. The painters work from the canvas origin in fractions of that length and draw back to
 * front, so the order of the draw calls decides what covers what. Small helpers build the paints,
 * which the calling painter disposes. No changing state is shared: the scattered details come from
 * generators seeded with constants inside the painters, so a repaint gives the same picture.
 */
using Loopfolk.Engine.Core;
using SkiaSharp;

namespace Loopfolk.Services.Ads;

/// <summary>
/// One made-up advertiser's campaign: its product name, lines, colours and the two pictures the stand-in
/// paints for it (a square hero picture and an app icon). The palettes and the glossy, bright style are chosen
/// to look like an ad and unlike the game's own night-purple screens.
/// </summary>
internal sealed record AdCreative(
    string Id,
    string Headline,
    string Tagline,
    string Advertiser,
    string CallToAction,
    float Rating,
    Color Top,
    Color Bottom,
    Color Accent,
    Action<SKCanvas, float> PaintHero,
    Action<SKCanvas, float> PaintIcon)
{
    /// <summary>
    /// The three colours have one type, so swapping them still compiles; their order is top,
    /// bottom, accent. The painters receive only a canvas and a size, so a palette changed here
    /// does not reach the pictures, which repeat their colours as literals.
    /// </summary>
    public static readonly IReadOnlyList<AdCreative> All =
    [
        new("pebble-garden", "Pebble Garden", "Grow a cosy garden, one pebble at a time", "Mosslight Games", "PLAY NOW", 4.7f,
            Color.FromHex("#8FD96B"), Color.FromHex("#2E8B57"), Color.FromHex("#FF7A45"), Heroes.Garden, Icons.Flower),
        new("turbo-taxi", "Turbo Taxi 3D", "Weave through rush hour and beat the clock!", "Zipline Studio", "INSTALL", 4.5f,
            Color.FromHex("#FFE14D"), Color.FromHex("#F2A900"), Color.FromHex("#1F1F24"), Heroes.Taxi, Icons.Car),
        new("sugar-stack", "Sugar Stack", "The sweetest tower puzzle in town", "Honeycomb Play", "GET IT FREE", 4.8f,
            Color.FromHex("#FFC2D9"), Color.FromHex("#FF6FA5"), Color.FromHex("#7A3CFF"), Heroes.Cake, Icons.Blocks),
        new("brewline-tea", "Brewline Tea", "Loose-leaf tea, delivered every week", "Brewline & Co.", "SHOP NOW", 4.6f,
            Color.FromHex("#7FE0D4"), Color.FromHex("#12867A"), Color.FromHex("#FF9F1C"), Heroes.Tea, Icons.Leaf),
        new("word-lanterns", "Word Lanterns", "Light up the night, one word at a time", "Paperfox", "PLAY FREE", 4.4f,
            Color.FromHex("#2B4C9B"), Color.FromHex("#0E1A3D"), Color.FromHex("#FFC531"), Heroes.Lanterns, Icons.Lantern),
    ];

    /// <summary>
    /// Next excludes its upper bound, so five entries give indexes 0 to 4 with equal chance.
    /// Successive picks may repeat, and the table must not be empty, or the index would fail.
    /// </summary>
    public static AdCreative Pick(Random random) => All[random.Next(All.Count)];

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown id gives null. The first match wins,
    /// so a second entry with the same id could not be reached here.
    /// </summary>
    public static AdCreative? Find(string id) => All.FirstOrDefault(c => c.Id == id);

    /// <summary>
    /// Expects channels from 0 to 1. The cast drops the fraction, so 0.5 becomes 127 (from 127.5),
    /// and it does not clamp values outside that range.
    /// </summary>
    internal static SKColor Sk(Color c) => new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255));

    /// <summary>
    /// Creates a new paint, which holds native memory, on each call. The caller owns it, hence the
    /// using around each use.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width past both ends of a line. The width is in canvas units, so
    /// callers pass a fraction of the picture size to keep the proportions.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    /// <summary>
    /// The gradient lies in canvas coordinates, not relative to the shape drawn with it. Clamp
    /// continues the end colours above y0 and below y1, so a shape larger than the span is still
    /// filled.
    /// </summary>
    private static SKPaint Vertical(SKColor top, SKColor bottom, float y0, float y1) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp),
    };

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // Fades to the same colour at zero alpha, not to transparent black, which would darken the
        // rim. Gradient and circle share the radius, so the circle's edge is already invisible
        // where it ends.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>The square hero pictures, painted at any size <c>s</c> (y down).</summary>
    private static class Heroes
    {
        public static void Garden(SKCanvas c, float s)
        {
            // The gradient ends at 0.6 of the height, but the rectangle covers the whole square,
            // so no background is left unpainted behind the hills.
            using (var sky = Vertical(new SKColor(0xBF, 0xEF, 0xFF), new SKColor(0xFF, 0xF4, 0xD6), 0, s * 0.6f)) c.DrawRect(0, 0, s, s, sky);
            Glow(c, s * 0.78f, s * 0.2f, s * 0.22f, new SKColor(0xFF, 0xE0, 0x6B, 200));
            using (var sun = Fill(new SKColor(0xFF, 0xD2, 0x3F))) c.DrawCircle(s * 0.78f, s * 0.2f, s * 0.09f, sun);
            Hill(c, s, 0.62f, new SKColor(0x7F, 0xCF, 0x5F), 0.1f);
            Hill(c, s, 0.72f, new SKColor(0x3E, 0xA8, 0x5A), -0.12f);
            using (var ground = Fill(new SKColor(0x2E, 0x8B, 0x57))) c.DrawRect(0, s * 0.86f, s, s * 0.14f, ground);
            // The constant seed keeps the flowers at the same relative heights on each paint and
            // at each size; an unseeded generator would make them jump between repaints.
            var rng = new Random(3);
            SKColor[] petals = [new(0xFF, 0x7A, 0x45), new(0xFF, 0xC5, 0x3D), new(0xFF, 0x6F, 0xA5), new(0xFF, 0xFF, 0xFF)];
            for (int i = 0; i < 7; i++)
            {
                // The bloom lies between 0.74 s and 0.80 s, so the 0.12 s stem ends between 0.86 s
                // and 0.92 s. The ground starts at 0.86 s, so a stem never hangs in the air.
                float x = s * (0.1f + 0.13f * i), y = s * (0.74f + 0.06f * (float)rng.NextDouble());
                using (var stem = Stroke(new SKColor(0x25, 0x6E, 0x3A), s * 0.012f)) c.DrawLine(x, y, x, y + s * 0.12f, stem);
                Flower(c, x, y, s * 0.035f, petals[i % petals.Length]);
            }
            using var pebble = Fill(new SKColor(0xD8, 0xD2, 0xC4));
            for (int i = 0; i < 5; i++) c.DrawOval(s * (0.2f + 0.15f * i), s * 0.93f, s * 0.05f, s * 0.025f, pebble);
        }

        /// <summary>
        /// Closes a wavy top edge down to the bottom of the square, so a hill drawn later hides the
        /// lower part of one drawn before. The edge starts 0.08 s below top on the left and ends at
        /// top on the right; lean moves only the two control points sideways. With top 0.62 and
        /// lean 0.1 it runs from 0.70 s to 0.62 s, bulging up near the left and down near the
        /// right.
        /// </summary>
        private static void Hill(SKCanvas c, float s, float top, SKColor color, float lean)
        {
            using var path = new SKPath();
            path.MoveTo(0, s);
            path.LineTo(0, s * (top + 0.08f));
            path.CubicTo(s * (0.3f + lean), s * (top - 0.1f), s * (0.6f + lean), s * (top + 0.1f), s, s * top);
            path.LineTo(s, s);
            path.Close();
            using var paint = Fill(color);
            c.DrawPath(path, paint);
        }

        public static void Taxi(SKCanvas c, float s)
        {
            using (var sky = Vertical(new SKColor(0xFF, 0xF1, 0x9E), new SKColor(0xFF, 0xB3, 0x47), 0, s * 0.55f)) c.DrawRect(0, 0, s, s, sky);
            using (var city = Fill(new SKColor(0xE0, 0x8A, 0x1E, 150)))
            {
                // Columns are 0.1 s wide at steps of 0.13 s, so the translucent fills never
                // overlap and darken. Their tops cycle through 0.30 s, 0.35 s and 0.40 s.
                for (int i = 0; i < 8; i++) c.DrawRect(s * (i * 0.13f), s * (0.3f + 0.05f * (i % 3)), s * 0.1f, s * 0.3f, city);
            }
            using var road = new SKPath();
            road.MoveTo(s * 0.42f, s * 0.5f);
            road.LineTo(s * 0.58f, s * 0.5f);
            road.LineTo(s, s);
            road.LineTo(0, s);
            road.Close();
            using (var asphalt = Fill(new SKColor(0x3A, 0x3A, 0x44))) c.DrawPath(road, asphalt);
            using (var dash = Fill(new SKColor(0xFF, 0xFF, 0xFF, 230)))
            {
                for (int i = 0; i < 5; i++)
                {
                    // Squaring t widens the spacing towards the viewer while the dashes grow,
                    // which gives the road depth. The first dash (t = 0) is at 0.52 s and 0.02 s
                    // high; the last (t = 0.8) is at 0.84 s and 0.068 s high.
                    float t = i / 5f, y = s * (0.52f + 0.5f * t * t), h = s * (0.02f + 0.06f * t), w = s * (0.006f + 0.02f * t);
                    c.DrawRect(s * 0.5f - w / 2, y, w, h, dash);
                }
            }
            // w2 is half the body's width: the body runs from 0.2 s to 0.8 s. The other car parts
            // hang on this centre and half-width, so moving the car means changing only these
            // values.
            float cx = s * 0.5f, cy = s * 0.72f, w2 = s * 0.3f;
            using (var shadow = Fill(new SKColor(0, 0, 0, 70))) c.DrawOval(cx, cy + s * 0.13f, w2 * 1.05f, s * 0.035f, shadow);
            using (var body = Fill(new SKColor(0xFF, 0xD0, 0x1C))) c.DrawRoundRect(cx - w2, cy - s * 0.06f, 2 * w2, s * 0.17f, s * 0.04f, s * 0.04f, body);
            using (var roof = Fill(new SKColor(0xFF, 0xC1, 0x07))) c.DrawRoundRect(cx - w2 * 0.65f, cy - s * 0.15f, 1.3f * w2, s * 0.11f, s * 0.04f, s * 0.04f, roof);
            using (var glass = Fill(new SKColor(0x9F, 0xD8, 0xFF))) c.DrawRoundRect(cx - w2 * 0.55f, cy - s * 0.13f, 1.1f * w2, s * 0.07f, s * 0.02f, s * 0.02f, glass);
            using (var sign = Fill(new SKColor(0x1F, 0x1F, 0x24))) c.DrawRoundRect(cx - s * 0.06f, cy - s * 0.2f, s * 0.12f, s * 0.05f, s * 0.01f, s * 0.01f, sign);
            using (var check = Fill(new SKColor(0x1F, 0x1F, 0x24)))
            {
                // Eight cells of w2 / 4 span the body exactly. Even cells start at 0.02 s below cy
                // and odd ones at 0.045 s; as a cell is 0.025 s high, the two rows meet without a
                // gap.
                for (int i = 0; i < 8; i++) c.DrawRect(cx - w2 + i * w2 / 4, cy + s * (i % 2 == 0 ? 0.02f : 0.045f), w2 / 4, s * 0.025f, check);
            }
            using var wheel = Fill(new SKColor(0x15, 0x15, 0x18));
            c.DrawCircle(cx - w2 * 0.62f, cy + s * 0.11f, s * 0.05f, wheel);
            c.DrawCircle(cx + w2 * 0.62f, cy + s * 0.11f, s * 0.05f, wheel);
            using var lights = Fill(new SKColor(0xFF, 0xFF, 0xE0));
            c.DrawCircle(cx - w2 * 0.85f, cy + s * 0.01f, s * 0.022f, lights);
            c.DrawCircle(cx + w2 * 0.85f, cy + s * 0.01f, s * 0.022f, lights);
            using var speed = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 170), s * 0.012f);
            // The lines end at 0.22 s, 0.19 s and 0.16 s. The first passes above the body, and the
            // other two stop short of its left edge at 0.2 s.
            for (int i = 0; i < 3; i++) c.DrawLine(s * 0.05f, s * (0.62f + 0.05f * i), s * (0.22f - 0.03f * i), s * (0.62f + 0.05f * i), speed);
        }

        public static void Cake(SKCanvas c, float s)
        {
            using (var bg = Vertical(new SKColor(0xFF, 0xE6, 0xF0), new SKColor(0xFF, 0xB0, 0xCF), 0, s)) c.DrawRect(0, 0, s, s, bg);
            Glow(c, s * 0.5f, s * 0.45f, s * 0.45f, new SKColor(0xFF, 0xFF, 0xFF, 160));
            SKColor[] layers = [new(0x7A, 0x3C, 0xFF), new(0x3D, 0xC1, 0xD3), new(0xFF, 0xC5, 0x3D), new(0xFF, 0x6F, 0xA5), new(0x8F, 0xD9, 0x6B)];
            // Runs upwards as the top edge of the latest layer: from the base at 0.86 s, five
            // layers of 0.11 s bring it to 0.31 s, where the cherry is then placed.
            float y = s * 0.86f;
            for (int i = 0; i < layers.Length; i++)
            {
                // Widths shrink from 0.62 s to 0.30 s, and the centre shifts 0.025 s left for even
                // layers and right for odd ones, which makes the stack look wobbly.
                float w = s * (0.62f - 0.08f * i), h = s * 0.11f, x = s * 0.5f - w / 2 + s * 0.025f * ((i % 2 == 0) ? -1 : 1);
                y -= h;
                // Drawn before its block and offset right and down, so only a thin rim shows,
                // partly on the layer below. Painting the layers from the bottom up is what lets
                // it fall there.
                using (var shade = Fill(new SKColor(0, 0, 0, 40))) c.DrawRoundRect(x + s * 0.01f, y + s * 0.012f, w, h, s * 0.03f, s * 0.03f, shade);
                using (var block = Fill(layers[i])) c.DrawRoundRect(x, y, w, h, s * 0.03f, s * 0.03f, block);
                using (var icing = Fill(new SKColor(0xFF, 0xFF, 0xFF, 200))) c.DrawRoundRect(x, y, w, h * 0.3f, s * 0.03f, s * 0.03f, icing);
            }
            using (var cherry = Fill(new SKColor(0xE0, 0x1E, 0x4B))) c.DrawCircle(s * 0.5f, y - s * 0.04f, s * 0.045f, cherry);
            using (var stalk = Stroke(new SKColor(0x4B, 0x2E, 0x1E), s * 0.01f)) c.DrawLine(s * 0.5f, y - s * 0.08f, s * 0.53f, y - s * 0.14f, stalk);
            var rng = new Random(5);
            SKColor[] sprinkles = [new(0xFF, 0xFF, 0xFF), new(0x7A, 0x3C, 0xFF), new(0xFF, 0xC5, 0x3D), new(0x3D, 0xC1, 0xD3)];
            for (int i = 0; i < 40; i++)
            {
                using var sprinkle = Stroke(sprinkles[i % 4], s * 0.012f);
                // The order of the two draws matters: taking the height first would give another
                // pattern from the same seed. Heights stay within the top 35 percent, and since
                // sprinkles come last they may cross the cherry and the top layer.
                float x = s * (float)rng.NextDouble(), yy = s * (float)rng.NextDouble() * 0.35f;
                c.DrawLine(x, yy, x + s * 0.02f, yy + s * 0.01f, sprinkle);
            }
        }

        public static void Tea(SKCanvas c, float s)
        {
            using (var bg = Vertical(new SKColor(0xD8, 0xFB, 0xF5), new SKColor(0x7F, 0xE0, 0xD4), 0, s)) c.DrawRect(0, 0, s, s, bg);
            using (var saucer = Fill(new SKColor(0xFF, 0xFF, 0xFF))) c.DrawOval(s * 0.5f, s * 0.8f, s * 0.34f, s * 0.07f, saucer);
            using (var rim = Fill(new SKColor(0xE6, 0xF2, 0xF0))) c.DrawOval(s * 0.5f, s * 0.79f, s * 0.24f, s * 0.045f, rim);
            // Two mirrored curves run from the rim, 0.26 s to 0.74 s wide, to a shared foot at
            // 0.79 s, the centre height of the saucer's inner oval.
            using var cup = new SKPath();
            cup.MoveTo(s * 0.26f, s * 0.46f);
            cup.LineTo(s * 0.74f, s * 0.46f);
            cup.CubicTo(s * 0.74f, s * 0.7f, s * 0.64f, s * 0.79f, s * 0.5f, s * 0.79f);
            cup.CubicTo(s * 0.36f, s * 0.79f, s * 0.26f, s * 0.7f, s * 0.26f, s * 0.46f);
            cup.Close();
            using (var porcelain = Fill(new SKColor(0xFF, 0x9F, 0x1C))) c.DrawPath(cup, porcelain);
            // Starts at the top of the oval and sweeps 180 degrees clockwise, which leaves just
            // its right half; false keeps the arc from being joined to the centre.
            using (var handle = Stroke(new SKColor(0xFF, 0x9F, 0x1C), s * 0.035f)) c.DrawArc(new SKRect(s * 0.68f, s * 0.5f, s * 0.86f, s * 0.66f), -90, 180, false, handle);
            // The radius of 0.24 s equals half the cup's opening, so the oval covers the straight
            // top edge and makes it look round. Change both together.
            using (var tea = Fill(new SKColor(0x9C, 0x5B, 0x1E))) c.DrawOval(s * 0.5f, s * 0.46f, s * 0.24f, s * 0.04f, tea);
            using (var steam = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 200), s * 0.018f))
            {
                for (int i = 0; i < 3; i++)
                {
                    float x = s * (0.4f + 0.1f * i);
                    using var wisp = new SKPath();
                    wisp.MoveTo(x, s * 0.4f);
                    // The control points pull to opposite sides, which bends each wisp into an S.
                    wisp.CubicTo(x - s * 0.05f, s * 0.33f, x + s * 0.05f, s * 0.27f, x, s * 0.2f);
                    c.DrawPath(wisp, steam);
                }
            }
            using var leaf = Fill(new SKColor(0x12, 0x86, 0x7A));
            c.DrawOval(s * 0.16f, s * 0.84f, s * 0.07f, s * 0.03f, leaf);
            c.DrawOval(s * 0.84f, s * 0.86f, s * 0.07f, s * 0.03f, leaf);
        }

        public static void Lanterns(SKCanvas c, float s)
        {
            using (var sky = Vertical(new SKColor(0x2B, 0x4C, 0x9B), new SKColor(0x0E, 0x1A, 0x3D), 0, s)) c.DrawRect(0, 0, s, s, sky);
            var rng = new Random(8);
            using (var star = Fill(new SKColor(0xFF, 0xFF, 0xFF, 180)))
            {
                for (int i = 0; i < 50; i++) c.DrawCircle(s * (float)rng.NextDouble(), s * (float)rng.NextDouble(), s * 0.004f, star);
            }
            using (var line = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 90), s * 0.006f))
            {
                using var rope = new SKPath();
                rope.MoveTo(0, s * 0.18f);
                // A quadratic curve reaches only halfway to its control point, so the rope's
                // lowest point is at 0.26 s, not 0.34 s.
                rope.QuadTo(s * 0.5f, s * 0.34f, s, s * 0.18f);
                c.DrawPath(rope, line);
            }
            SKColor[] glows = [new(0xFF, 0xC5, 0x31), new(0xFF, 0x7A, 0x45), new(0xFF, 0x6F, 0xA5), new(0x8F, 0xD9, 0x6B)];
            for (int i = 0; i < 4; i++)
            {
                // The middle two hang 0.05 s lower and the odd ones a further 0.12 s, so the tops
                // are at 0.30 s, 0.47 s, 0.35 s and 0.42 s.
                float x = s * (0.17f + 0.22f * i), y = s * (0.3f + (i == 1 || i == 2 ? 0.05f : 0f)) + s * 0.12f * (i % 2);
                Glow(c, x, y + s * 0.08f, s * 0.16f, glows[i].WithAlpha(150));
                using (var body = Fill(glows[i])) c.DrawRoundRect(x - s * 0.07f, y, s * 0.14f, s * 0.18f, s * 0.05f, s * 0.05f, body);
                using (var cap = Fill(new SKColor(0x3B, 0x2A, 0x1E))) c.DrawRect(x - s * 0.045f, y - s * 0.015f, s * 0.09f, s * 0.02f, cap);
                using (var ribs = Stroke(new SKColor(0, 0, 0, 60), s * 0.006f))
                {
                    c.DrawLine(x - s * 0.03f, y + s * 0.02f, x - s * 0.03f, y + s * 0.16f, ribs);
                    c.DrawLine(x + s * 0.03f, y + s * 0.02f, x + s * 0.03f, y + s * 0.16f, ribs);
                }
            }
            // Both centres lie below the square, so only the tops of the ovals, at 0.86 s and 0.91
            // s, rise into the picture.
            using var hill = Fill(new SKColor(0x08, 0x10, 0x28));
            c.DrawOval(s * 0.3f, s * 1.02f, s * 0.5f, s * 0.16f, hill);
            c.DrawOval(s * 0.85f, s * 1.05f, s * 0.4f, s * 0.14f, hill);
        }

        /// <summary>
        /// r is the distance of the petal centres, not the outer size: with petals of 0.75 r the
        /// flower reaches 1.75 r. Neighbouring petals overlap, and the heart, drawn last, covers
        /// the hole of 0.25 r they leave in the middle.
        /// </summary>
        private static void Flower(SKCanvas c, float x, float y, float r, SKColor petal)
        {
            using var paint = Fill(petal);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5;
                c.DrawCircle(x + r * MathF.Cos(a), y + r * MathF.Sin(a), r * 0.75f, paint);
            }
            using var heart = Fill(new SKColor(0xFF, 0xD2, 0x3F));
            c.DrawCircle(x, y, r * 0.6f, heart);
        }

        /// <summary>
        /// Lets the icon class draw the same flower, since the private method cannot be reached
        /// from outside this class.
        /// </summary>
        internal static void FlowerAt(SKCanvas c, float x, float y, float r, SKColor petal) => Flower(c, x, y, r, petal);
    }

    /// <summary>The app icons: a glossy rounded square with one emblem, painted at any size <c>s</c>.</summary>
    private static class Icons
    {
        /// <summary>
        /// Has to come first in an icon, because it covers whatever was drawn before. The rounded
        /// corners stay unpainted, so the canvas beneath shows there.
        /// </summary>
        private static void Tile(SKCanvas c, float s, SKColor top, SKColor bottom)
        {
            using var paint = Vertical(top, bottom, 0, s);
            c.DrawRoundRect(0, 0, s, s, s * 0.22f, s * 0.22f, paint);
            using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 50) };
            c.DrawRoundRect(s * 0.06f, s * 0.04f, s * 0.88f, s * 0.42f, s * 0.18f, s * 0.18f, gloss);
        }

        public static void Flower(SKCanvas c, float s)
        {
            Tile(c, s, new SKColor(0x8F, 0xD9, 0x6B), new SKColor(0x2E, 0x8B, 0x57));
            Heroes.FlowerAt(c, s * 0.5f, s * 0.5f, s * 0.17f, new SKColor(0xFF, 0x7A, 0x45));
        }

        public static void Car(SKCanvas c, float s)
        {
            Tile(c, s, new SKColor(0x33, 0x33, 0x3A), new SKColor(0x15, 0x15, 0x18));
            // Body and roof share one colour and overlap between 0.46 s and 0.50 s, so they read
            // as a single outline.
            using (var body = Fill(new SKColor(0xFF, 0xD0, 0x1C))) c.DrawRoundRect(s * 0.16f, s * 0.46f, s * 0.68f, s * 0.2f, s * 0.06f, s * 0.06f, body);
            using (var roof = Fill(new SKColor(0xFF, 0xD0, 0x1C))) c.DrawRoundRect(s * 0.3f, s * 0.32f, s * 0.4f, s * 0.18f, s * 0.06f, s * 0.06f, roof);
            using var wheel = Fill(new SKColor(0x0B, 0x0B, 0x0C));
            c.DrawCircle(s * 0.32f, s * 0.68f, s * 0.07f, wheel);
            c.DrawCircle(s * 0.68f, s * 0.68f, s * 0.07f, wheel);
        }

        public static void Blocks(SKCanvas c, float s)
        {
            Tile(c, s, new SKColor(0xFF, 0xC2, 0xD9), new SKColor(0xFF, 0x6F, 0xA5));
            SKColor[] colours = [new(0x7A, 0x3C, 0xFF), new(0xFF, 0xC5, 0x3D), new(0x3D, 0xC1, 0xD3)];
            for (int i = 0; i < 3; i++)
            {
                using var block = Fill(colours[i]);
                // Widths go 0.56 s, 0.44 s, 0.32 s from the bottom up. The step of 0.17 s against
                // a height of 0.15 s leaves a gap of 0.02 s between blocks.
                float w = s * (0.56f - 0.12f * i);
                c.DrawRoundRect(s * 0.5f - w / 2, s * (0.66f - 0.17f * i), w, s * 0.15f, s * 0.04f, s * 0.04f, block);
            }
        }

        public static void Leaf(SKCanvas c, float s)
        {
            Tile(c, s, new SKColor(0x7F, 0xE0, 0xD4), new SKColor(0x12, 0x86, 0x7A));
            using var leaf = new SKPath();
            leaf.MoveTo(s * 0.25f, s * 0.75f);
            leaf.CubicTo(s * 0.2f, s * 0.35f, s * 0.55f, s * 0.2f, s * 0.78f, s * 0.22f);
            leaf.CubicTo(s * 0.8f, s * 0.5f, s * 0.6f, s * 0.8f, s * 0.25f, s * 0.75f);
            leaf.Close();
            using (var paint = Fill(new SKColor(0xFF, 0xFF, 0xFF))) c.DrawPath(leaf, paint);
            // Uses the tile's bottom colour, so the vein looks like a cut through the white leaf.
            using var vein = Stroke(new SKColor(0x12, 0x86, 0x7A), s * 0.03f);
            c.DrawLine(s * 0.28f, s * 0.72f, s * 0.7f, s * 0.3f, vein);
        }

        public static void Lantern(SKCanvas c, float s)
        {
            Tile(c, s, new SKColor(0x2B, 0x4C, 0x9B), new SKColor(0x0E, 0x1A, 0x3D));
            // Sits between tile and body, so the light shows only around the lantern. The caps
            // come last and overlap the body's ends, which hides its rounded top and bottom edges
            // at the joins.
            Glow(c, s * 0.5f, s * 0.55f, s * 0.35f, new SKColor(0xFF, 0xC5, 0x31, 150));
            using (var body = Fill(new SKColor(0xFF, 0xC5, 0x31))) c.DrawRoundRect(s * 0.34f, s * 0.3f, s * 0.32f, s * 0.46f, s * 0.12f, s * 0.12f, body);
            using var cap = Fill(new SKColor(0x3B, 0x2A, 0x1E));
            c.DrawRect(s * 0.4f, s * 0.25f, s * 0.2f, s * 0.06f, cap);
            c.DrawRect(s * 0.4f, s * 0.74f, s * 0.2f, s * 0.05f, cap);
        }
    }
}
