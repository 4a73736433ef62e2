using System.Numerics;
using System.Runtime.InteropServices;
using Loopfolk.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Draws meshes into the raylib window through rlgl's own vertex batch, at the window's pixel size.
/// The host calls <c>BeginDrawing</c> before <see cref="BeginFrame"/> and <c>EndDrawing</c> after
/// <see cref="EndFrame"/>. Vertex colours are straight alpha and textures premultiplied; the renderer
/// premultiplies the colours and blends with (one, one minus source alpha). Meshes are kept in a
/// <see cref="FrameDrawList"/> and drawn at <see cref="EndFrame"/>, so that the still part of a screen over an
/// opaque backdrop is painted once into a layer and reused.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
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
    private readonly FrameDrawList _list = new();
    private (int X, int Y, int Width, int Height) _canvasPixels;
    private RenderTexture2D _layer;
    private bool _layerReady;
    private ulong _layerKey;
    private int _originX, _originY, _targetHeight; // the draw target: the window, or the base layer at the canvas's corner
    private Rect? _appliedClip;
    private bool _bars;
    private Core.Color _clearColor, _barColor;

    public RaylibRenderer() => NativeHeap.ReturnLargeBlocks(); // so the GPU copies it frees give their memory back

    /// <summary>Textures currently held on the GPU.</summary>
    public int UploadedTextureCount => _textures.Count;

    /// <summary>Uploads done since the renderer was made (first uploads and re-uploads after changes).</summary>
    public int UploadCount { get; private set; }

    /// <summary>Times the base layer (the backdrop and the still meshes over it) has been painted.</summary>
    public int LayerPaints { get; private set; }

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
        _bars = x0 > 0 || y0 > 0 || x1 < viewport.PixelWidth || y1 < viewport.PixelHeight;
        (_clearColor, _barColor) = (clearColor, barColor); // the window is cleared when the frame is drawn, and only where needed
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling(); // UI meshes come in either winding
        // Everything the frame draws stays inside the canvas: nothing reaches the bars beside it.
        _clips.Push(new Rect(0f, 0f, viewport.CanvasWidth, viewport.CanvasHeight));
        _list.Clear();
        _canvasPixels = (x0, y0, x1 - x0, y1 - y0);
    }

    public void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        if (!_inFrame) throw new InvalidOperationException("DrawMesh outside a frame.");
        if (indices.Length == 0) return;
        _list.Add(texture ?? Texture.White, vertices, indices, _clips.Current); // drawn at the end of the frame
    }

    /// <summary>
    /// Draws the frame's meshes. When the frame opens with an opaque backdrop, the backdrop and the still meshes
    /// that fold into it are painted into the base layer only when they change, and each frame puts that layer into
    /// the window in one copy and draws the moving meshes over it: a software rasteriser shades most pixels once a
    /// frame, not once for each layer over them.
    /// </summary>
    private void DrawList()
    {
        var canvas = new Rect(0f, 0f, _viewport.CanvasWidth, _viewport.CanvasHeight);
        _list.Plan(canvas);
        var (x, y, w, h) = _canvasPixels;
        WarmUp(); // before the clear or the layer's copy, which cover what it draws
        if (!_list.HasBase || w <= 0 || h <= 0)
        {
            ClearColour(_bars ? _barColor : _clearColor);
            if (_bars) Raylib.DrawRectangle(x, y, w, h, ToRaylib(_clearColor));
            for (int i = 0; i < _list.Count; i++) Submit(_list[i]);
            return;
        }
        // The layer is copied over the whole canvas, so only the bars beside it need a colour; with none, nothing
        // is cleared: every pixel of the window is written by the copy.
        if (_bars) ClearColour(_barColor);
        if (!_layerReady || _layerKey != _list.LayerKey || _layer.Texture.Width != w || _layer.Texture.Height != h) PaintLayer(w, h, x, y);
        DrawLayer(x, y, w, h);
        for (int i = 1; i < _list.Count; i++)
        {
            if (!_list[i].Folded) Submit(_list[i]);
        }
    }

    /// <summary>Paints the backdrop and the folded meshes into the base layer, a texture the size of the canvas in pixels.</summary>
    private void PaintLayer(int width, int height, int originX, int originY)
    {
        if (_layerReady && (_layer.Texture.Width != width || _layer.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(_layer);
            _layerReady = false;
        }
        if (!_layerReady)
        {
            _layer = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_layer.Texture, TextureFilter.Point); // drawn pixel for pixel
            _layerReady = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(_layer);
        (_originX, _originY, _targetHeight) = (originX, originY, height);
        _appliedClip = null;
        for (int i = 0; i < _list.Count; i++)
        {
            if (i == 0 || _list[i].Folded) Submit(_list[i]);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        (_originX, _originY, _targetHeight) = (0, 0, _viewport.PixelHeight);
        _appliedClip = null;
        _layerKey = _list.LayerKey;
        LayerPaints++;
    }

    /// <summary>
    /// Puts the base layer over the canvas area: copied straight into the window's frame where the GL version has
    /// framebuffer blits (a software rasteriser copies rows rather than shading a quad), else as one opaque quad.
    /// </summary>
    private void DrawLayer(int x, int y, int w, int h)
    {
        ApplyScissor(new Rect(0f, 0f, _viewport.CanvasWidth, _viewport.CanvasHeight));
        Rlgl.DrawRenderBatchActive();
        if (s_blits)
        {
            BlitToWindow(_layer.Id, w, h, x, _viewport.PixelHeight - (y + h)); // GL counts rows from the bottom, in the layer as in the window
            return;
        }
        Rlgl.DisableColorBlend();
        Quad(_layer.Texture.Id, x, y, w, h, 255, upsideDown: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies the <paramref name="width"/> × <paramref name="height"/> corner of a framebuffer into the window with its lower left corner at (x, bottom).</summary>
    private static void BlitToWindow(uint framebuffer, int width, int height, int x, int bottom)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, x, bottom, x + width, bottom + height, (int)GlColorBufferBit); // corners, not sizes, as GL takes them
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// One quad of a whole texture in white at <paramref name="alpha"/>, in target pixels (y down); a render texture,
    /// stored bottom row first, is drawn <paramref name="upsideDown"/>.
    /// </summary>
    private static void Quad(uint textureId, float x, float y, float w, float h, byte alpha, bool upsideDown = false)
    {
        float top = upsideDown ? 1f : 0f, bottom = 1f - top;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(255, 255, 255, alpha);
        Rlgl.TexCoord2f(0f, top);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(0f, bottom);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(1f, bottom);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(1f, top);
        Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Clears the window's colour to <paramref name="colour"/>, leaving its depth and stencil as they are: nothing
    /// here tests depth, and a software rasteriser clears a depth buffer that shares its words with a stencil
    /// buffer one masked pixel at a time. Falls back to raylib's own clear (colour and depth) where the GL entry
    /// point is not to be had.
    /// </summary>
    private unsafe void ClearColour(Core.Color colour)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest(); // a clear is clipped by the scissor, and the whole window is meant
        var c = ToRaylib(colour);
        if (_glClear == 0)
        {
            Raylib.ClearBackground(c);
            return;
        }
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        ((delegate* unmanaged<uint, void>)_glClear)(GlColorBufferBit);
    }

    /// <summary>glClear, as the GL loader inside the raylib library found it when the window was opened, or 0.</summary>
    private readonly nint _glClear = FindGlClear();

    private static nint FindGlClear()
    {
        try
        {
            nint library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(library, "glad_glClear", out nint slot) ? Marshal.ReadIntPtr(slot) : 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const uint GlColorBufferBit = 0x4000;

    private static readonly bool s_blits = Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    // Raylib-cs binds rlBlitFramebuffer without its arguments; rlgl passes them on to glBlitFramebuffer as they come.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private void Submit(in FrameDrawList.Entry entry)
    {
        if (_appliedClip != entry.Clip) ApplyScissor(entry.Clip);
        var vertices = _list.Vertices(entry);
        var indices = _list.Indices(entry);
        if (entry.Texture.IsOpaque && AllOpaque(vertices))
        {
            // Nothing behind it shows through, so it is drawn without blending: a software rasteriser then
            // writes its pixels without reading the ones beneath (a full-screen backdrop is the usual case).
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Submit(entry.Texture, vertices, indices);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        Submit(entry.Texture, vertices, indices);
    }

    /// <summary>True when every vertex colour is fully opaque.</summary>
    internal static bool AllOpaque(ReadOnlySpan<UIVertex> vertices)
    {
        foreach (ref readonly var v in vertices)
        {
            if (v.color.a != 255) return false;
        }
        return true;
    }

    /// <summary>Sends the mesh into rlgl's batch under whatever blending is on.</summary>
    private void Submit(Texture texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        uint textureId = TextureId(texture);
        if (IsQuadList(indices))
        {
            DrawQuads(textureId, vertices, indices.Length / 6);
            return;
        }
        // Any other triangle list goes out as quads too, each triangle (a, b, c) as (a, b, c, c): rlgl's
        // triangle mode misaligns vertices after a texture change, and one mode keeps the batch whole.
        float scale = _scale, offsetX = _offsetX - _originX, bottomY = _bottomY - _originY;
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
        float scale = _scale, offsetX = _offsetX - _originX, bottomY = _bottomY - _originY;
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

    public void PushClip(Rect canvasRect) => _clips.Push(canvasRect); // each mesh keeps the clip it was drawn under

    public void PopClip()
    {
        if (_clips.Count <= 1) throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.Pop(); // at least the canvas area stays clipped
    }

    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        _inFrame = false;
        (_originX, _originY, _targetHeight) = (0, 0, _viewport.PixelHeight);
        _appliedClip = null;
        DrawList();
        _list.Clear();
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
        if (_layerReady) Raylib.UnloadRenderTexture(_layer);
        _layerReady = false;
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
        Rlgl.Scissor(x - _originX, _targetHeight - (y - _originY + h), w, h); // GL counts rows from the bottom
        _appliedClip = canvasRect;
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
