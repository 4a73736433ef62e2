/*
 * Draws a character as separate parts, one call per part, each in a box that starts at the
 * canvas's current origin, so placing, turning and stacking the parts is up to the caller. Most
 * solid pieces are built as a path, by FamilyShape or directly, and go through Fill, which adds
 * the family's finish and the highlight. The theme look is the shared state and is only read, so
 * the order of calls does not change a part's own picture. Within a method the order matters,
 * since later strokes cover earlier ones.
 */
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Draws the body parts of one theme's characters in the theme family's shapes (round, blocky, crystal, blob);
/// every method paints into a box of w × h canvas units, y down.
/// </summary>
internal sealed class CharacterPainter(ThemeLook look)
{
    /// <summary>
    /// Base outline width. For highlighted shapes outside Prismo, Fill widens it by 1.6, to 9.6 for
    /// Tentra and 8 for the others.
    /// </summary>
    private float Line => look.Family == ArtFamily.Tentra ? 6f : 5f;

    private SKColor OutlineColor => look.Family == ArtFamily.Prismo ? ThemeLook.Mix(look.Outline, look.Accent, 0.3f) : look.Outline;

    /// <summary>
    /// Returns a new path that the caller has to dispose. The seed affects only the Wobbie blob;
    /// the head flag matters for Prismo and for the families in the last arm.
    /// </summary>
    private SKPath FamilyShape(float l, float t, float r, float b, float seed, bool head)
    {
        // Steps, slant and corner radius follow the width, so parts of different sizes keep the
        // same character. The blob's radii are cut to 94 % of the half box: a box 100 wide gives
        // 47, not 50.
        return look.Family switch
        {
            ArtFamily.Tentra => Ink.Stepped(l, t, r, b, (r - l) * 0.07f),
            ArtFamily.Prismo => head
                ? Ink.Polygon((l + r) / 2, (t + b) / 2, (r - l) / 2, (b - t) / 2, 6)
                : Trapezoid(l, t, r, b, (r - l) * 0.14f),
            ArtFamily.Wobbie => Ink.Blob((l + r) / 2, (t + b) / 2, (r - l) / 2 * 0.94f, (b - t) / 2 * 0.94f, 0.05f, 5, seed),
            _ => head ? Ink.Oval(l, t, r, b) : Ink.RoundRect(l, t, r, b, (r - l) * 0.3f),
        };
    }

    /// <summary>
    /// Narrows the top by the inset on both sides and keeps the full width at the bottom. The inset
    /// must stay under half the width or the sides would cross; the 14 % used here leaves 72 % at
    /// the top.
    /// </summary>
    private static SKPath Trapezoid(float l, float t, float r, float b, float inset)
    {
        var p = new SKPath();
        p.MoveTo(l + inset, t); p.LineTo(r - inset, t); p.LineTo(r, b); p.LineTo(l, b); p.Close();
        return p;
    }

    /// <summary>
    /// Leaves the path undisposed, because callers may still need it, as Body does for its clip.
    /// </summary>
    private void Fill(SKCanvas c, SKPath path, SKColor color, bool highlight)
    {
        // Done before the finish is chosen, so the glass gradient is derived from the lightened
        // colour too.
        if (highlight) color = ThemeLook.Lighten(color, 0.4f);
        if (look.Family == ArtFamily.Prismo)
        {
            // Glass: see-through body with a bright rim and facet lines.
            var b = path.Bounds;
            using var glass = Ink.Vertical(ThemeLook.Lighten(color, 0.3f).WithAlpha(235), ThemeLook.Darken(color, 0.35f).WithAlpha(215), b.Top, b.Bottom);
            c.DrawPath(path, glass);
            c.Save();
            // The facet triangles are built on the corners of the bounding box, which stick out of
            // a hexagon or trapezoid; the clip trims them to the shape.
            c.ClipPath(path, antialias: true);
            using var facet = Ink.Fill(new SKColor(255, 255, 255, 40));
            using var tri = new SKPath();
            tri.MoveTo(b.Left, b.Top); tri.LineTo(b.MidX, b.Top); tri.LineTo(b.Left, b.MidY); tri.Close();
            c.DrawPath(tri, facet);
            using var tri2 = new SKPath();
            // The shaded corner mirrors the light one but starts 10 % of the height below the
            // middle, so it comes out a little smaller.
            tri2.MoveTo(b.Right, b.Bottom); tri2.LineTo(b.MidX, b.Bottom); tri2.LineTo(b.Right, b.MidY + b.Height * 0.1f); tri2.Close();
            using var shade = Ink.Fill(new SKColor(0, 0, 0, 50));
            c.DrawPath(tri2, shade);
            c.Restore();
            // Stroked after the Restore, since half of the stroke lies outside the path and the
            // clip would cut it off.
            using var rim = Ink.Stroke(highlight ? SKColors.White : ThemeLook.Lighten(look.Accent, 0.3f), Line);
            c.DrawPath(path, rim);
            return;
        }
        // White and a wider line mark a highlighted part. Tentra goes without gloss and gets its
        // scanlines below instead.
        Ink.Shape(c, path, color, highlight ? SKColors.White : OutlineColor, highlight ? Line * 1.6f : Line, gloss: look.Family != ArtFamily.Tentra);
        if (look.Family == ArtFamily.Tentra)
        {
            // Scanlines give the console figures their CRT texture.
            c.Save();
            c.ClipPath(path);
            using var scan = Ink.Fill(new SKColor(0, 0, 0, 34));
            var b = path.Bounds;
            // Bars 3 high every 8 units, counted from the top of this path, so each part carries
            // its own pattern. They are drawn after the shape, or its fill would cover them.
            for (float y = b.Top; y < b.Bottom; y += 8) c.DrawRect(b.Left, y, b.Width, 3, scan);
            c.Restore();
        }
    }

    public void Head(SKCanvas c, float w, float h, SKColor skin, int seed, bool highlight)
    {
        if (look.Family is ArtFamily.Original or ArtFamily.Chrismax)
        {
            using var earL = Ink.Oval(w * 0.02f, h * 0.4f, w * 0.2f, h * 0.62f);
            using var earR = Ink.Oval(w * 0.8f, h * 0.4f, w * 0.98f, h * 0.62f);
            // The ears go first so that the head hides their inner halves: in a box 100 wide the
            // left ear spans 2 to 20 and the head starts at 10.
            Fill(c, earL, skin, highlight);
            Fill(c, earR, skin, highlight);
        }
        using var shape = FamilyShape(w * 0.1f, h * 0.05f, w * 0.9f, h * 0.97f, seed, head: true);
        Fill(c, shape, skin, highlight);
        if (look.Family == ArtFamily.Original && !look.Horror)
        {
            using var hair = new SKPath();
            hair.MoveTo(w * 0.35f, h * 0.12f);
            // The control point lies above the box, but a quadratic curve goes only halfway to it:
            // in the middle of this lock y is about 0.035 h, still inside.
            hair.QuadTo(w * 0.45f, -h * 0.04f, w * 0.58f, h * 0.1f);
            hair.QuadTo(w * 0.62f, h * 0.0f, w * 0.7f, h * 0.14f);
            using var hp = Ink.Stroke(ThemeLook.Darken(skin, 0.6f), Line * 1.4f);
            c.DrawPath(hair, hp);
        }
        // The "or" pattern binds tighter than &&, so the horror test applies to all three
        // families, not just to Wobbie.
        if (look.Family is ArtFamily.Chrismax or ArtFamily.Original or ArtFamily.Wobbie && !look.Horror)
        {
            using var blush = Ink.Fill(new SKColor(255, 110, 120, 70));
            c.DrawOval(new SKRect(w * 0.2f, h * 0.62f, w * 0.34f, h * 0.72f), blush);
            c.DrawOval(new SKRect(w * 0.66f, h * 0.62f, w * 0.8f, h * 0.72f), blush);
        }
        if (look.Horror)
        {
            var thread = look.Family == ArtFamily.Prismo ? look.Accent : new SKColor(30, 16, 20);
            Ink.Stitches(c, new SKPoint(w * 0.22f, h * 0.3f), new SKPoint(w * 0.48f, h * 0.18f), 4, thread, 3f);
            // The cheek scar depends on the seed's parity, so it varies between characters yet
            // stays the same for one character on each redraw.
            if (seed % 2 == 0) Ink.Stitches(c, new SKPoint(w * 0.7f, h * 0.6f), new SKPoint(w * 0.82f, h * 0.84f), 3, thread, 3f);
            if (look.Family == ArtFamily.Wobbie)
            {
                using var drip = Ink.Fill(ThemeLook.Darken(skin, 0.25f));
                // Starts inside the head and ends at h, past the 0.97 h where the head's box ends,
                // so the drip hangs below the chin.
                c.DrawRoundRect(new SKRect(w * 0.3f, h * 0.84f, w * 0.38f, h * 1.0f), 4, 4, drip);
                c.DrawRoundRect(new SKRect(w * 0.62f, h * 0.86f, w * 0.68f, h * 0.98f), 3, 3, drip);
            }
        }
    }

    /// <summary>
    /// A null group leaves the badge out and changes nothing else.
    /// </summary>
    public void Body(SKCanvas c, float w, float h, SKColor cloth, SoundGroup? group, int seed, bool highlight)
    {
        // The offset of 1.7 gives a Wobbie body another outline than a head drawn with the same
        // seed.
        using var shape = FamilyShape(w * 0.04f, h * 0.03f, w * 0.96f, h * 0.97f, seed + 1.7f, head: false);
        Fill(c, shape, cloth, highlight);
        c.Save();
        // The knitted band below is drawn across the full box width and relies on this clip to
        // follow the body's outline. The clip is lifted again before the badge and the horror
        // patch.
        c.ClipPath(shape, antialias: true);
        if (look.Family == ArtFamily.Chrismax)
        {
            using var band = Ink.Fill(new SKColor(255, 255, 255, 210));
            c.DrawRect(0, h * 0.62f, w, h * 0.1f, band);
            using var zig = Ink.Stroke(ThemeLook.Darken(cloth, 0.35f), 4f);
            // Eight separate slanted strokes, each half a step long: in a box 160 wide they cover
            // 0 to 10, 20 to 30 and so on.
            for (int i = 0; i < 8; i++) c.DrawLine(w * i / 8f, h * 0.64f, w * (i + 0.5f) / 8f, h * 0.7f, zig);
        }
        c.Restore();
        if (group is { } g) Emblem(c, g, w * 0.5f, h * 0.38f, w * 0.2f, highlight);
        if (look.Horror)
        {
            Ink.Stitches(c, new SKPoint(w * 0.2f, h * 0.7f), new SKPoint(w * 0.45f, h * 0.88f), 4, look.Family == ArtFamily.Prismo ? look.Accent : new SKColor(20, 10, 14), 3f);
            using var patch = Ink.Fill(ThemeLook.Darken(cloth, 0.35f));
            c.DrawRect(w * 0.64f, h * 0.62f, w * 0.16f, h * 0.16f, patch);
        }
    }

    /// <summary>The chest badge that names the group at a glance: a zigzag, a bolt, a note or a star.</summary>
    public void Emblem(SKCanvas c, SoundGroup group, float cx, float cy, float r, bool highlight)
    {
        var col = highlight ? SKColors.White : ThemeLook.Lighten(look.GroupColor(group), 0.55f);
        using var back = Ink.Fill(new SKColor(0, 0, 0, 60));
        // The dark disc comes first and is 15 % larger than the sign's radius, so the light sign
        // stands out from cloth of a similar colour.
        c.DrawCircle(cx, cy, r * 1.15f, back);
        using var fill = Ink.Fill(col);
        // Open lines use the stroke and closed shapes the fill. The stroke width follows r, 5.2
        // for r = 20, so the sign keeps its weight at other sizes.
        using var stroke = Ink.Stroke(col, r * 0.26f);
        using var path = new SKPath();
        switch (group)
        {
            case SoundGroup.Beats:
                path.MoveTo(cx - r * 0.8f, cy + r * 0.1f);
                path.LineTo(cx - r * 0.4f, cy - r * 0.5f); path.LineTo(cx, cy + r * 0.5f); path.LineTo(cx + r * 0.4f, cy - r * 0.5f); path.LineTo(cx + r * 0.8f, cy + r * 0.1f);
                c.DrawPath(path, stroke);
                break;
            case SoundGroup.Effects:
                path.MoveTo(cx + r * 0.2f, cy - r * 0.9f); path.LineTo(cx - r * 0.5f, cy + r * 0.1f); path.LineTo(cx, cy + r * 0.1f);
                path.LineTo(cx - r * 0.2f, cy + r * 0.9f); path.LineTo(cx + r * 0.5f, cy - r * 0.15f); path.LineTo(cx, cy - r * 0.15f); path.Close();
                c.DrawPath(path, fill);
                break;
            case SoundGroup.Melodies:
                // The note is put together from three pieces: the oval head, a stem whose right
                // side overlaps the head's right edge, and a stroked curve as the flag.
                c.DrawOval(new SKRect(cx - r * 0.7f, cy + r * 0.2f, cx - r * 0.05f, cy + r * 0.75f), fill);
                c.DrawRect(cx - r * 0.18f, cy - r * 0.8f, r * 0.16f, r * 1.3f, fill);
                path.MoveTo(cx - r * 0.05f, cy - r * 0.8f); path.QuadTo(cx + r * 0.7f, cy - r * 0.5f, cx + r * 0.45f, cy + r * 0.05f);
                c.DrawPath(path, stroke);
                break;
            default:
                for (int i = 0; i < 10; i++)
                {
                    // Ten corners 36° apart, starting at -90°, which points up because y runs
                    // down. Even corners lie at 0.9 r and odd ones at 0.4 r, so r = 20 alternates
                    // between 18 and 8 and gives five points.
                    float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? r * 0.9f : r * 0.4f;
                    var p = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
                    // The first corner has to be a MoveTo; a path that begins with LineTo would
                    // start at the canvas origin.
                    if (i == 0) path.MoveTo(p);
                    else path.LineTo(p);
                }
                path.Close();
                c.DrawPath(path, fill);
                break;
        }
    }

    public void Limb(SKCanvas c, float w, float h, SKColor color, bool highlight)
    {
        // Fills the box from 0 to h with no margin, so the ends of the limb are the ends of the
        // box. Outside Tentra the radius of 0.4 w is half the 0.8 w width, which makes both ends
        // fully round.
        using var shape = look.Family == ArtFamily.Tentra
            ? Ink.RoundRect(w * 0.12f, 0, w * 0.88f, h, 2)
            : Ink.RoundRect(w * 0.1f, 0, w * 0.9f, h, w * 0.4f);
        Fill(c, shape, color, highlight);
    }

    public void Leg(SKCanvas c, float w, float h, SKColor trousers, bool highlight)
    {
        using var leg = look.Family == ArtFamily.Tentra ? Ink.RoundRect(w * 0.2f, 0, w * 0.8f, h * 0.82f, 2) : Ink.RoundRect(w * 0.2f, 0, w * 0.8f, h * 0.82f, w * 0.25f);
        Fill(c, leg, trousers, highlight);
        // Chrismax is tested before horror, so its brown boots win whatever the horror flag says.
        var shoeColor = look.Family == ArtFamily.Chrismax ? new SKColor(120, 60, 40) : look.Horror ? new SKColor(40, 30, 30) : new SKColor(250, 250, 250);
        // The shoe overlaps the leg, so no gap shows at the ankle: with h = 100 the leg ends at 82
        // while the shoe starts at 74, or at 76 for Tentra. It must be drawn after the leg to
        // cover its end.
        using var shoe = look.Family == ArtFamily.Tentra ? Ink.RoundRect(0, h * 0.76f, w, h, 2) : Ink.RoundRect(0, h * 0.74f, w, h, h * 0.1f);
        Fill(c, shoe, shoeColor, highlight);
    }

    /// <summary>A hand (glove or mitten), optionally gripping a drumstick, mallet or beater that points up.</summary>
    public void Hand(SKCanvas c, float w, float h, SKColor skin, PropKind grip, bool highlight)
    {
        if (grip is PropKind.Drum or PropKind.Xylophone or PropKind.Triangle)
        {
            var wood = look.Horror ? new SKColor(120, 90, 70) : new SKColor(230, 190, 130);
            // A line of 10 in the outline colour under a line of 6 in wood leaves a border of 2 on
            // each side.
            using var stick = Ink.Stroke(look.Outline, 10f);
            c.DrawLine(w * 0.5f, h * 0.75f, w * 0.5f, h * 0.06f, stick);
            using var inner = Ink.Stroke(wood, 6f);
            c.DrawLine(w * 0.5f, h * 0.75f, w * 0.5f, h * 0.06f, inner);
            if (grip == PropKind.Xylophone)
            {
                using var ball = Ink.Oval(w * 0.3f, 0, w * 0.7f, h * 0.16f);
                Fill(c, ball, look.Accent, highlight);
            }
        }
        var glove = look.Family == ArtFamily.Chrismax ? new SKColor(200, 40, 52) : skin;
        // The hand fills the w × w square at the bottom of the box, and the stick needs the room
        // above it, so h should exceed w. With w = 40 and h = 120 the square starts at 80 and the
        // stick runs from 90 up to about 7; the hand is painted later and covers the stick's lower
        // end.
        float top = h - w;
        using var shape = look.Family == ArtFamily.Tentra ? Ink.RoundRect(w * 0.1f, top + w * 0.1f, w * 0.9f, h - w * 0.1f, 3) : Ink.Oval(w * 0.08f, top + w * 0.08f, w * 0.92f, h - w * 0.08f);
        Fill(c, shape, glove, highlight);
    }

    public void Eyes(SKCanvas c, float w, float h, bool closed)
    {
        // Size comes from the height alone; the width only sets how far apart the eyes are.
        float r = h * 0.36f;
        for (int side = 0; side < 2; side++)
        {
            float cx = side == 0 ? w * 0.28f : w * 0.72f, cy = h * 0.5f;
            // The tests run from strongest to weakest: closed eyes look alike in all families,
            // horror eyes come next, and the family decides only for open eyes without horror.
            if (closed)
            {
                using var lid = Ink.Stroke(look.Horror ? look.Accent : look.Outline, 5f);
                // With y down, angles grow clockwise from the right, so 10° to 170° is the lower
                // half of the oval and the lid curves downwards.
                c.DrawArc(new SKRect(cx - r, cy - r * 0.6f, cx + r, cy + r * 0.6f), 10, 160, false, lid);
                continue;
            }
            if (look.Horror)
            {
                Ink.Glow(c, cx, cy, r * 1.35f, look.Accent.WithAlpha(150));
                using var socket = Ink.Fill(new SKColor(10, 4, 8));
                c.DrawOval(new SKRect(cx - r * 0.85f, cy - r * 0.8f, cx + r * 0.85f, cy + r * 0.8f), socket);
                using var iris = Ink.Fill(ThemeLook.Lighten(look.Accent, 0.4f));
                c.DrawCircle(cx, cy, r * 0.38f, iris);
                continue;
            }
            switch (look.Family)
            {
                case ArtFamily.Tentra:
                {
                    using var px = Ink.Fill(SKColors.White);
                    c.DrawRect(cx - r * 0.8f, cy - r * 0.8f, r * 1.6f, r * 1.6f, px);
                    using var pupil = Ink.Fill(new SKColor(10, 10, 20));
                    // The pupil spans -0.1 r to 0.6 r in both eyes instead of being mirrored, so
                    // the two look the same way.
                    c.DrawRect(cx - r * 0.1f, cy - r * 0.5f, r * 0.7f, r * 0.9f, pupil);
                    break;
                }
                case ArtFamily.Prismo:
                {
                    Ink.Glow(c, cx, cy, r * 1.3f, look.Accent.WithAlpha(120));
                    using var d = Ink.Polygon(cx, cy, r * 0.8f, r * 0.9f, 4, 90);
                    using var fill = Ink.Fill(SKColors.White);
                    c.DrawPath(d, fill);
                    using var core = Ink.Fill(new SKColor(30, 10, 70));
                    c.DrawCircle(cx, cy, r * 0.3f, core);
                    break;
                }
                default:
                {
                    using var white = Ink.Fill(SKColors.White);
                    using var edge = Ink.Stroke(look.Outline, 3.5f);
                    var oval = new SKRect(cx - r * 0.78f, cy - r, cx + r * 0.78f, cy + r);
                    c.DrawOval(oval, white);
                    c.DrawOval(oval, edge);
                    using var pupil = Ink.Fill(new SKColor(24, 18, 30));
                    c.DrawCircle(cx + r * 0.1f, cy + r * 0.1f, r * 0.42f, pupil);
                    using var spark = Ink.Fill(SKColors.White);
                    c.DrawCircle(cx + r * 0.24f, cy - r * 0.08f, r * 0.14f, spark);
                    break;
                }
            }
        }
    }

    public void Mouth(SKCanvas c, float w, float h, bool open)
    {
        var ink = look.Family == ArtFamily.Prismo ? SKColors.White : look.Outline;
        if (!open)
        {
            using var smile = Ink.Stroke(ink, 5f);
            // The oval starts above the box, but just its lower arc from 20° to 160° is drawn,
            // between about 0.3 h and 0.6 h.
            c.DrawArc(new SKRect(w * 0.2f, -h * 0.3f, w * 0.8f, h * 0.6f), 20, 140, false, smile);
            if (look.Horror) Ink.Stitches(c, new SKPoint(w * 0.22f, h * 0.35f), new SKPoint(w * 0.78f, h * 0.35f), 4, ink, 2.5f);
            return;
        }
        using var hole = Ink.Fill(look.Horror ? new SKColor(20, 4, 8) : new SKColor(90, 20, 30));
        using var edge = Ink.Stroke(ink, 4f);
        var rect = new SKRect(w * 0.25f, h * 0.08f, w * 0.75f, h * 0.94f);
        c.DrawOval(rect, hole);
        using var tongue = Ink.Fill(look.Horror ? look.Accent.WithAlpha(160) : new SKColor(240, 100, 110));
        c.DrawOval(new SKRect(w * 0.34f, h * 0.56f, w * 0.66f, h * 0.9f), tongue);
        // The outline follows the tongue so that the tongue cannot cover it; the horror teeth come
        // later still and overlap its upper edge.
        c.DrawOval(rect, edge);
        if (look.Horror)
        {
            using var teeth = Ink.Fill(new SKColor(230, 220, 190));
            for (int i = 0; i < 3; i++) c.DrawRect(w * (0.36f + i * 0.1f), h * 0.1f, w * 0.07f, h * 0.16f, teeth);
        }
    }

    public void Hat(SKCanvas c, float w, float h, HatKind kind, SKColor color, bool highlight)
    {
        if (look.Family == ArtFamily.Chrismax)
        {
            // Winter hats: a Santa hat, a bobble beanie or an elf cap, by costume.
            bool santa = kind is HatKind.None or HatKind.Top or HatKind.Spiky;
            var red = santa ? new SKColor(214, 36, 48) : color;
            using var cone = new SKPath();
            cone.MoveTo(w * 0.12f, h * 0.8f);
            cone.QuadTo(w * 0.4f, h * 0.0f, w * 0.86f, h * 0.18f);
            cone.LineTo(w * 0.88f, h * 0.8f);
            cone.Close();
            Fill(c, cone, red, highlight);
            using var brim = Ink.RoundRect(w * 0.06f, h * 0.7f, w * 0.94f, h * 0.98f, h * 0.14f);
            Fill(c, brim, new SKColor(250, 250, 252), highlight);
            using var bob = Ink.Oval(w * 0.78f, h * 0.06f, w * 0.98f, h * 0.34f);
            Fill(c, bob, new SKColor(250, 250, 252), highlight);
            return;
        }
        var hatColor = look.Horror ? ThemeLook.Darken(color, 0.4f) : ThemeLook.Darken(color, 0.15f);
        switch (kind)
        {
            case HatKind.Cap:
            {
                using var dome = new SKPath();
                // The oval's box reaches below the hat box to 1.3 h, which puts its centre at 0.75
                // h. The upper half drawn here therefore ends at that height, where the peak
                // overlaps it.
                dome.AddArc(new SKRect(w * 0.14f, h * 0.2f, w * 0.86f, h * 1.3f), 180, 180);
                dome.Close();
                Fill(c, dome, hatColor, highlight);
                using var peak = Ink.RoundRect(w * 0.5f, h * 0.66f, w, h * 0.82f, 6);
                Fill(c, peak, ThemeLook.Darken(hatColor, 0.2f), highlight);
                break;
            }
            case HatKind.Band:
            {
                using var band = Ink.RoundRect(w * 0.1f, h * 0.62f, w * 0.9f, h * 0.84f, 8);
                // Takes the theme's accent, so the costume colour passed in has no effect on a
                // band.
                Fill(c, band, look.Accent, highlight);
                break;
            }
            case HatKind.Headphones:
            {
                using var arc = Ink.Stroke(look.Outline, 16f);
                c.DrawArc(new SKRect(w * 0.08f, h * 0.18f, w * 0.92f, h * 1.6f), 180, 180, false, arc);
                using var inner = Ink.Stroke(hatColor, 9f);
                c.DrawArc(new SKRect(w * 0.08f, h * 0.18f, w * 0.92f, h * 1.6f), 180, 180, false, inner);
                // The arcs end at 0.89 h, 0.08 w in from each side. The cups, 0.16 w wide, are
                // centred on those ends and drawn last to hide them.
                using var cupL = Ink.RoundRect(0, h * 0.6f, w * 0.16f, h, 8);
                using var cupR = Ink.RoundRect(w * 0.84f, h * 0.6f, w, h, 8);
                Fill(c, cupL, hatColor, highlight);
                Fill(c, cupR, hatColor, highlight);
                break;
            }
            case HatKind.Spiky:
            {
                using var spikes = new SKPath();
                spikes.MoveTo(w * 0.16f, h);
                for (int i = 0; i < 5; i++)
                {
                    // Tips alternate between 0.25 h and 0.4 h with valleys at 0.85 h. Tip and
                    // valley are 0.07 w apart, so the next tip, 0.14 w on, follows evenly.
                    spikes.LineTo(w * (0.22f + i * 0.14f), h * (0.25f + (i % 2) * 0.15f));
                    spikes.LineTo(w * (0.29f + i * 0.14f), h * 0.85f);
                }
                spikes.LineTo(w * 0.84f, h);
                spikes.Close();
                Fill(c, spikes, hatColor, highlight);
                break;
            }
            case HatKind.Top:
            {
                using var crown = Ink.RoundRect(w * 0.26f, h * 0.05f, w * 0.74f, h * 0.86f, 6);
                Fill(c, crown, new SKColor(30, 26, 34), highlight);
                using var brim = Ink.RoundRect(w * 0.1f, h * 0.8f, w * 0.9f, h * 0.96f, 6);
                Fill(c, brim, new SKColor(30, 26, 34), highlight);
                // The ribbon alone shows the costume colour; crown and brim have a fixed dark one.
                // It is filled directly, so the highlight does not change it.
                using var ribbon = Ink.Fill(color);
                c.DrawRect(w * 0.27f, h * 0.6f, w * 0.46f, h * 0.12f, ribbon);
                break;
            }
        }
    }

    public void Scarf(SKCanvas c, float w, float h, SKColor color, bool highlight)
    {
        using var wrap = Ink.RoundRect(w * 0.04f, 0, w * 0.96f, h * 0.42f, h * 0.2f);
        Fill(c, wrap, color, highlight);
        // The tail starts at 0.2 h, inside the wrap that reaches 0.42 h, and is drawn over it so
        // that it seems to hang from the knot.
        using var tail = Ink.RoundRect(w * 0.56f, h * 0.2f, w * 0.8f, h, 8);
        Fill(c, tail, ThemeLook.Darken(color, 0.1f), highlight);
        using var stripe = Ink.Stroke(new SKColor(255, 255, 255, 200), 6f);
        c.DrawLine(w * 0.58f, h * 0.7f, w * 0.78f, h * 0.7f, stripe);
        c.DrawLine(w * 0.3f, h * 0.05f, w * 0.3f, h * 0.38f, stripe);
    }

    public static void Shadow(SKCanvas c, float w, float h)
    {
        using var paint = Ink.Radial(new SKPoint(w / 2, h / 2), w / 2, new SKColor(0, 0, 0, 110), new SKColor(0, 0, 0, 0));
        c.Save();
        // Squashes a circle of radius w / 2 about its centre into a w × h ellipse, and the
        // gradient with it, so the fade reaches 0 right at the rim. For 200 × 40 the factor is
        // 0.2. The width is the divisor and must be above zero.
        c.Scale(1f, h / w, w / 2, h / 2);
        c.DrawCircle(w / 2, h / 2, w / 2, paint);
        c.Restore();
    }

    /// <summary>The light behind a highlighted character: a soft white glow in its outline.</summary>
    public static void Halo(SKCanvas c, float w, float h)
    {
        using var paint = Ink.Radial(new SKPoint(w / 2, h * 0.55f), h * 0.55f, new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0));
        c.Save();
        // Here the height sets the radius and the x axis is scaled, so h must be above zero. The
        // glow reaches from 0 to 1.1 h and 0.05 w past each side of the box, fading to nothing at
        // that rim.
        c.Scale(w / h, 1f, w / 2, h * 0.55f);
        c.DrawCircle(w / 2, h * 0.55f, h * 0.55f, paint);
        c.Restore();
    }
}
