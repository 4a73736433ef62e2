using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.UI;

/// <summary>
/// The UI of one engine context: the enabled canvases in draw order, pointer routing at the input
/// step of each frame, keyboard focus, and the back request (Escape). Made by the first canvas that is
/// enabled; it also registers the <see cref="CanvasRenderer"/> as the context's frame renderer.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Seconds between two presses that make a double click.</summary>
    public const float MultiClickSeconds = 0.3f;

    private readonly EngineContext _context;
    private readonly List<Canvas> _canvases = [];
    private bool _orderDirty;
    private long _nextSerial;

    private readonly PointerEventData _pointer = new();
    private readonly List<GameObject> _hovered = [];
    private readonly List<GameObject> _newHovered = [];
    private bool _wasDown;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private GameObject? _lastClickObject;
    private float _lastClickTime;

    private EventSystem(EngineContext context)
    {
        _context = context;
        Renderer = new CanvasRenderer(this);
        context.Loop.AddHandler(FramePhase.Input, OnInput);
        // Headless frames draw nothing, but layout still settles every frame so rectangles are current.
        context.Loop.AddHandler(FramePhase.Render, UpdateLayout);
    }

    /// <summary>The event system of the current context, or null before any canvas was enabled.</summary>
    public static EventSystem? current => EngineContext.HasCurrent ? EngineContext.Current.GetService<EventSystem>() : null;

    /// <summary>The event system of a context, made (with its canvas renderer) on first use.</summary>
    public static EventSystem Ensure(EngineContext context)
    {
        var system = context.GetService<EventSystem>();
        if (system is not null) return system;
        system = new EventSystem(context);
        context.SetService(system);
        context.SetService(system.Renderer);
        if (context.GetService<IFrameRenderer>() is null) context.SetService<IFrameRenderer>(system.Renderer);
        return system;
    }

    /// <summary>Draws this context's canvases.</summary>
    public CanvasRenderer Renderer { get; }

    /// <summary>Raised at the input step when Escape is pressed: the game's back request.</summary>
    public event Action? BackRequested;

    /// <summary>How far (canvas units) a press must move before it becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The object holding the keyboard focus (an input field), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The pointer's current state; valid between frames too.</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>The enabled canvases from bottom to top.</summary>
    public IReadOnlyList<Canvas> canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>True when the pointer is over a raycast target of some canvas.</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerCurrentRaycast.isValid;

    internal long NextCanvasSerial() => ++_nextSerial;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.EnableSerial.CompareTo(b.EnableSerial);
    }

    /// <summary>Gives the keyboard focus to an object (or to none), telling the old and new holders.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = go;
        if (old.IsAlive()) UIUtility.FindHandler<IDeselectHandler>(old)?.OnDeselect();
        if (go.IsAlive()) UIUtility.FindHandler<ISelectHandler>(go)?.OnSelect();
    }

    /// <summary>Lays out every canvas (fitters, then layout groups); cheap when nothing changed.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].isActiveAndEnabled) LayoutPass.Run(_canvases[i].rectTransform);
    }

    /// <summary>The top-most raycast target under a canvas point, across all canvases.</summary>
    public RaycastResult Raycast(Vector2 canvasPoint)
    {
        SortCanvases();
        Graphic? hit = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            var rt = canvas.rectTransform;
            var parentWorld = rt.parent is null ? Matrix3x2.Identity : rt.parent.localToWorldMatrix;
            Visit(rt, parentWorld, canvasPoint, ref hit);
        }
        return hit is null ? default : new RaycastResult(hit.gameObject, hit, canvasPoint);
    }

    private static void Visit(Transform t, in Matrix3x2 parentWorld, Vector2 point, ref Graphic? hit)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var world = t.LocalMatrix * parentWorld;
        var components = go.Components;
        Graphic? own = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { enabled: true, blocksRaycasts: false }:
                    return; // nothing below a group that lets hits through can be hit
                case RectMask2D { enabled: true } when t is RectTransform mrt:
                    if (!mrt.ContainsWorldPoint(world, point)) return;
                    break;
                case Graphic { enabled: true, raycastTarget: true } g:
                    own ??= g;
                    break;
            }
        }
        if (own is not null && own.HitTest(world, point)) hit = own; // later in draw order wins
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], world, point, ref hit);
    }

    private void OnInput()
    {
        var input = _context.Input;
        if (input.IsPressed(InputKey.Escape)) BackRequested?.Invoke();

        bool down = input.PointerDown;
        // Raycasts need this frame's layout; with no pointer at all there is none to make, and the render step lays out anyway.
        if (input.PointerPixels is not null || down || _wasDown) UpdateLayout();
        var viewport = CanvasViewport.Reference(_context.Screen.width, _context.Screen.height);
        if (input.PointerPixels is { } pixels)
        {
            var position = viewport.PixelsToCanvas(pixels);
            _pointer.delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
            _pointer.position = position;
            _lastPosition = position;
            _hasLastPosition = true;
            _pointer.pointerCurrentRaycast = Raycast(position);
        }
        else
        {
            _pointer.delta = Vector2.Zero;
            _hasLastPosition = false;
            _pointer.pointerCurrentRaycast = default;
        }

        var target = _pointer.pointerCurrentRaycast.gameObject;
        UpdateHover(target);

        if (down && !_wasDown) Press(target);
        if (_wasDown) Move();
        if (!down && _wasDown) Release(target);
        _wasDown = down;

        if (input.WheelDelta != 0f && target is not null)
        {
            _pointer.scrollDelta = new Vector2(0f, input.WheelDelta);
            _pointer.Reset();
            UIUtility.FindHandler<IScrollHandler>(target)?.OnScroll(_pointer);
            _pointer.scrollDelta = Vector2.Zero;
        }
    }

    private void UpdateHover(GameObject? target)
    {
        _newHovered.Clear();
        for (var t = target?.transform; t is not null; t = t.parent) _newHovered.Add(t.gameObject);
        _pointer.pointerEnter = target;
        // Exits first, from the innermost object outwards, then enters from the outermost inwards.
        for (int i = 0; i < _hovered.Count; i++)
        {
            var go = _hovered[i];
            if (_newHovered.Contains(go) || !go.IsAlive()) continue;
            SendToObject<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = _newHovered.Count - 1; i >= 0; i--)
        {
            var go = _newHovered[i];
            if (_hovered.Contains(go)) continue;
            SendToObject<IPointerEnterHandler>(go, static (h, e) => h.OnPointerEnter(e));
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    /// <summary>Tells every up handler on the object that handles the release of a press on <paramref name="pressed"/>.</summary>
    private void SendUp(GameObject? pressed)
    {
        if (UIUtility.FindHandler<IPointerUpHandler>(pressed) is Component handler)
            SendToObject<IPointerUpHandler>(handler.gameObject, static (h, e) => h.OnPointerUp(e));
    }

    private void SendToObject<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsAlive() && components[i] is not Behaviour { isActiveAndEnabled: false })
            {
                _pointer.Reset();
                call(handler, _pointer);
            }
        }
    }

    private void Press(GameObject? target)
    {
        var p = _pointer;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        p.rawPointerPress = target;
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = true;
        p.Reset();

        var downHandler = UIUtility.FindHandler<IPointerDownHandler>(target);
        GameObject? pressed = (downHandler as Component)?.gameObject;
        pressed ??= (UIUtility.FindHandler<IPointerClickHandler>(target) as Component)?.gameObject;

        float now = _context.Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, _lastClickObject) && now - _lastClickTime < MultiClickSeconds) p.clickCount++;
        else p.clickCount = 1;
        _lastClickTime = now;
        _lastClickObject = pressed;

        p.pointerPress = pressed;
        var dragHandler = UIUtility.FindHandler<IDragHandler>(target);
        p.pointerDrag = (dragHandler as Component)?.gameObject;
        if (p.pointerDrag is not null)
            UIUtility.FindHandler<IInitializePotentialDragHandler>(p.pointerDrag)?.OnInitializePotentialDrag(p);

        // A press moves the keyboard focus: to the pressed object if it takes focus, else away.
        var selectable = UIUtility.FindHandler<ISelectHandler>(target) as Component;
        SetSelectedGameObject(selectable?.gameObject);

        // Every down handler on the pressed object hears it (a button and its press effect, say).
        if (downHandler is Component downObject) SendToObject<IPointerDownHandler>(downObject.gameObject, static (h, e) => h.OnPointerDown(e));
    }

    private void Move()
    {
        var p = _pointer;
        if (p.pointerDrag is null || !p.pointerDrag.IsAlive()) return;
        if (!p.dragging)
        {
            bool pastThreshold = !p.useDragThreshold || Vector2.Distance(p.position, p.pressPosition) >= dragThreshold;
            if (!pastThreshold || (p.delta == Vector2.Zero && p.useDragThreshold)) return;
            p.dragging = true;
            p.Reset();
            UIUtility.FindHandler<IBeginDragHandler>(p.pointerDrag)?.OnBeginDrag(p);
            // A drag taken by another object (a list under a button) cancels the press on the button.
            if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
            {
                SendUp(p.pointerPress);
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        if (p.dragging && p.delta != Vector2.Zero)
        {
            p.Reset();
            UIUtility.FindHandler<IDragHandler>(p.pointerDrag)?.OnDrag(p);
        }
    }

    private void Release(GameObject? target)
    {
        var p = _pointer;
        var pressed = p.pointerPress;
        if (pressed.IsAlive())
        {
            SendUp(pressed);
            var clickHandler = UIUtility.FindHandler<IPointerClickHandler>(target);
            if (p.eligibleForClick && clickHandler is Component c && ReferenceEquals(c.gameObject, pressed))
            {
                p.Reset();
                clickHandler.OnPointerClick(p);
            }
        }
        if (p.dragging && p.pointerDrag.IsAlive())
        {
            p.Reset();
            UIUtility.FindHandler<IEndDragHandler>(p.pointerDrag)?.OnEndDrag(p);
        }
        p.dragging = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.eligibleForClick = false;
    }
}
