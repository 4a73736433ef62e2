/*
 * Names the icons a caller can ask for; no member sets a value, so inserting or moving one
 * renumbers others.
 */
namespace Loopfolk.Engine.Rendering;

/// <summary>The simple icons <see cref="SpriteFactory.Icon"/> can draw.</summary>
public enum IconKind
{
    /// <summary>
    /// Value 0, so a default IconKind is Play.
    /// </summary>
    Play,
    Pause,
    Stop,
    Record,
    Microphone,
    Home,
    Back,
    Replay,
    Settings,
    Close,
    Check,
    Lock,
    SpeakerOn,
    SpeakerMuted,
    MusicNote,
    Vibration,
    Trash,
    Heart,
    Plus,
    Minus,
    ArrowLeft,
    ArrowRight,
    Pointer,
    Headphones,
}
