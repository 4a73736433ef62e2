namespace Loopfolk.Engine.UI;

/// <summary>What text does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at spaces (or inside a word too long for a line).</summary>
    Wrap,

    /// <summary>Lets lines run past the rectangle's sides.</summary>
    Overflow,
}
