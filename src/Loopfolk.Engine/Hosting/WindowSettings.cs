namespace Loopfolk.Engine.Hosting;

/// <summary>The shape of the game window: its title and its size in screen units (portrait by default).</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Loopfolk";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 480;

    /// <summary>
    /// Paints the window's icon (premultiplied RGBA, as drawn by the sprite factory), or null for the system's default.
    /// It is called on a worker while the window system starts, so it must not touch the engine context.
    /// </summary>
    public Func<Rendering.Texture>? Icon { get; init; }

    /// <summary>Frames per second used when the game leaves Application.targetFrameRate at its default.</summary>
    public int DefaultFrameRate { get; init; } = 60;
}
