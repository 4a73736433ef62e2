/*
 * Moves and scales one interface element in and out according to flags set on the component. Show
 * and Hide each build up to two independent sequences, one for position and one for scale, through
 * a shared factory that attaches the caller's callback to each. With both flags on the callback
 * therefore runs twice, and with neither it never runs, so callers must allow for both. Fading
 * belongs to the sliding entrance only; the exit leaves alpha alone.
 */
using System.Collections;
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;

namespace Loopfolk.Game.Screens;

/// <summary>
/// Entrance and exit effect of a piece of the interface: a slide from off screen (with an optional
/// overshoot), a scale with overshoot, and a fade of its image and text. Effects run on real time.
/// </summary>
public sealed class HieuUngChuyenMan : Behaviour
{
    public bool isMoving;
    public Vector2 offScreenPosition;
    public Vector2 onScreenPosition;
    public float TimeToPerformEffects = 0.5f;
    public bool IsNhun;
    /// <summary>
    /// Multiplies the resting position itself, not the distance travelled: rest at (0, 200)
    /// overshoots to (0, 220), while rest at (0, 0) has no overshoot.
    /// </summary>
    public float ParameterNhun = 1.1f;
    /// <summary>
    /// Share of the slide time spent reaching the overshoot on entrance; the exit gives that share
    /// to its final leg instead.
    /// </summary>
    public float PercentTimeForNhun = 0.5f;
    public bool isScale;
    public Vector3 StartScale = Vector3.Zero;
    public Vector3 EndScale = Vector3.One;
    public float TimeToPerformEffectsScale = 0.3f;
    public float ParameterScale = 1.2f;
    public float PercentTimeForScale = 0.5f;
    public bool isFaded;
    public Image? targetImage;
    public Text? _txtColor;

    private RectTransform Rect => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Plays the entrance; <paramref name="onComplete"/> runs at the end of each effect that plays.</summary>
    public void Show(Action? onComplete = null)
    {
        float t = TimeToPerformEffects, p = PercentTimeForNhun;
        if (isMoving)
        {
            var rect = Rect;
            // Placed off screen at once, so the entrance starts there wherever the element stood.
            rect.anchoredPosition = offScreenPosition;
            var move = NewSequence(onComplete);
            if (IsNhun)
            {
                move.Append(rect.TweenAnchorPos(onScreenPosition * ParameterNhun, t * p));
                move.Append(rect.TweenAnchorPos(onScreenPosition, t * (1f - p)));
                if (isFaded && targetImage.IsAlive()) move.Join(FadeImageIn(t));
            }
            else
            {
                move.Append(rect.TweenAnchorPos(onScreenPosition, t));
                if (isFaded)
                {
                    if (targetImage.IsAlive()) move.Join(FadeImageIn(t));
                    // This fade runs outside the sequence, so the callback does not wait for it;
                    // an inactive component skips it and the text keeps its alpha.
                    if (_txtColor.IsAlive() && isActiveAndEnabled) StartTask(FadeTextIn(_txtColor!, t));
                }
            }
        }
        if (isScale)
        {
            float ts = TimeToPerformEffectsScale, ps = PercentTimeForScale;
            transform.localScale = StartScale;
            // With the defaults, 0.15 s up to 1.2 and 0.15 s back to 1.
            NewSequence(onComplete)
                .Append(transform.TweenScale(EndScale * ParameterScale, ts * ps))
                .Append(transform.TweenScale(EndScale, ts * (1f - ps)));
        }
    }

    /// <summary>Plays the exit; <paramref name="onComplete"/> runs at the end of each effect that plays.</summary>
    public void Hide(Action? onComplete = null)
    {
        float t = TimeToPerformEffects, p = PercentTimeForNhun;
        if (isMoving)
        {
            var rect = Rect;
            var move = NewSequence(onComplete);
            if (IsNhun)
            {
                // The exit starts from the current position and mirrors the entrance's timing: a
                // share of 0.3 over 0.5 s gives 0.35 s to the overshoot and 0.15 s to leaving.
                move.Append(rect.TweenAnchorPos(onScreenPosition * ParameterNhun, t * (1f - p)));
                move.Append(rect.TweenAnchorPos(offScreenPosition, t * p));
            }
            else move.Append(rect.TweenAnchorPos(offScreenPosition, t));
        }
        if (isScale)
        {
            float ts = TimeToPerformEffectsScale, ps = PercentTimeForScale;
            NewSequence(onComplete)
                .Append(transform.TweenScale(EndScale * ParameterScale, ts * (1f - ps)))
                .Append(transform.TweenScale(StartScale, ts * ps));
        }
    }

    private Sequence NewSequence(Action? onComplete)
    {
        var sequence = Tween.Sequence().SetTarget(this).SetUnscaled();
        if (onComplete is not null) sequence.OnComplete(onComplete);
        return sequence;
    }

    private Tween FadeImageIn(float seconds)
    {
        var image = targetImage!;
        // Alpha drops to zero as the tween is built, keeping the colour; callers check that the
        // image is alive first.
        image.color = image.color with { a = 0f };
        return image.TweenAlpha(1f, seconds).SetEase(Ease.Linear);
    }

    // Runs on game time, frame by frame, unlike the tweened effects.
    private static IEnumerator FadeTextIn(Text text, float seconds)
    {
        SetAlpha(text, 0f);
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return null;
            // The text may have been destroyed during the wait.
            if (!text.IsAlive()) yield break;
            elapsed += Time.deltaTime;
            SetAlpha(text, Math.Clamp(elapsed / seconds, 0f, 1f));
        }
        // Also covers a duration of zero, which skips the loop and its division.
        SetAlpha(text, 1f);
    }

    private static void SetAlpha(Text text, float alpha) => text.color = text.color with { a = alpha };
}
