namespace Loopfolk.Services.Analytics;

/// <summary>
/// Keeps file paths out of what is sent: a text value holding the data folder or the home folder (an ad
/// network's error message naming a cache file, say) gets "&lt;path&gt;" in its place, so neither the folder
/// layout nor the user name in it leaves the machine.
/// </summary>
public sealed class PersonalDataFilter
{
    public const string Replacement = "<path>";

    private readonly string[] _folders;

    public PersonalDataFilter(params string?[] folders)
    {
        _folders = [.. folders
            .Where(f => !string.IsNullOrWhiteSpace(f))
            .Select(f => Path.TrimEndingDirectorySeparator(Path.GetFullPath(f!)))
            .Where(f => f.Length > 1) // "/" alone is in every path and says nothing
            .Distinct(StringComparer.Ordinal)
            .OrderByDescending(f => f.Length)]; // the data folder usually lies inside the home folder
    }

    /// <summary>The filter for the current user: the data folder and the home folder.</summary>
    public static PersonalDataFilter ForUser(string? dataDir)
        => new(dataDir, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public string Clean(string text)
    {
        foreach (var folder in _folders)
            if (text.Contains(folder, StringComparison.Ordinal)) text = text.Replace(folder, Replacement, StringComparison.Ordinal);
        return text;
    }
}
