/*
 * Turns a sprite or a plain colour into textured triangles for the canvas. Populate chooses the
 * path: a sliced sprite with borders becomes up to nine rectangles, a partial fill becomes a
 * cropped rectangle or a pie slice, and the rest is one rectangle. The fill paths take their
 * texture coordinates from the position within the full rectangle, so a fill uncovers the picture
 * without squeezing it. Angles are in degrees, anticlockwise from the right, with y up.
 */
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.UI;

/// <summary>Draws a sprite (or a plain colour without one): stretched, nine-sliced, or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for what each value means.</summary>
    public int fillOrigin { get; set; }

    /// <summary>How much of the image shows, from 0 to 1.</summary>
    public float fillAmount
    {
        get;
        // Populate relies on this range: 0 draws nothing and 1 takes the plain rectangle path, so
        // the fill code sees only amounts in between.
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>Radial fills turn clockwise when true.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Canvas units per sprite border pixel for sliced images.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public override Texture mainTexture => sprite?.texture ?? Texture.White;

    /// <summary>
    /// Without a sprite there is no natural size, so layout that asks for one gets zero rather than
    /// the current rectangle.
    /// </summary>
    public override Vector2 PreferredSize => sprite is null ? Vector2.Zero : new Vector2(sprite.width, sprite.height);

    /// <summary>Resizes the rectangle to the sprite's size in pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, sprite.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, sprite.height);
    }

    internal override void Populate(MeshSink sink, in Matrix3x2 world, in DrawContext draw)
    {
        var color = VertexColor(draw.GroupAlpha);
        if (color.a == 0) return;
        var r = rectTransform.rect;
        var texture = mainTexture;
        // The first pair belongs to the bottom-left corner and the second to the top-right. V runs
        // down the texture, so the bottom has V = 1 when there is no sprite.
        var (uvMin, uvMax) = sprite?.UvBounds ?? (new Vector2(0f, 1f), new Vector2(1f, 0f));
        // A sliced image without a sprite or without borders falls through and is drawn as one
        // stretched rectangle.
        if (type == ImageType.Sliced && sprite is not null && sprite.border != Vector4.Zero)
        {
            AddSliced(sink, world, r, texture, color);
            return;
        }
        if (preserveAspect && sprite is not null && sprite.height > 0) r = FitAspect(r, sprite.width / sprite.height);
        if (type == ImageType.Filled)
        {
            if (fillAmount <= 0f) return;
            if (fillAmount < 1f)
            {
                AddFilled(sink, world, r, texture, uvMin, uvMax, color);
                return;
            }
        }
        sink.AddRect(texture, world, r.xMin, r.yMin, r.xMax, r.yMax, uvMin, uvMax, color);
    }

    /// <summary>
    /// Returns the largest centred rectangle of the given width-to-height ratio inside r: 200 by
    /// 100 with ratio 1 becomes 100 by 100, moved 50 to the right. An empty rectangle comes back
    /// unchanged, which avoids dividing by zero.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.height <= 0 || r.width <= 0) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.center.X - w / 2f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h / 2f, r.width, h);
    }

    private void AddSliced(MeshSink sink, in Matrix3x2 world, Rect r, Texture texture, Color32 color)
    {
        var s = sprite!;
        var b = s.border; // left, bottom, right, top in pixels
        // Border pixels are divided by the multiplier: at 2, a border of 20 pixels covers 10
        // canvas units. Zero or less counts as 1.
        float unit = pixelsPerUnitMultiplier <= 0f ? 1f : 1f / pixelsPerUnitMultiplier;
        float left = b.X * unit, bottom = b.Y * unit, right = b.Z * unit, top = b.W * unit;
        // A rectangle smaller than its borders shrinks them in proportion, as the corners would overlap.
        if (left + right > r.width && left + right > 0f)
        {
            // For width 30 and borders of 20 and 40, k is 0.5: they become 10 and 20, and the
            // middle column has no width left.
            float k = r.width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.height && bottom + top > 0f)
        {
            float k = r.height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bottom, r.yMax - top, r.yMax];
        float tw = texture.Width, th = texture.Height;
        var sr = s.rect; // y down from the texture's top
        // These use the border in pixels, not the shrunk sizes, so a small rectangle squeezes the
        // whole corner picture instead of cutting it.
        Span<float> us = [sr.xMin / tw, (sr.xMin + b.X) / tw, (sr.xMax - b.Z) / tw, sr.xMax / tw];
        // Listed from the bottom up to match ys; the sprite's rectangle has y down, so its yMax is
        // the bottom edge.
        Span<float> vs = [sr.yMax / th, (sr.yMax - b.Y) / th, (sr.yMin + b.W) / th, sr.yMin / th];
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row]) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col]) continue;
                sink.AddRect(texture, world, xs[col], ys[row], xs[col + 1], ys[row + 1],
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
        }
    }

    private void AddFilled(MeshSink sink, in Matrix3x2 world, Rect r, Texture texture, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        float f = fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f;
                // Origin 1 grows from the right, any other value from the left: a quarter of width
                // 200 covers 150 to 200 or 0 to 50.
                float x0 = fillOrigin == 1 ? r.xMax - w : r.xMin;
                AddSubRect(sink, world, r, x0, r.yMin, x0 + w, r.yMax, texture, uvMin, uvMax, color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f;
                float y0 = fillOrigin == 1 ? r.yMax - h : r.yMin;
                AddSubRect(sink, world, r, r.xMin, y0, r.xMax, y0 + h, texture, uvMin, uvMax, color);
                return;
            }
        }

        Vector2 centre;
        float start, sweep;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
            {
                // Wraps any origin into 0 to 3, negative ones too: 5 becomes 1 and -1 becomes 3.
                int o = ((fillOrigin % 4) + 4) % 4;
                centre = o switch
                {
                    0 => new Vector2(r.xMin, r.yMin),
                    1 => new Vector2(r.xMin, r.yMax),
                    2 => new Vector2(r.xMax, r.yMax),
                    _ => new Vector2(r.xMax, r.yMin),
                };
                // The bisector points from the corner into the rectangle, and the quarter turn
                // reaches 45 degrees to either side. From the bottom-left, a clockwise fill starts
                // at 90 degrees, straight up, and falls towards 0.
                float bisector = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                start = fillClockwise ? bisector + 45f : bisector - 45f;
                sweep = 90f * f;
                break;
            }
            case FillMethod.Radial180:
            {
                int o = ((fillOrigin % 4) + 4) % 4;
                centre = o switch
                {
                    0 => new Vector2(r.center.X, r.yMin),
                    1 => new Vector2(r.xMin, r.center.Y),
                    2 => new Vector2(r.center.X, r.yMax),
                    _ => new Vector2(r.xMax, r.center.Y),
                };
                // The direction from the edge's middle into the rectangle; the half turn starts 90
                // degrees to one side, along the edge itself.
                float inward = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                start = fillClockwise ? inward + 90f : inward - 90f;
                sweep = 180f * f;
                break;
            }
            default:
            {
                int o = ((fillOrigin % 4) + 4) % 4;
                centre = r.center;
                start = o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f * f;
                break;
            }
        }
        if (fillClockwise) sweep = -sweep; // clockwise is a falling angle with y up
        AddFan(sink, world, r, centre, start, sweep, texture, uvMin, uvMax, color);
    }

    /// <summary>
    /// Maps a point of the full rectangle to its texture coordinate by linear interpolation. An
    /// axis without size gives the minimum coordinate instead of dividing by zero.
    /// </summary>
    private static Vector2 UvAt(Rect r, Vector2 p, Vector2 uvMin, Vector2 uvMax)
    {
        float tx = r.width > 0 ? (p.X - r.xMin) / r.width : 0f;
        float ty = r.height > 0 ? (p.Y - r.yMin) / r.height : 0f;
        return new Vector2(uvMin.X + (uvMax.X - uvMin.X) * tx, uvMin.Y + (uvMax.Y - uvMin.Y) * ty);
    }

    private static void AddSubRect(MeshSink sink, in Matrix3x2 world, Rect r, float x0, float y0, float x1, float y1,
        Texture texture, Vector2 uvMin, Vector2 uvMax, Color32 color)
        => sink.AddRect(texture, world, x0, y0, x1, y1, UvAt(r, new(x0, y0), uvMin, uvMax), UvAt(r, new(x1, y1), uvMin, uvMax), color);

    /// <summary>A pie slice of the rectangle seen from <paramref name="centre"/>, from one angle over a signed sweep (degrees).</summary>
    private static void AddFan(MeshSink sink, in Matrix3x2 world, Rect r, Vector2 centre, float startDegrees, float sweepDegrees,
        Texture texture, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // Holds at most six points: the start, up to four corners and the end.
        Span<Vector2> points = stackalloc Vector2[8];
        int count = 0;
        points[count++] = BoundaryPoint(r, centre, startDegrees);
        // The corners passed on the way keep the slice's outline on the rectangle.
        Span<Vector2> corners = [new(r.xMax, r.yMax), new(r.xMin, r.yMax), new(r.xMin, r.yMin), new(r.xMax, r.yMin)];
        float dir = MathF.Sign(sweepDegrees);
        Span<float> offsets = stackalloc float[4];
        Span<int> order = [0, 1, 2, 3];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            if (d.LengthSquared() < 1e-6f)
            {
                // The centre can itself be a corner, as in a quarter-turn fill. It has no
                // direction from itself, so this value keeps it out of the outline.
                offsets[i] = float.MaxValue;
                continue;
            }
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float off = (a - startDegrees) * dir;
            // Gives how far the sweep turns before it meets the corner, from 0 to 360; the second
            // modulo handles negative angles. Starting at 90 and turning clockwise, the top-right
            // corner of a square (45) is at 45 and the top-left (135) at 315.
            off = ((off % 360f) + 360f) % 360f;
            offsets[i] = off;
        }
        // Sorts the corner indices by turning distance, so the outline points follow the sweep and
        // the triangles do not cross.
        for (int i = 1; i < 4; i++)
        {
            for (int j = i; j > 0 && offsets[order[j]] < offsets[order[j - 1]]; j--) (order[j], order[j - 1]) = (order[j - 1], order[j]);
        }
        float span = MathF.Abs(sweepDegrees);
        // Both limits are strict because the start and end points are added separately. A
        // clockwise quarter of a square from the top passes just the top-right corner, giving
        // three outline points and two triangles.
        foreach (int i in order)
            if (offsets[i] > 0f && offsets[i] < span) points[count++] = corners[i];
        points[count++] = BoundaryPoint(r, centre, startDegrees + sweepDegrees);

        sink.Use(texture, count + 1);
        // Read before the centre vertex is added, so baseIndex is the centre and the outline
        // follows from baseIndex + 1.
        int baseIndex = sink.VertexCount;
        sink.AddVertex(Vector2.Transform(centre, world), UvAt(r, centre, uvMin, uvMax), color);
        for (int i = 0; i < count; i++) sink.AddVertex(Vector2.Transform(points[i], world), UvAt(r, points[i], uvMin, uvMax), color);
        for (int i = 0; i < count - 1; i++) sink.AddTriangle(baseIndex, baseIndex + 1 + i, baseIndex + 2 + i);
    }

    /// <summary>
    /// Follows a ray from the centre to the nearest side it faces. From the middle of a 100 by 100
    /// square, 45 degrees reaches the corner at a distance of about 70.7.
    /// </summary>
    private static Vector2 BoundaryPoint(Rect r, Vector2 centre, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // Tiny components count as zero. The cosine of 90 degrees is not exactly 0 in floats, and
        // from a centre on the left edge a slightly negative one would stop the ray at once.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - centre.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - centre.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - centre.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - centre.Y) / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        var p = centre + d * t;
        // Takes up rounding, so the outline does not stick out of the rectangle.
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }
}
