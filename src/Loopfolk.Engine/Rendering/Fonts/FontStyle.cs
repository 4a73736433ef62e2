namespace Loopfolk.Engine.Rendering.Fonts;

/// <summary>The weight of a text face.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
