/*
 * Converts between a texture's tightly packed RGBA bytes and Skia bitmaps, whose rows may be
 * padded, to load and save image files. Both writers turn textures into bitmaps with ToBitmap and
 * finish in Encode, while loading runs the other way and fills a new texture through the same
 * CopyRows. No state is kept between calls, and the bitmap that ToBitmap returns belongs to its
 * caller.
 */
using Loopfolk.Engine.Storage;
using SkiaSharp;

namespace Loopfolk.Engine.Rendering;

/// <summary>Reads and writes textures and sprite contact sheets as PNG files.</summary>
public static class TextureIO
{
    /// <summary>Writes a texture to a PNG file atomically (see <see cref="AtomicFile"/>); throws <see cref="IOException"/> when it cannot.</summary>
    public static void SavePng(Texture texture, string path)
    {
        using var bitmap = ToBitmap(texture);
        Encode(bitmap, path);
    }

    /// <summary>Reads a PNG file into a premultiplied texture.</summary>
    public static Texture LoadPng(string path, string? name = null)
    {
        using var decoded = SKBitmap.Decode(path) ?? throw new InvalidDataException($"Not an image: {path}");
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        if (!decoded.CopyTo(bitmap, SKColorType.Rgba8888))
        {
            using var canvas = new SKCanvas(bitmap);
            // Drawing blends over what the bitmap holds, so it must start transparent for
            // see-through pixels to come out unchanged.
            canvas.Clear(SKColors.Transparent);
            canvas.DrawBitmap(decoded, 0, 0);
        }
        var texture = new Texture(bitmap.Width, bitmap.Height, null, name ?? Path.GetFileNameWithoutExtension(path));
        // The texture is new and no renderer has seen it, so its pixels can be filled without
        // MarkChanged.
        CopyRows(bitmap.GetPixelSpan(), bitmap.RowBytes, texture.Pixels, bitmap.Width * 4, bitmap.Height);
        return texture;
    }

    /// <summary>Writes the sprites side by side in a grid on a grey checkerboard, for looking at art outside the app.</summary>
    public static void SaveSheet(IEnumerable<Sprite> sprites, string path, int columns = 8, int gap = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        var list = sprites.ToList();
        if (list.Count == 0) throw new ArgumentException("No sprites to draw.", nameof(sprites));
        // Each cell carries one gap and the sheet adds one more for the far edge: three sprites 30
        // wide with gap 8 give 38 a cell and a sheet of 122.
        int cellW = (int)MathF.Ceiling(list.Max(s => s.width)) + gap;
        int cellH = (int)MathF.Ceiling(list.Max(s => s.height)) + gap;
        // Rows round up: 10 sprites in 8 columns give (10 + 7) / 8 = 2, while 3 sprites shrink the
        // grid to 3 columns and 1 row.
        int cols = Math.Min(columns, list.Count), rows = (list.Count + cols - 1) / cols;

        using var sheet = new SKBitmap(new SKImageInfo(cols * cellW + gap, rows * cellH + gap, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(sheet))
        {
            using var light = new SKPaint { Color = new SKColor(150, 150, 150) };
            using var dark = new SKPaint { Color = new SKColor(110, 110, 110) };
            for (int y = 0; y < sheet.Height; y += 8)
            {
                for (int x = 0; x < sheet.Width; x += 8) canvas.DrawRect(x, y, 8, 8, ((x + y) / 8 % 2 == 0) ? light : dark);
            }
            // Sprites that share a texture share one image, so each texture is converted once.
            var images = new Dictionary<Texture, SKImage>();
            try
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var sprite = list[i];
                    if (!images.TryGetValue(sprite.texture, out var image))
                    {
                        using var bitmap = ToBitmap(sprite.texture);
                        image = SKImage.FromBitmap(bitmap);
                        images.Add(sprite.texture, image);
                    }
                    var r = sprite.rect;
                    // With 8 columns, cells of 38 and gap 8, sprite 10 lands in column 2, row 1,
                    // at x 84, y 46.
                    float x = gap + i % cols * cellW, y = gap + i / cols * cellH;
                    canvas.DrawImage(image, new SKRect(r.x, r.y, r.xMax, r.yMax), new SKRect(x, y, x + r.width, y + r.height));
                }
            }
            finally
            {
                foreach (var image in images.Values) image.Dispose();
            }
        }
        Encode(sheet, path);
    }

    /// <summary>
    /// Throws when a GPU renderer has dropped the texture's pixels, so such a texture cannot be
    /// saved.
    /// </summary>
    private static unsafe SKBitmap ToBitmap(Texture texture)
    {
        var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var dst = new Span<byte>((void*)bitmap.GetPixels(), bitmap.ByteCount);
        CopyRows(texture.Pixels, texture.Width * 4, dst, bitmap.RowBytes, texture.Height);
        return bitmap;
    }

    /// <summary>
    /// The shorter stride is the row's real content as long as one side is packed: 12 bytes copied
    /// from a 16-byte row leave out the padding.
    /// </summary>
    private static void CopyRows(ReadOnlySpan<byte> src, int srcStride, Span<byte> dst, int dstStride, int rows)
    {
        int rowBytes = Math.Min(srcStride, dstStride);
        for (int y = 0; y < rows; y++) src.Slice(y * srcStride, rowBytes).CopyTo(dst.Slice(y * dstStride, rowBytes));
    }

    private static void Encode(SKBitmap bitmap, string path)
    {
        // Encoding finishes before the file is touched, so a failure here leaves an existing file
        // as it was.
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("PNG encoding failed.");
        AtomicFile.Write(path, data.SaveTo); // a crash or a full disk leaves the old file or the new one
    }
}
