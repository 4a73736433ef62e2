using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>
/// The root of a UI tree: a 1080 × 1920 rectangle of canvas units, drawn scaled to fit the window.
/// Canvases with a higher <see cref="sortingOrder"/> draw (and take pointer hits) above lower ones.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private EventSystem? _system;

    /// <summary>Draw order between canvases; higher is on top. Equal orders keep the order of enabling.</summary>
    public int sortingOrder
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            _system?.MarkCanvasOrderDirty();
        }
    }

    /// <summary>The rectangle of this canvas; a canvas always has one.</summary>
    public RectTransform rectTransform => UIUtility.EnsureRect(gameObject);

    /// <summary>Bumped each time the canvas is enabled, so equal sorting orders keep a stable order.</summary>
    internal long EnableSerial { get; private set; }

    protected override void Awake()
    {
        var rt = rectTransform;
        if (rt.parent is not RectTransform) rt.Stretch();
    }

    protected override void OnEnable()
    {
        _system = EventSystem.Ensure(gameObject.Context);
        EnableSerial = _system.NextCanvasSerial();
        _system.Register(this);
    }

    protected override void OnDisable() => _system?.Unregister(this);
}
