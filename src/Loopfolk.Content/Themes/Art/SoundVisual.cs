using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// The look of one placed sound. Exactly the members of its <see cref="Kind"/> are set: a rig for a skeletal
/// character, a sprite for a flat picture, or a controller, material colour and motions for a 3D figure.
/// </summary>
public sealed class SoundVisual
{
    public required SoundVisualKind Kind { get; init; }

    public required SoundGroup Group { get; init; }

    /// <summary>The name of the performance: the skeletal dance animation, or the animator state and bool parameter.</summary>
    public required string DanceName { get; init; }

    public SkeletonData? Skeleton { get; init; }

    public Sprite? Sprite { get; init; }

    public AnimatorController? Controller { get; init; }

    /// <summary>The material colour of a 3D figure when it is not greyed.</summary>
    public Color FigureColor { get; init; } = Color.White;

    /// <summary>The 3D figure's motion in each animator state, by state name.</summary>
    public IReadOnlyDictionary<string, FigureMotion> Motions { get; init; } = new Dictionary<string, FigureMotion>();

    /// <summary>Gives a figure renderer this visual's material colour and motions.</summary>
    public void ApplyTo(FigureRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.material.color = FigureColor;
        foreach (var (state, motion) in Motions) renderer.SetMotion(state, motion);
    }
}
