using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Tweening;

/// <summary>Tween shortcuts for a camera; each tween dies with the camera.</summary>
public static class CameraTweens
{
    /// <summary>Tweens the orthographic size (half the visible height, in world units).</summary>
    public static Tween<Camera> TweenOrthoSize(this Camera camera, float end, float duration)
        => Tween.To(camera, static c => c.orthographicSize, static (c, v) => c.orthographicSize = v, end, duration);

    /// <summary>Tweens the clear colour.</summary>
    public static Tween<Camera> TweenBackgroundColor(this Camera camera, Color end, float duration)
        => Tween.To(camera, static c => c.backgroundColor, static (c, v) => c.backgroundColor = v, end, duration);
}
