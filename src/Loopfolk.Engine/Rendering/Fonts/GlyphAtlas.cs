using System.Numerics;
using System.Text;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering.Fonts;

/// <summary>
/// The glyphs of one face at one pixel size, packed into texture pages (premultiplied RGBA) as they are
/// first asked for: white ones that text tints with its vertex colour, and colour ones (emoji) that keep
/// their own colours. A character the face lacks is drawn from its fallback face, or as the replacement
/// mark (U+FFFD, or a box when the face has none).
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    private const int Padding = 1;

    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly List<Texture> _pages = [];
    private readonly FontFace _face;
    private readonly SKFont? _font;
    private readonly Dictionary<FontFace, SKFont> _fallbackFonts = [];
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private int _cursorX, _cursorY, _shelfHeight;

    internal GlyphAtlas(FontFace face, int pixelSize)
    {
        _face = face;
        PixelSize = pixelSize;
        PageSize = PageSizeFor(pixelSize);
        FaceName = face.Name;
        if (face.Typeface is { } typeface) _font = MakeFont(typeface, pixelSize);
    }

    /// <summary>The em size the glyphs are drawn at, in pixels.</summary>
    public int PixelSize { get; }

    public string FaceName { get; }

    /// <summary>Width and height of each page, in pixels.</summary>
    public int PageSize { get; }

    /// <summary>
    /// Pages room for some 64 glyphs of the size (more pages follow when a text needs more), between 256 and
    /// 1024 pixels: a label's few glyphs then take a quarter or a sixteenth of a megapixel page, twice over
    /// once the page is on the GPU.
    /// </summary>
    internal static int PageSizeFor(int pixelSize) => (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pixelSize * 8)), 256u, 1024u);

    public IReadOnlyList<Texture> Pages => _pages;

    /// <summary>The glyph of a character (a Unicode code point), rasterised on first use.</summary>
    public Glyph Get(int codePoint)
    {
        if (_glyphs.TryGetValue(codePoint, out var glyph)) return glyph;
        glyph = Rasterise(codePoint);
        _glyphs[codePoint] = glyph;
        return glyph;
    }

    private static SKFont MakeFont(SKTypeface typeface, int pixelSize) =>
        new(typeface, pixelSize) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = true };

    private Glyph Rasterise(int codePoint)
    {
        if (_font is null || FontFace.IsInvisible(codePoint) || (Rune.IsValid(codePoint) && Rune.IsWhiteSpace(new Rune(codePoint)))) return default;
        var face = _face.DrawnBy(codePoint);
        if (ReferenceEquals(face, _face)) return Draw(_font, new Rune(codePoint).ToString());
        if (face?.Typeface is { } typeface)
        {
            if (!_fallbackFonts.TryGetValue(face, out var font)) _fallbackFonts[face] = font = MakeFont(typeface, PixelSize);
            return Draw(font, new Rune(codePoint).ToString());
        }
        // No installed font has it: a mark that shows something is there, never an empty gap.
        return _face.Covers(FontFace.ReplacementCodePoint) ? Draw(_font, "\uFFFD") : DrawBox();
    }

    private Glyph Draw(SKFont font, string text)
    {
        font.MeasureText(text, out var bounds, _paint);
        if (bounds.Width <= 0 || bounds.Height <= 0) return default;
        return Pack(bounds, canvas => canvas.DrawText(text, 0, 0, font, _paint));
    }

    private Glyph DrawBox()
    {
        float em = PixelSize, stroke = Math.Max(1f, em / 16f);
        var bounds = new SKRect(0.08f * em, -0.7f * em, (FontFace.BoxAdvance - 0.08f) * em, 0f);
        using var pen = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke };
        var box = bounds;
        box.Inflate(-stroke / 2f, -stroke / 2f);
        return Pack(bounds, canvas => canvas.DrawRect(box, pen));
    }

    /// <summary>Draws into a bitmap of the bounds (y down from the baseline) and copies it into a page.</summary>
    private Glyph Pack(SKRect bounds, Action<SKCanvas> draw)
    {
        int x0 = (int)MathF.Floor(bounds.Left) - Padding;
        int y0 = (int)MathF.Floor(bounds.Top) - Padding;
        int w = (int)MathF.Ceiling(bounds.Right) + Padding - x0;
        int h = (int)MathF.Ceiling(bounds.Bottom) + Padding - y0;
        if (w > PageSize || h > PageSize) return default;

        var (page, px, py) = Reserve(w, h);
        bool colour = false;
        using (var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-x0, -y0);
                draw(canvas);
            }
            var source = bitmap.GetPixelSpan();
            var target = page.Pixels;
            for (int row = 0; row < h; row++)
                source.Slice(row * w * 4, w * 4).CopyTo(target.AsSpan(((py + row) * PageSize + px) * 4, w * 4));
            colour = HasColour(source);
        }
        page.MarkChanged();

        float u0 = (float)px / PageSize, u1 = (float)(px + w) / PageSize;
        float vTop = (float)py / PageSize, vBottom = (float)(py + h) / PageSize;
        // Skia measures y down from the baseline; glyphs store the bitmap's top edge as a height above it.
        return new Glyph(page, new Vector2(u0, vBottom), new Vector2(u1, vTop), x0, -y0, w, h) { isColour = colour };
    }

    /// <summary>A glyph drawn in white has every channel equal to its alpha; a colour glyph (an emoji) does not.</summary>
    private static bool HasColour(ReadOnlySpan<byte> premultiplied)
    {
        for (int i = 0; i < premultiplied.Length; i += 4)
        {
            byte a = premultiplied[i + 3];
            if (Math.Abs(premultiplied[i] - a) > 2 || Math.Abs(premultiplied[i + 1] - a) > 2 || Math.Abs(premultiplied[i + 2] - a) > 2) return true;
        }
        return false;
    }

    private (Texture Page, int X, int Y) Reserve(int w, int h)
    {
        if (_pages.Count == 0 || _cursorX + w > PageSize && _cursorY + _shelfHeight + h > PageSize || _cursorY + h > PageSize)
            NewPage();
        if (_cursorX + w > PageSize)
        {
            _cursorX = 0;
            _cursorY += _shelfHeight;
            _shelfHeight = 0;
            if (_cursorY + h > PageSize) NewPage();
        }
        int x = _cursorX, y = _cursorY;
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return (_pages[^1], x, y);
    }

    private void NewPage()
    {
        _pages.Add(new Texture(PageSize, PageSize, null, $"glyphs {FaceName} {PixelSize}px #{_pages.Count}"));
        _cursorX = 0;
        _cursorY = 0;
        _shelfHeight = 0;
    }

    public void Dispose()
    {
        _font?.Dispose();
        foreach (var font in _fallbackFonts.Values) font.Dispose();
        _fallbackFonts.Clear();
        _paint.Dispose();
    }
}
