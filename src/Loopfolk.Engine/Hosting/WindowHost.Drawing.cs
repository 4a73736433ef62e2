using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Raylib_cs;
using EngineColor = Loopfolk.Engine.Core.Color;
using RaylibColor = Raylib_cs.Color;

namespace Loopfolk.Engine.Hosting;

public sealed partial class WindowHost
{
    /// <summary>Shown while no renderer is attached.</summary>
    public const string SplashText = "Loopfolk";

    private static readonly EngineColor s_defaultBackground = new(0.08f, 0.08f, 0.1f);
    private string? _screenshotPath;

    /// <summary>The render step: clears, draws the scenes (or the splash), captures if asked, and presents.</summary>
    private void Draw()
    {
        var background = Camera.main?.backgroundColor ?? s_defaultBackground;
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(ToRaylib(background));
            var frameRenderer = Context.GetService<IFrameRenderer>();
            var renderer = Context.GetService<IRenderer>();
            if (frameRenderer is not null && renderer is not null)
                frameRenderer.Render(renderer, CanvasViewport.Reference(width, height));
            else
                DrawSplash(background, width, height);
            if (_screenshotPath is not null) WriteScreenshot(_screenshotPath);
        }
        finally
        {
            Raylib.EndDrawing();
            FirstFramePresentedUtc ??= DateTime.UtcNow;
        }
    }

    private static void DrawSplash(EngineColor background, int width, int height)
    {
        int size = Math.Max(20, Math.Min(width / 6, height / 10));
        int textWidth = Raylib.MeasureText(SplashText, size);
        // Light text on a dark background and dark text on a light one.
        float luminance = 0.2126f * background.r + 0.7152f * background.g + 0.0722f * background.b;
        var ink = luminance > 0.5f ? new RaylibColor(20, 20, 28, 255) : new RaylibColor(250, 248, 240, 255);
        Raylib.DrawText(SplashText, (width - textWidth) / 2, (height - size) / 2, size, ink);
    }

    /// <summary>Reads the frame from the back buffer before it is presented (after the swap it is undefined).</summary>
    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // queued shapes reach the buffer only when the batch is flushed
        var image = Raylib.LoadImageFromScreen();
        string temp = path + ".tmp.png"; // raylib picks the format from the extension
        try
        {
            if (!Raylib.ExportImage(image, temp))
            {
                Context.Log.Error(Area, $"Could not write the screenshot {path}.");
                return;
            }
            File.Move(temp, path, overwrite: true);
            Context.Log.Info(Area, $"Screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error(Area, $"Could not write the screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static RaylibColor ToRaylib(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RaylibColor(r, g, b, a);
    }
}
