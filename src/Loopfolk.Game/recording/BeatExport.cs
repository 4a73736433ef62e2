using System.Globalization;
using System.Text;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Game.Recording;

/// <summary>
/// Copies a saved beat out of the game as an ordinary WAV file named after the beat, into the user's
/// music folder under "Loopfolk", where other programs find it. The stored beats keep their own names.
/// </summary>
public static class BeatExport
{
    public const string SubFolder = "Loopfolk";

    /// <summary>Longest file name part taken from a beat's name, in characters (file systems allow 255 bytes).</summary>
    public const int MaxStemLength = 80;

    /// <summary>
    /// The user's music folder: $XDG_MUSIC_DIR, else the one named in the user's XDG folder settings
    /// (user-dirs.dirs), else ~/Music.
    /// </summary>
    public static string MusicFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (environment("XDG_MUSIC_DIR") is { Length: > 0 } music) return music;
        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        if (FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } named) return named;
        return Path.Combine(home, "Music");
    }

    /// <summary>The XDG_MUSIC_DIR line of a user-dirs.dirs file ("$HOME/Music"), or null.</summary>
    private static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (string line in File.ReadLines(file))
            {
                string entry = line.Trim();
                if (!entry.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal)) continue;
                string value = entry["XDG_MUSIC_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                return Path.IsPathRooted(value) && value.TrimEnd('/') != home.TrimEnd('/') ? value : null; // $HOME itself means "none"
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>
    /// A file name stem made from a beat's name: no path separators, no control characters, no leading
    /// dots (a hidden file) or trailing dots and spaces, not empty and not too long.
    /// </summary>
    public static string SafeStem(string name)
    {
        var stem = new StringBuilder(name.Length);
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.Value is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') stem.Append('_'); // also what other systems refuse
            else if (Rune.IsControl(rune)) stem.Append(' ');
            else stem.Append(rune.ToString()); // half of a broken surrogate pair comes as the replacement mark
        }
        string text = string.Join(' ', stem.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        text = text.TrimStart('.', ' ').TrimEnd('.', ' ');
        if (new StringInfo(text).LengthInTextElements > MaxStemLength) text = new StringInfo(text).SubstringByTextElements(0, MaxStemLength).TrimEnd('.', ' ');
        return text.Length == 0 ? "Beat" : text;
    }

    /// <summary>
    /// Writes the beat's WAV file into <paramref name="folder"/> (made if need be) as "NAME.wav", or
    /// "NAME (2).wav" and so on when that is taken; the file appears whole or not at all. Returns the
    /// path written, or null with the reason.
    /// </summary>
    public static string? Export(string wavPath, string beatName, string folder, out string? error)
    {
        error = null;
        if (!File.Exists(wavPath))
        {
            error = "its sound file is missing";
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            // An export cut short (the game killed mid-copy) left its temporary file beside the exports.
            AtomicFile.RemoveStaleTempsIn(folder, name => name.EndsWith(".wav", StringComparison.Ordinal));
            string stem = SafeStem(beatName);
            string target = Path.Combine(folder, stem + ".wav");
            for (int n = 2; Path.Exists(target); n++) target = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}).wav"));
            using var source = new FileStream(wavPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            AtomicFile.Write(target, stream => source.CopyTo(stream), intoSpecialFiles: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
