using System.Numerics;

namespace Loopfolk.Engine.Hosting;

/// <summary>
/// The pointer sampled several times between two frames, handed to the frames one state each without losing
/// a change: a press and its release that both fall between two frames (a quick click, a touchpad tap on a
/// slow frame) come out as a pressed frame followed by a released one, at the places they happened.
/// </summary>
/// <remarks>
/// A window that reads the button once a frame sees only the state at that moment, so such a click never
/// reaches the interface. Changes beyond <see cref="MaxPending"/> are dropped rather than replayed late.
/// </remarks>
public sealed class PointerLatch
{
    public const int MaxPending = 8;

    private readonly Queue<(bool Down, Vector2? Position)> _changes = new(MaxPending);
    private bool _latestDown;
    private Vector2? _latestPosition;

    /// <summary>Records one sample: whether the button is held and where the pointer is (null outside the window).</summary>
    public void Sample(bool down, Vector2? position)
    {
        if (down != _latestDown && _changes.Count < MaxPending) _changes.Enqueue((down, position));
        _latestDown = down;
        _latestPosition = position;
    }

    /// <summary>The state for the coming frame: the oldest change not handed out yet, else the latest sample.</summary>
    public (bool Down, Vector2? Position) NextFrame()
        => _changes.TryDequeue(out var change) ? change : (_latestDown, _latestPosition);

    /// <summary>Forgets the changes not handed out (a script owned the pointer meanwhile).</summary>
    public void Clear() => _changes.Clear();
}
