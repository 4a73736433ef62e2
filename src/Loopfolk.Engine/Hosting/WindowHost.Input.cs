/*
 * Collects raylib's pointer, wheel, key, text and paste input and hands it to the context's input
 * once a frame. SampleInput adds what one poll saw to the buffers below, and ReadInput passes them
 * on and empties them. Since raylib reports presses, wheel moves and typed characters per poll,
 * SampleInput has to run exactly once after each: a skipped poll loses input, a poll sampled twice
 * counts it twice. Held keys are not buffered but read from raylib in ReadInput.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Raylib_cs;

namespace Loopfolk.Engine.Hosting;

public sealed partial class WindowHost
{
    /// <summary>
    /// Both methods walk this table, so a keyboard key without a row reaches the engine only as
    /// typed text or a paste. Null as the alternative means there is no second key; Enter, by
    /// contrast, answers to the main and the keypad key.
    /// </summary>
    private static readonly (InputKey Key, KeyboardKey Raylib, KeyboardKey Alternative)[] s_keys =
    [
        (InputKey.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (InputKey.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (InputKey.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (InputKey.Delete, KeyboardKey.Delete, KeyboardKey.Null),
        (InputKey.Left, KeyboardKey.Left, KeyboardKey.Null),
        (InputKey.Right, KeyboardKey.Right, KeyboardKey.Null),
        (InputKey.Up, KeyboardKey.Up, KeyboardKey.Null),
        (InputKey.Down, KeyboardKey.Down, KeyboardKey.Null),
        (InputKey.Home, KeyboardKey.Home, KeyboardKey.Null),
        (InputKey.End, KeyboardKey.End, KeyboardKey.Null),
        (InputKey.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (InputKey.Space, KeyboardKey.Space, KeyboardKey.Null),
        (InputKey.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (InputKey.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl),
        (InputKey.Digit1, KeyboardKey.One, KeyboardKey.Kp1),
        (InputKey.Digit2, KeyboardKey.Two, KeyboardKey.Kp2),
        (InputKey.Digit3, KeyboardKey.Three, KeyboardKey.Kp3),
        (InputKey.Digit4, KeyboardKey.Four, KeyboardKey.Kp4),
        (InputKey.Digit5, KeyboardKey.Five, KeyboardKey.Kp5),
        (InputKey.Digit6, KeyboardKey.Six, KeyboardKey.Kp6),
        (InputKey.Digit7, KeyboardKey.Seven, KeyboardKey.Kp7),
        (InputKey.Digit8, KeyboardKey.Eight, KeyboardKey.Kp8),
        (InputKey.Digit9, KeyboardKey.Nine, KeyboardKey.Kp9),
        (InputKey.A, KeyboardKey.A, KeyboardKey.Null),
        (InputKey.C, KeyboardKey.C, KeyboardKey.Null),
        (InputKey.M, KeyboardKey.M, KeyboardKey.Null),
        (InputKey.R, KeyboardKey.R, KeyboardKey.Null),
        (InputKey.S, KeyboardKey.S, KeyboardKey.Null),
        (InputKey.V, KeyboardKey.V, KeyboardKey.Null),
        (InputKey.X, KeyboardKey.X, KeyboardKey.Null),
        (InputKey.F1, KeyboardKey.F1, KeyboardKey.Null),
        (InputKey.F3, KeyboardKey.F3, KeyboardKey.Null),
        (InputKey.F8, KeyboardKey.F8, KeyboardKey.Null),
        (InputKey.F12, KeyboardKey.F12, KeyboardKey.Null),
    ];

    private readonly PointerLatch _pointer = new();
    /// <summary>
    /// A list, so two taps of a key between frames stay two presses. Within one poll the order is
    /// that of s_keys, not of the fingers.
    /// </summary>
    private readonly List<(InputKey Key, bool Repeat)> _keyPresses = [];
    private readonly List<char> _typed = [];
    private float _wheel;
    private string? _pasted;

    /// <summary>
    /// Takes in what raylib's latest poll saw. Called after every poll: the one that ends each frame and the
    /// ones made while waiting for the next frame, so what happens between two frames is kept for the next one.
    /// </summary>
    private void SampleInput()
    {
        // Mouse positions are in screen units; the engine works in render pixels (they differ on high-dpi screens).
        var scale = new Vector2(
            Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
            Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        // The first touch point wins over the mouse and counts as a held button. With 1600 render
        // pixels on 800 screen units, x = 100 becomes 200. A cursor off the window gives no
        // position, but the button is still sampled.
        if (Raylib.GetTouchPointCount() > 0) _pointer.Sample(true, Raylib.GetTouchPosition(0) * scale);
        else _pointer.Sample(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() * scale : null);
        _wheel += Raylib.GetMouseWheelMove();

        foreach (var (key, main, alternative) in s_keys)
        {
            bool hasAlternative = alternative != KeyboardKey.Null;
            if (Raylib.IsKeyPressed(main) || (hasAlternative && Raylib.IsKeyPressed(alternative)))
                _keyPresses.Add((key, false));
            else if (Raylib.IsKeyPressedRepeat(main) || (hasAlternative && Raylib.IsKeyPressedRepeat(alternative)))
                _keyPresses.Add((key, true));
        }

        // raylib queues characters and returns 0 when none are left, so the loop picks up several
        // typed within one poll.
        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            // Beyond 0xFFFF a character needs two chars: 0x1F600 becomes D83D DE00, where a plain
            // cast would cut it to F600.
            if (codepoint > 0xFFFF) _typed.AddRange(char.ConvertFromUtf32(codepoint));
            else _typed.Add((char)codepoint);
        }

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // Control may be held, but V must be newly pressed, so holding both pastes once. The
        // latest non-empty paste before a frame replaces an earlier one.
        if (control && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            string? text = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(text)) _pasted = text;
        }
    }

    /// <summary>Hands what was sampled since the last frame to the context's input, one pointer change a frame.</summary>
    private void ReadInput()
    {
        var input = Context.Input;
        var (down, position) = _pointer.NextFrame();
        if (Script is { IsFinished: false })
        {
            // A running script owns the pointer; the real mouse would fight its presses and moves.
            _pointer.Clear();
        }
        else
        {
            input.PointerPixels = position;
            input.PointerDown = down;
        }
        // Assigned even when zero, so a frame without wheel movement does not keep the last
        // frame's delta.
        input.WheelDelta = _wheel;
        _wheel = 0f;

        // This is the state right now: a key tapped and released between frames reads as up here,
        // and only its entry in _keyPresses still reports the tap.
        foreach (var (key, main, alternative) in s_keys)
            input.SetKeyDown(key, Raylib.IsKeyDown(main) || (alternative != KeyboardKey.Null && Raylib.IsKeyDown(alternative)));
        foreach (var (key, repeat) in _keyPresses) input.Press(key, repeat);
        _keyPresses.Clear();

        input.TypedChars.AddRange(_typed);
        _typed.Clear();
        if (_pasted is not null) input.PastedText = _pasted;
        _pasted = null;
    }
}
