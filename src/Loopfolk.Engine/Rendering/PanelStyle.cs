using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>How <see cref="SpriteFactory.Panel"/> draws a rounded panel: fill or vertical gradient, outline and drop shadow, in pixels.</summary>
public sealed record PanelStyle
{
    public Color Fill { get; init; } = Color.White;

    /// <summary>When set, the fill is a vertical gradient from <see cref="Fill"/> at the top to this at the bottom.</summary>
    public Color? FillBottom { get; init; }

    public float CornerRadius { get; init; } = 24f;
    public Color Outline { get; init; } = Color.Clear;
    public float OutlineWidth { get; init; }
    public Color Shadow { get; init; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Blur radius of the drop shadow; 0 draws no shadow.</summary>
    public float ShadowBlur { get; init; }

    /// <summary>Shadow offset in pixels, y up (a shadow below the panel has a negative y).</summary>
    public Vector2 ShadowOffset { get; init; }

    /// <summary>Pixels of shadow the sprite carries on each side around the panel body.</summary>
    public int Margin => ShadowBlur <= 0 ? 0 : (int)MathF.Ceiling(ShadowBlur * 1.5f + Math.Max(MathF.Abs(ShadowOffset.X), MathF.Abs(ShadowOffset.Y)));
}
