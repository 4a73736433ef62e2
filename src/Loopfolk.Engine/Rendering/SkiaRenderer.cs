using Loopfolk.Engine.Core;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Rasterises the frame's meshes into a bitmap of the window's pixel size on the CPU, so a host
/// without a window can write real screenshots. It draws what <see cref="RaylibRenderer"/> draws:
/// unantialiased triangles, premultiplied textures multiplied by straight-alpha vertex colours,
/// premultiplied source-over blending and whole-pixel clip rectangles.
/// </summary>
public sealed class SkiaRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<int, CachedImage> _images = [];
    private readonly ClipStack _clips = new();
    private readonly SKPaint _paint = new() { IsAntialias = false, BlendMode = SKBlendMode.SrcOver, Color = SKColors.White }; // white: untextured meshes modulate the paint colour
    private SKBitmap? _bitmap;
    private SKCanvas? _canvas;
    private CanvasViewport _viewport;
    private float _scale, _offsetX, _bottomY;
    private bool _inFrame;

    /// <summary>Width of the last frame in pixels.</summary>
    public int Width => _bitmap?.Width ?? 0;

    /// <summary>Height of the last frame in pixels.</summary>
    public int Height => _bitmap?.Height ?? 0;

    public void BeginFrame(in CanvasViewport viewport, Color clearColor, Color barColor)
    {
        _viewport = viewport;
        _scale = viewport.Scale;
        _offsetX = viewport.Offset.X;
        _bottomY = viewport.Offset.Y + viewport.CanvasHeight * _scale; // pixel row of canvas y = 0
        int w = Math.Max(1, viewport.PixelWidth), h = Math.Max(1, viewport.PixelHeight);
        if (_bitmap is null || _bitmap.Width != w || _bitmap.Height != h)
        {
            _canvas?.Dispose();
            _bitmap?.Dispose();
            _bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            _canvas = new SKCanvas(_bitmap);
        }
        _clips.Clear();
        _canvas!.RestoreToCount(1);
        _inFrame = true;

        var area = viewport.PixelArea;
        int x0 = (int)MathF.Round(area.x), y0 = (int)MathF.Round(area.y);
        int x1 = (int)MathF.Round(area.xMax), y1 = (int)MathF.Round(area.yMax);
        bool bars = x0 > 0 || y0 > 0 || x1 < w || y1 < h;
        _canvas.Clear(ToSk(bars ? barColor : clearColor));
        if (bars)
        {
            using var fill = new SKPaint { Color = ToSk(clearColor), BlendMode = SKBlendMode.Src };
            _canvas.DrawRect(SKRect.Create(x0, y0, x1 - x0, y1 - y0), fill);
        }
    }

    public void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        if (indices.Length == 0) return;
        if (!_inFrame || _canvas is null) throw new InvalidOperationException("DrawMesh outside a frame.");
        texture ??= Texture.White;
        bool textured = !ReferenceEquals(texture, Texture.White);

        var positions = new SKPoint[vertices.Length];
        var colors = new SKColor[vertices.Length];
        var texs = textured ? new SKPoint[vertices.Length] : null;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            positions[i] = new SKPoint(_offsetX + v.position.X * _scale, _bottomY - v.position.Y * _scale); // y up to y down here only
            colors[i] = new SKColor(v.color.r, v.color.g, v.color.b, v.color.a); // straight alpha, as Skia takes it
            if (texs is not null) texs[i] = new SKPoint(v.uv.X * texture.Width, v.uv.Y * texture.Height);
        }
        var idx = indices.ToArray();

        if (textured)
        {
            var image = ImageFor(texture);
            _paint.Shader = image.Shader;
            // Modulate: premultiplied texel × premultiplied vertex colour, as the GPU path multiplies them.
            _canvas.DrawVertices(SKVertexMode.Triangles, positions, texs, colors, SKBlendMode.Modulate, idx, _paint);
            _paint.Shader = null;
        }
        else
        {
            _canvas.DrawVertices(SKVertexMode.Triangles, positions, null, colors, SKBlendMode.Modulate, idx, _paint);
        }
    }

    public void PushClip(Rect canvasRect)
    {
        var clip = _clips.Push(canvasRect);
        _canvas!.Save();
        var (x, y, w, h) = RaylibRenderer.ToPixelRect(_viewport, clip); // the same whole-pixel scissor as the window
        _canvas.ClipRect(SKRect.Create(x, y, w, h), SKClipOperation.Intersect, antialias: false);
    }

    public void PopClip()
    {
        _clips.Pop();
        _canvas!.Restore();
    }

    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        _inFrame = false;
        _canvas!.Flush();
        if (_clips.Count > 0)
        {
            int open = _clips.Count;
            _clips.Clear();
            _canvas.RestoreToCount(1);
            throw new InvalidOperationException($"{open} clip(s) still pushed at the end of the frame.");
        }
    }

    /// <summary>The colour (straight alpha) of a pixel of the last frame, x right and y down from the top-left.</summary>
    public Color32 GetPixel(int x, int y)
    {
        if (_bitmap is null) throw new InvalidOperationException("Nothing has been drawn yet.");
        var c = _bitmap.GetPixel(x, y);
        return new Color32(c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>A copy of the last frame as a premultiplied texture, ready for <see cref="TextureIO.SavePng"/>.</summary>
    public Texture Capture(string name = "screenshot")
    {
        if (_bitmap is null) throw new InvalidOperationException("Nothing has been drawn yet.");
        var texture = new Texture(_bitmap.Width, _bitmap.Height, null, name);
        var src = _bitmap.GetPixelSpan();
        int stride = _bitmap.RowBytes, row = _bitmap.Width * 4;
        for (int y = 0; y < _bitmap.Height; y++) src.Slice(y * stride, row).CopyTo(texture.Pixels.AsSpan(y * row, row));
        return texture;
    }

    /// <summary>Drops the cached image of a texture (it is made again if drawn later).</summary>
    public void Release(Texture texture)
    {
        if (_images.Remove(texture.Id, out var cached)) cached.Dispose();
    }

    public void Dispose()
    {
        foreach (var cached in _images.Values) cached.Dispose();
        _images.Clear();
        _paint.Dispose();
        _canvas?.Dispose();
        _bitmap?.Dispose();
        _canvas = null;
        _bitmap = null;
    }

    private CachedImage ImageFor(Texture texture)
    {
        if (_images.TryGetValue(texture.Id, out var cached))
        {
            if (cached.Version == texture.Version && cached.Smooth == texture.Smooth) return cached;
            cached.Dispose();
        }
        int version = texture.Version; // read before the pixels: a change made during the copy is picked up next time
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var image = SKImage.FromPixelCopy(info, texture.Pixels, texture.Width * 4);
        var sampling = texture.Smooth ? new SKSamplingOptions(SKFilterMode.Linear) : new SKSamplingOptions(SKFilterMode.Nearest);
        var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, sampling);
        cached = new CachedImage(image, shader, version, texture.Smooth);
        _images[texture.Id] = cached;
        return cached;
    }

    private static SKColor ToSk(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new SKColor(r, g, b, a);
    }

    private sealed record CachedImage(SKImage Image, SKShader Shader, int Version, bool Smooth) : IDisposable
    {
        public void Dispose()
        {
            Shader.Dispose();
            Image.Dispose();
        }
    }
}
