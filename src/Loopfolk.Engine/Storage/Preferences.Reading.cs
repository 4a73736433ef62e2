using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Loopfolk.Engine.Storage;

public sealed partial class Preferences
{
    /// <summary>A store file larger than this is not read (it is set aside): no store of the game comes near it.</summary>
    public const long MaxFileBytes = 64L << 20;

    private const int MaxNamedInWarning = 8;

    private void Load()
    {
        string path = FilePath!;
        AtomicFile.RemoveStaleTemps(AtomicFile.FinalTarget(path));
        switch (PathProbe.KindOf(path))
        {
            case PathKind.Missing:
                return;
            case PathKind.Directory or PathKind.Special:
                MoveAside("it is not a regular file"); // a pipe would hang the read; a folder cannot be read
                return;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxFileBytes)
            {
                stream.Dispose();
                MoveAside(string.Create(CultureInfo.InvariantCulture, $"it is larger than {MaxFileBytes >> 20} MB"));
                return;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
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

        var read = Parse(bytes);
        if (read.Damage is null && read.Bad.Count == 0) return;
        if (read.Entries == 0 && _otherSections.Count == 0)
        {
            MoveAside($"it is damaged: {read.Damage ?? "no entry could be read"}");
            return;
        }
        KeepPartOf(bytes, read);
    }

    /// <summary>
    /// Keeps what was read: the original goes beside the store as a copy, then the good part is saved over
    /// it, so at every moment prefs.json holds either the original or its good part.
    /// </summary>
    private void KeepPartOf(byte[] original, ReadOutcome read)
    {
        var what = new StringBuilder();
        if (read.Bad.Count > 0)
        {
            what.Append(read.Bad.Count == 1 ? "1 entry could not be read and is dropped: " : $"{read.Bad.Count} entries could not be read and are dropped: ");
            what.AppendJoin(", ", read.Bad.Take(MaxNamedInWarning));
            if (read.Bad.Count > MaxNamedInWarning) what.Append(CultureInfo.InvariantCulture, $" and {read.Bad.Count - MaxNamedInWarning} more");
        }
        if (read.Damage is not null)
        {
            if (what.Length > 0) what.Append("; ");
            what.Append(CultureInfo.InvariantCulture, $"the file is damaged ({read.Damage}) and only the {read.Entries} entries before the damage are kept");
        }
        string aside = AsideName();
        if (!AtomicFile.TryWrite(aside, original, out string? error, intoSpecialFiles: false))
        {
            // Without a copy the original must stay as it is: it is replaced only by a change the player makes.
            _log?.Warning(Area, $"In {FileName}, {what}. A copy of the original could not be kept ({error}).");
            return;
        }
        _log?.Warning(Area, $"In {FileName}, {what}. The original is kept as {Path.GetFileName(aside)}.");
        Changed();
        Save();
    }

    private ReadOutcome Parse(byte[] bytes)
    {
        var outcome = new ReadOutcome();
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..]; // a byte order mark, as some editors write
        // Strict JSON, as earlier versions read it: what is kept and saved again stays readable to them.
        var reader = new Utf8JsonReader(json);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                outcome.Damage = "the top level is not an object";
                return outcome;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? section = NameOf(ref reader);
                reader.Read();
                EntryKind? kind = section switch
                {
                    "ints" => EntryKind.Int,
                    "floats" => EntryKind.Float,
                    "strings" => EntryKind.String,
                    _ => null,
                };
                if (kind is null) KeepOtherSection(section, json, ref reader, outcome);
                else if (reader.TokenType != JsonTokenType.StartObject)
                {
                    outcome.Bad.Add($"{section} (not a section of entries)");
                    reader.Skip();
                }
                else ReadSection(section!, kind.Value, ref reader, outcome);
            }
            if (reader.Read()) outcome.Damage = "there is more after the end"; // only reached without a throw for odd tails
        }
        catch (JsonException e)
        {
            outcome.Damage = FirstSentence(e.Message);
        }
        return outcome;
    }

    private void ReadSection(string section, EntryKind kind, ref Utf8JsonReader reader, ReadOutcome outcome)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = NameOf(ref reader);
            reader.Read();
            if (key is not null && TryReadEntry(kind, ref reader, out var entry))
            {
                _entries[key] = entry;
                outcome.Entries++;
            }
            else outcome.Bad.Add($"{section}.{Printable(key)}");
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        }
    }

    /// <summary>A section this version does not know (written by a newer one): kept as it is and saved again.</summary>
    private void KeepOtherSection(string? name, ReadOnlySpan<byte> json, ref Utf8JsonReader reader, ReadOutcome outcome)
    {
        int start = (int)reader.TokenStartIndex;
        reader.Skip();
        var raw = json[start..(int)reader.BytesConsumed];
        if (name is null || !Utf8.IsValid(raw))
        {
            outcome.Bad.Add(Printable(name) + " (unreadable)");
            return;
        }
        _otherSections.RemoveAll(s => s.Name == name);
        _otherSections.Add((name, raw.ToArray()));
    }

    private static bool TryReadEntry(EntryKind kind, ref Utf8JsonReader reader, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case EntryKind.Int when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i):
                entry = new Entry(kind, i, 0f, null);
                return true;
            case EntryKind.Float when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f):
                entry = new Entry(kind, 0, f, null);
                return true;
            case EntryKind.Float when reader.TokenType == JsonTokenType.String && TextOf(ref reader) is { } text
                                      && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float g):
                entry = new Entry(kind, 0, g, null); // NaN and the infinities are saved as text
                return true;
            case EntryKind.String when reader.TokenType == JsonTokenType.String && TextOf(ref reader) is { } s:
                entry = new Entry(kind, 0, 0f, s);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The string at the reader, or null when it is not valid text (bad UTF-8, a lone surrogate escape).</summary>
    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string? NameOf(ref Utf8JsonReader reader) => TextOf(ref reader);

    /// <summary>A key as it can be shown in one log line.</summary>
    private static string Printable(string? key)
    {
        if (key is null) return "(an unreadable name)";
        var shown = new StringBuilder(Math.Min(key.Length, 40) + 2).Append('"');
        foreach (char c in key.Length > 40 ? key[..40] : key)
        {
            if (char.IsControl(c) || char.IsSurrogate(c)) shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        if (key.Length > 40) shown.Append('…');
        return shown.Append('"').ToString();
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).TrimEnd(' ', '.');
    }

    private string AsideName()
    {
        string path = FilePath!;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    private void MoveAside(string reason)
    {
        string path = FilePath!;
        string aside = AsideName();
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

    private sealed class ReadOutcome
    {
        /// <summary>Entries read into the store.</summary>
        public int Entries;

        /// <summary>The entries and sections dropped, by name.</summary>
        public readonly List<string> Bad = [];

        /// <summary>Why reading stopped before the end, or null.</summary>
        public string? Damage;
    }
}
