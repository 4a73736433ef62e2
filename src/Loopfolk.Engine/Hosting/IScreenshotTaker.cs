namespace Loopfolk.Engine.Hosting;

/// <summary>Saves what the window shows as a PNG file; a host with a GPU window may save after its next drawn frame.</summary>
public interface IScreenshotTaker
{
    /// <summary>Writes the frame to <paramref name="path"/>; true when it is written now, false when it will be with the next drawn frame (the taker then says so itself).</summary>
    bool SaveScreenshot(string path);
}
