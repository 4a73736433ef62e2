/*
 * Drives a UI button's tweens from pointer events. Start records the resting pose and starts the
 * idle loop, so it has to run before any click is handled. A click pauses that loop, plays the
 * enabled press channels, then builds a second sequence back to the recorded pose; only when that
 * ends is onClick raised and the loop resumed. BuildSequence serves both the loop and the press,
 * while BuildReturn mirrors the press channels. Pointer down and up bypass this chain and raise
 * their events immediately.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;

namespace Torvi.Runtime;

/// <summary>
/// A button that plays an idle loop for as long as it lives and, on a click, a press animation and a
/// return to its resting pose; <see cref="onClick"/> is raised only after both have finished.
/// </summary>
public sealed class TorviButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    /// <summary>
    /// Must match the values of TypeAnimation, since each loop index is cast to it; a status or
    /// info array with fewer entries throws when indexed.
    /// </summary>
    private const int Channels = 4;

    public bool interactable = true;
    public bool multipleClick;
    public bool[] animatedButtonStatus = new bool[Channels];
    public TweenInfo[] animatedButtonInfo = NewInfos();
    public bool[] animatedTextStatus = new bool[Channels];
    public TweenInfo[] animatedTextInfo = NewInfos();
    public bool[] loopButtonStatus = new bool[Channels];
    public TweenInfo[] loopButtonInfo = NewInfos();
    public UIButtonEvent onClick = new();
    public UIButtonEvent onDown = new();
    public UIButtonEvent onUp = new();
    public bool IsPressing;

    private Image? _imgTarget;
    /// <summary>
    /// Resting pose, read once in Start; a button moved by other code afterwards still returns
    /// here.
    /// </summary>
    private Vector2 _oldPosition;
    private Vector3 _oldRotation;
    private Vector3 _oldScale;
    private Color _oldColor;
    private Sequence? _sequence;
    private Sequence? _sequenceLoop;
    /// <summary>
    /// True from an accepted click until a return sequence ends; blocks further clicks unless
    /// multipleClick is set.
    /// </summary>
    private bool _isClick;

    protected override void Start()
    {
        _imgTarget = GetComponent<Image>();
        if (_imgTarget is not null) _oldColor = _imgTarget.color;
        var t = transform;
        _oldPosition = new Vector2(t.localPosition.X, t.localPosition.Y);
        _oldRotation = t.localEulerAngles;
        _oldScale = t.localScale;
        _isClick = false;
        _sequenceLoop = BuildSequence(loopButtonStatus, loopButtonInfo, loop: true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Not gated by interactable, which is only read on a click.
        IsPressing = true;
        onDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsPressing = false;
        onUp?.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || (!multipleClick && _isClick)) return;
        _isClick = true;
        // Paused so the loop and the press don't write the same transform or colour together.
        if (_sequenceLoop is { IsActive: true, IsPlaying: true }) _sequenceLoop.Pause();
        _sequence = BuildSequence(animatedButtonStatus, animatedButtonInfo, loop: false);
        _sequence.OnComplete(() =>
        {
            // Built only now because the rotation channel measures its shortest turn from the
            // angles the press ended on.
            _sequence = BuildReturn();
            _sequence.OnComplete(() =>
            {
                // Cleared before the listeners run, so a listener already finds the button ready
                // for another click.
                _isClick = false;
                onClick?.Invoke();
                _sequenceLoop?.Play();
            });
        });
    }

    protected override void OnDestroy()
    {
        onDown?.RemoveAllListeners();
        onUp?.RemoveAllListeners();
        onClick?.RemoveAllListeners();
    }

    private Sequence BuildSequence(bool[] status, TweenInfo[] info, bool loop)
    {
        var sequence = Tween.Sequence().SetTarget(this);
        for (int c = 0; c < Channels; c++)
        {
            if (!status[c]) continue;
            var tween = ChannelTween((TypeAnimation)c, info[c]);
            if (tween is null) continue;
            tween.SetDelay(info[c].startDelay).SetEase(info[c].ease);
            if (loop) tween.SetLoops(int.MaxValue, info[c].loopType); // a finite count, so it can sit in a sequence
            Add(sequence, (TypeAnimation)c, tween);
        }
        return sequence;
    }

    /// <summary>
    /// Move adds its offset to the resting position, so repeated presses don't drift: resting x 100
    /// with offset 5 always ends at 105. The other channels take absolute targets. Colour gives
    /// null without a live image, and the caller skips it.
    /// </summary>
    private Tween? ChannelTween(TypeAnimation channel, TweenInfo r)
    {
        // Press and return each take half: a duration of 0.2 gives 0.1 seconds each way.
        float seconds = r.duration * 0.5f;
        var t = transform;
        return channel switch
        {
            TypeAnimation.Move => t.TweenLocalPosition(new Vector3(_oldPosition.X + r.endValueV2.X, _oldPosition.Y + r.endValueV2.Y, 0f), seconds),
            TypeAnimation.Rotate => TweenEuler(t, Shortest(t.localEulerAngles, r.endValueV3), seconds),
            TypeAnimation.Scale => t.TweenScale(new Vector3(r.endValueV2.X, r.endValueV2.Y, 0f), seconds),
            _ => _imgTarget.IsAlive() ? _imgTarget!.TweenColor(r.endValueC, seconds) : null,
        };
    }

    private Sequence BuildReturn()
    {
        var sequence = Tween.Sequence().SetTarget(this);
        var t = transform;
        for (int c = 0; c < Channels; c++)
        {
            if (!animatedButtonStatus[c]) continue;
            var r = animatedButtonInfo[c];
            float seconds = r.duration * 0.5f;
            Tween? tween = (TypeAnimation)c switch
            {
                TypeAnimation.Move => t.TweenLocalPosition(new Vector3(_oldPosition, 0f), seconds),
                TypeAnimation.Rotate => TweenEuler(t, Shortest(t.localEulerAngles, _oldRotation), seconds),
                TypeAnimation.Scale => t.TweenScale(_oldScale, seconds),
                _ => _imgTarget.IsAlive() ? _imgTarget!.TweenColor(_oldColor, seconds) : null,
            };
            if (tween is null) continue;
            tween.SetDelay(r.startDelay).SetEase(r.ease);
            Add(sequence, (TypeAnimation)c, tween);
        }
        return sequence;
    }

    /// <summary>
    /// Relies on callers visiting channels in ascending order, which puts Move first.
    /// </summary>
    private static void Add(Sequence sequence, TypeAnimation channel, Tween tween)
    {
        // All channels start together: Move is appended to the empty timeline, the others join at its start.
        if (channel == TypeAnimation.Move) sequence.Append(tween);
        else sequence.Join(tween);
    }

    /// <summary>
    /// Interpolates the angles as plain numbers, so callers pass the end through Shortest to avoid
    /// a long swing.
    /// </summary>
    private static Tween TweenEuler(Transform t, Vector3 end, float seconds)
        => Tween.To(t, static x => x.localEulerAngles, static (x, v) => x.localEulerAngles = v, end, seconds);

    /// <summary>The target angles moved by whole turns so each axis turns at most half a turn from <paramref name="from"/>.</summary>
    private static Vector3 Shortest(Vector3 from, Vector3 to)
    {
        static float Axis(float a, float b)
        {
            // From 350 to 10, delta is -340, becomes 20, and the result is 370; exactly half a
            // turn is left as it is.
            float delta = (b - a) % 360f;
            if (delta > 180f) delta -= 360f;
            else if (delta < -180f) delta += 360f;
            return a + delta;
        }
        return new Vector3(Axis(from.X, to.X), Axis(from.Y, to.Y), Axis(from.Z, to.Z));
    }

    /// <summary>
    /// Creates separate objects because TweenInfo is a mutable class; a shared one would tie the
    /// channels' settings together.
    /// </summary>
    private static TweenInfo[] NewInfos() => [new(), new(), new(), new()];
}
