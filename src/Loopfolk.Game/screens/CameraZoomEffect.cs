using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>A zoom pulse of the camera on its object: in to <see cref="zoomInSize"/>, an action, then out to <see cref="zoomOutSize"/>.</summary>
public sealed class CameraZoomEffect : Singleton<CameraZoomEffect>
{
    public Camera? cam;
    public float zoomInSize = 5f;
    public float zoomOutSize = 10f;

    /// <summary>Seconds of each half of the pulse.</summary>
    public float duration = 0.5f;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam is null) Log.Error("CameraZoomEffect", $"No camera found on '{gameObject.name}'.");
    }

    /// <summary>Zooms in, runs <paramref name="func"/> when the camera is all the way in, then zooms out again.</summary>
    public void TriggerZoomEffect(Action? func)
    {
        if (!cam.IsAlive())
        {
            func?.Invoke(); // no camera to move: the action still runs
            return;
        }
        var camera = cam!;
        camera.TweenOrthoSize(zoomInSize, duration).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            try
            {
                func?.Invoke();
            }
            finally
            {
                // A failing action (logged by the tween) must not leave the camera zoomed in.
                if (camera.IsAlive()) camera.TweenOrthoSize(zoomOutSize, duration).SetEase(Ease.OutQuad);
            }
        });
    }
}
