using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>
/// Sets its rectangle's height from the screen's shape at the end of its first frame: y = −x, where x runs
/// linearly from <see cref="x_9_16"/> on a 9:16 screen to <see cref="x_9_21"/> on a 9:21 one, and on beyond.
/// </summary>
public sealed class AnchorTopButton : Behaviour
{
    public float x_9_16;
    public float x_9_21 = -85f;
    public RectTransform? rectTop;
    public float ratio_9_16 = 0.5625f;
    public float ratio_9_21 = 0.42857143f;

    protected override void Start()
    {
        rectTop = transform as RectTransform;
        this.ActionWaitForEndOfFrame(Place);
    }

    private void Place()
    {
        if (!rectTop.IsAlive() || Screen.height <= 0) return;
        float r = (float)Screen.width / Screen.height;
        rectTop!.anchoredPosition = rectTop.anchoredPosition with { Y = -CalculateXForAspectRatio(r) };
    }

    /// <summary>The offset for a screen of width ÷ height <paramref name="r"/>.</summary>
    public float CalculateXForAspectRatio(float r)
    {
        float span = ratio_9_16 - ratio_9_21;
        if (span == 0f) return x_9_16; // two equal reference shapes give no line to follow
        return x_9_16 + (r - ratio_9_16) * (x_9_21 - x_9_16) / span;
    }
}
