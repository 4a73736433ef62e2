using Loopfolk.Engine.Core;

namespace Loopfolk.Engine.Storage;

/// <summary>Finds and creates the folder where every file the game keeps is written.</summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder inside the user's data folder.</summary>
    public const string AppFolderName = "loopfolk";

    /// <summary>
    /// The data folder: <paramref name="overridePath"/> when given, else <c>$XDG_DATA_HOME/loopfolk</c>,
    /// else <c>~/.local/share/loopfolk</c>.
    /// </summary>
    public static string Resolve(string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the folder if needed; on failure logs one error and returns false.</summary>
    public static bool TryCreate(string path, Logger log)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error(Preferences.Area, $"The data folder {path} cannot be used ({e.Message}); nothing will be saved this session.");
            return false;
        }
    }
}
