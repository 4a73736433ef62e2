using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Animation;

/// <summary>
/// A sprite drawn as a quad on a bone. The sprite's pivot sits at (<see cref="X"/>, <see cref="Y"/>)
/// in bone space; the quad is <see cref="Width"/> × <see cref="Height"/> units, scaled and turned by
/// <see cref="Rotation"/> degrees about that point.
/// </summary>
public sealed class RegionAttachment
{
    private readonly Vector2[] _corners = new Vector2[4];

    /// <summary>Makes an attachment; width and height default to the sprite's size in pixels.</summary>
    public RegionAttachment(string name, Sprite sprite, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f, float? width = null, float? height = null, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(sprite);
        Name = name;
        Sprite = sprite;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Width = width ?? sprite.width;
        Height = height ?? sprite.height;
        Color = color ?? Color.White;

        var local = Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
        float left = -sprite.pivot.X * Width, bottom = -sprite.pivot.Y * Height;
        float right = left + Width, top = bottom + Height;
        _corners[0] = Vector2.Transform(new Vector2(left, bottom), local);
        _corners[1] = Vector2.Transform(new Vector2(left, top), local);
        _corners[2] = Vector2.Transform(new Vector2(right, top), local);
        _corners[3] = Vector2.Transform(new Vector2(right, bottom), local);
    }

    public string Name { get; }
    public Sprite Sprite { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float Width { get; }
    public float Height { get; }
    public Color Color { get; }

    /// <summary>The quad's corners in bone space: bottom-left, top-left, top-right, bottom-right.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    public override string ToString() => Name;
}
