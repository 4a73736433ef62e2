namespace Torvi.Runtime;

/// <summary>The channels of a button animation; the value indexes every status and info array.</summary>
public enum TypeAnimation
{
    Move = 0,
    Rotate = 1,
    Scale = 2,
    Color = 3,
}
