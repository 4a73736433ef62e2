using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Paints a theme's card for the home screen: a framed miniature of the theme's backdrop with one of its
/// characters standing on the front riser, over a band that carries the theme's name (the label itself is
/// text laid on top). It reuses the theme's palette and painters and draws one sprite per card, at card
/// size, instead of building the theme's whole art set.
/// </summary>
internal static class ThemeCardPainter
{
    /// <summary>The card sprite's size in pixels, which is also its size on the reference canvas.</summary>
    public const int Width = 310, Height = 392;

    /// <summary>The band under the picture where the name goes, in card units from its bottom-left corner, y up.</summary>
    public static Rect NameBand => new(BandLeft, Height - BandBottom, BandRight - BandLeft, BandBottom - BandTop);

    // Card geometry, y down. The body leaves its bottom 8 pixels to the drop shadow.
    private const float Body = 384f, Corner = 34f;
    private const float ArtLeft = 12f, ArtTop = 12f, ArtRight = 298f, ArtBottom = 270f, ArtCorner = 24f;
    private const float BandLeft = 12f, BandTop = 278f, BandRight = 298f, BandBottom = 372f;

    // The miniature shows the backdrop from just above the tray band upwards, the front riser at its foot.
    private const float BackdropBottom = StageLayout.CanvasHeight - StageLayout.FrontFloor + 20f; // just under the front riser's deck
    private const float PerformerScale = 0.5f;
    private const float PerformerFeet = 465f; // in the standee's own units (y down)

    private static readonly string[] s_names =
        ["Tentra Game", "Original", "3D Crew", "Original Horror", "Prismo", "Prismo Horror", "Wobbie", "Wobbie Horror", "Chrismax"];

    /// <summary>The sound whose character stands on each theme's card: one with no prop or a floor prop, so it reads as one piece.</summary>
    private static readonly int[] s_performer = [3, 0, 10, 17, 13, 9, 2, 19, 16];

    /// <summary>The name the player reads for a theme.</summary>
    public static string DisplayName(int themeIndex) => s_names[ThemeLook.For(themeIndex).Index];

    /// <summary>
    /// The card of theme <paramref name="themeIndex"/>, drawn into <paramref name="factory"/> the first time; the
    /// unlocked variant adds a gold rim and a starred sash across the picture's corner.
    /// </summary>
    public static Sprite Card(SpriteFactory factory, int themeIndex, bool unlocked = false)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var look = ThemeLook.For(themeIndex);
        string key = unlocked ? $"home:card:{look.Id}:unlocked" : $"home:card:{look.Id}";
        return factory.Get(key, Width, Height, c => Draw(c, look, unlocked));
    }

    private static void Draw(SKCanvas c, ThemeLook look, bool unlocked)
    {
        var frame = look.Vivid;
        using (var shadow = Ink.Fill(new SKColor(8, 4, 20, 110))) c.DrawRoundRect(new SKRect(4, 8, Width - 4, Height), Corner, Corner, shadow);
        using (var body = Ink.Vertical(ThemeLook.Lighten(frame, 0.2f), ThemeLook.Darken(frame, 0.3f), 0, Body))
            c.DrawRoundRect(new SKRect(0, 0, Width, Body), Corner, Corner, body);

        var art = new SKRect(ArtLeft, ArtTop, ArtRight, ArtBottom);
        c.Save();
        using (var window = Ink.RoundRect(art.Left, art.Top, art.Right, art.Bottom, ArtCorner)) c.ClipPath(window, antialias: true);
        Miniature(c, look, art);
        if (unlocked) Sash(c, art);
        c.Restore();
        using (var edge = Ink.Stroke(ThemeLook.Darken(frame, 0.55f), 4f)) c.DrawRoundRect(art, ArtCorner, ArtCorner, edge);

        // The name band: dark enough under cream text in every theme's colours.
        var band = new SKRect(BandLeft, BandTop, BandRight, BandBottom);
        using (var fill = Ink.Vertical(new SKColor(20, 14, 40, 235), new SKColor(12, 8, 26, 235), band.Top, band.Bottom))
            c.DrawRoundRect(band, 22, 22, fill);
        using (var rim = Ink.Stroke(ThemeLook.Lighten(frame, 0.3f).WithAlpha(150), 2.5f)) c.DrawRoundRect(band, 22, 22, rim);

        var outline = unlocked ? new SKColor(255, 206, 64) : SKColors.White;
        using (var line = Ink.Stroke(outline, unlocked ? 7f : 4f)) c.DrawRoundRect(new SKRect(2, 2, Width - 2, Body - 2), Corner - 2, Corner - 2, line);
    }

    private static void Miniature(SKCanvas c, ThemeLook look, SKRect art)
    {
        float scale = art.Width / StageLayout.CanvasWidth;
        float top = BackdropBottom - art.Height / scale;
        c.Save();
        c.Translate(art.Left, art.Top);
        c.Scale(scale);
        c.Translate(0, -top);
        BackgroundPainter.Draw(c, look);
        c.Restore();

        // The performer stands on the front riser, under a soft spotlight.
        float feetY = art.Top + (StageLayout.CanvasHeight - StageLayout.FrontFloor - top) * scale - 4f;
        float cx = art.MidX;
        Ink.Glow(c, cx, feetY - 110f, 140f, new SKColor(255, 255, 255, look.Horror ? (byte)46 : (byte)80));
        c.Save();
        c.Translate(cx - 130f * PerformerScale, feetY - PerformerFeet * PerformerScale);
        c.Scale(PerformerScale);
        Performer(c, look, s_performer[look.Index]);
        c.Restore();

        using var vignette = Ink.Vertical(new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 70), art.Bottom - 50, art.Bottom);
        c.DrawRect(art.Left, art.Bottom - 50, art.Width, 50, vignette);
    }

    /// <summary>
    /// One character in one piece, laid out as the stage rig stands at rest: a 260-unit-wide box with the feet
    /// at y 465 (y down), the arms posed for what the character plays.
    /// </summary>
    private static void Performer(SKCanvas c, ThemeLook look, int soundId)
    {
        var painter = new CharacterPainter(look);
        var costume = Costume.For(soundId);
        var cloth = look.CostumeColor(soundId);
        var skin = look.SkinTone(soundId);
        if (look.Family is ArtFamily.Prismo or ArtFamily.Wobbie) skin = ThemeLook.Mix(skin, cloth, 0.45f);
        var trousers = look.Horror ? new SKColor(40, 34, 44) : ThemeLook.Darken(cloth, 0.45f);
        var sleeve = look.Family == ArtFamily.Wobbie ? skin : cloth;
        var (left, right, singing) = PoseOf(soundId);

        At(c, 15, 438, () => CharacterPainter.Shadow(c, 230, 46));
        At(c, 70, 349, () => painter.Leg(c, 56, 124, trousers, false));
        c.Save();
        c.Translate(190, 349);
        c.Scale(-1f, 1f); // the right leg is the left one mirrored, as in the rig
        painter.Leg(c, 56, 124, trousers, false);
        c.Restore();
        At(c, 50, 185, () => painter.Body(c, 160, 176, cloth, costume.Group, soundId, false));
        if (look.Family == ArtFamily.Chrismax)
        {
            var scarf = SKColor.FromHsv(soundId * 47 % 360, 70, 85);
            At(c, 55, 180, () => painter.Scarf(c, 170, 90, scarf, false));
        }
        At(c, 40, 30, () => painter.Head(c, 180, 176, skin, soundId, false));
        At(c, 75, 84, () => painter.Eyes(c, 110, 56, closed: false));
        At(c, 97, 136, () => painter.Mouth(c, 66, 44, open: singing));
        if (costume.Hat != HatKind.None || look.Family == ArtFamily.Chrismax)
            At(c, 35, 0, () => painter.Hat(c, 190, 120, costume.Hat, cloth, false));
        if (costume.Mount == PropMount.Floor && costume.Prop != PropKind.None)
        {
            var (pw, ph) = PropPainter.Size(costume.Prop);
            At(c, 130 - pw / 2, 445 - ph, () => PropPainter.Draw(c, costume.Prop, pw, ph, cloth, look));
        }
        Arm(c, painter, 56, inwardSign: -1f, left, sleeve, skin);
        Arm(c, painter, 204, inwardSign: 1f, right, sleeve, skin);
    }

    /// <summary>An arm from its shoulder: upper arm, forearm and hand, each turned inward by its angle in degrees.</summary>
    private static void Arm(SKCanvas c, CharacterPainter painter, float shoulderX, float inwardSign, (float Upper, float Fore) angles, SKColor sleeve, SKColor skin)
    {
        c.Save();
        c.Translate(shoulderX, 213);
        c.RotateDegrees(inwardSign * angles.Upper);
        At(c, -22, -7, () => painter.Limb(c, 44, 82, sleeve, false));
        c.Translate(0, 68);
        c.RotateDegrees(inwardSign * angles.Fore);
        At(c, -20, -6, () => painter.Limb(c, 40, 76, sleeve, false));
        c.Translate(0, 64);
        At(c, -26, -21, () => painter.Hand(c, 52, 52, skin, PropKind.None, false));
        c.Restore();
    }

    /// <summary>Arm angles (left, right) and whether the mouth is open, by the character's sound.</summary>
    private static ((float, float) Left, (float, float) Right, bool Singing) PoseOf(int soundId) => soundId switch
    {
        3 => ((-150f, 20f), (22f, 40f), false),    // DJ: one hand up to the crowd, one on the deck
        9 => ((30f, 100f), (30f, 100f), false),    // clapper: hands together at the chest
        16 => ((30f, 110f), (30f, 110f), true),    // choir singer: hands at the chest
        17 => ((-70f, -30f), (-70f, -30f), true),  // opera singer: arms wide
        19 => ((150f, -70f), (-20f, 10f), false),  // hummer: a hand at the headphones
        _ => ((10f, 40f), (10f, 40f), false),      // hands on the instrument in front
    };

    /// <summary>A gold sash with a star across the picture's top-right corner: the unlocked mark.</summary>
    private static void Sash(SKCanvas c, SKRect art)
    {
        using var band = new SKPath();
        band.MoveTo(art.Right - 118, art.Top);
        band.LineTo(art.Right - 62, art.Top);
        band.LineTo(art.Right, art.Top + 62);
        band.LineTo(art.Right, art.Top + 118);
        band.Close();
        using (var shade = Ink.Fill(new SKColor(0, 0, 0, 70)))
        {
            c.Save();
            c.Translate(-3, 5);
            c.DrawPath(band, shade);
            c.Restore();
        }
        using (var gold = Ink.Vertical(new SKColor(255, 226, 110), new SKColor(230, 150, 30), art.Top, art.Top + 118)) c.DrawPath(band, gold);
        using (var edge = Ink.Stroke(new SKColor(150, 86, 10), 3f)) c.DrawPath(band, edge);
        float sx = art.Right - 45, sy = art.Top + 45;
        Ink.Glow(c, sx, sy, 34, new SKColor(255, 255, 255, 150));
        using var star = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 20f : 8.5f;
            var p = new SKPoint(sx + r * MathF.Cos(a), sy + r * MathF.Sin(a));
            if (i == 0) star.MoveTo(p);
            else star.LineTo(p);
        }
        star.Close();
        Ink.Shape(c, star, SKColors.White, new SKColor(170, 100, 10), 2.5f, gloss: false);
    }

    private static void At(SKCanvas c, float x, float y, Action draw)
    {
        c.Save();
        c.Translate(x, y);
        draw();
        c.Restore();
    }
}
