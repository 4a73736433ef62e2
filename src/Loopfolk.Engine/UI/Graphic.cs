using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.UI;

/// <summary>Base of everything a canvas draws: a colour over its rectangle, and whether pointer hits stop at it.</summary>
[RequireTransform(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    /// <summary>The colour the graphic is tinted with (alpha included).</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>True when pointer hits stop at this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The tint a selectable puts on its target graphic for its state, multiplied with <see cref="color"/>.</summary>
    internal Color StateTint { get; set; } = Color.White;

    public RectTransform rectTransform => UIUtility.EnsureRect(gameObject);

    /// <summary>The canvas this graphic draws on, or null when it is not under one.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The texture the graphic draws with.</summary>
    public virtual Texture mainTexture => Texture.White;

    /// <summary>The size the graphic would like to have, in canvas units (used by layout groups and fitters).</summary>
    public virtual Vector2 PreferredSize => rectTransform.rect.size;

    protected override void Awake() => UIUtility.EnsureRect(gameObject);

    /// <summary>Adds the graphic's triangles in world space; <paramref name="tint"/> is the final vertex colour.</summary>
    internal abstract void Populate(MeshSink sink, in Matrix3x2 world, in DrawContext draw);

    /// <summary>True when a world point on this graphic stops a pointer hit (the rectangle by default).</summary>
    internal virtual bool HitTest(in Matrix3x2 world, Vector2 point) => rectTransform.ContainsWorldPoint(world, point);

    /// <summary>The vertex colour for this graphic under the given group alpha.</summary>
    internal Color32 VertexColor(float groupAlpha)
    {
        var c = color * StateTint;
        return Color32.From(c with { a = c.a * groupAlpha });
    }
}
