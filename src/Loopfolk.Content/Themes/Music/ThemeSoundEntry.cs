using Loopfolk.Content.Synth;

namespace Loopfolk.Content.Themes.Music;

/// <summary>
/// One placeable sound of a theme. <see cref="Sound"/> renders a seamless phrase of <see cref="PhraseBars"/> bars,
/// which is cut into <see cref="ClipCount"/> equal clips played in turn; each clip is <see cref="ClipFrames"/> long.
/// </summary>
public sealed record ThemeSoundEntry(
    int Id,
    string Name,
    SoundGroup Group,
    string Performer,
    int ClipCount,
    bool IsLoopSpecial,
    double TimeExitSeconds,
    int PhraseBars,
    int ClipFrames,
    LoopSound Sound);
