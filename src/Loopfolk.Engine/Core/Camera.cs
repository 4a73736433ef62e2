using System.Numerics;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Core;

/// <summary>An orthographic camera: half the visible height in world units, and the clear colour.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// When true, the world is drawn through this camera: 2 × <see cref="orthographicSize"/> world units,
    /// centred on the camera's position, fill the window's height, and whatever falls outside the canvas
    /// area is cut off. When false (the default) world drawables stand in canvas units, like the interface.
    /// </summary>
    public bool drawsWorldInView { get; set; }

    /// <summary>Width over height of the view, which is the screen's.</summary>
    public float aspect
    {
        get
        {
            var screen = gameObject.Context.Screen;
            return screen.height > 0 ? (float)screen.width / screen.height : 1f;
        }
    }

    /// <summary>The first enabled camera of the loaded scenes.</summary>
    public static Camera? main => EngineObject.FindObjectOfType<Camera>();

    /// <summary>
    /// The matrix from world units to canvas units for a frame drawn into <paramref name="viewport"/>: the
    /// camera's position lands on the canvas centre, and its view height on the window's height.
    /// </summary>
    public Matrix3x2 WorldToCanvas(in CanvasViewport viewport)
    {
        float windowHeightInCanvasUnits = viewport.Scale > 0f ? viewport.PixelHeight / viewport.Scale : viewport.CanvasHeight;
        float unitsPerWorldUnit = windowHeightInCanvasUnits / (2f * Math.Max(orthographicSize, 1e-4f));
        var p = transform.position;
        return Matrix3x2.CreateTranslation(-p.X, -p.Y)
             * Matrix3x2.CreateScale(unitsPerWorldUnit)
             * Matrix3x2.CreateTranslation(viewport.CanvasWidth / 2f, viewport.CanvasHeight / 2f);
    }
}
