using System.Globalization;
using System.Text.Json;
using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Storage;

/// <summary>
/// The key-value store of 32-bit integers, floats and strings. Reads and writes are immediate in memory;
/// the store persists itself to prefs.json in the data folder on <see cref="Save"/>, on pause, on quit
/// and after a short idle delay when dirty. Main thread only.
/// </summary>
public sealed partial class Preferences
{
    /// <summary>The log area of every preference message.</summary>
    public const string Area = "Preferences";

    /// <summary>Name of the store's file in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Real seconds without changes after which a dirty store saves itself.</summary>
    public const double IdleSaveSeconds = 1.0;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<(string Name, byte[] Json)> _otherSections = [];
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
    /// Reads the store from prefs.json in <paramref name="dataDir"/>. A missing file gives an empty store.
    /// A file with some bad entries keeps the good ones: the bad ones are dropped with one warning that
    /// names them, the original is kept beside it as prefs.json.corrupt-TIME and the store saves the good
    /// part at once. A file with nothing readable (or no regular file at all) is moved aside, logged once
    /// as a warning, and the defaults are used. No content of the file makes this throw.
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
        if (AtomicFile.TryWrite(FilePath, Serialize(), out string? error, intoSpecialFiles: false))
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

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteSection(json, "ints", EntryKind.Int);
            WriteSection(json, "floats", EntryKind.Float);
            WriteSection(json, "strings", EntryKind.String);
            foreach (var (name, raw) in _otherSections)
            {
                json.WritePropertyName(name);
                json.WriteRawValue(raw, skipInputValidation: true); // checked as strict JSON when it was read
            }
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
            string safeKey = WholeSurrogates(key);
            switch (kind)
            {
                case EntryKind.Int: json.WriteNumber(safeKey, entry.Int); break;
                case EntryKind.Float when float.IsFinite(entry.Float): json.WriteNumber(safeKey, entry.Float); break;
                case EntryKind.Float: json.WriteString(safeKey, entry.Float.ToString(CultureInfo.InvariantCulture)); break;
                default: json.WriteString(safeKey, WholeSurrogates(entry.String!)); break;
            }
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// The text with every half of a surrogate pair that stands alone replaced by U+FFFD: JSON in UTF-8
    /// cannot hold one, and the writer refuses it.
    /// </summary>
    private static string WholeSurrogates(string text)
    {
        int bad = FirstLoneSurrogate(text);
        if (bad < 0) return text;
        var chars = text.ToCharArray();
        for (int i = bad; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    private static int FirstLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return i;
        }
        return -1;
    }

    private enum EntryKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? String);
}
