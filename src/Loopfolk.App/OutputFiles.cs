using Loopfolk.Engine.Storage;

namespace Loopfolk.App;

/// <summary>
/// The commands' output files and folders: checked before the work starts, so a run that cannot write
/// its result fails at once with one line, and written whole or not at all.
/// </summary>
public static class OutputFiles
{
    /// <summary>
    /// Null when <paramref name="path"/> can be written as a file; otherwise writes the one line that says
    /// why and returns the exit code (2 when it is no path at all, 1 when the system refuses it).
    /// </summary>
    public static int? Check(string? path, TextWriter error, string what = "--out")
    {
        if (OutputPath.CheckFile(path, what) is not { } problem) return null;
        error.WriteLine(problem.Message);
        return problem.IsUsage ? AppCommandLine.UsageExitCode : AppCommandLine.FailedExitCode;
    }

    /// <summary>
    /// Runs <paramref name="fill"/> on a staging folder and moves what it wrote into <paramref name="folder"/>
    /// only when it has finished. A folder that cannot be used, a full disk or any other write failure is
    /// reported in one line and leaves the target as it was; returns the exit code.
    /// </summary>
    public static int FillFolder(string? folder, TextWriter error, Action<string> fill, string what = "--out")
    {
        if (OutputPath.CheckFolder(folder, what) is { } problem)
        {
            error.WriteLine(problem.Message);
            return problem.IsUsage ? AppCommandLine.UsageExitCode : AppCommandLine.FailedExitCode;
        }
        try
        {
            using var output = OutputFolder.Begin(folder!);
            fill(output.StagingPath);
            output.Commit();
            return AppCommandLine.DoneExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot write into {folder}: {e.Message}");
            return AppCommandLine.FailedExitCode;
        }
    }
}
