using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.UI;

/// <summary>
/// A vertical scroll view: its content moves up and down inside the viewport by dragging (with inertia)
/// and by the wheel, clamped or elastic at the ends. The viewport clips its content when it has a
/// <see cref="RectMask2D"/>.
/// </summary>
[RequireTransform(typeof(RectTransform))]
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;
    private float _velocity;
    private float _lastPosition;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds (roughly) an elastic overshoot takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>Called with the normalised position when the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    public float velocity => _velocity;

    private RectTransform View => viewport ?? UIUtility.EnsureRect(gameObject);

    /// <summary>1 at the top of the content, 0 at the bottom; setting it moves the content.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var (view, bounds) = Bounds();
            float hidden = bounds.height - view.height;
            if (hidden <= 0f) return bounds.yMax > view.yMax ? 1f - (bounds.yMax - view.yMax) / Math.Max(1f, view.height) : 1f;
            return (view.yMin - bounds.yMin) / hidden;
        }
        set
        {
            if (content is null) return;
            var (view, bounds) = Bounds();
            float hidden = bounds.height - view.height;
            if (hidden <= 0f) return;
            float wantedMin = view.yMin - value * hidden;
            Move(wantedMin - bounds.yMin);
        }
    }

    public void StopMovement() => _velocity = 0f;

    /// <summary>The viewport and the content's bounds, both in the viewport's local space.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = View;
        var viewRect = view.rect;
        if (content is null) return (viewRect, viewRect);
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(content.localToWorldMatrix, corners);
        var toView = view.worldToLocalMatrix;
        float y0 = float.MaxValue, y1 = float.MinValue, x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], toView);
            y0 = MathF.Min(y0, p.Y);
            y1 = MathF.Max(y1, p.Y);
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
        }
        return (viewRect, Rect.MinMax(x0, y0, x1, y1));
    }

    /// <summary>How far the content must move (y) to sit within the ends, given an extra move of <paramref name="delta"/>.</summary>
    private float Offset(float delta)
    {
        var (view, b) = Bounds();
        float min = b.yMin + delta, max = b.yMax + delta;
        if (b.height <= view.height) return view.yMax - max; // short content sits at the top
        if (max < view.yMax) return view.yMax - max;
        if (min > view.yMin) return view.yMin - min;
        return 0f;
    }

    private void Move(float dy)
    {
        if (content is null || dy == 0f) return;
        // Content moves in its parent's space; the viewport is usually that parent, scale aside.
        content.anchoredPosition += new Vector2(0f, dy);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null) return;
        _dragging = true;
        _pointerStart = eventData.pressPosition; // the content keeps to the finger from the press on
        _contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        float wanted = _contentStart.Y + (eventData.position.Y - _pointerStart.Y);
        float dy = wanted - content.anchoredPosition.Y;
        float offset = Offset(dy);
        if (movementType == MovementType.Clamped) dy += offset;
        else if (movementType == MovementType.Elastic && offset != 0f)
            dy += offset - RubberDelta(offset, View.rect.height); // pulled past an end: it follows with resistance
        Move(dy);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        // Positive wheel scrolls up: the content moves down. Wheel steps stay within the ends in every mode.
        float dy = -eventData.scrollDelta.Y * scrollSensitivity;
        if (movementType != MovementType.Unrestricted) dy += Offset(dy);
        Move(dy);
        _velocity = 0f;
    }

    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / Math.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        float y = content.anchoredPosition.Y;
        if (!_dragging && dt > 0f)
        {
            float offset = movementType == MovementType.Unrestricted ? 0f : Offset(0f);
            if (offset != 0f && movementType == MovementType.Elastic)
            {
                // Critically damped spring back to the end.
                float target = y + offset;
                float next = SmoothDamp(y, target, ref _velocity, elasticity, dt);
                if (MathF.Abs(next - target) < 0.5f) { next = target; _velocity = 0f; }
                Move(next - y);
            }
            else if (offset != 0f)
            {
                Move(offset);
                _velocity = 0f;
            }
            else if (inertia && _velocity != 0f)
            {
                _velocity *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(_velocity) < 1f) _velocity = 0f;
                float dy = _velocity * dt;
                if (movementType == MovementType.Clamped) dy += Offset(dy);
                Move(dy);
            }
        }
        float now = content.anchoredPosition.Y;
        if (_dragging && inertia && dt > 0f) _velocity = MathF.Abs(now - _lastPosition) > 0f ? Lerp(_velocity, (now - _lastPosition) / dt, MathF.Min(1f, dt * 10f)) : _velocity * 0.5f;
        if (now != _lastPosition) onValueChanged.Invoke(new Vector2(0f, verticalNormalizedPosition));
        _lastPosition = now;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
