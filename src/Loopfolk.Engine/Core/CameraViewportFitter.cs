namespace Loopfolk.Engine.Core;

/// <summary>
/// Sets the orthographic size of the camera on its object so that <see cref="unitsSize"/> world units span
/// the view's width (landscape constraint) or height (portrait constraint), when it wakes and on
/// <see cref="Recompute"/>.
/// </summary>
public sealed class CameraViewportFitter : Behaviour
{
    private bool _warned;

    /// <summary>World units the constrained side of the view spans.</summary>
    public float unitsSize = 10f;

    /// <summary>The side of the view that spans <see cref="unitsSize"/>.</summary>
    public ViewportConstraint constraint = ViewportConstraint.Portrait;

    /// <summary>The camera to fit; the one on this object when not set.</summary>
    public Camera? targetCamera;

    protected override void Awake() => Recompute();

    /// <summary>Sets the camera's orthographic size from the units size, the constraint and the screen's shape.</summary>
    public void Recompute()
    {
        if (!targetCamera.IsAlive()) targetCamera = GetComponent<Camera>();
        if (targetCamera is null)
        {
            if (!_warned) Log.Warning("Camera", $"'{gameObject.name}' has no camera to fit.");
            _warned = true;
            return;
        }
        float size = Math.Max(unitsSize, 0f);
        targetCamera.orthographicSize = constraint == ViewportConstraint.Landscape
            ? size / targetCamera.aspect / 2f
            : size / 2f;
    }
}
