/*
 * Assembles the panel's object tree in a single call to Build and returns it still hidden, because
 * the root's canvas group starts transparent and non-interactive. Build places the dim, the card
 * and the close button, and Step turns each entry of the text table into a row. For each row,
 * Paint draws a picture with Skia and Overlay lays icon objects over it. One zero-based step index
 * selects the text, the picture and the overlay, so all three must keep the same order. Layout
 * code measures y upwards from the bottom-left corner, while painting code measures it downwards
 * from the top.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using SkiaSharp;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Panels;

/// <summary>
/// The "How to play" panel: a card that pops in over a dim, with four illustrated steps (drag a sound onto a
/// character; loops stay in time; tap a character to mute, solo or remove; record the mix) and a close button.
/// </summary>
internal static class TutorialPanelTemplate
{
    /// <summary>
    /// The height is a fixed budget for four rows, the ribbon and the close button. Nothing adapts
    /// to it, so a change here moves the rows and ribbon, while the button stays 70 units above the
    /// bottom edge.
    /// </summary>
    public const float CardWidth = 960f, CardHeight = 1580f;
    /// <summary>
    /// PictureSize sets both the displayed size and the pixel size of the canvas. The painting
    /// methods use literal coordinates for 236, so changing it alone would leave the drawings off
    /// centre.
    /// </summary>
    private const float StepHeight = 280f, StepGap = 22f, PictureSize = 236f;

    /// <summary>
    /// The position of an entry is its step index. Reordering the table also means reordering the
    /// cases in Paint and Overlay, or a text would appear beside another step's picture.
    /// </summary>
    private static readonly (string Title, string Body)[] Steps =
    [
        ("Drag a sound", "Drag a sound icon from the tray onto a character."),
        ("Loops in time", "The character plays it as a loop, and every loop stays in time."),
        ("Mute, solo, remove", "Tap a character for its mute, solo and remove buttons."),
        ("Record", "Record your mix with the record button."),
    ];

    public static PanelTutInGamePlay Build(SpriteFactory art)
    {
        var root = UiKit.PanelRoot("PanelTutInGamePlay", out var group);
        var panel = root.gameObject.AddComponent<PanelTutInGamePlay>();
        panel.canvasGroup = group;
        UiKit.Dim(root, 0.6f);

        // Pivoted at its centre, so the panel's pop on show grows it from the middle of the screen.
        var card = Rect(root, "Card", 0, 0, CardWidth, CardHeight);
        card.anchorMin = card.anchorMax = card.pivot = new Vector2(0.5f, 0.5f);
        // The position is relative to the anchors, so it is cleared after they move to the centre;
        // zero then means the middle of the root.
        card.anchoredPosition = Vector2.Zero;
        // The panel gets the card rather than the root, so an animation of this transform carries
        // the ribbon, rows and button along, while the dim, a sibling of the card, stays full
        // size.
        panel.contentTrans = card;
        UiKit.Card(art, card, "Body", 0, 0, CardWidth, CardHeight, UiKit.Dusk, outline: UiKit.Cream, outlineWidth: 6f,
            shadow: true, fillBottom: UiKit.Plum);
        Ribbon(art, card);

        for (int i = 0; i < Steps.Length; i++)
        {
            // Rows are stacked downwards from 140 units below the card's top, and y is each row's
            // bottom edge: 1160, 858, 556 and 254 for the four steps. The close button ends at 70
            // + 140 = 210, which leaves 44 units under the last row. A fifth row would land at
            // -48, across the button and past the card's edge.
            float y = CardHeight - 140 - (i + 1) * StepHeight - i * StepGap;
            Step(art, card, i, y);
        }
        panel._btnClose = UiKit.PillButton(art, card, "BtnClose", "Got it!", (CardWidth - 440) / 2, 70, 440, 140, UiKit.Teal, IconKind.Check, 60);
        return panel;
    }

    private static void Ribbon(SpriteFactory art, RectTransform card)
    {
        const float width = 620, height = 150;
        // The bottom edge is 1580 - 75 - 10 = 1495 and the top edge 1645, so the ribbon overhangs
        // the card by 65 units and ends 55 above the first row.
        var ribbon = Rect(card, "Header", (CardWidth - width) / 2, CardHeight - height / 2 - 10, width, height);
        var image = ribbon.gameObject.AddComponent<Image>();
        // The sprite is as tall as the ribbon but only 240 wide; slicing stretches its middle to
        // 620 and leaves the rounded ends undistorted.
        image.sprite = art.Button(240, (int)height, UiKit.Orange, outline: UiKit.Cream, outlineWidth: 6f);
        image.type = ImageType.Sliced;
        image.raycastTarget = false;
        UiKit.Heading(ribbon, "Title", "How to play", 20, 12, width - 40, height - 12, 72);
    }

    /// <summary>One step: a panel with its picture and number badge on the left, a title and a sentence on the right.</summary>
    private static void Step(SpriteFactory art, RectTransform card, int index, float y)
    {
        const float x = 40, width = CardWidth - 80;
        var row = Rect(card, $"Step{index + 1}", x, y, width, StepHeight);
        var back = row.gameObject.AddComponent<Image>();
        // One 120 × 120 sprite serves the whole 880 × 280 row: with a radius of 40, slicing keeps
        // the corners and stretches only what lies between them.
        back.sprite = art.Panel(120, 120, new PanelStyle { Fill = UiKit.Night.WithAlpha(0.5f), CornerRadius = 40, Outline = UiKit.Cream.WithAlpha(0.16f), OutlineWidth = 3 });
        back.type = ImageType.Sliced;
        back.raycastTarget = false;

        float pictureY = (StepHeight - PictureSize) / 2;
        var picture = Rect(row, "Picture", 22, pictureY, PictureSize, PictureSize).gameObject.AddComponent<Image>();
        // The name passed to Get carries the step number because the painter's result depends on
        // the index; both have to vary together.
        picture.sprite = art.Get($"tutorial:step{index + 1}", (int)PictureSize, (int)PictureSize, c => Paint(c, index));
        picture.raycastTarget = false;
        Overlay(art, picture.rectTransform, index);

        // Added after the picture so that it draws over it: the badge covers 4 to 80 across and
        // 200 to 276 up, overlapping the picture's top-left corner.
        var badge = Rect(row, "Number", 4, StepHeight - 80, 76, 76).gameObject.AddComponent<Image>();
        badge.sprite = art.Circle(76, UiKit.Sun, Color.White, 4f);
        badge.raycastTarget = false;
        UiKit.Label(badge.transform, "Label", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 2, 76, 76, 44, color: UiKit.Ink, bold: true);

        // The text starts at 22 + 236 + 30 = 288 and is 880 - 288 - 24 = 568 wide. The title
        // occupies 184 to 254 and the sentence 24 to 178, so the two boxes do not meet.
        float textX = 22 + PictureSize + 30, textWidth = width - textX - 24;
        UiKit.Label(row, "Title", Steps[index].Title, textX, StepHeight - 96, textWidth, 70, 50, TextAnchor.MiddleLeft, UiKit.Sun, bold: true);
        UiKit.Label(row, "Text", Steps[index].Body, textX, 24, textWidth, StepHeight - 126, 40, TextAnchor.UpperLeft, UiKit.Cream);
    }

    /// <summary>The game's own icons laid over a picture: the pointing hand on the dragged icon, the three slot buttons.</summary>
    private static void Overlay(SpriteFactory art, RectTransform picture, int index)
    {
        // Steps 1 and 3 have no case, as their pictures are complete when painted. Positions here
        // are y up within the picture, so a height y matches canvas height 236 - y.
        switch (index)
        {
            case 0:
                // The negative y lets the hand hang 6 units below the picture, which is possible
                // because it is a separate object and not part of the painted canvas.
                Icon(art, picture, "Hand", IconKind.Pointer, 62, -6, 78, Color.White);
                break;
            case 2:
                // Discs 60 wide at 22, 88 and 154 leave gaps of 6 and span 22 to 214, centred on
                // the picture's middle at 118.
                MiniButton(art, picture, "Mute", 22, IconKind.SpeakerMuted);
                MiniButton(art, picture, "Solo", 88, IconKind.Heart);
                MiniButton(art, picture, "Remove", 154, IconKind.Trash);
                break;
        }
    }

    private static void MiniButton(SpriteFactory art, RectTransform parent, string name, float x, IconKind kind)
    {
        var disc = Rect(parent, name, x, 8, 60, 60).gameObject.AddComponent<Image>();
        disc.sprite = art.Circle(60, UiKit.Orange, Color.White, 3f);
        disc.raycastTarget = false;
        Icon(art, disc.rectTransform, "Icon", kind, 12, 12, 36, Color.White);
    }

    private static void Icon(SpriteFactory art, RectTransform parent, string name, IconKind kind, float x, float y, float size, Color color)
    {
        var icon = Rect(parent, name, x, y, size, size).gameObject.AddComponent<Image>();
        icon.sprite = art.Icon(kind, (int)size, color);
        icon.raycastTarget = false;
    }

    // The pictures, on a 236-pixel canvas with y down.
    private static void Paint(SKCanvas c, int index)
    {
        const float s = PictureSize;
        using (var frame = Fill(new SKColor(0x5C, 0x4A, 0x94)))
            c.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, s, s), 36, 36), frame);
        using (var glow = new SKPaint { IsAntialias = true })
        {
            // Both stops share one colour and differ only in alpha, 90 to 0, so the glow fades out
            // without a tint. Clamp keeps everything beyond the radius transparent, and reusing
            // the frame's rounded shape keeps the corners clear.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.6f, s * 0.35f), s * 0.6f,
                [new SKColor(0xFF, 0xD9, 0x3D, 90), new SKColor(0xFF, 0xD9, 0x3D, 0)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, s, s), 36, 36), glow);
        }
        switch (index)
        {
            case 0: PaintDrag(c); break;
            case 1: PaintLoop(c); break;
            case 2: PaintControls(c); break;
            // Step 3 lands here, as would any later index.
            default: PaintRecord(c); break;
        }
    }

    /// <summary>A tray tile with a note at the bottom left and a dashed arc to a waiting character.</summary>
    private static void PaintDrag(SKCanvas c)
    {
        Character(c, 160, 112, 0.9f, new SKColor(0x2E, 0xC4, 0xB6));
        using (var dash = Stroke(SKColors.White, 6))
        {
            // Round caps lengthen each dash by half the stroke width at both ends, so 12 on and 10
            // off at width 6 shows as 18 on and 4 off.
            dash.PathEffect = SKPathEffect.CreateDash([12, 10], 0);
            using var arc = SKPath.ParseSvgPathData("M60 150 Q60 70 112 82");
            c.DrawPath(arc, dash);
        }
        using (var head = Fill(SKColors.White))
        {
            using var arrow = SKPath.ParseSvgPathData("M104 68 L126 84 L102 96 Z");
            c.DrawPath(arrow, head);
        }
        // Painted after the arc, whose start at (60, 150) lies on the tile's top edge, so the tile
        // covers the line's end.
        var tile = new SKRoundRect(new SKRect(20, 150, 96, 226), 18, 18);
        using (var fill = Fill(new SKColor(0xFF, 0x8A, 0x3D))) c.DrawRoundRect(tile, fill);
        using (var rim = Stroke(SKColors.White, 5)) c.DrawRoundRect(tile, rim);
        Note(c, 52, 204, 1f, SKColors.White);
    }

    /// <summary>A character singing notes inside a looping arrow.</summary>
    private static void PaintLoop(SKCanvas c)
    {
        using (var ring = Stroke(new SKColor(0xFF, 0xF8, 0xEC), 12))
        {
            using var arc = new SKPath();
            // Angles run clockwise from three o'clock, so the arc goes from -70 to 230 degrees and
            // leaves a 60-degree gap at the top. The arrowhead below sits on its starting point,
            // near (151, 28).
            arc.AddArc(new SKRect(22, 22, 214, 214), -70, 300);
            c.DrawPath(arc, ring);
        }
        using (var head = Fill(new SKColor(0xFF, 0xF8, 0xEC)))
        {
            using var arrow = SKPath.ParseSvgPathData("M146 6 L178 38 L134 48 Z");
            c.DrawPath(arrow, head);
        }
        Character(c, 118, 128, 0.85f, new SKColor(0xFF, 0x6B, 0x6B), singing: true);
        Note(c, 176, 98, 0.8f, new SKColor(0xFF, 0xD9, 0x3D));
        Note(c, 60, 84, 0.65f, new SKColor(0xFF, 0xD9, 0x3D));
    }

    /// <summary>A playing character above the row of its three buttons (the buttons are laid over as icons).</summary>
    private static void PaintControls(SKCanvas c)
    {
        // At scale 0.75 the body ends at 74 + 120 × 0.75 = 164, just above the overlaid buttons,
        // whose tops are at 236 - 68 = 168.
        Character(c, 118, 74, 0.75f, new SKColor(0x7B, 0x61, 0xFF));
        using var tap = Stroke(SKColors.White, 5);
        tap.PathEffect = SKPathEffect.CreateDash([10, 9], 0);
        c.DrawCircle(118, 74, 58, tap);
    }

    /// <summary>The record button with sound waves on both sides.</summary>
    private static void PaintRecord(SKCanvas c)
    {
        float[] bars = [34, 62, 92, 56, 30];
        using (var wave = Stroke(new SKColor(0xFF, 0xF8, 0xEC, 200), 10))
        {
            for (int i = 0; i < bars.Length; i++)
            {
                // Bars are placed in mirrored pairs around x = 118, moving inwards by 14. The
                // array is read backwards, so the half-heights from the outside in are 15, 28, 46,
                // 31 and 17. The button is painted afterwards and hides the innermost pair.
                float left = 22 + i * 14, right = 214 - i * 14, h = bars[bars.Length - 1 - i] / 2;
                c.DrawLine(left, 118 - h, left, 118 + h, wave);
                c.DrawLine(right, 118 - h, right, 118 + h, wave);
            }
        }
        using (var shadow = Fill(new SKColor(0, 0, 0, 70))) c.DrawCircle(118, 124, 54, shadow);
        using (var body = Fill(new SKColor(0xFF, 0x4D, 0x5E))) c.DrawCircle(118, 118, 54, body);
        using (var rim = Stroke(SKColors.White, 7)) c.DrawCircle(118, 118, 50, rim);
        using (var dot = Fill(SKColors.White)) c.DrawCircle(118, 118, 20, dot);
    }

    /// <summary>A small round folk character: head with eyes and cheeks on a rounded body, centred on its head.</summary>
    private static void Character(SKCanvas c, float x, float y, float scale, SKColor shirt, bool singing = false)
    {
        c.Save();
        // Translating before scaling keeps x and y in canvas pixels, while the shapes and their
        // stroke widths shrink with the scale. The closing Restore is needed because callers go on
        // drawing in unscaled coordinates.
        c.Translate(x, y);
        c.Scale(scale);
        var skin = new SKColor(0xF6, 0xC9, 0xA0);
        var ink = new SKColor(0x1F, 0x21, 0x33);
        using (var body = Fill(shirt)) c.DrawRoundRect(new SKRoundRect(new SKRect(-44, 30, 44, 120), 34, 34), body);
        using (var outline = Stroke(ink, 5))
        {
            c.DrawRoundRect(new SKRoundRect(new SKRect(-44, 30, 44, 120), 34, 34), outline);
            using var face = Fill(skin);
            // The head reaches down to 46 and the body starts at 30, so painting the face after
            // the body's outline hides the line behind the chin.
            c.DrawCircle(0, 0, 46, face);
            c.DrawCircle(0, 0, 46, outline);
        }
        using (var eye = Fill(ink))
        {
            c.DrawCircle(-16, -6, 7, eye);
            c.DrawCircle(16, -6, 7, eye);
        }
        using (var cheek = Fill(new SKColor(0xFF, 0x8A, 0x8A, 150)))
        {
            c.DrawCircle(-28, 12, 8, cheek);
            c.DrawCircle(28, 12, 8, cheek);
        }
        if (singing)
        {
            using var mouth = Fill(ink);
            c.DrawOval(new SKRect(-9, 12, 9, 30), mouth);
        }
        else
        {
            using var smile = Stroke(ink, 5);
            using var path = SKPath.ParseSvgPathData("M-12 16 Q0 28 12 16");
            c.DrawPath(path, smile);
        }
        c.Restore();
    }

    /// <summary>An eighth note whose head sits at (x, y).</summary>
    private static void Note(SKCanvas c, float x, float y, float scale, SKColor color)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        using var fill = Fill(color);
        // The inner Save and Restore limit the tilt to the note's head; the stem and flag are
        // drawn upright.
        c.Save();
        c.RotateDegrees(-20);
        c.DrawOval(new SKRect(-15, -10, 15, 10), fill);
        c.Restore();
        c.DrawRect(new SKRect(9, -58, 16, -2), fill);
        using var flag = SKPath.ParseSvgPathData("M16 -58 Q40 -46 34 -22 Q30 -38 16 -42 Z");
        c.DrawPath(flag, fill);
        c.Restore();
    }

    /// <summary>
    /// Each call creates a new paint that the caller owns and must dispose, hence the using at the
    /// call sites. The same holds for Stroke.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };
}
