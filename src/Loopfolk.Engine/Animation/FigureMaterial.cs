using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Animation;

/// <summary>The material of a <see cref="FigureRenderer"/>: its colour multiplies the figure's shaded parts.</summary>
public sealed class FigureMaterial
{
    public Color color { get; set; } = Color.White;
}
