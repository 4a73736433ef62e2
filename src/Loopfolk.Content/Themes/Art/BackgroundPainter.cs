/*
 * Paints one still picture per theme from back to front, since each layer covers what lies under
 * it. Draw fills sky and floor, has Scenery add the motifs of the theme's art family inside a
 * clip, then lays risers, tray band and tray panel on top. Scenery leaves its skyline to City and
 * its light cones to Spotlights. Scenery and City share one seeded Random, so the number and order
 * of draws from it are part of the picture: adding or moving one shifts what is placed after it.
 * Layout values run y up, the canvas y down, hence the "H - value" conversions.
 */
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Paints a theme's backdrop on the 1080 × 1920 canvas (y down here): sky, scenery, two risers, the tray band and its panel.
/// Above the bottom edge of the game screen's bar only the sky is painted, so every detail is in sight.
/// </summary>
internal static class BackgroundPainter
{
    /// <summary>
    /// Works in canvas units with the origin at the top left, so a target of another size needs its
    /// scale set on the canvas before the call. The canvas stays the caller's, and the clip set on
    /// the way is undone before the risers.
    /// </summary>
    public static void Draw(SKCanvas c, ThemeLook look)
    {
        const float W = StageLayout.CanvasWidth, H = StageLayout.CanvasHeight;
        // BackFloor is a height above the bottom edge, so subtracting it from H gives y down; a
        // further 60 lifts the horizon above the line on which the back riser's deck is centred. A
        // BackFloor of 700 would give 1920 - 700 - 60 = 1160.
        float horizon = H - StageLayout.BackFloor - 60; // y down
        // Sky and floor share the horizon as an edge and together cover the whole canvas; each
        // gradient spans just its own rectangle.
        using (var sky = Ink.Vertical(look.SkyTop, look.SkyBottom, 0, horizon)) c.DrawRect(0, 0, W, horizon, sky);
        using (var floor = Ink.Vertical(look.FloorTop, look.FloorBottom, horizon, H)) c.DrawRect(0, horizon, W, H - horizon, floor);
        // The index enters the seed so that themes of one family get different layouts: index 0
        // gives 13, index 1 gives 990.
        var rng = new Random(look.Index * 977 + 13); // fixed seed: the same picture every run

        // The game screen's bar covers the top: the scenery starts under it, so none of it is hidden there.
        c.Save();
        // Some motifs start above this edge, such as the beams from y = 0 and the drips 11 units
        // higher than it, and rely on the clip to cut them. Without the Restore below, the clip
        // would stay on the canvas for later drawing.
        c.ClipRect(new SKRect(0, StageLayout.TopBarHeight, W, H));
        Scenery(c, look, rng, W, horizon, StageLayout.TopBarHeight);
        c.Restore();
        // The back riser goes first, so the front one hides it wherever the two overlap.
        Riser(c, look, StageLayout.RiserFace(front: false), H - StageLayout.BackFloor);
        Riser(c, look, StageLayout.RiserFace(front: true), H - StageLayout.FrontFloor);

        // The tray band: a darker strip so the icons read over any backdrop.
        float trayTop = H - StageLayout.Tray.height;
        // Black at alpha 90 to 150 tints rather than replaces, so the risers and floor under the
        // band stay faintly visible.
        using (var band = Ink.Vertical(new SKColor(0, 0, 0, 90), new SKColor(0, 0, 0, 150), trayTop, H)) c.DrawRect(0, trayTop, W, H - trayTop, band);
        using (var edge = Ink.Fill(look.Accent.WithAlpha(150))) c.DrawRect(0, trayTop, W, 6, edge);

        // The tray's panel is part of the picture, not a layer of its own: the icons stand on it, nothing passes
        // between it and the band, and painted here it costs no second fill of its area every frame.
        var panel = StageLayout.TrayPanel;
        var (r, g, b, a) = StageLayout.TrayPanelFill.ToBytes();
        using var fill = Ink.Fill(new SKColor(r, g, b, a));
        float radius = StageLayout.TrayPanelCornerRadius;
        // Flipping y swaps the ends: yMax, the upper edge when y runs up, becomes the rectangle's
        // top. A panel from yMin 40 to yMax 300 lands between 1620 and 1880.
        c.DrawRoundRect(new SKRect(panel.xMin, H - panel.yMax, panel.xMax, H - panel.yMin), radius, radius, fill);
    }

    /// <summary>A riser: its face (canvas rectangle, y up) in an even colour for the controls on it, under the oval deck at <paramref name="floorY"/> (y down).</summary>
    private static void Riser(SKCanvas c, ThemeLook look, Loopfolk.Engine.Core.Rect face, float floorY)
    {
        const float H = StageLayout.CanvasHeight, d = StageLayout.DeckHalfDepth;
        var top = new SKRect(face.xMin, floorY - d, face.xMax, floorY + d);
        // The face starts at floorY, the middle of the deck, and not at face.yMax. The oval is
        // widest there, so its sides meet the face's corners; a lower start would leave gaps
        // beside the curve.
        var front = new SKRect(face.xMin, floorY, face.xMax, H - face.yMin);
        using (var side = Ink.Vertical(ThemeLook.Darken(look.Stage, 0.35f), ThemeLook.Darken(look.Stage, 0.6f), front.Top, front.Bottom)) c.DrawRect(front, side);
        using (var lip = Ink.Fill(ThemeLook.Darken(look.Stage, 0.7f))) c.DrawRect(front.Left, front.Bottom - 6, front.Width, 6, lip);
        // Painted after the face, so the oval's lower half overlaps it and forms the curved front
        // edge of the deck.
        using (var deck = Ink.Vertical(ThemeLook.Lighten(look.Stage, 0.15f), look.Stage, top.Top, top.Bottom)) c.DrawOval(top, deck);
        using (var rim = Ink.Stroke(look.Family is ArtFamily.Prismo or ArtFamily.Tentra ? look.Accent : ThemeLook.Lighten(look.Stage, 0.4f), 5f)) c.DrawOval(top, rim);
    }

    /// <summary>
    /// Picks one motif by family; a family without a case adds nothing and consumes no random
    /// numbers. Floor motifs may run far below the horizon because the risers and the tray are
    /// painted over them afterwards. The braces of each case end the life of its paints and paths
    /// at the break.
    /// </summary>
    private static void Scenery(SKCanvas c, ThemeLook look, Random rng, float w, float horizon, float top)
    {
        switch (look.Family)
        {
            case ArtFamily.Tentra:
            {
                using var star = Ink.Fill(new SKColor(255, 255, 255, 150));
                // Dividing by 8, truncating and multiplying again snaps the stars to an 8-unit
                // grid: x = 540 becomes 67 × 8 = 536. They end 140 above the horizon.
                for (int i = 0; i < 60; i++) c.DrawRect((int)(rng.NextSingle() * w / 8) * 8, (int)((top + rng.NextSingle() * (horizon - 140 - top)) / 8) * 8, 8, 8, star);
                // The gradient matches the disc exactly: centre 190 above the horizon, radius 160,
                // so from 350 down to 30 above it.
                using var sun = Ink.Vertical(new SKColor(255, 220, 80), new SKColor(255, 60, 160), horizon - 350, horizon - 30);
                c.DrawCircle(w / 2, horizon - 190, 160, sun);
                using var cut = Ink.Fill(look.SkyBottom);
                // Strips in the sky's lower colour read as slits in the sun. They thicken
                // downwards, from 6 units at 200 above the horizon to 16 units at 60 above it.
                for (int i = 0; i < 6; i++) c.DrawRect(0, horizon - 200 + i * 28, w, 6 + i * 2, cut);
                using var mountain = Ink.Fill(new SKColor(20, 10, 50));
                for (int x = 0; x < w; x += 40)
                {
                    // NextSingle stays below 1, so the cast yields 0 to 5 and the columns are 80
                    // to 200 high in steps of 24.
                    float hgt = 80 + (int)(rng.NextSingle() * 6) * 24;
                    c.DrawRect(x, horizon - hgt, 40, hgt, mountain);
                }
                using var grid = Ink.Stroke(look.Stage.WithAlpha(120), 3f);
                for (int i = 0; i < 14; i++)
                {
                    // Squaring fakes perspective: the second line lies 7.7 below the horizon and
                    // the last 1300, with the gaps growing from 7.7 to about 192.
                    float y = horizon + MathF.Pow(i / 13f, 2f) * 1300;
                    c.DrawLine(0, y, w, y, grid);
                }
                // Each line is 40 from its neighbour at the horizon and 260 at the lower end, so
                // the fan seems to run towards the viewer.
                for (int i = -8; i <= 8; i++) c.DrawLine(w / 2 + i * 40, horizon, w / 2 + i * 260, horizon + 1300, grid);
                break;
            }
            // The guard takes the non-horror looks; the rest reach the unguarded case below. That
            // one must stay second, because the compiler rejects a case already covered by an
            // earlier one.
            case ArtFamily.Original when !look.Horror:
            {
                Ink.Glow(c, w * 0.7f, horizon - 260, 300, new SKColor(255, 250, 220, 200));
                using var sunDisc = Ink.Fill(new SKColor(255, 248, 220));
                c.DrawCircle(w * 0.7f, horizon - 260, 110, sunDisc);
                City(c, rng, w, horizon, new SKColor(150, 80, 70), new SKColor(255, 214, 120, 200));
                Spotlights(c, w, horizon, new SKColor(255, 240, 200, 46));
                break;
            }
            case ArtFamily.Original:
            {
                Ink.Glow(c, w * 0.25f, top + 130, 260, new SKColor(200, 255, 200, 90));
                using var moon = Ink.Fill(new SKColor(230, 240, 210));
                c.DrawCircle(w * 0.25f, top + 130, 100, moon);
                using var hill = Ink.Fill(new SKColor(18, 10, 20));
                c.DrawOval(new SKRect(-200, horizon - 200, w * 0.7f, horizon + 200), hill);
                c.DrawOval(new SKRect(w * 0.4f, horizon - 140, w + 300, horizon + 200), hill);
                using var tree = Ink.Stroke(new SKColor(10, 6, 12), 18f);
                c.DrawLine(w * 0.82f, horizon, w * 0.8f, horizon - 380, tree);
                // The one paint is narrowed here from 18 to 9, so the trunk has to be drawn before
                // this line and the branches after it.
                tree.StrokeWidth = 9;
                c.DrawLine(w * 0.8f, horizon - 260, w * 0.92f, horizon - 360, tree);
                c.DrawLine(w * 0.81f, horizon - 200, w * 0.7f, horizon - 300, tree);
                using var stone = Ink.Fill(new SKColor(60, 56, 70));
                for (int i = 0; i < 5; i++)
                {
                    // Even with the full shift of 40, the fifth stone ends at 80 + 880 + 40 + 70 =
                    // 1070, inside the 1080 canvas.
                    float x = 80 + i * 220 + rng.NextSingle() * 40;
                    c.DrawRoundRect(new SKRect(x, horizon - 90, x + 70, horizon + 10), 35, 35, stone);
                }
                // Drawn last so that it veils the stones and the foot of the tree; alpha 0 at the
                // top hides where the rectangle begins.
                using var fog = Ink.Vertical(new SKColor(160, 255, 160, 0), new SKColor(160, 255, 160, 50), horizon - 120, horizon + 60);
                c.DrawRect(0, horizon - 120, w, 180, fog);
                break;
            }
            case ArtFamily.Figure3D:
            {
                using var wall = Ink.Fill(new SKColor(255, 255, 255, 50));
                for (int i = 0; i < 5; i++) c.DrawRoundRect(new SKRect(60 + i * 200, top + 24, 200 + i * 200, horizon - 60), 30, 30, wall);
                using var tile = Ink.Stroke(new SKColor(140, 160, 190, 90), 3f);
                for (int i = 0; i < 12; i++) c.DrawLine(0, horizon + i * i * 9f, w, horizon + i * i * 9f, tile);
                for (int i = -6; i <= 6; i++) c.DrawLine(w / 2 + i * 90, horizon, w / 2 + i * 400, horizon + 1400, tile);
                Spotlights(c, w, horizon, new SKColor(255, 255, 255, 60));
                break;
            }
            case ArtFamily.Prismo:
            {
                var neon = look.Accent;
                for (int i = 0; i < 9; i++)
                {
                    // Centres lie between 50 below the bar and 100 above the horizon, because the
                    // random span is shortened by 150.
                    float cx = rng.NextSingle() * w, cy = top + 50 + rng.NextSingle() * (horizon - top - 150), r = 50 + rng.NextSingle() * 90;
                    using var shard = Ink.Polygon(cx, cy, r, r * 1.3f, 3 + i % 4, rng.NextSingle() * 60);
                    using var glass = Ink.Fill((i % 2 == 0 ? neon : look.Stage).WithAlpha(look.Horror ? (byte)40 : (byte)60));
                    c.DrawPath(shard, glass);
                    using var rim = Ink.Stroke((i % 2 == 0 ? neon : look.Stage).WithAlpha(170), 3f);
                    c.DrawPath(shard, rim);
                    if (look.Horror) Ink.Stitches(c, new SKPoint(cx - r * 0.5f, cy), new SKPoint(cx + r * 0.4f, cy + r * 0.3f), 3, neon.WithAlpha(160), 2f);
                }
                using var grid = Ink.Stroke(look.Stage.WithAlpha(110), 3f);
                for (int i = 0; i < 14; i++) c.DrawLine(0, horizon + MathF.Pow(i / 13f, 2f) * 1300, w, horizon + MathF.Pow(i / 13f, 2f) * 1300, grid);
                for (int i = -8; i <= 8; i++) c.DrawLine(w / 2 + i * 50, horizon, w / 2 + i * 300, horizon + 1300, grid);
                Ink.Glow(c, w / 2, horizon, 500, neon.WithAlpha(70));
                break;
            }
            case ArtFamily.Wobbie:
            {
                for (int i = 0; i < 10; i++)
                {
                    float cx = rng.NextSingle() * w, cy = top + 40 + rng.NextSingle() * (horizon - top - 140), r = 40 + rng.NextSingle() * 90;
                    // Just the non-horror branch takes a number for the hue, so from the second
                    // blob on the two branches would place blobs differently even with equal
                    // seeds.
                    var col = look.Horror ? new SKColor(120, 255, 80, 50) : SKColor.FromHsv(rng.NextSingle() * 360, 35, 100).WithAlpha(170);
                    using var blob = Ink.Blob(cx, cy, r, r * 0.85f, 0.08f, 4, i);
                    using var fill = Ink.Fill(col);
                    c.DrawPath(blob, fill);
                }
                using var hills = Ink.Fill(look.Horror ? new SKColor(30, 44, 20) : new SKColor(130, 220, 170));
                // The horizontal radius is 810 for a half width of 540, so the blob's sides fall
                // outside the canvas and it reads as a ridge.
                using var hillsPath = Ink.Blob(w / 2, horizon + 40, w * 0.75f, 180, 0.06f, 7, 1);
                c.DrawPath(hillsPath, hills);
                if (look.Horror)
                {
                    using var drip = Ink.Fill(new SKColor(124, 255, 79, 140));
                    for (int i = 0; i < 12; i++)
                    {
                        float x = i * 95 + rng.NextSingle() * 30, len = 40 + rng.NextSingle() * 120;
                        // A radius of half the width makes both ends round; the start 11 units
                        // higher pushes the upper round end into the clipped area.
                        c.DrawRoundRect(new SKRect(x, top - 11, x + 22, top + len), 11, 11, drip); // hanging from the bar's edge
                        c.DrawCircle(x + 11, top + len + 6, 14, drip);
                    }
                    using var bubble = Ink.Stroke(new SKColor(124, 255, 79, 120), 4f);
                    for (int i = 0; i < 14; i++) c.DrawCircle(rng.NextSingle() * w, horizon + 100 + rng.NextSingle() * 900, 10 + rng.NextSingle() * 20, bubble);
                }
                break;
            }
            case ArtFamily.Chrismax:
            {
                using var moon = Ink.Fill(new SKColor(250, 246, 220));
                c.DrawCircle(w * 0.8f, top + 120, 80, moon);
                using var pine = Ink.Fill(new SKColor(20, 80, 60));
                using var snowCap = Ink.Fill(new SKColor(250, 252, 255));
                for (int i = 0; i < 7; i++)
                {
                    float x = i * 170 + 20 + rng.NextSingle() * 40, baseY = horizon + 20, hgt = 220 + rng.NextSingle() * 160;
                    for (int k = 0; k < 3; k++)
                    {
                        // The three tiers start a quarter of the height apart but are 0.45 of it
                        // tall, so they overlap. For a height of 300 they start 0, 75 and 150
                        // below the tip, are 135 tall and have half widths of 60, 90 and 120.
                        float tier = baseY - hgt + k * hgt * 0.25f, half = 60 + k * 30;
                        using var tri = new SKPath();
                        tri.MoveTo(x, tier); tri.LineTo(x + half, tier + hgt * 0.45f); tri.LineTo(x - half, tier + hgt * 0.45f); tri.Close();
                        c.DrawPath(tri, pine);
                        c.DrawCircle(x, tier + 8, 10, snowCap);
                    }
                }
                using var lights = Ink.Fill(SKColors.White);
                SKColor[] bulbs = [new(255, 80, 80), new(255, 220, 80), new(90, 220, 120), new(90, 170, 255)];
                for (int i = 0; i < 18; i++)
                {
                    float x = i * 62 + 12, y = top + 40 + 16 * MathF.Sin(i * 0.9f); // strung just under the bar
                    Ink.Glow(c, x, y, 22, bulbs[i % 4].WithAlpha(170));
                    using var b = Ink.Fill(bulbs[i % 4]);
                    c.DrawCircle(x, y, 9, b);
                }
                using var flake = Ink.Fill(new SKColor(255, 255, 255, 200));
                // The flakes cover the floor as well and come last, in front of the pines; the
                // risers and tray later hide those that fall behind them.
                for (int i = 0; i < 120; i++) c.DrawCircle(rng.NextSingle() * w, top + rng.NextSingle() * (1900 - top), 2 + rng.NextSingle() * 5, flake);
                break;
            }
        }
    }

    private static void City(SKCanvas c, Random rng, float w, float horizon, SKColor wall, SKColor window)
    {
        using var fill = Ink.Fill(wall);
        using var lit = Ink.Fill(window);
        float x = -20;
        // Each house is at least 90 wide, so x grows and the loop ends. The start at -20 lets the
        // left edge cut the first house.
        while (x < w)
        {
            float bw = 90 + rng.NextSingle() * 90, bh = 160 + rng.NextSingle() * 260;
            c.DrawRect(x, horizon - bh, bw - 8, bh, fill);
            // Rows stop 30 above the horizon to keep the 20-unit windows off the ground: a house
            // 160 high has rows 140, 96 and 52 above it.
            for (float wy = horizon - bh + 20; wy < horizon - 30; wy += 44)
            {
                for (float wx = x + 14; wx < x + bw - 30; wx += 30)
                {
                    // One number is drawn per window, lit or dark, so the house sizes decide how
                    // many are used up.
                    if (rng.NextSingle() < 0.45f) c.DrawRect(wx, wy, 14, 20, lit);
                }
            }
            x += bw;
        }
    }

    private static void Spotlights(SKCanvas c, float w, float horizon, SKColor color)
    {
        for (int i = 0; i < 3; i++)
        {
            float x = w * (0.2f + i * 0.3f);
            using var beam = new SKPath();
            beam.MoveTo(x - 20, 0); beam.LineTo(x + 20, 0); beam.LineTo(x + 190, horizon + 500); beam.LineTo(x - 190, horizon + 500); beam.Close();
            // The end colour keeps the beam's hue and drops just its alpha to 0, so the light
            // fades out at the wide end without an edge or a colour shift.
            using var paint = Ink.Vertical(color, color.WithAlpha(0), 0, horizon + 500);
            c.DrawPath(beam, paint);
        }
    }
}
