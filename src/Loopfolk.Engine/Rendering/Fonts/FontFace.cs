using SkiaSharp;

namespace Loopfolk.Engine.Rendering.Fonts;

/// <summary>
/// A TrueType face with size-independent metrics (per em, unhinted, for layout in canvas units) and
/// glyph atlases at the pixel sizes text is actually drawn at.
/// </summary>
public sealed class FontFace : IDisposable
{
    private const float MetricsSize = 256f;
    // Used when no face has glyphs at all: a typical sans-serif's proportions.
    private const float EstimatedAdvance = 0.55f;

    private readonly SKTypeface? _typeface;
    private readonly SKFont? _metricsFont;
    private readonly float[] _asciiAdvances = new float[128];
    private readonly Dictionary<char, float> _otherAdvances = [];
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];

    internal FontFace(SKTypeface? typeface, string name)
    {
        _typeface = typeface;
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

    /// <summary>The pen advance of a character, per em.</summary>
    public float Advance(char c)
    {
        if (c < 128)
        {
            float a = _asciiAdvances[c];
            if (a < 0f) _asciiAdvances[c] = a = MeasureAdvance(c);
            return a;
        }
        if (!_otherAdvances.TryGetValue(c, out float other)) _otherAdvances[c] = other = MeasureAdvance(c);
        return other;
    }

    private float MeasureAdvance(char c)
    {
        if (char.IsControl(c)) return 0f;
        if (_metricsFont is null) return EstimatedAdvance;
        return _metricsFont.MeasureText(c.ToString()) / MetricsSize;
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
            atlas = new GlyphAtlas(HasGlyphs ? _typeface : null, pixelSize, Name);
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
