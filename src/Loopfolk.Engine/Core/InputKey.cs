/*
 * Names the keys that InputState holds in its down, pressed and went-down sets, where KeyToggle
 * looks them up.
 */
namespace Loopfolk.Engine.Core;

/// <summary>The keys the game reacts to.</summary>
public enum InputKey
{
    Escape,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    Space,
    Shift,
    Control,
    A,
    C,
    M,
    R,
    S,
    V,
    X,
    F3,
    F8,
    F12,
}
