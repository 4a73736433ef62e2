namespace Loopfolk.Engine.Hosting;

/// <summary>Saves what the window shows as a PNG file; a host with a GPU window may save after its next drawn frame.</summary>
public interface IScreenshotTaker
{
    void SaveScreenshot(string path);
}
