using System.Text;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering.Fonts;

/// <summary>
/// A TrueType face with size-independent metrics (per em, unhinted, for layout in canvas units) and
/// glyph atlases at the pixel sizes text is actually drawn at. A character the face lacks (an emoji,
/// most often) is measured and drawn from a fallback face that fontconfig finds for it, or as a
/// visible replacement mark when no installed font has it.
/// </summary>
public sealed class FontFace : IDisposable
{
    private const float MetricsSize = 256f;
    // Used when no face has glyphs at all: a typical sans-serif's proportions.
    private const float EstimatedAdvance = 0.55f;
    /// <summary>Width of the drawn box that stands for a character no font has, when the face has no U+FFFD either.</summary>
    internal const float BoxAdvance = 0.6f;
    internal const int ReplacementCodePoint = 0xFFFD;

    private readonly SKTypeface? _typeface;
    private readonly SKFont? _metricsFont;
    private readonly FontLibrary? _library;
    private readonly FontStyle _style;
    private readonly float[] _asciiAdvances = new float[128];
    private readonly Dictionary<int, float> _otherAdvances = [];
    private readonly Dictionary<int, FontFace?> _drawnBy = [];
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];

    internal FontFace(SKTypeface? typeface, string name, FontLibrary? library = null, FontStyle style = FontStyle.Normal)
    {
        _typeface = typeface;
        _library = library;
        _style = style;
        Name = name;
        if (typeface is not null && typeface.GlyphCount > 0)
        {
            _metricsFont = new SKFont(typeface, MetricsSize) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None };
            var m = _metricsFont.Metrics;
            Ascent = -m.Ascent / MetricsSize;
            Descent = m.Descent / MetricsSize;
            LineGap = Math.Max(0f, m.Leading / MetricsSize);
        }
        else
        {
            Ascent = 0.8f;
            Descent = 0.2f;
            LineGap = 0.05f;
        }
        for (int i = 0; i < _asciiAdvances.Length; i++) _asciiAdvances[i] = -1f;
    }

    /// <summary>The face's name as found ("DejaVu Sans Bold", or what stood in for it).</summary>
    public string Name { get; }

    /// <summary>True when the face has real glyphs; false means text is measured by estimate and not drawn.</summary>
    public bool HasGlyphs => _metricsFont is not null;

    /// <summary>Height above the baseline, per em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, per em.</summary>
    public float Descent { get; }

    /// <summary>Extra space between lines, per em.</summary>
    public float LineGap { get; }

    /// <summary>Baseline to baseline, per em.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    internal SKTypeface? Typeface => _metricsFont is null ? null : _typeface;

    /// <summary>The pen advance of a character (a Unicode code point), per em.</summary>
    public float Advance(int codePoint)
    {
        if (codePoint is >= 0 and < 128)
        {
            float a = _asciiAdvances[codePoint];
            if (a < 0f) _asciiAdvances[codePoint] = a = MeasureAdvance(codePoint);
            return a;
        }
        lock (_otherAdvances)
        {
            if (!_otherAdvances.TryGetValue(codePoint, out float other)) _otherAdvances[codePoint] = other = MeasureAdvance(codePoint);
            return other;
        }
    }

    /// <summary>True when the face itself has a glyph for the code point.</summary>
    public bool Covers(int codePoint) => _metricsFont is not null && _typeface!.ContainsGlyph(codePoint);

    /// <summary>
    /// The face that draws a code point: this one, a fallback face, or null when no installed font has it
    /// (it is then drawn as the replacement mark). Characters that draw nothing give this face.
    /// </summary>
    internal FontFace? DrawnBy(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return null;
        if (_metricsFont is null || codePoint < 128 || IsInvisible(codePoint) || Covers(codePoint)) return this;
        lock (_drawnBy)
        {
            if (!_drawnBy.TryGetValue(codePoint, out var face))
            {
                face = _library?.FallbackFor(codePoint, _style);
                _drawnBy[codePoint] = face;
            }
            return face;
        }
    }

    /// <summary>Joiners, variation selectors and other format characters: they shape their neighbours and show nothing themselves.</summary>
    internal static bool IsInvisible(int codePoint) =>
        codePoint < 0x20 || codePoint is 0x7F or (>= 0x80 and < 0xA0) || codePoint is 0xAD or 0x34F or 0x61C
        || codePoint is (>= 0x200B and <= 0x200F) or (>= 0x2028 and <= 0x202E) or (>= 0x2060 and <= 0x206F)
        || codePoint is (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or (>= 0xE0000 and <= 0xE0FFF);

    private float MeasureAdvance(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) codePoint = ReplacementCodePoint; // half a surrogate pair
        if (IsInvisible(codePoint)) return 0f;
        if (_metricsFont is null) return EstimatedAdvance;
        var face = DrawnBy(codePoint);
        if (ReferenceEquals(face, this)) return _metricsFont.MeasureText(new Rune(codePoint).ToString()) / MetricsSize;
        if (face is not null) return face.Advance(codePoint);
        return Covers(ReplacementCodePoint) ? Advance(ReplacementCodePoint) : BoxAdvance;
    }

    /// <summary>Rounds a wanted pixel size to the sizes atlases are kept for, so similar sizes share one.</summary>
    public static int BucketPixelSize(float pixels)
    {
        int p = (int)MathF.Round(pixels);
        if (p > 96) p = (p + 4) / 8 * 8;
        else if (p > 48) p = (p + 2) / 4 * 4;
        else if (p > 24) p = (p + 1) / 2 * 2;
        return Math.Clamp(p, 6, 512);
    }

    /// <summary>The atlas of glyphs drawn at <paramref name="pixelSize"/> pixels per em.</summary>
    public GlyphAtlas GetAtlas(int pixelSize)
    {
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new GlyphAtlas(this, pixelSize);
            _atlases[pixelSize] = atlas;
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
        _metricsFont?.Dispose();
        _typeface?.Dispose();
    }
}
