using System.Numerics;

namespace Loopfolk.Engine.Core;

/// <summary>
/// The raw input of the current frame, filled by the host at the input step: the pointer in window
/// pixels (y down), its buttons, the wheel, keys and typed text. The UI's event system reads it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<InputKey> _down = [];
    private readonly HashSet<InputKey> _pressed = [];
    private readonly HashSet<InputKey> _wentDown = [];

    /// <summary>Pointer position in window pixels, y down; null when the pointer is outside the window.</summary>
    public Vector2? PointerPixels { get; set; }

    /// <summary>True while the primary button (or a touch) is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public List<char> TypedChars { get; } = [];

    /// <summary>Text pasted this frame (Ctrl+V), or null.</summary>
    public string? PastedText { get; set; }

    public IReadOnlySet<InputKey> KeysDown => _down;

    /// <summary>Keys that went down (or repeated) this frame.</summary>
    public IReadOnlySet<InputKey> KeysPressed => _pressed;

    public bool IsPressed(InputKey key) => _pressed.Contains(key);

    /// <summary>True when the key went down this frame; unlike <see cref="IsPressed"/>, a held key's repeats do not count.</summary>
    public bool WentDown(InputKey key) => _wentDown.Contains(key);
    public bool IsDown(InputKey key) => _down.Contains(key);

    public void SetKeyDown(InputKey key, bool down)
    {
        if (down) _down.Add(key);
        else _down.Remove(key);
    }

    /// <summary>Records a press this frame: the key going down, or with <paramref name="repeat"/> a held key repeating.</summary>
    public void Press(InputKey key, bool repeat = false)
    {
        _pressed.Add(key);
        if (!repeat) _wentDown.Add(key);
    }

    /// <summary>Clears what lasts one frame only (presses, typed text, wheel, paste).</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        _wentDown.Clear();
        TypedChars.Clear();
        PastedText = null;
        WheelDelta = 0f;
    }
}
