namespace Torvi.Runtime;

public static class DataTypeExtensions
{
    /// <summary>True when any option equals <paramref name="item"/> by value (boxed numbers compare by value).</summary>
    public static bool IsOneOf(this object? item, params object?[] options)
    {
        foreach (var option in options)
            if (Equals(item, option)) return true;
        return false;
    }

    public static int ToInt(this bool val) => val ? 1 : 0;
}
