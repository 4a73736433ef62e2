using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>The window pixel (y down) that shows a canvas point, for the current screen size.</summary>
    public Vector2 CanvasToPixels(Vector2 canvasPoint)
        => CanvasViewport.Reference(Context.Screen.width, Context.Screen.height).CanvasToPixels(canvasPoint);

    /// <summary>Moves the pointer to a canvas point and runs a frame.</summary>
    public void PointerMove(Vector2 canvasPoint)
    {
        Input.PointerPixels = CanvasToPixels(canvasPoint);
        Step();
    }

    /// <summary>Presses the pointer at a canvas point and runs a frame.</summary>
    public void PointerDown(Vector2 canvasPoint)
    {
        Input.PointerPixels = CanvasToPixels(canvasPoint);
        Input.PointerDown = true;
        Step();
    }

    /// <summary>Releases the pointer at a canvas point and runs a frame.</summary>
    public void PointerUp(Vector2 canvasPoint)
    {
        Input.PointerPixels = CanvasToPixels(canvasPoint);
        Input.PointerDown = false;
        Step();
    }

    /// <summary>Presses and releases at a canvas point, one frame each, as a real click does.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        PointerDown(canvasPoint);
        PointerUp(canvasPoint);
    }

    /// <summary>Presses at one point, moves in <paramref name="steps"/> frames to the other and releases there.</summary>
    public void Drag(Vector2 fromCanvas, Vector2 toCanvas, int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        PointerDown(fromCanvas);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(fromCanvas, toCanvas, (float)i / steps));
        PointerUp(toCanvas);
    }

    /// <summary>Turns the wheel over a canvas point (positive scrolls up) and runs a frame.</summary>
    public void Scroll(Vector2 canvasPoint, float wheelDelta)
    {
        Input.PointerPixels = CanvasToPixels(canvasPoint);
        Input.WheelDelta = wheelDelta;
        Step();
    }

    /// <summary>Types text in one frame.</summary>
    public void TypeText(string text)
    {
        Input.TypedChars.AddRange(text);
        Step();
    }

    /// <summary>Pastes text (as Ctrl+V would) in one frame.</summary>
    public void Paste(string text)
    {
        Input.PastedText = text;
        Step();
    }

    /// <summary>Presses a key for one frame, with <paramref name="modifiers"/> (Shift, Control) held during it.</summary>
    public void PressKey(InputKey key, params ReadOnlySpan<InputKey> modifiers)
    {
        foreach (var m in modifiers) Input.SetKeyDown(m, true);
        Input.SetKeyDown(key, true);
        Input.Press(key);
        Step();
        Input.SetKeyDown(key, false);
        foreach (var m in modifiers) Input.SetKeyDown(m, false);
    }
}
