namespace Loopfolk.Content.Themes.Art;

/// <summary>The four kinds of sound of a theme, five ids each: beats 0–4, effects 5–9, melodies 10–14, voices 15–19.</summary>
public enum SoundGroup
{
    Beats,
    Effects,
    Melodies,
    Voices,
}
