using System.Numerics;
using Loopfolk.Engine.Core;
using Raylib_cs;

namespace Loopfolk.Engine.Hosting;

public sealed partial class WindowHost
{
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
        (InputKey.A, KeyboardKey.A, KeyboardKey.Null),
        (InputKey.C, KeyboardKey.C, KeyboardKey.Null),
        (InputKey.M, KeyboardKey.M, KeyboardKey.Null),
        (InputKey.R, KeyboardKey.R, KeyboardKey.Null),
        (InputKey.S, KeyboardKey.S, KeyboardKey.Null),
        (InputKey.V, KeyboardKey.V, KeyboardKey.Null),
        (InputKey.X, KeyboardKey.X, KeyboardKey.Null),
        (InputKey.F3, KeyboardKey.F3, KeyboardKey.Null),
        (InputKey.F8, KeyboardKey.F8, KeyboardKey.Null),
        (InputKey.F12, KeyboardKey.F12, KeyboardKey.Null),
    ];

    /// <summary>Copies what raylib polled at the end of the previous frame into the context's input.</summary>
    private void ReadInput()
    {
        var input = Context.Input;
        // Mouse positions are in screen units; the engine works in render pixels (they differ on high-dpi screens).
        var scale = new Vector2(
            Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
            Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        if (Script is { IsFinished: false })
        {
            // A running script owns the pointer; the real mouse would fight its presses and moves.
        }
        else if (Raylib.GetTouchPointCount() > 0)
        {
            input.PointerPixels = Raylib.GetTouchPosition(0) * scale;
            input.PointerDown = true;
        }
        else
        {
            input.PointerPixels = Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() * scale : null;
            input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        input.WheelDelta = Raylib.GetMouseWheelMove();

        foreach (var (key, main, alternative) in s_keys)
        {
            bool hasAlternative = alternative != KeyboardKey.Null;
            bool down = Raylib.IsKeyDown(main) || (hasAlternative && Raylib.IsKeyDown(alternative));
            input.SetKeyDown(key, down);
            if (Raylib.IsKeyPressed(main) || (hasAlternative && Raylib.IsKeyPressed(alternative)))
                input.Press(key);
            else if (Raylib.IsKeyPressedRepeat(main) || (hasAlternative && Raylib.IsKeyPressedRepeat(alternative)))
                input.Press(key, repeat: true);
        }

        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint > 0xFFFF) input.TypedChars.AddRange(char.ConvertFromUtf32(codepoint));
            else input.TypedChars.Add((char)codepoint);
        }

        if (input.IsDown(InputKey.Control) && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            string? text = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(text)) input.PastedText = text;
        }
    }
}
