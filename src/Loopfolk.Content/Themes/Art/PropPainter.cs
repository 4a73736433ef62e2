/*
 * Paints one prop per call from simple shapes, with nearly all measures given as shares of the
 * box, so a drawing follows whatever width and height it gets. Draw first derives a line width and
 * a small palette from the theme's look, then branches on the kind. Within a branch the order of
 * calls is the depth order: later parts cover the ends and edges of earlier ones. Ink.Shape does
 * the lit, outlined parts, and plain strokes and fills add the details. Size offers a box per
 * kind, with a shared fallback for kinds it doesn't list.
 */
using SkiaSharp;

namespace Loopfolk.Content.Themes.Art;

/// <summary>Draws the instruments and gear the characters hold or stand behind, each in its own box (y down).</summary>
internal static class PropPainter
{
    /// <summary>The prop's size in canvas units for the rig.</summary>
    public static (float W, float H) Size(PropKind kind) => kind switch
    {
        PropKind.Drum => (190, 150),
        PropKind.Bongos => (200, 120),
        PropKind.Turntable => (220, 110),
        PropKind.KnobBox => (200, 110),
        PropKind.Keyboard => (230, 100),
        PropKind.Xylophone => (230, 110),
        PropKind.Guitar => (210, 90),
        PropKind.Flute => (150, 30),
        PropKind.Trumpet => (120, 60),
        PropKind.Megaphone => (100, 80),
        PropKind.Triangle => (80, 80),
        _ => (60, 80),
    };

    /// <summary>
    /// Draws from (0, 0) to (w, h), so the caller must move the canvas to the prop's place first.
    /// The tint colours a main part or an accent, depending on the kind. A kind with no case below,
    /// such as None, paints nothing.
    /// </summary>
    public static void Draw(SKCanvas c, PropKind kind, float w, float h, SKColor tint, ThemeLook look)
    {
        var line = look.Outline;
        // Outlines grow with the box but stay at least 2 wide: a width of 200 gives 5, while 60
        // would give 1.5 and is raised to 2.
        float lw = MathF.Max(2f, w * 0.025f);
        // Horror themes swap these shared materials for duller, darker ones; a branch that needs
        // another material makes the same choice itself.
        var metal = look.Horror ? new SKColor(120, 116, 110) : new SKColor(205, 212, 222);
        var wood = look.Horror ? new SKColor(90, 52, 36) : new SKColor(196, 122, 62);
        var dark = look.Horror ? new SKColor(24, 20, 24) : new SKColor(44, 46, 58);
        switch (kind)
        {
            case PropKind.Drum:
            {
                // The legs start at 0.55 and 0.6 of the height, behind the shell that reaches down
                // to 0.62, so their tops are hidden.
                using var legs = Ink.Stroke(metal, lw * 1.4f);
                c.DrawLine(w * 0.3f, h * 0.55f, w * 0.15f, h, legs);
                c.DrawLine(w * 0.7f, h * 0.55f, w * 0.85f, h, legs);
                c.DrawLine(w * 0.5f, h * 0.6f, w * 0.5f, h, legs);
                using var shell = Ink.RoundRect(w * 0.08f, h * 0.22f, w * 0.92f, h * 0.62f, 10);
                Ink.Shape(c, shell, tint, line, lw);
                using var stripe = Ink.Stroke(ThemeLook.Lighten(tint, 0.6f), lw * 1.5f);
                for (int i = 0; i < 5; i++) c.DrawLine(w * (0.12f + i * 0.19f), h * 0.26f, w * (0.2f + i * 0.19f), h * 0.58f, stripe);
                // The head comes after shell and stripes because its oval, down to 0.34 of the
                // height, has to cover the shell's straight top edge at 0.22.
                using var head = Ink.Oval(w * 0.06f, h * 0.1f, w * 0.94f, h * 0.34f);
                Ink.Shape(c, head, new SKColor(246, 240, 228), line, lw, gloss: false);
                break;
            }
            case PropKind.Bongos:
                for (int i = 0; i < 2; i++)
                {
                    // Both drums end at the same bottom line, so the second one, whose top starts
                    // higher, comes out taller.
                    float l = i == 0 ? w * 0.04f : w * 0.52f, r = i == 0 ? w * 0.48f : w * 0.96f, top = i == 0 ? h * 0.18f : h * 0.08f;
                    using var body = new SKPath();
                    body.MoveTo(l, top + h * 0.1f); body.LineTo(r, top + h * 0.1f); body.LineTo(r - w * 0.08f, h * 0.96f); body.LineTo(l + w * 0.08f, h * 0.96f); body.Close();
                    Ink.Shape(c, body, wood, line, lw);
                    // The skin is centred close to the body's flat top edge and hides it, which
                    // makes the drum look round.
                    using var skin = Ink.Oval(l, top, r, top + h * 0.22f);
                    Ink.Shape(c, skin, new SKColor(240, 226, 200), line, lw, gloss: false);
                }
                break;
            case PropKind.Turntable:
            {
                using var deck = Ink.RoundRect(w * 0.02f, h * 0.3f, w * 0.98f, h * 0.96f, 12);
                Ink.Shape(c, deck, dark, line, lw);
                // Disc, groove and label share the centre (0.38 w, 0.41 h); moving one means
                // moving all three. The flattened ovals suggest a plate seen at a slant.
                using var disc = Ink.Oval(w * 0.1f, h * 0.2f, w * 0.66f, h * 0.62f);
                Ink.Shape(c, disc, new SKColor(20, 20, 24), line, lw, gloss: false);
                using var grooves = Ink.Stroke(new SKColor(90, 90, 100), lw * 0.6f);
                c.DrawOval(new SKRect(w * 0.18f, h * 0.26f, w * 0.58f, h * 0.56f), grooves);
                using var label = Ink.Fill(tint);
                c.DrawOval(new SKRect(w * 0.32f, h * 0.35f, w * 0.44f, h * 0.47f), label);
                using var arm = Ink.Stroke(metal, lw * 1.3f);
                // Drawn after the disc so that its tip, just inside the disc's right edge, lies on
                // top of the record.
                c.DrawLine(w * 0.86f, h * 0.4f, w * 0.62f, h * 0.5f, arm);
                using var lights = Ink.Fill(look.Accent);
                c.DrawCircle(w * 0.8f, h * 0.78f, lw * 2, lights);
                c.DrawCircle(w * 0.9f, h * 0.78f, lw * 2, lights);
                break;
            }
            case PropKind.KnobBox:
            {
                using var box = Ink.RoundRect(w * 0.03f, h * 0.12f, w * 0.97f, h * 0.96f, 14);
                Ink.Shape(c, box, dark, line, lw);
                for (int i = 0; i < 4; i++)
                {
                    float cx = w * (0.16f + i * 0.22f);
                    // Both sides are measured from the width, which keeps the knob a circle in a
                    // box of any proportions: 28 by 28 units at a width of 200.
                    using var knob = Ink.Oval(cx - w * 0.07f, h * 0.3f, cx + w * 0.07f, h * 0.3f + w * 0.14f);
                    // Even knobs take the tint and a green light, odd ones the theme's accent and
                    // a red light.
                    Ink.Shape(c, knob, i % 2 == 0 ? tint : look.Accent, line, lw * 0.7f);
                    using var led = Ink.Fill(i % 2 == 0 ? new SKColor(120, 255, 160) : new SKColor(255, 90, 90));
                    c.DrawCircle(cx, h * 0.8f, lw * 1.5f, led);
                }
                break;
            }
            case PropKind.Keyboard:
            {
                using var bodyPath = Ink.RoundRect(w * 0.02f, h * 0.1f, w * 0.98f, h * 0.7f, 10);
                Ink.Shape(c, bodyPath, tint, line, lw);
                using var white = Ink.Fill(SKColors.White);
                using var black = Ink.Fill(new SKColor(24, 24, 30));
                using var sep = Ink.Stroke(new SKColor(70, 70, 80), 1.5f);
                c.DrawRect(w * 0.06f, h * 0.3f, w * 0.88f, h * 0.34f, white);
                // The white strip is a single rectangle; eleven separators cut it into twelve
                // keys, each 0.88 / 12 = 0.0733 of the width.
                for (int i = 1; i < 12; i++) c.DrawLine(w * (0.06f + i * 0.0733f), h * 0.3f, w * (0.06f + i * 0.0733f), h * 0.64f, sep);
                for (int i = 0; i < 11; i++)
                {
                    // Gap i lies between white keys i and i + 1, counted from C. Gaps 2 and 6 of
                    // each seven are E-F and B-C, which have no black key, so 2, 6 and 9 are
                    // skipped and eight black keys remain.
                    if (i % 7 is 2 or 6) continue;
                    // Half a black key's width is taken off so that the key straddles its
                    // separator.
                    float x = w * (0.06f + (i + 1) * 0.0733f) - w * 0.018f;
                    c.DrawRect(x, h * 0.3f, w * 0.036f, h * 0.2f, black);
                }
                using var stand = Ink.Stroke(metal, lw * 1.4f);
                c.DrawLine(w * 0.2f, h * 0.7f, w * 0.12f, h, stand);
                c.DrawLine(w * 0.8f, h * 0.7f, w * 0.88f, h, stand);
                break;
            }
            case PropKind.Xylophone:
            {
                using var frame = Ink.Stroke(wood, lw * 2f);
                c.DrawLine(w * 0.05f, h * 0.42f, w * 0.95f, h * 0.32f, frame);
                c.DrawLine(w * 0.05f, h * 0.72f, w * 0.95f, h * 0.6f, frame);
                c.DrawLine(w * 0.2f, h * 0.7f, w * 0.14f, h, frame);
                c.DrawLine(w * 0.8f, h * 0.62f, w * 0.86f, h, frame);
                for (int i = 0; i < 7; i++)
                {
                    // Each bar loses 0.018 of the height at both ends compared with the one
                    // before, so lengths fall from 0.66 h for the first to 0.444 h for the
                    // seventh.
                    float x = w * (0.08f + i * 0.125f), shrink = i * h * 0.018f;
                    tint.ToHsv(out float hue, out float s, out float v);
                    using var bar = Ink.RoundRect(x, h * 0.16f + shrink, x + w * 0.1f, h * 0.82f - shrink, 5);
                    // Hue moves 45 degrees per bar and wraps at 360, so seven bars never repeat
                    // one. Saturation is capped at 70 and brightness raised to at least 80 on a
                    // scale of 100; a grey tint keeps saturation 0, and its bars then stay grey.
                    Ink.Shape(c, bar, SKColor.FromHsv((hue + i * 45f) % 360f, Math.Min(s, 70f), Math.Max(v, 80f)), line, lw * 0.7f);
                }
                break;
            }
            case PropKind.Guitar:
            {
                // The neck goes first, so the body covers its left end and the headstock its right
                // end.
                using var neck = Ink.Fill(wood);
                c.DrawRect(w * 0.42f, h * 0.4f, w * 0.5f, h * 0.16f, neck);
                using var headstock = Ink.RoundRect(w * 0.88f, h * 0.3f, w, h * 0.66f, 4);
                Ink.Shape(c, headstock, ThemeLook.Darken(wood, 0.3f), line, lw * 0.7f, gloss: false);
                using var body = new SKPath();
                body.AddOval(new SKRect(0, h * 0.05f, w * 0.3f, h * 0.95f));
                body.AddOval(new SKRect(w * 0.2f, h * 0.18f, w * 0.48f, h * 0.82f));
                // Merges the two overlapping ovals into one contour; without this the outline
                // would also run through the middle of the body. If Simplify yields null, the
                // unmerged path is used.
                using var simple = body.Simplify() ?? body;
                Ink.Shape(c, simple, tint, line, lw);
                using var hole = Ink.Fill(new SKColor(30, 20, 16));
                c.DrawCircle(w * 0.28f, h * 0.5f, h * 0.13f, hole);
                using var strings = Ink.Stroke(new SKColor(240, 240, 230), 1.4f);
                // Three strings, 0.05 of the height apart, drawn after the hole so that they pass
                // over it.
                for (int i = -1; i <= 1; i++) c.DrawLine(w * 0.18f, h * (0.5f + i * 0.05f), w * 0.92f, h * (0.48f + i * 0.05f), strings);
                break;
            }
            case PropKind.Flute:
            {
                // The radius is half of the tube's 0.6 h thickness, which makes the ends fully
                // round.
                using var tube = Ink.RoundRect(0, h * 0.2f, w, h * 0.8f, h * 0.3f);
                Ink.Shape(c, tube, metal, line, lw * 0.8f);
                using var holes = Ink.Fill(dark);
                for (int i = 0; i < 6; i++) c.DrawCircle(w * (0.35f + i * 0.1f), h * 0.5f, h * 0.13f, holes);
                break;
            }
            case PropKind.Trumpet:
            {
                var brass = look.Horror ? new SKColor(150, 120, 60) : new SKColor(250, 196, 60);
                using var tube = Ink.RoundRect(0, h * 0.38f, w * 0.7f, h * 0.62f, h * 0.12f);
                Ink.Shape(c, tube, brass, line, lw * 0.8f);
                // The bell starts at 0.6 of the width and the tube runs on to 0.7, so the bell
                // covers the tube's rounded end and no gap shows.
                using var bell = new SKPath();
                bell.MoveTo(w * 0.6f, h * 0.4f); bell.LineTo(w, h * 0.05f); bell.LineTo(w, h * 0.95f); bell.LineTo(w * 0.6f, h * 0.6f); bell.Close();
                Ink.Shape(c, bell, brass, line, lw * 0.8f);
                using var valves = Ink.Fill(ThemeLook.Darken(brass, 0.3f));
                // The valves reach 0.02 of the height into the tube, so they appear joined to it.
                for (int i = 0; i < 3; i++) c.DrawRect(w * (0.2f + i * 0.12f), h * 0.18f, w * 0.06f, h * 0.22f, valves);
                break;
            }
            case PropKind.Megaphone:
            {
                using var cone = new SKPath();
                cone.MoveTo(w * 0.1f, h * 0.38f); cone.LineTo(w * 0.95f, h * 0.05f); cone.LineTo(w * 0.95f, h * 0.95f); cone.LineTo(w * 0.1f, h * 0.62f); cone.Close();
                Ink.Shape(c, cone, look.Horror ? new SKColor(150, 40, 40) : new SKColor(250, 250, 250), line, lw);
                using var band = Ink.Stroke(tint, lw * 2.2f);
                // At mid-width the cone spans about 0.22 to 0.78 of the height, so the band stops
                // just inside its slanted edges.
                c.DrawLine(w * 0.5f, h * 0.24f, w * 0.5f, h * 0.76f, band);
                using var grip = Ink.RoundRect(w * 0.0f, h * 0.36f, w * 0.16f, h * 0.64f, 4);
                Ink.Shape(c, grip, dark, line, lw * 0.7f, gloss: false);
                break;
            }
            case PropKind.Triangle:
            {
                using var path = new SKPath();
                path.MoveTo(w * 0.5f, h * 0.08f); path.LineTo(w * 0.92f, h * 0.88f); path.LineTo(w * 0.08f, h * 0.88f);
                // A bent rod has no area for Ink.Shape to fill, so the outline is a wider stroke
                // beneath the metal one. At a width of 80 the strokes are 11.2 and 6.4, leaving
                // 2.4 of outline on each side.
                using var edge = Ink.Stroke(line, w * 0.14f);
                c.DrawPath(path, edge);
                using var tri = Ink.Stroke(metal, w * 0.08f);
                c.DrawPath(path, tri);
                break;
            }
            case PropKind.Whistle:
            {
                using var body = Ink.RoundRect(w * 0.05f, h * 0.35f, w * 0.9f, h * 0.85f, h * 0.2f);
                Ink.Shape(c, body, look.Horror ? metal : new SKColor(255, 215, 64), line, lw);
                using var hole = Ink.Fill(dark);
                c.DrawCircle(w * 0.65f, h * 0.55f, h * 0.09f, hole);
                using var cord = Ink.Stroke(tint, lw);
                // Angles run clockwise with y down: from 150 degrees, at the lower left, over the
                // top to 390, which is 30 at the lower right. The loop stays open at the bottom.
                c.DrawArc(new SKRect(w * 0.1f, 0, w * 0.5f, h * 0.4f), 150, 240, false, cord);
                break;
            }
            case PropKind.Shaker:
            {
                using var egg = Ink.Oval(w * 0.12f, h * 0.02f, w * 0.88f, h * 0.62f);
                Ink.Shape(c, egg, tint, line, lw);
                using var dots = Ink.Fill(ThemeLook.Lighten(tint, 0.7f));
                c.DrawCircle(w * 0.38f, h * 0.26f, w * 0.06f, dots);
                c.DrawCircle(w * 0.6f, h * 0.36f, w * 0.06f, dots);
                // Drawn after the egg and overlapping its lower end, so the handle appears in
                // front.
                using var handle = Ink.RoundRect(w * 0.38f, h * 0.56f, w * 0.62f, h, 6);
                Ink.Shape(c, handle, wood, line, lw, gloss: false);
                break;
            }
            case PropKind.Mic:
            {
                using var handle = new SKPath();
                handle.MoveTo(w * 0.3f, h * 0.45f); handle.LineTo(w * 0.7f, h * 0.45f); handle.LineTo(w * 0.58f, h); handle.LineTo(w * 0.42f, h); handle.Close();
                Ink.Shape(c, handle, dark, line, lw);
                // Overlaps the handle's top by 0.05 of the height and is drawn later, which hides
                // the handle's straight upper edge.
                using var head = Ink.Oval(w * 0.18f, 0, w * 0.82f, h * 0.5f);
                Ink.Shape(c, head, metal, line, lw);
                using var mesh = Ink.Stroke(ThemeLook.Darken(metal, 0.35f), 1.5f);
                c.DrawLine(w * 0.26f, h * 0.25f, w * 0.74f, h * 0.25f, mesh);
                c.DrawLine(w * 0.5f, h * 0.03f, w * 0.5f, h * 0.47f, mesh);
                using var band = Ink.Fill(tint);
                c.DrawRect(w * 0.32f, h * 0.5f, w * 0.36f, h * 0.08f, band);
                break;
            }
        }
    }
}
