namespace Loopfolk.Engine.Core;

/// <summary>Assets and templates reached by path, such as "SoundManager" or "Panels/HomePanel".</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        _assets[path] = asset;
    }

    public bool Unregister(string path) => _assets.Remove(path);

    /// <summary>The asset at <paramref name="path"/> when it exists and is a <typeparamref name="T"/>, else null.</summary>
    public T? Load<T>(string path) where T : class => _assets.TryGetValue(path, out var asset) ? asset as T : null;

    /// <summary>Every asset of type T, in no particular order.</summary>
    public List<T> LoadAll<T>() where T : class => [.. _assets.Values.OfType<T>()];
}
