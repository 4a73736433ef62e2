/*
 * Holds one setting as a plain object and converts it on each read, so a mismatched type gives
 * false, 0 or an empty text, not an exception. The constructor unwraps JSON first, so the three
 * readers only switch on CLR types.
 */
using System.Globalization;
using System.Text.Json;

namespace Loopfolk.Services.RemoteConfig;

/// <summary>One configuration value, readable as a boolean, a number or a text.</summary>
public readonly struct ConfigValue
{
    private readonly object? _value;

    public ConfigValue(object? value, ValueSource source)
    {
        _value = value is JsonElement element ? FromJson(element) : value;
        Source = source;
    }

    public ValueSource Source { get; }

    /// <summary>
    /// Text counts only as "true" in any case or exactly "1": the text "2" is false, though the
    /// number 2 is true.
    /// </summary>
    public bool BooleanValue => _value switch
    {
        bool b => b,
        double d => d != 0,
        long l => l != 0,
        int i => i != 0,
        string s => s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1",
        _ => false,
    };

    /// <summary>
    /// Invariant parsing reads "1.5" alike in every locale; "true" as text gives 0, as a boolean 1.
    /// </summary>
    public double DoubleValue => _value switch
    {
        double d => d,
        long l => l,
        int i => i,
        bool b => b ? 1 : 0,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => d,
        _ => 0,
    };

    public string StringValue => _value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>
    /// Numbers all become double, so a JSON 5 reads back as "5"; null, arrays and objects become
    /// null.
    /// </summary>
    private static object? FromJson(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.String => element.GetString(),
        _ => null,
    };
}
