using System.Numerics;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world, behind the canvases: a quad of the sprite's size in world units (its pixels
/// over <see cref="pixelsPerUnit"/>) around its pivot, placed by the transform, tinted by <see cref="color"/>
/// and ordered among the world's drawables by <see cref="sortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IWorldDrawable
{
    private static readonly ushort[] s_quad = [0, 1, 2, 2, 3, 0];
    private readonly UIVertex[] _vertices = new UIVertex[4];
    private bool _registered;

    /// <summary>The picture drawn; nothing is drawn without one.</summary>
    public Sprite? sprite;

    /// <summary>Multiplies the sprite's colours.</summary>
    public Color color = Color.White;

    /// <summary>Lower orders draw first (further back).</summary>
    public int sortingOrder;

    /// <summary>Sprite pixels per world unit.</summary>
    public float pixelsPerUnit = 100f;

    int IWorldDrawable.SortingOrder => sortingOrder;

    /// <summary>The sprite's rectangle in this object's own units (before its scale), around the pivot; empty without a sprite.</summary>
    public Rect localBounds
    {
        get
        {
            if (sprite is null || pixelsPerUnit <= 0f) return default;
            float w = sprite.width / pixelsPerUnit, h = sprite.height / pixelsPerUnit;
            return new Rect(-sprite.pivot.X * w, -sprite.pivot.Y * h, w, h);
        }
    }

    /// <summary>The world-space box around the drawn sprite, in world units.</summary>
    public Rect bounds
    {
        get
        {
            var local = localBounds;
            var m = transform.localToWorldMatrix;
            var a = Vector2.Transform(local.min, m);
            var b = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
            var c = Vector2.Transform(local.max, m);
            var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    protected override void OnEnable()
    {
        WorldDrawables.For(gameObject.Context).Add(this);
        _registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    /// <summary>Draws the sprite's quad in world units; the world renderer maps them to the canvas.</summary>
    public void Draw(IRenderer renderer)
    {
        if (sprite is null || color.a <= 0f) return;
        var local = localBounds;
        if (local.width <= 0f || local.height <= 0f) return;
        var m = transform.localToWorldMatrix;
        var (uvMin, uvMax) = sprite.UvBounds;
        var tint = Color32.From(color);
        _vertices[0] = new UIVertex(Vector2.Transform(local.min, m), uvMin, tint);
        _vertices[1] = new UIVertex(Vector2.Transform(new Vector2(local.xMin, local.yMax), m), new Vector2(uvMin.X, uvMax.Y), tint);
        _vertices[2] = new UIVertex(Vector2.Transform(local.max, m), uvMax, tint);
        _vertices[3] = new UIVertex(Vector2.Transform(new Vector2(local.xMax, local.yMin), m), new Vector2(uvMax.X, uvMin.Y), tint);
        renderer.DrawMesh(sprite.texture, _vertices, s_quad);
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        WorldDrawables.For(gameObject.Context).Remove(this);
    }
}
