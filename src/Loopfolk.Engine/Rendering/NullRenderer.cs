using System.Numerics;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// The headless host's renderer: draws nothing, but counts what a GPU renderer would do and, when
/// <see cref="RecordMeshes"/> is on, keeps the last frame's meshes so tests can ask what is where.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    private readonly ClipStack _clips = new();
    private List<RecordedMesh> _building = [];
    private List<RecordedMesh> _lastFrame = [];
    private Texture? _batchTexture;
    private bool _inFrame;

    /// <summary>Keeps a copy of every mesh of the frame (allocates; for tests).</summary>
    public bool RecordMeshes { get; set; }

    /// <summary>Frames ended since the renderer was made.</summary>
    public int Frames { get; private set; }

    /// <summary>Draw calls of the current (or last ended) frame: a new one starts on a texture or clip change.</summary>
    public int DrawCalls { get; private set; }

    public int Meshes { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>
    /// Canvas area (square units) of every triangle of the frame inside its clip, counted again wherever triangles
    /// overlap: what a software rasteriser shades. Divided by the canvas area it is the frame's fill count.
    /// </summary>
    public double FilledArea { get; private set; }
    public int ClipPushes { get; private set; }
    public int ClipPops { get; private set; }

    /// <summary>The viewport given to the last <see cref="BeginFrame"/>.</summary>
    public CanvasViewport Viewport { get; private set; }

    /// <summary>The recorded meshes of the last ended frame, in draw order (empty unless recording).</summary>
    public IReadOnlyList<RecordedMesh> LastFrameMeshes => _lastFrame;

    public void BeginFrame(in CanvasViewport viewport, Color clearColor, Color barColor)
    {
        Viewport = viewport;
        DrawCalls = Meshes = Triangles = ClipPushes = ClipPops = 0;
        FilledArea = 0;
        _batchTexture = null;
        _clips.Clear();
        _building.Clear();
        _inFrame = true;
    }

    public void DrawMesh(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        foreach (ushort index in indices)
        {
            if (index >= vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {index} is past the {vertices.Length} vertices.");
        }
        if (indices.Length == 0) return;
        texture ??= Texture.White;
        if (!ReferenceEquals(texture, _batchTexture))
        {
            DrawCalls++;
            _batchTexture = texture;
        }
        Meshes++;
        Triangles += indices.Length / 3;
        Rect? clip = _clips.Count > 0 ? _clips.Current : null;
        for (int t = 0; t < indices.Length; t += 3)
        {
            FilledArea += ClippedArea(vertices[indices[t]].position, vertices[indices[t + 1]].position, vertices[indices[t + 2]].position, clip);
        }
        if (RecordMeshes) _building.Add(new RecordedMesh(texture, vertices.ToArray(), indices.ToArray(), _clips.Count > 0 ? _clips.Current : null));
    }

    public void PushClip(Rect canvasRect)
    {
        _clips.Push(canvasRect);
        ClipPushes++;
        _batchTexture = null; // a scissor change ends the batch
    }

    public void PopClip()
    {
        _clips.Pop();
        ClipPops++;
        _batchTexture = null;
    }

    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        _inFrame = false;
        Frames++;
        (_lastFrame, _building) = (_building, _lastFrame); // two lists swapped: no allocation per frame
        if (_clips.Count > 0)
        {
            int open = _clips.Count;
            _clips.Clear();
            throw new InvalidOperationException($"{open} clip(s) still pushed at the end of the frame.");
        }
    }

    /// <summary>Area of a triangle, or of the part of it inside <paramref name="clip"/>.</summary>
    internal static double ClippedArea(Vector2 a, Vector2 b, Vector2 c, Rect? clip)
    {
        Span<Vector2> polygon = stackalloc Vector2[8];
        Span<Vector2> scratch = stackalloc Vector2[8];
        polygon[0] = a;
        polygon[1] = b;
        polygon[2] = c;
        int count = 3;
        if (clip is { } r)
        {
            // Sutherland-Hodgman against each side in turn; a triangle cut by four sides has at most seven corners.
            count = ClipSide(polygon, count, scratch, new Vector3(1, 0, -r.xMin));
            count = ClipSide(scratch, count, polygon, new Vector3(-1, 0, r.xMax));
            count = ClipSide(polygon, count, scratch, new Vector3(0, 1, -r.yMin));
            count = ClipSide(scratch, count, polygon, new Vector3(0, -1, r.yMax));
        }
        double twice = 0;
        for (int i = 0; i < count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % count];
            twice += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return Math.Abs(twice) / 2;
    }

    /// <summary>Keeps the part of a polygon where x·side.X + y·side.Y + side.Z is not negative.</summary>
    private static int ClipSide(ReadOnlySpan<Vector2> from, int count, Span<Vector2> to, Vector3 side)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % count];
            float dp = p.X * side.X + p.Y * side.Y + side.Z, dq = q.X * side.X + q.Y * side.Y + side.Z;
            if (dp >= 0) to[kept++] = p;
            if ((dp >= 0) != (dq >= 0)) to[kept++] = p + (q - p) * (dp / (dp - dq));
        }
        return kept;
    }

    /// <summary>
    /// The colour of the topmost recorded triangle that covers a canvas point, inside its clip, with its
    /// vertex colours interpolated there (textures are ignored); null when nothing visible covers it.
    /// Fully transparent triangles are skipped.
    /// </summary>
    public Color32? ColorAt(Vector2 canvasPoint) => HitAt(canvasPoint)?.Color;

    /// <summary>The topmost recorded mesh that covers a canvas point, as <see cref="ColorAt"/> finds it.</summary>
    public RecordedMesh? MeshAt(Vector2 canvasPoint) => HitAt(canvasPoint)?.Mesh;

    private (RecordedMesh Mesh, Color32 Color)? HitAt(Vector2 p)
    {
        for (int m = _lastFrame.Count - 1; m >= 0; m--)
        {
            var mesh = _lastFrame[m];
            if (mesh.Clip is { } clip && !clip.Contains(p)) continue;
            var idx = mesh.Indices;
            for (int t = idx.Length - 3; t >= 0; t -= 3)
            {
                var a = mesh.Vertices[idx[t]];
                var b = mesh.Vertices[idx[t + 1]];
                var c = mesh.Vertices[idx[t + 2]];
                if (!Barycentric(p, a.position, b.position, c.position, out float wa, out float wb, out float wc)) continue;
                var color = Mix(a.color, b.color, c.color, wa, wb, wc);
                if (color.a == 0) continue;
                return (mesh, color);
            }
        }
        return null;
    }

    private static bool Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float wa, out float wb, out float wc)
    {
        float area = Cross(b - a, c - a);
        wa = wb = wc = 0;
        if (MathF.Abs(area) < 1e-12f) return false; // degenerate triangles cover nothing
        wa = Cross(b - p, c - p) / area;
        wb = Cross(c - p, a - p) / area;
        wc = 1f - wa - wb;
        const float edge = -1e-5f; // points on a shared edge belong to both triangles
        return wa >= edge && wb >= edge && wc >= edge;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static Color32 Mix(Color32 a, Color32 b, Color32 c, float wa, float wb, float wc)
    {
        static byte Channel(byte x, byte y, byte z, float wa, float wb, float wc) =>
            (byte)Math.Clamp(MathF.Round(x * wa + y * wb + z * wc), 0f, 255f);
        return new Color32(
            Channel(a.r, b.r, c.r, wa, wb, wc), Channel(a.g, b.g, c.g, wa, wb, wc),
            Channel(a.b, b.b, c.b, wa, wb, wc), Channel(a.a, b.a, c.a, wa, wb, wc));
    }
}
