using System.Numerics;
using Loopfolk.Engine.Core;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Draws vector art with SkiaSharp into premultiplied RGBA sprites, packed into shared atlas pages so
/// that draws batch, and cached by key. Safe to call from worker threads: drawing runs on the caller's
/// thread and only packing takes the lock; the renderer uploads the pages on the main thread.
/// </summary>
public sealed partial class SpriteFactory
{
    public const int DefaultPageSize = 2048;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Sprite> _cache = [];
    private readonly List<Page> _pages = [];
    private readonly int _pageSize;
    private readonly int _padding;
    private readonly string _name;

    /// <summary>Makes a factory with square pages of <paramref name="pageSize"/> pixels and <paramref name="padding"/> pixels around each sprite.</summary>
    public SpriteFactory(int pageSize = DefaultPageSize, int padding = 2, string name = "atlas")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageSize);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        _pageSize = pageSize;
        _padding = padding;
        _name = name;
    }

    /// <summary>The atlas pages made so far, in order.</summary>
    public IReadOnlyList<Texture> Pages
    {
        get
        {
            lock (_gate) return [.. _pages.Select(p => p.Texture)];
        }
    }

    public int Count
    {
        get
        {
            lock (_gate) return _cache.Count;
        }
    }

    /// <summary>The sprite cached under a key, or null.</summary>
    public Sprite? Find(string key)
    {
        lock (_gate) return _cache.GetValueOrDefault(key);
    }

    /// <summary>
    /// The sprite cached under <paramref name="key"/>, or a new one drawn by <paramref name="draw"/> on a
    /// transparent canvas of <paramref name="width"/> × <paramref name="height"/> pixels (y down) and packed.
    /// </summary>
    public Sprite Get(string key, int width, int height, Action<SKCanvas> draw, Vector4 border = default, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(draw);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width + 2 * _padding > _pageSize || height + 2 * _padding > _pageSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} does not fit a {_pageSize} px atlas page.");
        }
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var cached)) return cached;
        }

        using var bitmap = Draw(width, height, draw); // outside the lock, so threads draw in parallel

        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var raced)) return raced; // another thread drew the same key first
            var (page, x, y) = Place(width + 2 * _padding, height + 2 * _padding);
            CopyExtruded(bitmap, page.Texture, x, y, _padding);
            page.Texture.MarkChanged();
            var sprite = new Sprite(page.Texture, new Rect(x + _padding, y + _padding, width, height), pivot ?? new Vector2(0.5f, 0.5f), border, key);
            _cache.Add(key, sprite);
            return sprite;
        }
    }

    /// <summary>
    /// The sprite cached under <paramref name="key"/>, or a new one drawn by <paramref name="draw"/> onto a page of
    /// its own, exactly its size and frozen at once: for a full-screen layer, which batches with nothing anyway.
    /// A page that the drawing covers completely is opaque (<see cref="Texture.IsOpaque"/>), so a renderer draws
    /// it without blending. The factory releases the page with its others.
    /// </summary>
    public Sprite GetAlone(string key, int width, int height, Action<SKCanvas> draw)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(draw);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var cached)) return cached;
        }

        using var bitmap = Draw(width, height, draw);
        var texture = new Texture(width, height, null, $"{_name}-{key}");
        CopyExtruded(bitmap, texture, 0, 0, 0); // no padding: the renderer clamps at the texture's own edge
        texture.Freeze();

        lock (_gate)
        {
            if (_cache.TryGetValue(key, out var raced)) return raced;
            _pages.Add(new Page(texture, new ShelfPacker(width, height))); // frozen: nothing else is packed onto it
            var sprite = new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), default, key);
            _cache.Add(key, sprite);
            return sprite;
        }
    }

    /// <summary>
    /// Freezes the atlas pages made so far (see <see cref="Texture.IsFrozen"/>), for a set of art that is complete:
    /// sprites asked for later go onto new pages, and a GPU renderer keeps only its own copy of the frozen ones.
    /// </summary>
    public void Seal()
    {
        lock (_gate)
        {
            foreach (var page in _pages) page.Texture.Freeze();
        }
    }

    /// <summary>
    /// Drops every sprite and atlas page made so far and releases the pages, so renderers free their GPU copies
    /// and the pixels can be collected once nothing draws them. Sprites asked for later are drawn afresh on new pages.
    /// </summary>
    public void Release()
    {
        List<Page> pages;
        lock (_gate)
        {
            pages = [.. _pages];
            _pages.Clear();
            _cache.Clear();
        }
        foreach (var page in pages) page.Texture.Release();
    }

    /// <summary>Draws into a standalone texture of its own (for art too big or too short-lived for the atlas).</summary>
    public static Texture DrawTexture(int width, int height, Action<SKCanvas> draw, string name = "")
    {
        using var bitmap = Draw(width, height, draw);
        var texture = new Texture(width, height, null, name);
        CopyExtruded(bitmap, texture, 0, 0, 0);
        return texture;
    }

    private static SKBitmap Draw(int width, int height, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        return bitmap;
    }

    private (Page Page, int X, int Y) Place(int w, int h)
    {
        foreach (var page in _pages)
        {
            if (!page.Texture.IsFrozen && page.Packer.TryPack(w, h, out int x, out int y)) return (page, x, y);
        }
        var fresh = new Page(new Texture(_pageSize, _pageSize, null, $"{_name}-{_pages.Count}"), new ShelfPacker(_pageSize, _pageSize));
        _pages.Add(fresh);
        if (!fresh.Packer.TryPack(w, h, out int fx, out int fy)) throw new InvalidOperationException("An empty page refused a sprite that fits it.");
        return (fresh, fx, fy);
    }

    /// <summary>Copies a bitmap to (x + pad, y + pad) and repeats its edge pixels into the pad, so bilinear sampling at the edge never reads a neighbour.</summary>
    private static void CopyExtruded(SKBitmap source, Texture target, int x, int y, int pad)
    {
        int w = source.Width, h = source.Height, stride = target.Width * 4;
        ReadOnlySpan<byte> src = source.GetPixelSpan();
        int srcStride = source.RowBytes;
        var dst = target.Pixels.AsSpan();
        for (int row = 0; row < h; row++)
        {
            int dstRow = (y + pad + row) * stride;
            var line = src.Slice(row * srcStride, w * 4);
            line.CopyTo(dst.Slice(dstRow + (x + pad) * 4));
            for (int i = 0; i < pad; i++)
            {
                line[..4].CopyTo(dst.Slice(dstRow + (x + i) * 4));
                line[^4..].CopyTo(dst.Slice(dstRow + (x + pad + w + i) * 4));
            }
        }
        int fullWidth = (w + 2 * pad) * 4;
        var first = dst.Slice((y + pad) * stride + x * 4, fullWidth);
        var last = dst.Slice((y + pad + h - 1) * stride + x * 4, fullWidth);
        for (int i = 0; i < pad; i++)
        {
            first.CopyTo(dst.Slice((y + i) * stride + x * 4));
            last.CopyTo(dst.Slice((y + pad + h + i) * stride + x * 4));
        }
    }

    private sealed record Page(Texture Texture, ShelfPacker Packer);
}
