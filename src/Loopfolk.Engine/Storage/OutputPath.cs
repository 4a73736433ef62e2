namespace Loopfolk.Engine.Storage;

/// <summary>
/// Checks an output path given on the command line or in a script before any work is done, so a run
/// that cannot write its result fails at once with one clear line instead of after the work.
/// </summary>
public static class OutputPath
{
    /// <summary>
    /// Null when <paramref name="path"/> can be written as a file: its folder exists and takes new files,
    /// and it is not a folder itself. A device or a pipe passes: it is written into.
    /// </summary>
    public static OutputProblem? CheckFile(string? path, string what = "The output file")
    {
        if (Unusable(path, what) is { } usage) return usage;
        string target = AtomicFile.FinalTarget(path!);
        var kind = PathProbe.KindOf(target);
        if (kind == PathKind.Directory) return new OutputProblem($"{what} '{path}' is a folder.", false);
        if (kind == PathKind.Special) return null;
        string folder = Path.GetDirectoryName(target) ?? target;
        return CheckFolderTakesFiles(folder, $"{what} '{path}'");
    }

    /// <summary>
    /// Null when <paramref name="path"/> can be made or filled as a folder: it is a folder that takes new
    /// files, or it is missing and the nearest folder above it does.
    /// </summary>
    public static OutputProblem? CheckFolder(string? path, string what = "The output folder")
    {
        if (Unusable(path, what) is { } usage) return usage;
        string full = Path.GetFullPath(path!);
        switch (PathProbe.KindOf(full))
        {
            case PathKind.Directory:
                return CheckFolderTakesFiles(full, $"{what} '{path}'");
            case PathKind.RegularFile or PathKind.Special:
                return new OutputProblem($"{what} '{path}' is a file, not a folder.", false);
        }
        string? above = Path.GetDirectoryName(full);
        while (above is not null && PathProbe.KindOf(above) == PathKind.Missing) above = Path.GetDirectoryName(above);
        if (above is null) return new OutputProblem($"{what} '{path}' cannot be made.", false);
        if (PathProbe.KindOf(above) != PathKind.Directory) return new OutputProblem($"{what} '{path}' cannot be made: '{above}' is not a folder.", false);
        return CheckFolderTakesFiles(above, $"{what} '{path}'");
    }

    /// <summary>An empty path, or one that holds a NUL or is otherwise no path: a usage error.</summary>
    private static OutputProblem? Unusable(string? path, string what)
    {
        if (string.IsNullOrWhiteSpace(path)) return new OutputProblem($"{what} needs a name.", true);
        if (path.Contains('\0')) return new OutputProblem($"{what} '{path.Replace("\0", "\\0", StringComparison.Ordinal)}' holds a NUL character.", true);
        try
        {
            Path.GetFullPath(path);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new OutputProblem($"{what} '{path}' is not a usable path: {e.Message}", true);
        }
    }

    /// <summary>Makes and removes an empty file of a fresh name in <paramref name="folder"/>: the one sure test that it takes files.</summary>
    private static OutputProblem? CheckFolderTakesFiles(string folder, string subject)
    {
        switch (PathProbe.KindOf(folder))
        {
            case PathKind.Missing:
                return new OutputProblem($"{subject} cannot be written: the folder '{folder}' does not exist.", false);
            case PathKind.RegularFile or PathKind.Special:
                return new OutputProblem($"{subject} cannot be written: '{folder}' is not a folder.", false);
        }
        string probe = AtomicFile.TempPathFor(Path.Combine(folder, ".loopfolk-probe"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new OutputProblem($"{subject} cannot be written: {e.Message}", false);
        }
    }
}
