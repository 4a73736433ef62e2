namespace Loopfolk.Content.Themes;

/// <summary>
/// The four groups of five sounds of a theme, in id order: beats 0–4, effects 5–9, melodies 10–14, voices 15–19.
/// The music composes each group's sounds and the art dresses and moves its performers by it.
/// </summary>
public enum SoundGroup
{
    Beats,
    Effects,
    Melodies,
    Voices,
}
