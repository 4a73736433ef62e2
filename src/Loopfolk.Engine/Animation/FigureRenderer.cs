using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using SkiaSharp;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// Draws a shaded 2.5D figure (shadow, legs, body, arms, head, eyes) at its transform, its feet at
/// the origin, tinted by <see cref="material"/> and moved by the <see cref="FigureMotion"/> of the
/// animator's current state at its current time.
/// </summary>
public sealed class FigureRenderer : Behaviour, IWorldDrawable
{
    private const float DesignHeight = 320f;
    private const int PartCount = 9;
    private static readonly Lazy<Parts> s_parts = new(Parts.Draw);

    private readonly Dictionary<string, FigureMotion> _motions = [];
    private readonly UIVertex[] _vertices = new UIVertex[PartCount * 4];
    private readonly ushort[] _indices = new ushort[PartCount * 6];
    private bool _registered;

    public FigureRenderer()
    {
        for (int p = 0; p < PartCount; p++)
        {
            int v = p * 4, i = p * 6;
            (_indices[i], _indices[i + 1], _indices[i + 2]) = ((ushort)v, (ushort)(v + 1), (ushort)(v + 2));
            (_indices[i + 3], _indices[i + 4], _indices[i + 5]) = ((ushort)(v + 2), (ushort)(v + 3), (ushort)v);
        }
    }

    public FigureMaterial material { get; set; } = new();

    /// <summary>The figure's standing height in world units.</summary>
    public float height = DesignHeight;

    public int sortingOrder;

    /// <summary>The animator that poses the figure; found on the same object when not set.</summary>
    public Animator? animator;

    /// <summary>The motion for states without one of their own.</summary>
    public FigureMotion defaultMotion = FigureMotion.Idle;

    int IWorldDrawable.SortingOrder => sortingOrder;

    public void SetMotion(string stateName, FigureMotion motion) => _motions[stateName] = motion;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        WorldDrawables.For(gameObject.Context).Add(this);
        _registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    public void Draw(IRenderer renderer)
    {
        var parts = s_parts.Value;
        var motion = defaultMotion;
        float cycle = 0f;
        if (animator is not null && animator.IsAlive())
        {
            var info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.name.Length > 0 && _motions.TryGetValue(info.name, out var own)) motion = own;
            cycle = info.loop ? info.normalizedTime - MathF.Floor(info.normalizedTime) : Math.Clamp(info.normalizedTime, 0f, 1f);
        }
        var tint = Color32.From(material.color);
        WriteParts(parts, motion, cycle, height, transform.localToWorldMatrix, tint, _vertices);
        renderer.DrawMesh(parts.Shadow.texture, _vertices, _indices);
    }

    /// <summary>
    /// The rectangle (world units, feet at the origin) that the figure's body, limbs and head cover when
    /// <paramref name="motion"/> is <paramref name="cycle"/> of the way through a state: how far it reaches to the sides and up.
    /// </summary>
    public static Rect Bounds(FigureMotion motion, float cycle, float height)
    {
        var vertices = new UIVertex[PartCount * 4];
        WriteParts(s_parts.Value, motion, cycle, height, Matrix3x2.Identity, Color32.White, vertices);
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        for (int v = 4; v < vertices.Length; v++) // the shadow on the floor (the first part) is left out
        {
            var p = vertices[v].position;
            (xMin, xMax, yMin, yMax) = (MathF.Min(xMin, p.X), MathF.Max(xMax, p.X), MathF.Min(yMin, p.Y), MathF.Max(yMax, p.Y));
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    private static void WriteParts(Parts parts, FigureMotion motion, float cycle, float height, in Matrix3x2 world, Color32 tint, UIVertex[] vertices)
    {
        float angle = cycle * motion.cyclesPerState * MathF.Tau;
        float down = (1f + MathF.Cos(angle)) * 0.5f; // 1 at the bottom of a bounce, 0 at the top
        float bob = (1f - down) * motion.bobUnits;
        float squash = motion.squash * down;
        float sway = motion.swayDegrees * MathF.Sin(angle * 0.5f);
        float swing = motion.armSwingDegrees * MathF.Sin(angle);

        var body = Matrix3x2.CreateScale(1f + squash, 1f - squash)
                 * Matrix3x2.CreateRotation(sway * (MathF.PI / 180f))
                 * Matrix3x2.CreateTranslation(0f, bob)
                 * Matrix3x2.CreateScale(height / DesignHeight)
                 * world;
        var ground = Matrix3x2.CreateScale(height / DesignHeight * (1f - bob / DesignHeight)) * world;

        var shadow = new Color32(0, 0, 0, 90);
        int q = 0;
        Quad(vertices, ref q, parts.Shadow, new Vector2(0f, 0f), new Vector2(150f, 34f), new Vector2(0.5f, 0.5f), 0f, ground, shadow);
        Quad(vertices, ref q, parts.Limb, new Vector2(-24f, 78f), new Vector2(32f, 82f), new Vector2(0.5f, 1f), -swing * 0.3f, body, tint);
        Quad(vertices, ref q, parts.Limb, new Vector2(24f, 78f), new Vector2(32f, 82f), new Vector2(0.5f, 1f), swing * 0.3f, body, tint);
        Quad(vertices, ref q, parts.Limb, new Vector2(-58f, 196f), new Vector2(28f, 96f), new Vector2(0.5f, 0.92f), -12f + swing, body, tint);
        Quad(vertices, ref q, parts.Limb, new Vector2(58f, 196f), new Vector2(28f, 96f), new Vector2(0.5f, 0.92f), 12f - swing, body, tint);
        Quad(vertices, ref q, parts.Body, new Vector2(0f, 142f), new Vector2(124f, 150f), new Vector2(0.5f, 0.5f), 0f, body, tint);
        Quad(vertices, ref q, parts.Head, new Vector2(0f, 262f), new Vector2(112f, 112f), new Vector2(0.5f, 0.5f), sway * 0.5f, body, tint);
        Quad(vertices, ref q, parts.Eye, new Vector2(-20f, 268f), new Vector2(14f, 20f), new Vector2(0.5f, 0.5f), 0f, body, Color32.White);
        Quad(vertices, ref q, parts.Eye, new Vector2(20f, 268f), new Vector2(14f, 20f), new Vector2(0.5f, 0.5f), 0f, body, Color32.White);
    }

    /// <summary>Writes one part: a sprite of <paramref name="size"/> whose <paramref name="pivot"/> sits at <paramref name="at"/>, turned about it.</summary>
    private static void Quad(UIVertex[] vertices, ref int part, Sprite sprite, Vector2 at, Vector2 size, Vector2 pivot, float degrees, in Matrix3x2 toWorld, Color32 color)
    {
        var m = Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(at) * toWorld;
        float left = -pivot.X * size.X, bottom = -pivot.Y * size.Y, right = left + size.X, top = bottom + size.Y;
        var (uvMin, uvMax) = sprite.UvBounds;
        int v = part * 4;
        vertices[v] = new UIVertex(Vector2.Transform(new Vector2(left, bottom), m), uvMin, color);
        vertices[v + 1] = new UIVertex(Vector2.Transform(new Vector2(left, top), m), new Vector2(uvMin.X, uvMax.Y), color);
        vertices[v + 2] = new UIVertex(Vector2.Transform(new Vector2(right, top), m), uvMax, color);
        vertices[v + 3] = new UIVertex(Vector2.Transform(new Vector2(right, bottom), m), new Vector2(uvMax.X, uvMin.Y), color);
        part++;
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        WorldDrawables.For(gameObject.Context).Remove(this);
    }

    /// <summary>The figure's parts, drawn once in grey shades on one page so the material colour tints them and one draw covers the figure.</summary>
    private sealed record Parts(Sprite Body, Sprite Head, Sprite Limb, Sprite Eye, Sprite Shadow)
    {
        public static Parts Draw()
        {
            var factory = new SpriteFactory(512, 2, "figure");
            return new Parts(
                factory.Get("body", 124, 150, c => Shaded(c, SKRect.Create(0, 0, 124, 150), 46f)),
                factory.Get("head", 112, 112, c => Shaded(c, SKRect.Create(0, 0, 112, 112), 56f)),
                factory.Get("limb", 32, 96, c => Shaded(c, SKRect.Create(0, 0, 32, 96), 16f)),
                factory.Get("eye", 14, 20, c =>
                {
                    using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(30, 24, 40) };
                    c.DrawOval(SKRect.Create(0, 0, 14, 20), paint);
                    paint.Color = SKColors.White;
                    c.DrawCircle(9f, 6f, 2.5f, paint);
                }),
                factory.Get("shadow", 150, 34, c =>
                {
                    using var paint = new SKPaint { IsAntialias = true };
                    paint.Shader = SKShader.CreateRadialGradient(new SKPoint(75, 17), 75, [SKColors.White, SKColors.White.WithAlpha(0)], null, SKShaderTileMode.Clamp);
                    c.Scale(1f, 34f / 150f, 75f, 17f);
                    c.DrawCircle(75, 17, 75, paint);
                }));
        }

        // A rounded shape lit from the top left: light grey there, darker towards the bottom right, with a thin rim.
        private static void Shaded(SKCanvas canvas, SKRect rect, float radius)
        {
            var inner = SKRect.Inflate(rect, -1.5f, -1.5f);
            using var paint = new SKPaint { IsAntialias = true };
            paint.Shader = SKShader.CreateRadialGradient(
                new SKPoint(rect.Left + rect.Width * 0.35f, rect.Top + rect.Height * 0.3f), MathF.Max(rect.Width, rect.Height) * 0.9f,
                [new SKColor(255, 255, 255), new SKColor(200, 200, 200), new SKColor(120, 120, 120)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(inner, radius, radius, paint);
            paint.Shader = null;
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 2f;
            paint.Color = new SKColor(90, 90, 90);
            canvas.DrawRoundRect(inner, radius, radius, paint);
        }
    }
}
