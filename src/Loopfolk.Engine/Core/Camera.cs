namespace Loopfolk.Engine.Core;

/// <summary>An orthographic camera: half the visible height in world units, and the clear colour.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first enabled camera of the loaded scenes.</summary>
    public static Camera? main => EngineObject.FindObjectOfType<Camera>();
}
