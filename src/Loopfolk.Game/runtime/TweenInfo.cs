using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;

namespace Torvi.Runtime;

/// <summary>One channel of a button animation; each of its tweens lasts half of <see cref="duration"/>.</summary>
public sealed record TweenInfo
{
    public Ease ease = Tween.DefaultEase;
    public LoopType loopType = LoopType.Yoyo;
    public float duration = 0.2f;
    public float startDelay;
    public float endDelay;

    /// <summary>Move: offset from the resting position; Scale: target x and y scale.</summary>
    public Vector2 endValueV2 = Vector2.One;

    /// <summary>Rotate: target local rotation, Euler degrees.</summary>
    public Vector3 endValueV3;

    /// <summary>Color: target colour of the button's image.</summary>
    public Color endValueC = Color.White;
}
