using Loopfolk.Engine.Core;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering.Fonts;

/// <summary>
/// The text faces of one engine context, found by family name through the system's fontconfig
/// ("DejaVu Sans" and its bold). A missing family is logged once and Skia's default face stands in.
/// A character a face lacks is looked up by fontconfig among all installed fonts (an emoji font, say);
/// when none has it, one warning says so and the text shows a replacement mark in its place.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The family every label uses unless told otherwise.</summary>
    public const string DefaultFamily = "DejaVu Sans";

    private readonly Logger _log;
    private readonly Lock _gate = new();
    private readonly Dictionary<(string Family, FontStyle Style), Lazy<FontFace>> _faces = [];
    private readonly Dictionary<(string Family, FontStyle Style), FontFace> _fallbacks = [];
    private bool _warnedMissing;

    public FontLibrary(Logger log) => _log = log;

    /// <summary>The library of a context, made on first use.</summary>
    public static FontLibrary For(EngineContext context)
    {
        var library = context.GetService<FontLibrary>();
        if (library is null)
        {
            library = new FontLibrary(context.Log);
            context.SetService(library);
        }
        return library;
    }

    /// <summary>The face of a family and style, looked up once (waiting for a preload of it, if one runs).</summary>
    public FontFace Get(FontStyle style = FontStyle.Normal, string family = DefaultFamily)
    {
        Lazy<FontFace>? face;
        lock (_gate)
        {
            if (!_faces.TryGetValue((family, style), out face))
            {
                face = new Lazy<FontFace>(() => Load(family, style), LazyThreadSafetyMode.ExecutionAndPublication);
                _faces[(family, style)] = face;
            }
        }
        return face.Value;
    }

    /// <summary>
    /// Starts loading the default faces on a worker thread, so that the font system's start-up
    /// (fontconfig reads its caches) overlaps the window's instead of delaying the first frame.
    /// </summary>
    public Task Preload() => Task.Run(() =>
    {
        Get(FontStyle.Normal);
        Get(FontStyle.Bold);
    });

    private FontFace Load(string family, FontStyle style)
    {
        var skStyle = style == FontStyle.Bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        string wanted = style == FontStyle.Bold ? family + " Bold" : family;
        var typeface = SKTypeface.FromFamilyName(family, skStyle);
        if (typeface is not null && typeface.GlyphCount > 0 && string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            return new FontFace(typeface, wanted, this, style);

        // fontconfig substitutes a near family for a missing one; so does Skia's default face.
        typeface?.Dispose();
        var fallback = SKTypeface.FromFamilyName(null, skStyle) ?? SKTypeface.Default;
        if (fallback is not null && fallback.GlyphCount > 0)
        {
            _log.Warning("Fonts", $"Font '{wanted}' was not found; using '{fallback.FamilyName}' instead.");
            return new FontFace(fallback, fallback.FamilyName, this, style);
        }
        fallback?.Dispose();
        _log.Warning("Fonts", $"Font '{wanted}' was not found and no fallback face has glyphs; text is measured by estimate and not drawn.");
        return new FontFace(null, "estimate");
    }

    /// <summary>
    /// The installed face that has a glyph for <paramref name="codePoint"/>, found by fontconfig, or null
    /// (logged once) when none has. Faces are shared by every face that falls back on them.
    /// </summary>
    internal FontFace? FallbackFor(int codePoint, FontStyle style)
    {
        var skStyle = style == FontStyle.Bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        var typeface = SKFontManager.Default.MatchCharacter(DefaultFamily, skStyle, null, codePoint);
        lock (_gate)
        {
            if (typeface is not null && typeface.GlyphCount > 0 && typeface.ContainsGlyph(codePoint))
            {
                var key = (typeface.FamilyName, style);
                if (_fallbacks.TryGetValue(key, out var known))
                {
                    typeface.Dispose();
                    return known;
                }
                var face = new FontFace(typeface, typeface.FamilyName, library: null, style); // a fallback does not fall back again
                _fallbacks[key] = face;
                return face;
            }
            typeface?.Dispose();
            if (!_warnedMissing)
            {
                _warnedMissing = true;
                _log.Warning("Fonts", $"No installed font has a glyph for U+{codePoint:X4}; such characters are shown as a replacement mark. "
                                      + "An emoji font (fonts-noto-color-emoji) draws emoji.");
            }
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var face in _faces.Values)
                if (face.IsValueCreated) face.Value.Dispose();
            _faces.Clear();
            foreach (var face in _fallbacks.Values) face.Dispose();
            _fallbacks.Clear();
        }
    }
}
