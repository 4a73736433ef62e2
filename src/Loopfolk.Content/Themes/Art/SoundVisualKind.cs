namespace Loopfolk.Content.Themes.Art;

/// <summary>How a placed sound is shown: a skeletal character, a flat picture, or a 3D figure on the animator.</summary>
public enum SoundVisualKind
{
    Skeletal,
    FlatImage,
    Figure3D,
}
