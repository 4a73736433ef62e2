namespace Loopfolk.Engine.UI;

/// <summary>A list of parameterless listeners a widget calls (a button's click). Listeners may change the list while it runs.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    /// <summary>Calls every listener, in the order they were added.</summary>
    public void Invoke()
    {
        var listeners = _snapshot ??= [.. _listeners];
        foreach (var listener in listeners) listener();
    }
}
