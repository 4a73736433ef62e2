using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;

namespace Loopfolk.Engine.UI;

/// <summary>
/// A text label in a TrueType face: size in canvas units, alignment, wrapping, line spacing, bold,
/// an outline and a drop shadow for reading over busy art, and a best-fit mode that shrinks the text
/// until it fits its box. Glyphs come from atlases at the pixel size used on screen, so text is sharp
/// at any window size.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private FontFace? _face;
    private FontStyle _faceStyle;
    private string _faceFamily = "";
    private LayoutKey _key;
    private bool _laidOut;
    private int _glyphPixelSize;
    private readonly TextLayout _measure = new();

    public string text { get; set; } = "";

    /// <summary>Em size in canvas units.</summary>
    public float fontSize { get; set; } = 40f;

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;

    /// <summary>The font family, found through fontconfig.</summary>
    public string fontFamily { get; set; } = FontLibrary.DefaultFamily;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Baseline-to-baseline distance as a multiple of the face's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits its box.</summary>
    public bool resizeTextForBestFit { get; set; }

    public float resizeTextMinSize { get; set; } = 10f;

    /// <summary>The largest size best fit may use; the label's own size when not set (0).</summary>
    public float resizeTextMaxSize { get; set; }

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    public Color outlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>Drop shadow offset in canvas units (y up); zero draws none.</summary>
    public Vector2 shadowOffset { get; set; }

    public Color shadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The face the label uses now.</summary>
    public FontFace font
    {
        get
        {
            if (_face is null || _faceStyle != fontStyle || _faceFamily != fontFamily)
            {
                _face = FontLibrary.For(gameObject.Context).Get(fontStyle, fontFamily);
                _faceStyle = fontStyle;
                _faceFamily = fontFamily;
            }
            return _face;
        }
    }

    /// <summary>The width of the text on one line per paragraph (no wrapping), in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            _measure.Break(text, font, fontSize, lineSpacing, float.PositiveInfinity);
            return _measure.Width;
        }
    }

    /// <summary>The height of the text wrapped (if wrapping) at the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            _measure.Break(text, font, fontSize, lineSpacing, width);
            return _measure.Height;
        }
    }

    public override Vector2 PreferredSize => new(preferredWidth, preferredHeight);

    /// <summary>The size the text is drawn at after best fit.</summary>
    public float appliedFontSize
    {
        get
        {
            EnsureLayout();
            return _layout.FontSize;
        }
    }

    /// <summary>How many lines the text is drawn on.</summary>
    public int lineCount
    {
        get
        {
            EnsureLayout();
            return _layout.LineCount;
        }
    }

    /// <summary>
    /// The local position of the caret before character <paramref name="index"/> (bottom of the line)
    /// and the line's height, for an input field's caret and selection.
    /// </summary>
    internal (Vector2 Bottom, float Height) CaretAt(int index)
    {
        EnsureLayout();
        var r = rectTransform.rect;
        var face = font;
        float size = _layout.FontSize;
        float lineHeight = (face.Ascent + face.Descent) * size;
        var placed = _layout.PlacedChars;
        for (int i = 0; i < placed.Length; i++)
        {
            if (placed[i].Index >= index)
                return (new Vector2(r.xMin + placed[i].X, r.yMax + placed[i].Baseline - face.Descent * size), lineHeight);
        }
        if (placed.Length > 0)
        {
            var last = placed[^1];
            float x = last.X + face.Advance(last.CodePoint) * size;
            return (new Vector2(r.xMin + x, r.yMax + last.Baseline - face.Descent * size), lineHeight);
        }
        // Empty text: where the first character would go for this alignment.
        _layout.Break(" ", face, size, lineSpacing, float.PositiveInfinity);
        _layout.Place(" ", face, r.width, r.height, alignment, 1);
        var p = _layout.PlacedChars[0];
        float cx = (int)alignment % 3 == 1 ? r.width / 2f : (int)alignment % 3 == 2 ? r.width : 0f;
        _laidOut = false;
        return (new Vector2(r.xMin + cx, r.yMax + p.Baseline - face.Descent * size), lineHeight);
    }

    /// <summary>The index of the character boundary nearest to a local point.</summary>
    internal int CharIndexAt(Vector2 local)
    {
        EnsureLayout();
        var r = rectTransform.rect;
        var placed = _layout.PlacedChars;
        if (placed.Length == 0) return 0;
        float size = _layout.FontSize;
        var face = font;
        // Pick the line by baseline, then the boundary by x.
        float bestDy = float.MaxValue;
        float lineBaseline = placed[0].Baseline;
        for (int i = 0; i < placed.Length; i++)
        {
            float mid = r.yMax + placed[i].Baseline + (face.Ascent - face.Descent) * size / 2f;
            float dy = MathF.Abs(local.Y - mid);
            if (dy < bestDy)
            {
                bestDy = dy;
                lineBaseline = placed[i].Baseline;
            }
        }
        int result = -1;
        for (int i = 0; i < placed.Length; i++)
        {
            if (placed[i].Baseline != lineBaseline) continue;
            float x0 = r.xMin + placed[i].X;
            float half = face.Advance(placed[i].CodePoint) * size / 2f;
            if (local.X < x0 + half) return placed[i].Index;
            result = placed[i].Index + placed[i].Length;
        }
        return result < 0 ? text.Length : result;
    }

    private void EnsureLayout()
    {
        var r = rectTransform.rect;
        var face = font;
        var key = new LayoutKey(text, fontSize, lineSpacing, r.width, r.height, alignment, horizontalOverflow, verticalOverflow,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, face);
        if (_laidOut && key.Equals(_key)) return;
        _key = key;
        _laidOut = true;
        _glyphPixelSize = 0;

        float maxWidth = horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity;
        float size = fontSize;
        if (resizeTextForBestFit)
        {
            float hi = resizeTextMaxSize > 0f ? resizeTextMaxSize : fontSize;
            float lo = Math.Min(resizeTextMinSize, hi);
            size = hi;
            if (!Fits(face, hi, maxWidth, r))
            {
                // Largest whole size that fits, by bisection; the minimum is used even if it overflows.
                int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
                size = lo;
                while (a <= b)
                {
                    int mid = (a + b) / 2;
                    if (Fits(face, mid, maxWidth, r))
                    {
                        size = mid;
                        a = mid + 1;
                    }
                    else b = mid - 1;
                }
            }
        }
        _layout.Break(text, face, size, lineSpacing, maxWidth);
        int maxLines = int.MaxValue;
        if (verticalOverflow == VerticalWrapMode.Truncate && _layout.LineStep > 0f)
            maxLines = Math.Max(1, 1 + (int)MathF.Floor((r.height - (face.Ascent + face.Descent) * size) / _layout.LineStep + 0.001f));
        _layout.Place(text, face, r.width, r.height, alignment, maxLines);
    }

    private bool Fits(FontFace face, float size, float maxWidth, Rect r)
    {
        _measure.Break(text, face, size, lineSpacing, maxWidth);
        return _measure.Height <= r.height + 0.01f && _measure.Width <= r.width + 0.01f;
    }

    internal override void Populate(MeshSink sink, in Matrix3x2 world, in DrawContext draw)
    {
        if (text.Length == 0) return;
        var color = VertexColor(draw.GroupAlpha);
        if (color.a == 0) return;
        EnsureLayout();
        var face = font;
        if (!face.HasGlyphs) return;
        float size = _layout.FontSize;

        // Glyphs are drawn at the pixel size the label covers on screen; the scale of the transforms counts.
        float worldScale = MathF.Sqrt(MathF.Abs(world.M11 * world.M22 - world.M12 * world.M21));
        int pixelSize = FontFace.BucketPixelSize(size * draw.PixelsPerUnit * worldScale);
        var placed = _layout.PlacedChars;
        if (pixelSize != _glyphPixelSize)
        {
            var atlas = face.GetAtlas(pixelSize);
            for (int i = 0; i < placed.Length; i++) placed[i].Glyph = atlas.Get(placed[i].CodePoint);
            _glyphPixelSize = pixelSize;
        }
        float unitsPerPixel = size / pixelSize;
        var r = rectTransform.rect;
        var origin = new Vector2(r.xMin, r.yMax);

        if (shadowOffset != Vector2.Zero) AddGlyphs(sink, world, placed, origin + shadowOffset, unitsPerPixel, EffectColor(shadowColor, draw.GroupAlpha));
        if (outlineWidth > 0f)
        {
            var outline = EffectColor(outlineColor, draw.GroupAlpha);
            float w = outlineWidth, d = outlineWidth * 0.7071f;
            AddGlyphs(sink, world, placed, origin + new Vector2(w, 0), unitsPerPixel, outline);
            AddGlyphs(sink, world, placed, origin + new Vector2(-w, 0), unitsPerPixel, outline);
            AddGlyphs(sink, world, placed, origin + new Vector2(0, w), unitsPerPixel, outline);
            AddGlyphs(sink, world, placed, origin + new Vector2(0, -w), unitsPerPixel, outline);
            AddGlyphs(sink, world, placed, origin + new Vector2(d, d), unitsPerPixel, outline);
            AddGlyphs(sink, world, placed, origin + new Vector2(-d, d), unitsPerPixel, outline);
            AddGlyphs(sink, world, placed, origin + new Vector2(d, -d), unitsPerPixel, outline);
            AddGlyphs(sink, world, placed, origin + new Vector2(-d, -d), unitsPerPixel, outline);
        }
        AddGlyphs(sink, world, placed, origin, unitsPerPixel, color, colourGlyphs: Color32.White with { a = color.a });
    }

    private Color32 EffectColor(Color effect, float groupAlpha)
        => Color32.From(effect with { a = effect.a * color.a * StateTint.a * groupAlpha });

    /// <summary>
    /// Adds the glyph quads tinted <paramref name="color"/>; colour glyphs (emoji) take <paramref name="colourGlyphs"/>
    /// instead when given: their own colours at the text's opacity. Shadows and outlines tint them too, as silhouettes.
    /// </summary>
    private static void AddGlyphs(MeshSink sink, in Matrix3x2 world, Span<TextLayout.Placed> placed, Vector2 origin, float unitsPerPixel, Color32 color,
        Color32? colourGlyphs = null)
    {
        for (int i = 0; i < placed.Length; i++)
        {
            ref readonly var p = ref placed[i];
            var g = p.Glyph;
            if (!g.HasInk) continue;
            float x0 = origin.X + p.X + g.left * unitsPerPixel;
            float y1 = origin.Y + p.Baseline + g.top * unitsPerPixel;
            var tint = g.isColour && colourGlyphs is { } own ? own : color;
            sink.AddRect(g.page!, world, x0, y1 - g.height * unitsPerPixel, x0 + g.width * unitsPerPixel, y1, g.uvMin, g.uvMax, tint);
        }
    }

    private readonly record struct LayoutKey(
        string Text, float FontSize, float LineSpacing, float Width, float Height, TextAnchor Alignment,
        HorizontalWrapMode Wrap, VerticalWrapMode Vertical, bool BestFit, float MinSize, float MaxSize, FontFace Face);
}
