using System.Numerics;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering.Fonts;

/// <summary>
/// White glyphs of one face at one pixel size, packed into texture pages (premultiplied RGBA) as they
/// are first asked for. Text tints them with its vertex colour.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    private const int Padding = 1;

    private readonly Dictionary<char, Glyph> _glyphs = [];
    private readonly List<Texture> _pages = [];
    private readonly SKFont? _font;
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private int _cursorX, _cursorY, _shelfHeight;

    internal GlyphAtlas(SKTypeface? typeface, int pixelSize, string faceName)
    {
        PixelSize = pixelSize;
        PageSize = PageSizeFor(pixelSize);
        FaceName = faceName;
        if (typeface is not null)
            _font = new SKFont(typeface, pixelSize) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = true };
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

    /// <summary>The glyph of a character, rasterised on first use.</summary>
    public Glyph Get(char c)
    {
        if (_glyphs.TryGetValue(c, out var glyph)) return glyph;
        glyph = Rasterise(c);
        _glyphs[c] = glyph;
        return glyph;
    }

    private Glyph Rasterise(char c)
    {
        if (_font is null || char.IsWhiteSpace(c) || char.IsControl(c)) return default;
        string s = c.ToString();
        _font.MeasureText(s, out var bounds, _paint);
        if (bounds.Width <= 0 || bounds.Height <= 0) return default;
        int x0 = (int)MathF.Floor(bounds.Left) - Padding;
        int y0 = (int)MathF.Floor(bounds.Top) - Padding;
        int w = (int)MathF.Ceiling(bounds.Right) + Padding - x0;
        int h = (int)MathF.Ceiling(bounds.Bottom) + Padding - y0;
        if (w > PageSize || h > PageSize) return default;

        var (page, px, py) = Reserve(w, h);
        using (var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.DrawText(s, -x0, -y0, _font, _paint);
            }
            var source = bitmap.GetPixelSpan();
            var target = page.Pixels;
            for (int row = 0; row < h; row++)
                source.Slice(row * w * 4, w * 4).CopyTo(target.AsSpan(((py + row) * PageSize + px) * 4, w * 4));
        }
        page.MarkChanged();

        float u0 = (float)px / PageSize, u1 = (float)(px + w) / PageSize;
        float vTop = (float)py / PageSize, vBottom = (float)(py + h) / PageSize;
        // Skia measures y down from the baseline; glyphs store the bitmap's top edge as a height above it.
        return new Glyph(page, new Vector2(u0, vBottom), new Vector2(u1, vTop), x0, -y0, w, h);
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
        _paint.Dispose();
    }
}
