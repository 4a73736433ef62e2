using System.Runtime.InteropServices;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// One frame's meshes, kept so that a renderer can draw the still part of a screen once and reuse it. When the frame
/// opens with an opaque quad over the whole canvas (a backdrop), every later mesh that has stayed the same for
/// <see cref="StillFrames"/> frames and overlaps no moving mesh drawn before it is folded into a base layer with the
/// backdrop: the renderer paints that layer into a texture when <see cref="LayerKey"/> changes and puts it into the
/// window each frame in one copy, then draws only the unfolded meshes over it. Drawing a folded mesh earlier than the moving meshes it does
/// not overlap changes no pixel, so the picture is the one the meshes draw in order.
/// </summary>
internal sealed class FrameDrawList
{
    /// <summary>Frames a mesh must have been drawn unchanged before it joins the base layer: a layer repainted at most a few times a second.</summary>
    internal const int StillFrames = 20;

    /// <summary>Canvas units added around each mesh's bounds: half a pixel on the smallest window.</summary>
    private const float BoundsMargin = 2f;

    private Entry[] _entries = new Entry[256];
    private UIVertex[] _vertices = new UIVertex[8192];
    private ushort[] _indices = new ushort[12288];
    private int _vertexCount, _indexCount;
    private Dictionary<ulong, int> _ages = [], _nextAges = [];
    private readonly List<Rect> _moving = [];

    public int Count { get; private set; }

    /// <summary>True once <see cref="Plan"/> found the opaque backdrop as the first mesh.</summary>
    public bool HasBase { get; private set; }

    /// <summary>Identifies the backdrop and the folded meshes, in order, and the canvas: the layer's content.</summary>
    public ulong LayerKey { get; private set; }

    public ref readonly Entry this[int index] => ref _entries[index];

    public ReadOnlySpan<UIVertex> Vertices(in Entry entry) => _vertices.AsSpan(entry.VertexStart, entry.VertexCount);

    public ReadOnlySpan<ushort> Indices(in Entry entry) => _indices.AsSpan(entry.IndexStart, entry.IndexCount);

    public void Add(Texture texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices, Rect clip)
    {
        if (Count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        if (_vertexCount + vertices.Length > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices.Length));
        if (_indexCount + indices.Length > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices.Length));
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        indices.CopyTo(_indices.AsSpan(_indexCount));

        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (ushort i in indices)
        {
            var p = vertices[i].position;
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        // Grown by a little against the rounding of scissor rectangles to whole pixels.
        var bounds = ClipStack.Intersect(clip, Rect.MinMax(xMin - BoundsMargin, yMin - BoundsMargin, xMax + BoundsMargin, yMax + BoundsMargin));

        _entries[Count++] = new Entry(texture, _vertexCount, vertices.Length, _indexCount, indices.Length, clip, bounds, 0, false);
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    /// <summary>
    /// Decides, at the end of a frame, which meshes join the base layer (<see cref="Entry.Folded"/>) and ages every mesh
    /// for the next frame. <paramref name="canvas"/> is the canvas rectangle the backdrop must cover.
    /// </summary>
    public void Plan(Rect canvas)
    {
        HasBase = Count > 0 && IsBackdrop(_entries[0], canvas);
        LayerKey = 0;
        (_ages, _nextAges) = (_nextAges, _ages);
        _nextAges.Clear();
        if (!HasBase) return; // a screen without a backdrop is drawn as it comes, and nothing is hashed
        for (int i = 0; i < Count; i++)
        {
            ref var entry = ref _entries[i];
            entry = entry with { Hash = HashOf(entry) };
            _nextAges[entry.Hash] = _ages.GetValueOrDefault(entry.Hash) + 1; // equal meshes draw equal pixels: one age
        }
        _moving.Clear();
        ulong key = Mix(Mix(Offset, _entries[0].Hash), Bits(canvas.width, canvas.height));
        for (int i = 1; i < Count; i++)
        {
            ref var entry = ref _entries[i];
            bool still = _nextAges[entry.Hash] > StillFrames;
            entry = entry with { Folded = still && !OverlapsMoving(entry.Bounds) };
            if (entry.Folded) key = Mix(key, entry.Hash);
            else _moving.Add(entry.Bounds);
        }
        LayerKey = key;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, Count); // holds no texture past its frame
        Count = 0;
        _vertexCount = _indexCount = 0;
        HasBase = false;
    }

    private bool OverlapsMoving(Rect bounds)
    {
        if (bounds.width <= 0 || bounds.height <= 0) return false; // draws nothing
        foreach (var moving in _moving)
        {
            if (moving.width > 0 && moving.height > 0 && bounds.Overlaps(moving)) return true;
        }
        return false;
    }

    /// <summary>An opaque axis-aligned quad under opaque colours, covering the canvas and drawn inside it.</summary>
    private bool IsBackdrop(in Entry entry, Rect canvas)
    {
        if (!entry.Texture.IsOpaque || entry.VertexCount != 4 || entry.IndexCount != 6) return false;
        if (!RaylibRenderer.IsQuadList(Indices(entry))) return false;
        var v = Vertices(entry);
        if (!RaylibRenderer.AllOpaque(v)) return false;
        // Corners in order bottom-left, top-left, top-right, bottom-right (or any rotation of it): an axis-aligned rectangle.
        bool aligned = (v[0].position.X == v[1].position.X && v[1].position.Y == v[2].position.Y && v[2].position.X == v[3].position.X && v[3].position.Y == v[0].position.Y)
            || (v[0].position.Y == v[1].position.Y && v[1].position.X == v[2].position.X && v[2].position.Y == v[3].position.Y && v[3].position.X == v[0].position.X);
        var b = entry.Bounds;
        return aligned && b.xMin <= canvas.xMin && b.yMin <= canvas.yMin && b.xMax >= canvas.xMax && b.yMax >= canvas.yMax;
    }

    private ulong HashOf(in Entry entry)
    {
        var texture = entry.Texture;
        ulong hash = Mix(Offset, (ulong)(uint)texture.Id | (ulong)(uint)texture.Version << 32);
        hash = Mix(hash, Bits(entry.Clip.x, entry.Clip.y));
        hash = Mix(hash, Bits(entry.Clip.width, entry.Clip.height));
        hash = HashBytes(hash, MemoryMarshal.AsBytes(Vertices(entry)));
        return HashBytes(hash, MemoryMarshal.AsBytes(Indices(entry)));
    }

    private const ulong Offset = 14695981039346656037UL;

    private static ulong Bits(float a, float b) => (ulong)BitConverter.SingleToUInt32Bits(a) | (ulong)BitConverter.SingleToUInt32Bits(b) << 32;

    private static ulong Mix(ulong hash, ulong word)
    {
        hash = (hash ^ word) * 0x9E3779B97F4A7C15UL;
        return hash ^ (hash >> 29);
    }

    private static ulong HashBytes(ulong hash, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) hash = Mix(hash, w);
        for (int i = words.Length * 8; i < bytes.Length; i++) hash = Mix(hash, bytes[i]);
        return Mix(hash, (ulong)bytes.Length);
    }

    /// <summary>One mesh: its texture, where its vertices and indices are kept, its clip and clipped bounds (canvas units), its content hash.</summary>
    internal readonly record struct Entry(Texture Texture, int VertexStart, int VertexCount, int IndexStart, int IndexCount, Rect Clip, Rect Bounds, ulong Hash, bool Folded);
}
