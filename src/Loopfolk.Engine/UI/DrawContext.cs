namespace Loopfolk.Engine.UI;

/// <summary>What a graphic needs to know while it adds its triangles.</summary>
internal readonly struct DrawContext(float groupAlpha, float pixelsPerUnit)
{
    /// <summary>The product of the canvas group alphas above the graphic.</summary>
    public float GroupAlpha { get; } = groupAlpha;

    /// <summary>Window pixels per canvas unit, so text picks a glyph size that is sharp on screen.</summary>
    public float PixelsPerUnit { get; } = pixelsPerUnit;
}
