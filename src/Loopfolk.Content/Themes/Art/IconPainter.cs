/*
 * Paints one sound's tray icon in layers: shadow, tile, rim, disc, pictogram, badge and, for one
 * family, snow. Draw reads the sound's Costume, so the icon shows the same prop as the character
 * built by CharacterRig. Pictogram scales that prop onto the disc and lets Marks add details, or
 * draws a gesture for sounds without a prop. Positions are mostly fractions of Size, with y
 * pointing down, and the order of drawing decides what covers what.
 */
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Paints a tray icon: a tile in the sound's group colour (shaped by the theme family), a light disc and the
/// character's instrument or gesture on it, and the group's badge in the corner. Off icons are the same
/// picture desaturated and dimmed.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Side of the square icon in the canvas units that Draw uses; it does no scaling to the canvas
    /// itself.
    /// </summary>
    public const int Size = 160;

    public static void Draw(SKCanvas c, ThemeLook look, int soundId, bool on)
    {
        // Each colour row yields the same brightness times 0.55, and alpha is cut to 0.75: opaque
        // white 255 becomes grey 140 with alpha 191, pure red becomes 42.
        if (!on)
        {
            // Grey, darker and see-through: reads as "in use" next to the bright ones.
            float[] grey =
            [
                0.3f * 0.55f, 0.59f * 0.55f, 0.11f * 0.55f, 0, 0,
                0.3f * 0.55f, 0.59f * 0.55f, 0.11f * 0.55f, 0, 0,
                0.3f * 0.55f, 0.59f * 0.55f, 0.11f * 0.55f, 0, 0,
                0, 0, 0, 0.75f, 0,
            ];
            using var layer = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(grey) };
            // The layer collects the whole bright icon, and the filter acts once when Restore puts
            // it back. Overlapping shapes thus fade as one picture instead of showing through each
            // other. The inner call passes on: true, so it recurses only once.
            c.SaveLayer(layer);
            Draw(c, look, soundId, on: true);
            c.Restore();
            return;
        }
        var costume = Costume.For(soundId);
        var color = look.GroupColor(costume.Group);
        const float s = Size;
        // One path serves shadow, fill and rim, so their shapes always match; it is disposed at
        // the end of the block.
        using (var tile = Tile(look, s))
        {
            using var shadow = Ink.Fill(new SKColor(0, 0, 0, 80));
            c.Save();
            // With the usual tile bottom at 160 - 11 = 149, the shifted shadow ends at 154 and
            // stays inside the icon.
            c.Translate(0, 5);
            c.DrawPath(tile, shadow);
            c.Restore();
            using var fill = Ink.Vertical(ThemeLook.Lighten(color, 0.25f), ThemeLook.Darken(color, 0.2f), 0, s);
            c.DrawPath(tile, fill);
            // The stroke straddles the path, 3 units to each side, so a tile edge at 6 leaves 3
            // units free outside the rim.
            using var rim = Ink.Stroke(look.Horror ? ThemeLook.Darken(color, 0.6f) : SKColors.White, 6f);
            c.DrawPath(tile, rim);
        }
        using (var disc = Ink.Fill(new SKColor(255, 255, 255, look.Horror ? (byte)70 : (byte)215))) c.DrawCircle(s / 2, s * 0.52f, s * 0.34f, disc);
        Pictogram(c, look, costume, s);
        var painter = new CharacterPainter(look);
        // Drawn after the pictogram, so the badge stays visible where a large prop reaches the
        // upper right corner.
        painter.Emblem(c, costume.Group, s * 0.82f, s * 0.18f, s * 0.09f, highlight: true);
        if (look.Family == ArtFamily.Chrismax)
        {
            using var snow = Ink.Fill(SKColors.White);
            using var cap = Ink.Blob(s * 0.34f, s * 0.08f, s * 0.26f, s * 0.07f, 0.12f, 5, soundId);
            c.DrawPath(cap, snow);
        }
    }

    /// <summary>Tells apart the three microphone sounds: the beatboxer's beat waves, the rapper's cap; the singer's mic stays plain.</summary>
    private static void Marks(SKCanvas c, ThemeLook look, int soundId, float s)
    {
        var ink = ThemeLook.Darken(look.CostumeColor(soundId), 0.3f);
        // Called for any sound with a prop, but only ids 1 and 18 draw something. The ids refer to
        // rows of the Costume table and must move with them.
        if (soundId == 1)
        {
            using var wave = Ink.Stroke(ink, s * 0.03f);
            for (int i = 0; i < 2; i++)
            {
                float r = s * (0.12f + i * 0.07f);
                // Skia measures angles clockwise from the right. A 60 degree sweep from 150 is
                // centred on 180 and bulges left; the one from -30 is centred on 0 and bulges
                // right. The radii are 19.2 and 30.4.
                c.DrawArc(new SKRect(s * 0.42f - r, s * 0.34f - r, s * 0.42f + r, s * 0.34f + r), 150, 60, false, wave);
                c.DrawArc(new SKRect(s * 0.58f - r, s * 0.34f - r, s * 0.58f + r, s * 0.34f + r), -30, 60, false, wave);
            }
        }
        else if (soundId == 18)
        {
            using var cap = Ink.Fill(ink);
            // Sweeping 180 degrees from 180 covers the upper half, which makes the dome; the bar
            // after it sticks out to the right as the peak.
            c.DrawArc(new SKRect(s * 0.38f, s * 0.2f, s * 0.62f, s * 0.4f), 180, 180, true, cap);
            c.DrawRoundRect(new SKRect(s * 0.5f, s * 0.28f, s * 0.7f, s * 0.32f), 3, 3, cap);
        }
    }

    /// <summary>
    /// The bottom margin is larger than the top one to leave room for the shadow. The caller owns
    /// the returned path and disposes it.
    /// </summary>
    private static SKPath Tile(ThemeLook look, float s) => look.Family switch
    {
        ArtFamily.Tentra => Ink.Stepped(6, 6, s - 6, s - 11, 10),
        ArtFamily.Prismo => Ink.Polygon(s / 2, s / 2 - 3, s / 2 - 6, s / 2 - 8, 6),
        ArtFamily.Wobbie => Ink.Blob(s / 2, s / 2 - 3, s / 2 - 9, s / 2 - 11, 0.04f, 5, 0.5f),
        _ => Ink.RoundRect(6, 6, s - 6, s - 11, 34),
    };

    private static void Pictogram(SKCanvas c, ThemeLook look, Costume costume, float s)
    {
        var tint = look.CostumeColor(costume.SoundId);
        if (costume.Prop != PropKind.None)
        {
            var (pw, ph) = PropPainter.Size(costume.Prop);
            // Fits the longer side to 89.6 units and keeps the proportions: a 200 × 100 prop would
            // get scale 0.448 and end up 89.6 × 44.8.
            float box = s * 0.56f, scale = box / MathF.Max(pw, ph);
            c.Save();
            // Centres the scaled prop on the disc's middle at (80, 83.2). The move comes before
            // the scale, so it counts in icon units.
            c.Translate(s / 2 - pw * scale / 2, s * 0.52f - ph * scale / 2);
            c.Scale(scale);
            PropPainter.Draw(c, costume.Prop, pw, ph, tint, look);
            c.Restore();
            // Comes after Restore because Marks works in icon units, not in the prop's scaled
            // ones.
            Marks(c, look, costume.SoundId, s);
            return;
        }
        var ink = ThemeLook.Darken(tint, 0.35f);
        using var fill = Ink.Fill(ink);
        using var line = Ink.Stroke(ink, s * 0.045f);
        float cx = s / 2, cy = s * 0.52f;
        // Only ids whose costume has no prop get here: 9, 16, 17 and 19. Another one without its
        // own case would be given the mouth.
        switch (costume.SoundId)
        {
            case 9: // two clapping hands with motion marks
                c.DrawOval(new SKRect(cx - s * 0.2f, cy - s * 0.14f, cx - s * 0.02f, cy + s * 0.14f), fill);
                c.DrawOval(new SKRect(cx + s * 0.02f, cy - s * 0.14f, cx + s * 0.2f, cy + s * 0.14f), fill);
                c.DrawLine(cx - s * 0.1f, cy - s * 0.26f, cx - s * 0.04f, cy - s * 0.2f, line);
                c.DrawLine(cx + s * 0.1f, cy - s * 0.26f, cx + s * 0.04f, cy - s * 0.2f, line);
                c.DrawLine(cx, cy - s * 0.28f, cx, cy - s * 0.21f, line);
                break;
            case 19: // headphones and a note
                c.DrawArc(new SKRect(cx - s * 0.2f, cy - s * 0.22f, cx + s * 0.2f, cy + s * 0.16f), 180, 180, false, line);
                c.DrawRoundRect(new SKRect(cx - s * 0.24f, cy - s * 0.04f, cx - s * 0.13f, cy + s * 0.14f), 6, 6, fill);
                c.DrawRoundRect(new SKRect(cx + s * 0.13f, cy - s * 0.04f, cx + s * 0.24f, cy + s * 0.14f), 6, 6, fill);
                c.DrawOval(new SKRect(cx - s * 0.07f, cy + s * 0.04f, cx + s * 0.03f, cy + s * 0.12f), fill);
                c.DrawLine(cx + s * 0.025f, cy + s * 0.08f, cx + s * 0.025f, cy - s * 0.1f, line);
                break;
            default: // a singing mouth with notes; the opera one wide open
            {
                bool wide = costume.SoundId == 17;
                using var mouth = Ink.Fill(new SKColor(110, 20, 36));
                // The wide mouth measures 54.4 × 48 units, the normal one 44.8 × 35.2. Tongue and
                // lip are derived from this rectangle and follow it.
                var r = wide ? new SKRect(cx - s * 0.17f, cy - s * 0.12f, cx + s * 0.17f, cy + s * 0.18f) : new SKRect(cx - s * 0.14f, cy - s * 0.06f, cx + s * 0.14f, cy + s * 0.16f);
                c.DrawOval(r, mouth);
                using var tongue = Ink.Fill(new SKColor(240, 100, 110));
                // Takes the middle half of the width and starts 55 % of the way down. It is
                // painted before the lip, so the outline stays on top.
                c.DrawOval(new SKRect(r.Left + r.Width * 0.25f, r.Top + r.Height * 0.55f, r.Right - r.Width * 0.25f, r.Bottom - 3), tongue);
                using var lip = Ink.Stroke(look.Outline, s * 0.03f);
                c.DrawOval(r, lip);
                c.DrawCircle(cx + s * 0.22f, cy - s * 0.18f, s * 0.035f, fill);
                c.DrawLine(cx + s * 0.25f, cy - s * 0.18f, cx + s * 0.25f, cy - s * 0.3f, line);
                break;
            }
        }
    }
}
