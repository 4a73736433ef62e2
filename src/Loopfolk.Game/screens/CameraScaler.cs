using Loopfolk.Engine.Core;

namespace Loopfolk.Game.Screens;

/// <summary>
/// Keeps a camera's framing across screen shapes: the viewport fitter's units size becomes
/// <see cref="startSize"/> × 0.5625 ÷ (width ÷ height), once when created and on <see cref="ChangeSize"/>.
/// </summary>
public sealed class CameraScaler : Behaviour
{
    public const float ReferenceAspect = 0.5625f;

    public float startSize = 10f;
    public CameraViewportFitter? viewportHandler;

    /// <summary>Kept for the layout; this component does not read it.</summary>
    public bool executeInUpdate;

    private bool _warned;

    protected override void Awake() => Resize();

    public void ChangeSize(float size)
    {
        startSize = size;
        Resize();
    }

    private void Resize()
    {
        if (!viewportHandler.IsAlive() || Screen.height <= 0)
        {
            if (!_warned) Log.Warning("CameraScaler", $"'{gameObject.name}' has no camera viewport fitter to size.");
            _warned = true;
            return;
        }
        float r = (float)Screen.width / Screen.height;
        viewportHandler!.unitsSize = startSize * ReferenceAspect / r;
        viewportHandler.Recompute();
    }

    /// <summary>True on a screen of at least 6.5 inches across whose shape is wider than 9:16 and at most square.</summary>
    public bool IsTablet()
    {
        if (Screen.dpi <= 0f || Screen.height <= 0) return false;
        float w = Screen.width / Screen.dpi, h = Screen.height / Screen.dpi;
        float diagonal = MathF.Sqrt(w * w + h * h);
        float r = (float)Screen.width / Screen.height;
        return diagonal >= 6.5f && r > 0.562f && r <= 1f;
    }
}
