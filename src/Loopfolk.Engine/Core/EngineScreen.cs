namespace Loopfolk.Engine.Core;

/// <summary>The size of the window (or of the virtual screen on the headless host) in pixels.</summary>
public sealed class EngineScreen
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;

    /// <summary>Dots per inch; 96 on an ordinary desktop screen.</summary>
    public float dpi { get; set; } = 96f;
}
