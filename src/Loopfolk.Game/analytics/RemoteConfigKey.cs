using System.Globalization;

namespace Loopfolk.Game.Analytics;

/// <summary>The kind of value a remote configuration key holds.</summary>
public enum RemoteConfigKind
{
    Bool,
    Int,
    Text,
}

/// <summary>
/// One remote configuration key: its name (at once the remote key, the field of <see cref="RemoteConfigControl"/>
/// and the preference key of its stored value), its kind, the field's start value and the fallback used when
/// the preference store has no value yet.
/// </summary>
public sealed class RemoteConfigKey
{
    private readonly Func<RemoteConfigControl, object> _get;
    private readonly Action<RemoteConfigControl, object> _set;

    private RemoteConfigKey(string name, RemoteConfigKind kind, object startValue, object storedFallback,
        Func<RemoteConfigControl, object> get, Action<RemoteConfigControl, object> set)
    {
        Name = name;
        Kind = kind;
        StartValue = startValue;
        StoredFallback = storedFallback;
        _get = get;
        _set = set;
    }

    public string Name { get; }
    public RemoteConfigKind Kind { get; }

    /// <summary>What the field holds from creation: a bool, an int or a string.</summary>
    public object StartValue { get; }

    /// <summary>The default of the preference read when the store has no value for the key.</summary>
    public object StoredFallback { get; }

    public static RemoteConfigKey Bool(string name, bool start, bool stored, Func<RemoteConfigControl, bool> get, Action<RemoteConfigControl, bool> set)
        => new(name, RemoteConfigKind.Bool, start, stored, c => get(c), (c, v) => set(c, (bool)v));

    public static RemoteConfigKey Int(string name, int start, int stored, Func<RemoteConfigControl, int> get, Action<RemoteConfigControl, int> set)
        => new(name, RemoteConfigKind.Int, start, stored, c => get(c), (c, v) => set(c, (int)v));

    public static RemoteConfigKey Text(string name, string start, Func<RemoteConfigControl, string> get, Action<RemoteConfigControl, string> set)
        => new(name, RemoteConfigKind.Text, start, start, c => get(c), (c, v) => set(c, (string)v));

    /// <summary>The field's current value.</summary>
    public object Get(RemoteConfigControl control) => _get(control);

    internal void Set(RemoteConfigControl control, object value) => _set(control, value);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Kind}, start {StartValue}, stored fallback {StoredFallback})");
}
