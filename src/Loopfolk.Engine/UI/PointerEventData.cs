using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>The pointer's state as handlers see it: positions in canvas units and the objects taking part.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer's position in canvas units (y up).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>How far the pointer moved since the last frame, in canvas units.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that took the current press (the nearest down or click handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object the press first hit, before bubbling.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that drags with this press (the nearest drag handler), or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (the hit itself, not a handler).</summary>
    public GameObject? pointerEnter { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>True when a release may still count as a click (no drag took the press away).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>False makes a drag start at the first movement rather than after the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    public RaycastResult pointerCurrentRaycast { get; internal set; }

    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>Clicks in quick succession on the same object: 1 for a single click, 2 for a double.</summary>
    public int clickCount { get; internal set; }

    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
