namespace Loopfolk.Engine.UI;

/// <summary>What text does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Draws them anyway.</summary>
    Overflow,

    /// <summary>Leaves out the lines that do not fit entirely (the first line always shows).</summary>
    Truncate,
}
