using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Loopfolk.Engine.Hosting;

public sealed partial class WindowHost : IScreenshotTaker
{
    private RaylibRenderer? _renderer;
    private string? _screenshotPath;
    private readonly List<string> _requestedScreenshots = [];

    /// <summary>Writes the next drawn frame to <paramref name="path"/> as a PNG (a script's screenshot); every path asked for before that frame gets it.</summary>
    public bool SaveScreenshot(string path)
    {
        _requestedScreenshots.Add(path);
        return false; // written, and logged, while the frame is drawn
    }

    /// <summary>The render step: draws the scenes through the raylib renderer, captures if asked, and presents.</summary>
    private void Draw()
    {
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        try
        {
            var frameRenderer = Context.GetService<IFrameRenderer>();
            var renderer = Context.GetService<IRenderer>();
            if (frameRenderer is not null && renderer is not null)
                frameRenderer.Render(renderer, CanvasViewport.Reference(width, height));
            else
                Raylib.ClearBackground(new RaylibColor(20, 20, 26, 255));
            if (_screenshotPath is not null) WriteScreenshot(_screenshotPath);
            foreach (string path in _requestedScreenshots) WriteScreenshot(path);
            _requestedScreenshots.Clear();
        }
        finally
        {
            Raylib.EndDrawing();
            FirstFramePresentedUtc ??= DateTime.UtcNow;
        }
    }

    /// <summary>Gives the context the raylib renderer and the scene frame renderer, unless it has its own.</summary>
    private void AttachRenderer()
    {
        _renderer = new RaylibRenderer();
        Context.SetService<IRenderer>(_renderer);
        if (Context.GetService<IFrameRenderer>() is null) SceneFrameRenderer.Install(Context);
    }

    private void DetachRenderer()
    {
        _renderer?.Dispose(); // the textures go while the GL context still exists
        _renderer = null;
    }

    /// <summary>
    /// The back buffer at its real size in pixels. raylib's own screen capture uses the window size it last
    /// heard of, which lags a resize made without a window manager.
    /// </summary>
    private static unsafe Image ReadFramebuffer()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height); // rows flipped to top-down; freed by UnloadImage
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>True once a screenshot could not be written (its error is logged); the run then ends with code 1.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Reads the frame from the back buffer before it is presented (after the swap it is undefined).</summary>
    private void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // queued shapes reach the buffer only when the batch is flushed
        var image = ReadFramebuffer();
        try
        {
            byte[]? png = EncodePng(image);
            if (png is null)
            {
                Context.Log.Error(Area, $"Could not write the screenshot {path}: the frame could not be encoded.");
                ScreenshotFailed = true;
                return;
            }
            AtomicFile.Write(path, stream => stream.Write(png));
            Context.Log.Info(Area, $"Screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error(Area, $"Could not write the screenshot {path}: {e.Message}");
            ScreenshotFailed = true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The image as PNG bytes, encoded by raylib in memory, so the file is written like every other (atomically).</summary>
    private static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
