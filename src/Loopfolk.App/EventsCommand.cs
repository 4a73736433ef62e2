/*
 * Builds a subcommand whose options are checked while the command line is parsed, then passes
 * their values and the console writers to Run. Run resolves the folder, turns the minutes into a
 * UTC cut-off, and leaves both the reading and the printing of the totals to EventFileSummary.
 * Results go to the output writer and failures to the error writer, and the exit code tells the
 * two apart.
 */
using System.CommandLine;
using System.Globalization;
using Loopfolk.Engine.Storage;
using Loopfolk.Services.Analytics;

namespace Loopfolk.App;

/// <summary>
/// `events`: what a run sent, read back from the data folder's event files: the count of each analytics and
/// attribution event and the ad revenue total. It only reads, so it runs beside a game.
/// </summary>
public static class EventsCommand
{
    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder to read (default: the game's)", HelpName = "DIR" };
        var since = new Option<double?>("--since") { Description = "Only events of the last MINUTES minutes", HelpName = "MINUTES" };
        since.CustomParser = r => AppCommandLine.InvariantNumber(r);
        // Text that is not a number adds no error here, because TryParse fails first; it is left
        // to the parser set above. Zero and infinity are refused, and so is NaN, for which m > 0
        // is false.
        since.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && !(m > 0 && double.IsFinite(m)))
                r.AddError("--since must be a positive number of minutes.");
        });
        dataDir.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && (string.IsNullOrWhiteSpace(r.Tokens[0].Value) || r.Tokens[0].Value.Contains('\0'))) r.AddError("--data-dir needs a folder name.");
        });
        var command = new Command("events", "Print how many of each analytics and attribution event the event files hold, and the ad revenue total")
        {
            dataDir, since,
        };
        command.SetAction(result => Run(result.GetValue(dataDir), result.GetValue(since), Console.Out, Console.Error));
        return command;
    }

    public static int Run(string? dataDir, double? sinceMinutes, TextWriter output, TextWriter error)
    {
        string folder = DataFolder.Resolve(dataDir);
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"The data folder {folder} does not exist.");
            return AppCommandLine.FailedExitCode;
        }
        // With 90 minutes at 12:00 UTC the cut-off is 10:30 UTC; without the option it stays null
        // and no time limit is passed on.
        DateTime? since = sinceMinutes is double m ? DateTime.UtcNow.AddMinutes(-m) : null;
        EventFileSummary summary;
        try
        {
            summary = EventFileSummary.Read(folder, since);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The event files in {folder} cannot be read: {e.Message}");
            return AppCommandLine.FailedExitCode;
        }
        // A folder that exists but holds no event files counts as success, unlike a missing
        // folder, which fails above.
        if (summary.Files.Count == 0)
        {
            output.WriteLine($"No event files in {folder}.");
            return AppCommandLine.DoneExitCode;
        }
        string window = since is null ? "" : string.Create(CultureInfo.InvariantCulture, $" from the last {sinceMinutes} minutes");
        output.WriteLine($"Events in {folder}{window}:");
        summary.WriteTo(output);
        return AppCommandLine.DoneExitCode;
    }
}
