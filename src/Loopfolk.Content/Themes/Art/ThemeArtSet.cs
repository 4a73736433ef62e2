using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Content.Themes.Art;

/// <summary>
/// Everything one theme shows: background layers, the seven slot rectangles (canvas units, y up, origin at
/// the bottom left), the empty slot's rig, and per sound id 0–19 its visual and its tray icons.
/// </summary>
public sealed class ThemeArtSet
{
    public const int SoundCount = 20;
    public const int SlotCount = 7;

    public required int ThemeIndex { get; init; }

    public required string ThemeId { get; init; }

    /// <summary>Background layers, back to front, each covering the whole 1080 × 1920 canvas.</summary>
    public required IReadOnlyList<Sprite> Background { get; init; }

    /// <summary>Seven character places; a character's feet stand at the bottom centre of its rectangle.</summary>
    public required IReadOnlyList<Rect> SlotLayout { get; init; }

    /// <summary>The canvas band the tray of icons may use (below every slot).</summary>
    public required Rect TrayArea { get; init; }

    /// <summary>The theme's vivid colour: a soloed slot's lit control and the ring of a sound waiting to enter.</summary>
    public required Color Highlight { get; init; }

    /// <summary>The colour of the risers the characters stand on, whose faces carry the slot controls.</summary>
    public required Color Platform { get; init; }

    /// <summary>The empty slot's character: skins "0" and "0_white", animations "idle" and "idle_1" to "idle_6".</summary>
    public required SkeletonData SlotRig { get; init; }

    /// <summary>The empty slot's 3D figure on a 3D theme (states "0" to "6", "idle", "idle_1" to "idle_6"), else null.</summary>
    public SoundVisual? SlotFigure { get; init; }

    public required IReadOnlyList<SoundVisual> Sounds { get; init; }

    public required IReadOnlyList<Sprite> IconOn { get; init; }

    public required IReadOnlyList<Sprite> IconOff { get; init; }

    /// <summary>One line per sound and a heading, for logs and the art export.</summary>
    public required string Describe { get; init; }

    /// <summary>Every sprite the set uses, without repeats, for export and contact sheets.</summary>
    public required IReadOnlyList<Sprite> AllSprites { get; init; }

    /// <summary>Milliseconds the set took to draw and rig.</summary>
    public double BuildMilliseconds { get; init; }
}
