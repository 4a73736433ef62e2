namespace Loopfolk.Engine.Rendering;

/// <summary>
/// The GPU copies a renderer holds, by texture. It keeps the textures only weakly, so holding a copy never
/// keeps a texture's pixels alive, and at each frame start it hands back the copies whose texture has been
/// released or collected, for the renderer to free. Render thread only.
/// </summary>
internal sealed class GpuTextureTable<THandle>
{
    /// <summary>Frames between looks for collected textures when none has been released.</summary>
    internal const int SweepIntervalFrames = 600;

    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _dropped = [];
    private int _seenReleases = Texture.ReleaseCount;
    private int _framesSinceSweep;

    public int Count => _entries.Count;

    public bool TryGet(Texture texture, out THandle handle)
    {
        if (_entries.TryGetValue(texture.Id, out var entry))
        {
            handle = entry.Handle;
            return true;
        }
        handle = default!;
        return false;
    }

    /// <summary>Records (or replaces) the copy of <paramref name="texture"/>.</summary>
    public void Set(Texture texture, THandle handle)
    {
        var owner = _entries.TryGetValue(texture.Id, out var old) ? old.Owner : new WeakReference<Texture>(texture);
        _entries[texture.Id] = new Entry(owner, handle);
    }

    public bool Remove(Texture texture, out THandle handle)
    {
        if (_entries.Remove(texture.Id, out var entry))
        {
            handle = entry.Handle;
            return true;
        }
        handle = default!;
        return false;
    }

    /// <summary>
    /// At a frame start: forgets the copies of released or collected textures and passes each to
    /// <paramref name="free"/>. It looks only when a texture has been released since the last look, or every
    /// <see cref="SweepIntervalFrames"/> frames. Returns the number freed.
    /// </summary>
    public int DropReleased(Action<THandle> free)
    {
        int releases = Texture.ReleaseCount;
        if (releases == _seenReleases && ++_framesSinceSweep < SweepIntervalFrames) return 0;
        _seenReleases = releases;
        _framesSinceSweep = 0;
        foreach (var (id, entry) in _entries)
        {
            if (!entry.Owner.TryGetTarget(out var texture) || texture.IsReleased) _dropped.Add(id);
        }
        foreach (int id in _dropped)
        {
            free(_entries[id].Handle);
            _entries.Remove(id);
        }
        int count = _dropped.Count;
        _dropped.Clear();
        return count;
    }

    /// <summary>Passes every copy to <paramref name="free"/> and forgets them all.</summary>
    public void Clear(Action<THandle> free)
    {
        foreach (var entry in _entries.Values) free(entry.Handle);
        _entries.Clear();
    }

    private readonly record struct Entry(WeakReference<Texture> Owner, THandle Handle);
}
