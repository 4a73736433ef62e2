namespace Loopfolk.Content.Themes.Music;

/// <summary>How the loop clock picks a sound's clip on a theme.</summary>
public enum AlternatingKind
{
    /// <summary>Clips play in turn, one per period; self-timed sounds repeat on their own timer.</summary>
    None,
    /// <summary>The clip is the clock's state (0 or 1), which flips every period.</summary>
    First,
    /// <summary>As <see cref="First"/>; a self-timed sound plays one clip of two periods, state 1 from its middle.</summary>
    Second,
}
