/*
 * Keeps a fixed table of colours and style settings, one record per theme, and derives further
 * colours from it. Callers fetch a record by index through For. For a sound, GroupOf turns the id
 * into a group, GroupColor gives the group's colour, and CostumeColor shifts that colour in HSV by
 * the sound's place in the group. The static helpers parse and blend colours for these methods and
 * for the painters. Nothing here changes a record after the table is built, so a result depends
 * only on the theme and the arguments.
 */
using Loopfolk.Engine.Core;
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>The palette and style of one theme; every painter reads its colours from here.</summary>
internal sealed record ThemeLook(
    int Index,
    string Id,
    ArtFamily Family,
    bool Horror,
    SKColor SkyTop,
    SKColor SkyBottom,
    SKColor FloorTop,
    SKColor FloorBottom,
    SKColor Stage,
    SKColor Accent,
    SKColor Outline,
    SKColor[] SkinTones,
    string Mood)
{
    /// <summary>
    /// Listed in theme order. Static initialisers run from top to bottom, so this must stay above
    /// s_looks, which reads it while being built.
    /// </summary>
    public static readonly string[] Ids =
        ["tentra_game", "original_normal", "3D", "original_horror", "prismo_normal", "prismo_horror", "wobbie_normal", "wobbie_horror", "chrismax"];

    /// <summary>
    /// Each entry's Index must equal its position: For looks up by position, while ThemeCardPainter
    /// picks names and performers by Index. A new theme therefore needs an entry in those arrays
    /// too.
    /// </summary>
    private static readonly ThemeLook[] s_looks =
    [
        new(0, Ids[0], ArtFamily.Tentra, false, Hex("#0B1030"), Hex("#2B1458"), Hex("#1A0F3A"), Hex("#090818"), Hex("#3DF2C2"), Hex("#FF3DA8"), Hex("#05060F"),
            [Hex("#F6C9A0"), Hex("#9BE36B"), Hex("#7FD8F7"), Hex("#FFD36B")], "retro console: blocky pixel figures, CRT scanlines, neon grid"),
        new(1, Ids[1], ArtFamily.Original, false, Hex("#FFB26B"), Hex("#FFE3B0"), Hex("#B0653A"), Hex("#6E3A22"), Hex("#E08A3C"), Hex("#FFF2D6"), Hex("#3A2218"),
            [Hex("#F5C9A3"), Hex("#D9A074"), Hex("#A8704A"), Hex("#7A4E33")], "warm street stage at sunset, friendly round beatboxers"),
        new(2, Ids[2], ArtFamily.Figure3D, false, Hex("#49B6FF"), Hex("#D4F1FF"), Hex("#F0F4FA"), Hex("#B8C6D9"), Hex("#FFFFFF"), Hex("#FF4F8B"), Hex("#1E2A3A"),
            [Hex("#F3CDA9"), Hex("#C98E63")], "bright studio with a tiled floor, shaded 3D figures"),
        new(3, Ids[3], ArtFamily.Original, true, Hex("#120A1E"), Hex("#3A1C3E"), Hex("#2A1B22"), Hex("#0D080C"), Hex("#5A2E2A"), Hex("#A8FF3E"), Hex("#050305"),
            [Hex("#9DB08E"), Hex("#B3A6A0"), Hex("#8C9C9E"), Hex("#A8968A")], "moonlit graveyard, stitched pale figures with glowing eyes"),
        new(4, Ids[4], ArtFamily.Prismo, false, Hex("#140B3A"), Hex("#3B1D7A"), Hex("#1B1050"), Hex("#0A0626"), Hex("#39E6FF"), Hex("#FF4FD8"), Hex("#F6F2FF"),
            [Hex("#8FE9FF"), Hex("#FF9BE8"), Hex("#B7A3FF"), Hex("#9BFFCF")], "glassy neon crystals on a laser grid"),
        new(5, Ids[5], ArtFamily.Prismo, true, Hex("#07030C"), Hex("#2A0616"), Hex("#18040C"), Hex("#050104"), Hex("#FF2A4A"), Hex("#FF2A4A"), Hex("#FF8A9A"),
            [Hex("#5C2A3A"), Hex("#3E2A4A"), Hex("#4A1E2A"), Hex("#2E2438")], "cracked dark crystals, blood-red neon, glowing eyes"),
        new(6, Ids[6], ArtFamily.Wobbie, false, Hex("#FF9AD5"), Hex("#FFE7F4"), Hex("#9BE7C4"), Hex("#5CC79C"), Hex("#FFFFFF"), Hex("#6C5CE7"), Hex("#3B2A5C"),
            [Hex("#FF8FB1"), Hex("#8FD3FF"), Hex("#B8F28F"), Hex("#FFD08F")], "candy sky, wobbly jelly blobs"),
        new(7, Ids[7], ArtFamily.Wobbie, true, Hex("#0A140C"), Hex("#23301A"), Hex("#1D2614"), Hex("#080C06"), Hex("#7CFF4F"), Hex("#C04FFF"), Hex("#040604"),
            [Hex("#5E7A3A"), Hex("#6A4A7A"), Hex("#4A6A5A"), Hex("#7A6A3A")], "toxic swamp, dripping slime blobs with stitches and glowing eyes"),
        new(8, Ids[8], ArtFamily.Chrismax, false, Hex("#0E2A5C"), Hex("#3C6FB0"), Hex("#F4FAFF"), Hex("#C9DDF0"), Hex("#C8283A"), Hex("#FFD75E"), Hex("#2A1A1A"),
            [Hex("#F7D2B5"), Hex("#E0AE86"), Hex("#B5805A"), Hex("#F2C29E")], "snowy holiday night, hats, scarves and pine trees"),
    ];

    public static int Count => s_looks.Length;

    /// <summary>The accent, or the stage colour where the accent is too pale to stand out (the warm theme's cream).</summary>
    public SKColor Vivid
    {
        get
        {
            // Saturation runs from 0 to 100. The warm theme's #FFF2D6 comes to about 16, so Stage
            // is returned there.
            Accent.ToHsv(out _, out float saturation, out _);
            return saturation < 25f ? Stage : Accent;
        }
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison rejects both ends.
    /// </summary>
    public static ThemeLook For(int themeIndex) =>
        (uint)themeIndex < (uint)s_looks.Length
            ? s_looks[themeIndex]
            : throw new ArgumentOutOfRangeException(nameof(themeIndex), themeIndex, $"Themes are numbered 0 to {s_looks.Length - 1}.");

    /// <summary>The tile colour of a sound group, the same hue in every theme so the tray reads alike everywhere.</summary>
    public SKColor GroupColor(SoundGroup group)
    {
        var c = group switch
        {
            SoundGroup.Beats => Hex("#FF5A36"),
            SoundGroup.Effects => Hex("#9B5CFF"),
            SoundGroup.Melodies => Hex("#17BFAE"),
            _ => Hex("#FFC21F"),
        };
        // Horror moves each channel 30% towards a near-black: Beats red 255 becomes 184.
        return Horror ? Mix(c, new SKColor(20, 8, 16), 0.3f) : c;
    }

    /// <summary>The clothes colour of one sound: its group's hue, turned a little per sound so the five differ.</summary>
    public SKColor CostumeColor(int soundId)
    {
        var group = GroupOf(soundId);
        GroupColor(group).ToHsv(out float h, out float s, out float v);
        // Place within the group, 0 to 4; place 2 keeps the group's hue.
        int k = soundId % 5;
        // Adding 360 first keeps the remainder from going negative: Beats has a hue near 11, so
        // place 0 gives -11, which wraps to 349.
        h = (h + (k - 2) * 11f + 360f) % 360f;
        // The factor climbs from 0.8 to 1.12, so a strong colour can pass 100 and needs the clamp.
        s = Math.Clamp(s * (0.8f + 0.08f * k), 0f, 100f);
        // In horror themes this darkens a colour that GroupColor has already darkened once.
        v = Math.Clamp(v * (Horror ? 0.62f : 0.92f) - k * 2f, 0f, 100f);
        if (Family == ArtFamily.Tentra) s = Math.Min(100f, s + 10f);
        return SKColor.FromHsv(h, s, v);
    }

    /// <summary>
    /// Neighbouring sounds get different tones because 7 shares no factor with the 4 or 2 tones
    /// listed: in theme 0, sounds 0 to 3 take tones 0, 3, 2, 1.
    /// </summary>
    public SKColor SkinTone(int soundId) => SkinTones[(soundId * 7 + Index) % SkinTones.Length];

    /// <summary>
    /// Whole-number division puts five consecutive ids in each group, so id 7 falls in group 1.
    /// </summary>
    public static SoundGroup GroupOf(int soundId) =>
        (uint)soundId < 20u ? (SoundGroup)(soundId / 5) : throw new ArgumentOutOfRangeException(nameof(soundId), soundId, "Sound ids are 0 to 19.");

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// At t = 0 the result is a, at 1 it is b. Fractions are cut off, and t is not clamped, so keep
    /// it within 0 to 1.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White takes the colour's own alpha, so blending leaves transparency unchanged.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    public static Color ToColor(SKColor c) => Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha);
}
