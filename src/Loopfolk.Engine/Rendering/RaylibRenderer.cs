using System.Numerics;
using Loopfolk.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Draws meshes into the raylib window through rlgl's own vertex batch, at the window's pixel size.
/// The host calls <c>BeginDrawing</c> before <see cref="BeginFrame"/> and <c>EndDrawing</c> after
/// <see cref="EndFrame"/>. Vertex colours are straight alpha and textures premultiplied; the renderer
/// premultiplies the colours and blends with (one, one minus source alpha).
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // Well under rlgl's default batch (8192 quads); CheckRenderBatchLimit flushes between chunks.
    private const int MaxIndicesPerChunk = 3 * 1024;

    private static readonly Action<GpuTexture> s_unload = static gpu => Raylib.UnloadTexture(gpu.Handle);

    private readonly GpuTextureTable<GpuTexture> _textures = new();
    private readonly ClipStack _clips = new();
    private Texture? _lastTexture;
    private uint _lastTextureId;
    private int _lastVersion;
    private bool _lastSmooth;
    private float _scale, _offsetX, _bottomY;
    private CanvasViewport _viewport;
    private bool _inFrame;

    public RaylibRenderer() => NativeHeap.ReturnLargeBlocks(); // so the GPU copies it frees give their memory back

    /// <summary>Textures currently held on the GPU.</summary>
    public int UploadedTextureCount => _textures.Count;

    /// <summary>Uploads done since the renderer was made (first uploads and re-uploads after changes).</summary>
    public int UploadCount { get; private set; }

    /// <summary>GPU copies freed since the renderer was made because their texture was released or collected.</summary>
    public int FreedCount { get; private set; }

    public void BeginFrame(in CanvasViewport viewport, Core.Color clearColor, Core.Color barColor)
    {
        _viewport = viewport;
        _scale = viewport.Scale;
        var offset = viewport.Offset;
        _offsetX = offset.X;
        _bottomY = offset.Y + viewport.CanvasHeight * _scale; // pixel row of canvas y = 0
        _clips.Clear();
        _inFrame = true;
        int freed = _textures.DropReleased(s_unload);
        if (freed > 0)
        {
            FreedCount += freed;
            _lastTexture = null; // it may have been one of them
        }

        var area = viewport.PixelArea;
        int x0 = (int)MathF.Round(area.x), y0 = (int)MathF.Round(area.y);
        int x1 = (int)MathF.Round(area.xMax), y1 = (int)MathF.Round(area.yMax);
        bool bars = x0 > 0 || y0 > 0 || x1 < viewport.PixelWidth || y1 < viewport.PixelHeight;
        Raylib.ClearBackground(ToRaylib(bars ? barColor : clearColor));
        if (bars) Raylib.DrawRectangle(x0, y0, x1 - x0, y1 - y0, ToRaylib(clearColor));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling(); // UI meshes come in either winding
        // Everything the frame draws stays inside the canvas: nothing reaches the bars beside it.
        ApplyScissor(_clips.Push(new Rect(0f, 0f, viewport.CanvasWidth, viewport.CanvasHeight)));
    }

    public void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        if (indices.Length == 0) return;
        uint textureId = TextureId(texture ?? Texture.White);
        if (IsQuadList(indices))
        {
            DrawQuads(textureId, vertices, indices.Length / 6);
            return;
        }
        // Any other triangle list goes out as quads too, each triangle (a, b, c) as (a, b, c, c): rlgl's
        // triangle mode misaligns vertices after a texture change, and one mode keeps the batch whole.
        float scale = _scale, offsetX = _offsetX, bottomY = _bottomY;
        for (int start = 0; start < indices.Length; start += MaxIndicesPerChunk)
        {
            int end = Math.Min(indices.Length, start + MaxIndicesPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.Begin((int)DrawMode.Quads); // a mode change resets the draw's texture, so set it after
            Rlgl.SetTexture(textureId);
            for (int i = start; i < end; i++)
            {
                ref readonly var v = ref vertices[indices[i]];
                var c = v.color;
                if (c.a == 255) Rlgl.Color4ub(c.r, c.g, c.b, 255);
                else Rlgl.Color4ub(Premultiply(c.r, c.a), Premultiply(c.g, c.a), Premultiply(c.b, c.a), c.a);
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                float x = offsetX + v.position.X * scale, y = bottomY - v.position.Y * scale; // y up to y down here only
                Rlgl.Vertex2f(x, y);
                if (i % 3 == 2) Rlgl.Vertex2f(x, y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>Quads laid out as (0, 1, 2, 2, 3, 0) + 4k, the usual UI mesh: sent as four vertices, not six.</summary>
    private void DrawQuads(uint textureId, ReadOnlySpan<UIVertex> vertices, int quads)
    {
        float scale = _scale, offsetX = _offsetX, bottomY = _bottomY;
        const int QuadsPerChunk = MaxIndicesPerChunk / 6;
        for (int start = 0; start < quads; start += QuadsPerChunk)
        {
            int end = Math.Min(quads, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin((int)DrawMode.Quads); // a mode change resets the draw's texture, so set it after
            Rlgl.SetTexture(textureId);
            for (int i = start * 4; i < end * 4; i++)
            {
                ref readonly var v = ref vertices[i];
                var c = v.color;
                if (c.a == 255) Rlgl.Color4ub(c.r, c.g, c.b, 255);
                else Rlgl.Color4ub(Premultiply(c.r, c.a), Premultiply(c.g, c.a), Premultiply(c.b, c.a), c.a);
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(offsetX + v.position.X * scale, bottomY - v.position.Y * scale); // y up to y down here only
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    internal static bool IsQuadList(ReadOnlySpan<ushort> indices)
    {
        if (indices.Length % 6 != 0) return false;
        for (int i = 0, b = 0; i < indices.Length; i += 6, b += 4)
        {
            // rlgl splits a quad (0, 1, 2, 3) into (0, 1, 2) and (0, 2, 3): the same two triangles.
            if (indices[i] != b || indices[i + 1] != b + 1 || indices[i + 2] != b + 2
                || indices[i + 3] != b + 2 || indices[i + 4] != b + 3 || indices[i + 5] != b) return false;
        }
        return true;
    }

    public void PushClip(Rect canvasRect) => ApplyScissor(_clips.Push(canvasRect));

    public void PopClip()
    {
        if (_clips.Count <= 1) throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.Pop();
        ApplyScissor(_clips.Current); // at least the canvas area stays clipped
    }

    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        _inFrame = false;
        Raylib.EndBlendMode(); // flushes the batch
        Rlgl.EnableBackfaceCulling(); // raylib's default, for 3D drawing
        int open = _clips.Count - 1; // the canvas area's own clip is not the caller's
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (open > 0) throw new InvalidOperationException($"{open} clip(s) still pushed at the end of the frame.");
    }

    /// <summary>
    /// Writes what has been drawn so far to a PNG file. Call it after <see cref="EndFrame"/> and before
    /// the host's <c>EndDrawing</c>, while the frame is still in the back buffer.
    /// </summary>
    public static void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees the GPU copy of one texture (it is uploaded again if drawn later).</summary>
    public void Release(Texture texture)
    {
        if (!_textures.Remove(texture, out var gpu)) return;
        Raylib.UnloadTexture(gpu.Handle);
        if (ReferenceEquals(_lastTexture, texture)) _lastTexture = null;
    }

    public void Dispose()
    {
        _textures.Clear(s_unload);
        _lastTexture = null;
    }

    /// <summary>Scissor rectangle in window pixels (y down) for a canvas rectangle (y up).</summary>
    internal static (int X, int Y, int Width, int Height) ToPixelRect(in CanvasViewport viewport, Rect canvasRect)
    {
        Vector2 topLeft = viewport.CanvasToPixels(new Vector2(canvasRect.xMin, canvasRect.yMax));
        Vector2 bottomRight = viewport.CanvasToPixels(new Vector2(canvasRect.xMax, canvasRect.yMin));
        int x0 = (int)MathF.Round(topLeft.X), y0 = (int)MathF.Round(topLeft.Y);
        int x1 = (int)MathF.Round(bottomRight.X), y1 = (int)MathF.Round(bottomRight.Y);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void ApplyScissor(Rect canvasRect)
    {
        var (x, y, w, h) = ToPixelRect(_viewport, canvasRect);
        // Straight to rlgl, in framebuffer pixels: raylib's own scissor call converts from window units with
        // the window size it last heard of, which lags a resize made from inside the program.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, _viewport.PixelHeight - (y + h), w, h); // GL counts rows from the bottom
    }

    private uint TextureId(Texture texture)
    {
        if (ReferenceEquals(texture, _lastTexture) && _lastVersion == texture.Version && _lastSmooth == texture.Smooth)
        {
            return _lastTextureId;
        }
        if (ReferenceEquals(texture, Texture.White))
        {
            _lastTexture = null;
            return Rlgl.GetTextureIdDefault(); // rlgl's own 1x1 white
        }

        if (!_textures.TryGet(texture, out var gpu)) gpu = Upload(texture);
        else if (gpu.Version != texture.Version) gpu = Reupload(texture, gpu);
        if (gpu.Smooth != texture.Smooth)
        {
            gpu = gpu with { Smooth = texture.Smooth };
            Raylib.SetTextureFilter(gpu.Handle, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        _textures.Set(texture, gpu);
        _lastTexture = texture;
        _lastTextureId = gpu.Handle.Id;
        _lastVersion = gpu.Version;
        _lastSmooth = gpu.Smooth;
        return _lastTextureId;
    }

    private unsafe GpuTexture Upload(Texture texture)
    {
        int version = texture.Version; // read before the pixels: a change made during the copy uploads again next time
        uint id;
        fixed (byte* pixels = texture.Pixels)
        {
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var handle = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
        Raylib.SetTextureFilter(handle, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        UploadCount++;
        texture.DropPixels(); // a frozen texture is drawn from the GPU copy alone from now on
        return new GpuTexture(handle, version, texture.Smooth);
    }

    private unsafe GpuTexture Reupload(Texture texture, GpuTexture gpu)
    {
        int version = texture.Version;
        fixed (byte* pixels = texture.Pixels)
        {
            Raylib.UpdateTexture(gpu.Handle, pixels);
        }
        UploadCount++;
        return gpu with { Version = version };
    }

    private static byte Premultiply(byte channel, byte alpha) => (byte)((channel * alpha + 127) / 255);

    private static RlColor ToRaylib(Core.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private readonly record struct GpuTexture(Texture2D Handle, int Version, bool Smooth);
}
