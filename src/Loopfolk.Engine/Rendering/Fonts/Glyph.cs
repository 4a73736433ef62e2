using System.Numerics;

namespace Loopfolk.Engine.Rendering.Fonts;

/// <summary>
/// One rasterised glyph in an atlas page: its texture coordinates (bottom-left and top-right, v down)
/// and where its bitmap sits relative to the pen on the baseline, in pixels with y up.
/// </summary>
public readonly record struct Glyph(Texture? page, Vector2 uvMin, Vector2 uvMax, float left, float top, float width, float height)
{
    /// <summary>True when the glyph has ink to draw (a space has none).</summary>
    public bool HasInk => page is not null && width > 0 && height > 0;

    /// <summary>True for a glyph with colours of its own (a colour emoji): drawn untinted, apart from opacity.</summary>
    public bool isColour { get; init; }
}
