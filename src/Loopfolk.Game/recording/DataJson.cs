using System.Globalization;
using System.Text.Json;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Game.Recording;

/// <summary>
/// The beat library, "playerData.json" in the data folder: an indented JSON array of the saved beats in
/// the order they were saved. Each operation reads the file afresh; writes replace it whole through a
/// temporary file, so a crash leaves the old library or the new one. A damaged file is set aside as
/// "playerData.json.corrupt-TIME" with one error line and what could be read of it is kept; the beats'
/// WAV files are never touched here.
/// </summary>
public sealed class DataJson
{
    public const string Area = "BeatLibrary";
    public const string FileName = "playerData.json";

    /// <summary>A library file larger than this is not read: no library of the game comes near it.</summary>
    public const long MaxFileBytes = 16L << 20;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        IndentCharacter = ' ',
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JsonTextEncoder.Instance,
    };

    public string filePath;
    public List<PlayerData> playerList = [];

    /// <summary>The library of the current game's data folder.</summary>
    public DataJson() : this(Application.persistentDataPath) { }

    /// <summary>The library kept in <paramref name="folder"/>.</summary>
    public DataJson(string folder) => filePath = Path.Combine(folder, FileName);

    /// <summary>Replaces <see cref="playerList"/> with the file's records; a missing file leaves it empty.</summary>
    public void LoadData()
    {
        switch (Read(out var records, out string? error))
        {
            case ReadResult.Missing:
                Log.Warning(Area, "No data file found!");
                return;
            case ReadResult.Failed:
                Log.Error(Area, "Failed to load data: " + error);
                return;
            default:
                playerList = records;
                Log.Info(Area, "Data loaded successfully!");
                return;
        }
    }

    /// <summary>The highest beat id in the file, or -1 when it holds none (or cannot be read).</summary>
    public int HighestId()
    {
        if (Read(out var records, out _) != ReadResult.Read || records.Count == 0) return -1;
        return records.Max(r => r.playerId);
    }

    /// <summary>Appends one record and saves; false (the file as it was) when the library could not be read or written.</summary>
    public bool AddPlayer(int id, string name, int idTheme, TimeSpan totalTime)
    {
        var read = Read(out var records, out string? error);
        if (read == ReadResult.Failed)
        {
            Log.Error(Area, "Failed to load data: " + error);
            return false; // writing now would replace beats that could not be read
        }
        playerList = records;
        playerList.Add(new PlayerData { playerId = id, playerName = WholeText(name), IdTheme = idTheme, TotalTime = totalTime });
        return SaveData();
    }

    /// <summary>Removes the first record with <paramref name="id"/> and saves; true when one was removed and saved.</summary>
    public bool RemovePlayer(int id)
    {
        switch (Read(out var records, out string? error))
        {
            case ReadResult.Missing:
                Log.Warning(Area, "No data file found to remove a player.");
                return false;
            case ReadResult.Failed:
                Log.Error(Area, "Failed to load data: " + error);
                return false;
        }
        playerList = records;
        int index = playerList.FindIndex(p => p.playerId == id);
        if (index < 0)
        {
            Log.Warning(Area, string.Format(CultureInfo.InvariantCulture, "No player found with ID {0} to remove.", id));
            return false;
        }
        playerList.RemoveAt(index);
        Log.Info(Area, string.Format(CultureInfo.InvariantCulture, "Player with ID {0} removed successfully.", id));
        return SaveData();
    }

    /// <summary>Writes <see cref="playerList"/> over the file, whole or not at all.</summary>
    public bool SaveData()
    {
        byte[] json = Serialize(playerList);
        if (!AtomicFile.TryWrite(filePath, json, out string? error, intoSpecialFiles: false))
        {
            Log.Error(Area, "Failed to save data: " + error);
            return false;
        }
        Log.Info(Area, "Data saved successfully!");
        return true;
    }

    /// <summary>The library's text for <paramref name="records"/>: UTF-8 without a byte order mark.</summary>
    public static byte[] Serialize(IReadOnlyList<PlayerData> records)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartArray();
            foreach (var record in records)
            {
                writer.WriteStartObject();
                writer.WriteNumber("playerId", record.playerId);
                writer.WriteString("playerName", record.playerName);
                writer.WriteNumber("IdTheme", record.IdTheme);
                writer.WriteString("TotalTime", record.TotalTime.ToString("c", CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return buffer.ToArray();
    }

    private enum ReadResult
    {
        Missing,
        Read,
        Failed,
    }

    /// <summary>
    /// Reads the file's records. A file that is no regular file, is too large, is not JSON or holds no
    /// array is set aside and reads as empty; an array with records that cannot be read keeps the others,
    /// sets the original aside and saves what was kept. Failed only when the file could not be read at all.
    /// </summary>
    private ReadResult Read(out List<PlayerData> records, out string? error)
    {
        records = [];
        error = null;
        // What a game killed mid-write left: a temporary file of the library, or of a beat's sound or waveform.
        if (Path.GetDirectoryName(filePath) is { Length: > 0 } folder)
            AtomicFile.RemoveStaleTempsIn(folder, name => name == FileName || InGameAudioRecorder.IsBeatFile(name));
        switch (PathProbe.KindOf(filePath))
        {
            case PathKind.Missing:
                return ReadResult.Missing;
            case PathKind.Directory or PathKind.Special:
                SetAside("it is not a regular file"); // a pipe would hang the read; a folder cannot be read
                return ReadResult.Read;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxFileBytes)
            {
                stream.Dispose();
                SetAside(string.Create(CultureInfo.InvariantCulture, $"it is larger than {MaxFileBytes >> 20} MB"));
                return ReadResult.Read;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return ReadResult.Failed;
        }

        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..]; // a byte order mark, as some editors write
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            SetAside("it is not valid JSON (" + FirstSentence(e.Message) + ")");
            return ReadResult.Read;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return ReadResult.Read; // as "[]"
            if (root.ValueKind != JsonValueKind.Array)
            {
                SetAside("it holds no list of beats");
                return ReadResult.Read;
            }
            int bad = 0;
            foreach (var element in root.EnumerateArray())
            {
                if (TryRecord(element, out var record)) records.Add(record);
                else bad++;
            }
            if (bad > 0) KeepPart(bytes, records, bad);
        }
        return ReadResult.Read;
    }

    private static bool TryRecord(JsonElement element, out PlayerData record)
    {
        record = new PlayerData();
        if (element.ValueKind != JsonValueKind.Object) return false;
        if (!element.TryGetProperty("playerId", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out record.playerId)) return false;
        if (!element.TryGetProperty("playerName", out var name) || name.ValueKind != JsonValueKind.String) return false;
        if (!element.TryGetProperty("IdTheme", out var theme) || theme.ValueKind != JsonValueKind.Number || !theme.TryGetInt32(out record.IdTheme)) return false;
        if (!element.TryGetProperty("TotalTime", out var time) || time.ValueKind != JsonValueKind.String) return false;
        if (!TimeSpan.TryParseExact(time.GetString(), "c", CultureInfo.InvariantCulture, out record.TotalTime)) return false;
        try
        {
            record.playerName = name.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return false; // an escape of half a surrogate pair is no text
        }
        return true;
    }

    /// <summary>Keeps a copy of the original aside, then saves the records that could be read over it.</summary>
    private void KeepPart(byte[] original, List<PlayerData> kept, int bad)
    {
        string aside = AsideName();
        string what = bad == 1 ? "1 beat could not be read" : string.Create(CultureInfo.InvariantCulture, $"{bad} beats could not be read");
        if (!AtomicFile.TryWrite(aside, original, out string? error, intoSpecialFiles: false))
        {
            Log.Error(Area, $"In {FileName}, {what} and {(kept.Count == 1 ? "1 beat is" : $"{kept.Count} beats are")} kept; a copy of the original could not be made ({error}).");
            return;
        }
        Log.Error(Area, $"In {FileName}, {what}; the original is kept as {Path.GetFileName(aside)} and the other {kept.Count} {(kept.Count == 1 ? "beat stays" : "beats stay")} in the library.");
        AtomicFile.TryWrite(filePath, Serialize(kept), out _, intoSpecialFiles: false);
    }

    private void SetAside(string reason)
    {
        string aside = AsideName();
        try
        {
            if (Directory.Exists(filePath)) Directory.Move(filePath, aside);
            else File.Move(filePath, aside);
            Log.Error(Area, $"{FileName} was set aside as {Path.GetFileName(aside)} because {reason}; the beat library starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Area, $"{FileName} is ignored because {reason}, and it could not be set aside ({e.Message}); the beat library starts empty.");
        }
    }

    private string AsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{filePath}.corrupt-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{filePath}.corrupt-{stamp}-{n}";
        return aside;
    }

    /// <summary>The name with each half of a broken surrogate pair replaced, so that it reads back as text.</summary>
    private static string WholeText(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).TrimEnd(' ', '.');
    }
}
