/*
 * Holds the fixed table that ties a sound id to its group, prop, mount and hat, plus the enums it
 * is written in. CharacterRig and IconPainter both look costumes up through For, so a changed row
 * alters the character and its tray icon together.
 */
namespace Loopfolk.Content.Themes.Art;

/// <summary>What one sound's character carries and wears, by sound id: the prop tells what it plays.</summary>
internal sealed record Costume(int SoundId, SoundGroup Group, PropKind Prop, PropMount Mount, HatKind Hat, string Role)
{
    /// <summary>
    /// The row's position is what For looks up, so it must equal the row's SoundId: append new rows
    /// and do not reorder.
    /// </summary>
    private static readonly Costume[] s_all =
    [
        new(0, SoundGroup.Beats, PropKind.Drum, PropMount.Floor, HatKind.None, "drummer on a snare"),
        new(1, SoundGroup.Beats, PropKind.Mic, PropMount.Hand, HatKind.Cap, "beatboxer with a mic"),
        new(2, SoundGroup.Beats, PropKind.Bongos, PropMount.Floor, HatKind.Band, "bongo player"),
        new(3, SoundGroup.Beats, PropKind.Turntable, PropMount.Floor, HatKind.Headphones, "DJ scratching a turntable"),
        new(4, SoundGroup.Beats, PropKind.Shaker, PropMount.Hand, HatKind.None, "shaker player"),
        new(5, SoundGroup.Effects, PropKind.Megaphone, PropMount.Hand, HatKind.None, "siren with a megaphone"),
        new(6, SoundGroup.Effects, PropKind.Triangle, PropMount.Hand, HatKind.Band, "triangle ringer"),
        new(7, SoundGroup.Effects, PropKind.KnobBox, PropMount.Floor, HatKind.Headphones, "knob twister at an effects box"),
        new(8, SoundGroup.Effects, PropKind.Whistle, PropMount.Hand, HatKind.Cap, "whistle blower"),
        new(9, SoundGroup.Effects, PropKind.None, PropMount.Hand, HatKind.Spiky, "hand clapper"),
        new(10, SoundGroup.Melodies, PropKind.Keyboard, PropMount.Floor, HatKind.None, "keyboard player"),
        new(11, SoundGroup.Melodies, PropKind.Guitar, PropMount.Body, HatKind.Spiky, "guitarist strumming"),
        new(12, SoundGroup.Melodies, PropKind.Flute, PropMount.Hand, HatKind.None, "flute player"),
        new(13, SoundGroup.Melodies, PropKind.Xylophone, PropMount.Floor, HatKind.Band, "xylophone player with mallets"),
        new(14, SoundGroup.Melodies, PropKind.Trumpet, PropMount.Hand, HatKind.Cap, "trumpeter"),
        new(15, SoundGroup.Voices, PropKind.Mic, PropMount.Hand, HatKind.None, "lead singer with a mic"),
        new(16, SoundGroup.Voices, PropKind.None, PropMount.Hand, HatKind.Band, "choir singer, hands at the chest"),
        new(17, SoundGroup.Voices, PropKind.None, PropMount.Hand, HatKind.Top, "opera singer, arms wide"),
        new(18, SoundGroup.Voices, PropKind.Mic, PropMount.Hand, HatKind.Cap, "rapper with a mic"),
        new(19, SoundGroup.Voices, PropKind.None, PropMount.Hand, HatKind.Headphones, "hummer in headphones"),
    ];

    /// <summary>
    /// Plain array indexing: an id outside 0 to 19 throws IndexOutOfRangeException.
    /// </summary>
    public static Costume For(int soundId) => s_all[soundId];
}

/// <summary>
/// A new kind needs a size and a drawing in PropPainter; in CharacterRig it may also need a
/// HeldPlacement entry if held, and a grip if played with sticks.
/// </summary>
internal enum PropKind
{
    /// <summary>
    /// Marks characters who act with hands or voice alone; rows with it still name a mount, which
    /// goes unread because Dress returns first.
    /// </summary>
    None,
    Drum,
    Mic,
    Bongos,
    Turntable,
    Shaker,
    Megaphone,
    Triangle,
    KnobBox,
    Whistle,
    Keyboard,
    Guitar,
    Flute,
    Xylophone,
    Trumpet,
}

internal enum PropMount
{
    Floor,
    /// <summary>
    /// Moves with the body bone, so it follows the character's lean.
    /// </summary>
    Body,
    Hand,
}

internal enum HatKind
{
    /// <summary>
    /// Means no hat region, except in the Chrismax family.
    /// </summary>
    None,
    Cap,
    Band,
    Headphones,
    Spiky,
    Top,
}
