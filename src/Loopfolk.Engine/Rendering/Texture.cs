namespace Loopfolk.Engine.Rendering;

/// <summary>
/// An image in memory (RGBA, 8 bits a channel, premultiplied alpha, rows top to bottom). A GPU
/// renderer uploads it on first use and again whenever <see cref="Version"/> changes; the headless
/// host never uploads anything.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;
    private static int s_releases;
    private int _released;
    private byte[]? _pixels;

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        Name = name;
    }

    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels; gone (this throws) once a GPU renderer has dropped them after uploading a frozen texture.</summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException($"The pixels of texture '{Name}' were dropped once it was on the GPU.");

    /// <summary>False once a GPU renderer has dropped the pixels of this frozen texture.</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>
    /// True once the owner has said that the pixels will not change again (<see cref="Freeze"/>): a GPU renderer then
    /// keeps only its own copy and drops the pixels after uploading them. Headless renderers draw from the pixels and keep them.
    /// </summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Bumped after the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Draw with bilinear filtering (true) or nearest pixels (false).</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged()
    {
        if (IsFrozen) throw new InvalidOperationException($"Texture '{Name}' is frozen; its pixels must not change.");
        Version++;
    }

    /// <summary>
    /// True when the texture is frozen and every pixel is fully opaque: a renderer may then draw it, under
    /// opaque vertex colours, without blending, since nothing behind it shows through.
    /// </summary>
    public bool IsOpaque { get; private set; }

    /// <summary>Declares the pixels final; see <see cref="IsFrozen"/>.</summary>
    public void Freeze()
    {
        if (IsFrozen) return;
        IsOpaque = _pixels is { } pixels && AllOpaque(pixels);
        IsFrozen = true;
    }

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255) return false;
        }
        return true;
    }

    /// <summary>Called by a GPU renderer once it holds a copy of a frozen texture.</summary>
    internal void DropPixels()
    {
        if (IsFrozen) _pixels = null;
    }

    /// <summary>True once <see cref="Release"/> has been called.</summary>
    public bool IsReleased => Volatile.Read(ref _released) != 0;

    /// <summary>
    /// Tells the renderers that the texture is no longer drawn: a GPU renderer frees its copy at the start of
    /// its next frame. Safe from any thread; drawing the texture again uploads it again.
    /// </summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) == 0) Interlocked.Increment(ref s_releases);
    }

    /// <summary>Counts the textures released so far, so a renderer looks for released ones only after the count moves.</summary>
    public static int ReleaseCount => Volatile.Read(ref s_releases);

    /// <summary>A 1×1 opaque white texture for untextured shapes.</summary>
    public static Texture White { get; } = new(1, 1, [255, 255, 255, 255], "white");
}
