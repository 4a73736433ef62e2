using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, the form vertices carry to the renderer.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    public static Color32 From(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }
}
