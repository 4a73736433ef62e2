using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>The material of a <see cref="SkeletonGraphic"/>: a colour that multiplies the graphic's vertices.</summary>
public sealed class GraphicMaterial
{
    public GraphicMaterial() { }

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public GraphicMaterial(GraphicMaterial source)
    {
        ArgumentNullException.ThrowIfNull(source);
        color = source.color;
    }

    /// <summary>The "_Color" property.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Sets a colour property by name; only "_Color" exists.</summary>
    public void SetColor(string name, Color value)
    {
        if (name != "_Color") throw new ArgumentException($"The material has no colour property '{name}'.", nameof(name));
        color = value;
    }
}
