using System.Globalization;
using System.Text.Json;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Storage;

/// <summary>
/// The key-value store of 32-bit integers, floats and strings. Reads and writes are immediate in memory;
/// the store persists itself to prefs.json in the data folder on <see cref="Save"/>, on pause, on quit
/// and after a short idle delay when dirty. Main thread only.
/// </summary>
public sealed class Preferences
{
    /// <summary>The log area of every preference message.</summary>
    public const string Area = "Preferences";

    /// <summary>Name of the store's file in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Real seconds without changes after which a dirty store saves itself.</summary>
    public const double IdleSaveSeconds = 1.0;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private EngineContext? _context;
    private int _version;
    private int _savedVersion;
    private int _attemptedVersion;
    private double _changedAtSeconds;
    private bool _saveFailing;

    private Preferences(string? filePath, Logger? log)
    {
        FilePath = filePath;
        _log = log ?? (EngineContext.HasCurrent ? EngineContext.Current.Log : null);
    }

    /// <summary>The file the store saves to, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when changes have been made since the last successful save.</summary>
    public bool IsDirty => _version != _savedVersion;

    /// <summary>Makes an empty store that never touches the disk.</summary>
    public static Preferences InMemory(Logger? log = null) => new(null, log);

    /// <summary>
    /// Reads the store from prefs.json in <paramref name="dataDir"/>. A missing file gives an empty store;
    /// a damaged or unreadable one is moved aside, logged once as a warning, and the defaults are used.
    /// </summary>
    public static Preferences LoadFrom(string dataDir, Logger? log = null)
    {
        var prefs = new Preferences(Path.Combine(dataDir, FileName), log);
        prefs.Load();
        return prefs;
    }

    /// <summary>
    /// Creates the data folder and loads the store from it; when the folder cannot be made, logs one
    /// error and returns a store that lives in memory only.
    /// </summary>
    public static Preferences Open(string dataDir, Logger log) =>
        DataFolder.TryCreate(dataDir, log) ? LoadFrom(dataDir, log) : InMemory(log);

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, EntryKind.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, EntryKind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, EntryKind.String, out var e) ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(EntryKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(EntryKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(EntryKind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        Changed();
    }

    /// <summary>
    /// Writes the store to its file if it changed. Returns false when it lives in memory only or the
    /// write failed; a failure is logged once, and again only after a save has succeeded in between.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return false;
        if (!IsDirty) return true;
        int version = _version;
        _attemptedVersion = version;
        if (AtomicFile.TryWrite(FilePath, Serialize(), out string? error))
        {
            _savedVersion = version;
            if (_saveFailing) _log?.Info(Area, "Preferences are saved again.");
            _saveFailing = false;
            return true;
        }
        if (!_saveFailing) _log?.Error(Area, $"Could not write {FileName}: {error}. Preferences are kept in memory only.");
        else _log?.Debug(Area, $"Could not write {FileName}: {error}");
        _saveFailing = true;
        return false;
    }

    /// <summary>
    /// Makes this the context's store (reached through <see cref="PlayerPrefs"/>) and saves it on pause,
    /// on quit and after <see cref="IdleSaveSeconds"/> without changes.
    /// </summary>
    public Preferences AttachTo(EngineContext context)
    {
        if (_context is not null) throw new InvalidOperationException("The store is already attached to a context.");
        _context = context;
        context.SetService(this);
        context.Loop.AddHandler(FramePhase.PostFrame, SaveWhenIdle);
        context.Application.Paused += paused =>
        {
            if (paused) Save();
        };
        context.Application.Quitting += () => Save();
        return this;
    }

    private void SaveWhenIdle()
    {
        // A failed attempt is retried only after a further change, so a broken disk costs nothing per frame.
        if (!IsDirty || _version == _attemptedVersion) return;
        if (_context!.Time.realtimeSinceStartupAsDouble - _changedAtSeconds >= IdleSaveSeconds - 1e-9) Save();
    }

    private bool Find(string key, EntryKind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        Changed();
    }

    private void Changed()
    {
        _version++;
        if (_context is not null) _changedAtSeconds = _context.Time.realtimeSinceStartupAsDouble;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath!);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"it could not be read: {e.Message}");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _entries.Clear();
            MoveAside($"it is damaged: {e.Message}");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            EntryKind? kind = section.Name switch
            {
                "ints" => EntryKind.Int,
                "floats" => EntryKind.Float,
                "strings" => EntryKind.String,
                _ => null, // written by a newer version: kept out, not fatal
            };
            if (kind is null) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
            foreach (var item in section.Value.EnumerateObject())
                _entries[item.Name] = ReadEntry(kind.Value, item.Value, item.Name);
        }
    }

    private static Entry ReadEntry(EntryKind kind, JsonElement value, string key)
    {
        switch (kind)
        {
            case EntryKind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return new Entry(kind, i, 0f, null);
            case EntryKind.Float when value.ValueKind == JsonValueKind.Number:
                return new Entry(kind, 0, value.GetSingle(), null);
            case EntryKind.Float when value.ValueKind == JsonValueKind.String
                                      && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                return new Entry(kind, 0, f, null); // NaN and infinities are kept as text
            case EntryKind.String when value.ValueKind == JsonValueKind.String:
                return new Entry(kind, 0, 0f, value.GetString());
            default:
                throw new FormatException($"'{key}' is not a valid {kind.ToString().ToLowerInvariant()}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteSection(json, "ints", EntryKind.Int);
            WriteSection(json, "floats", EntryKind.Float);
            WriteSection(json, "strings", EntryKind.String);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter json, string name, EntryKind kind)
    {
        json.WriteStartObject(name);
        foreach (var (key, entry) in _entries)
        {
            if (entry.Kind != kind) continue;
            switch (kind)
            {
                case EntryKind.Int: json.WriteNumber(key, entry.Int); break;
                case EntryKind.Float when float.IsFinite(entry.Float): json.WriteNumber(key, entry.Float); break;
                case EntryKind.Float: json.WriteString(key, entry.Float.ToString(CultureInfo.InvariantCulture)); break;
                default: json.WriteString(key, entry.String); break;
            }
        }
        json.WriteEndObject();
    }

    private void MoveAside(string reason)
    {
        string path = FilePath!;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            _log?.Warning(Area, $"{FileName} was set aside as {Path.GetFileName(aside)} because {reason}. Starting from the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next save replaces the file, so nothing readable is lost.
            _log?.Warning(Area, $"{FileName} is ignored because {reason} (it could not be set aside: {e.Message}). Starting from the defaults.");
        }
    }

    private enum EntryKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? String);
}
