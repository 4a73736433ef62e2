using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using Loopfolk.Content.Render;
using Loopfolk.Content.Scenes;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Game.Stage;

namespace Loopfolk.App;

/// <summary>
/// `render`: builds a theme's stage with no window and no sound device, places sounds on characters as a
/// player would, plays the loops on the virtual clock as fast as the machine allows and writes the mix to a
/// 16-bit stereo 48 kHz WAV file.
/// </summary>
public static class RenderCommand
{
    public const string Name = "render";

    public static Command Create()
    {
        var theme = new Option<int>("--theme") { Description = $"Theme index (0 to {GameManager.ThemeCount - 1})", HelpName = "N", Required = true };
        var place = new Option<string>("--place")
        {
            Description = "Sounds to place: icon index and slot index pairs, e.g. 0:0,2:1", HelpName = "ICON:SLOT[,ICON:SLOT...]", Required = true,
        };
        var seconds = new Option<double>("--seconds") { Description = "Length of the mix", HelpName = "S", Required = true };
        var output = new Option<string>("--out") { Description = "WAV file to write", HelpName = "FILE", Required = true };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Data folder whose clip cache keeps the theme's synthesized sounds for the next render (default: the game's)", HelpName = "DIR",
        };
        dataDir.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && (string.IsNullOrWhiteSpace(r.Tokens[0].Value) || r.Tokens[0].Value.Contains('\0'))) r.AddError("--data-dir needs a folder name.");
        });
        theme.Validators.Add(r =>
        {
            if (Token(r) is string t && int.TryParse(t, CultureInfo.InvariantCulture, out int n) && n is < 0 or >= GameManager.ThemeCount)
                r.AddError($"--theme must be between 0 and {GameManager.ThemeCount - 1}.");
        });
        place.Validators.Add(r =>
        {
            if (Token(r) is string t && ParsePlacements(t) is null) r.AddError($"--place: '{t}' is not a list of ICON:SLOT pairs.");
        });
        seconds.CustomParser = AppCommandLine.InvariantNumber;
        seconds.Validators.Add(r =>
        {
            if (Token(r) is string t && double.TryParse(t, CultureInfo.InvariantCulture, out double s) && !(s > 0 && s <= 3600))
                r.AddError("--seconds must be a positive number of at most 3600.");
        });
        var command = new Command(Name, "Render a mix of placed sounds to a WAV file, faster than real time") { theme, place, seconds, output, dataDir };
        command.SetAction(result => Run(result.GetValue(theme), ParsePlacements(result.GetValue(place)!)!, result.GetValue(seconds),
            result.GetValue(output)!, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error, result.GetValue(dataDir)));
        return command;
    }

    /// <summary>"0:1,2:3" as (icon, slot) pairs; null when malformed (empty items, negative or non-numeric values).</summary>
    public static List<(int Icon, int Slot)>? ParsePlacements(string text)
    {
        var list = new List<(int, int)>();
        foreach (string item in text.Split(','))
        {
            string[] parts = item.Trim().Split(':');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int icon)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int slot))
                return null;
            list.Add((icon, slot));
        }
        return list;
    }

    /// <summary>Renders; an icon or slot the theme does not have is a usage error (2), an unwritable file an error (1).</summary>
    /// <param name="dataDir">
    /// The data folder (null: the game's) whose clip cache the theme's sounds are read from, or kept in once made;
    /// a folder that cannot be written only means they are made again next time.
    /// </param>
    public static int Run(int theme, IReadOnlyList<(int Icon, int Slot)> placements, double seconds, string path, TextWriter output, TextWriter error,
        string? dataDir = null)
    {
        if (OutputFiles.Check(path, error) is int unusable) return unusable; // before the work, not after it
        var clock = Stopwatch.StartNew();
        var clips = new ThemeClipCache(ThemeClipCache.FolderIn(Loopfolk.Engine.Storage.DataFolder.Resolve(dataDir)));
        using var render = new StageRender(theme, clips: clips);
        foreach (var (icon, slot) in placements)
        {
            if (icon >= render.IconCount || slot >= render.SlotCount)
            {
                error.WriteLine($"--place {icon}:{slot}: theme {theme} has icons 0 to {render.IconCount - 1} and slots 0 to {render.SlotCount - 1}.");
                return AppCommandLine.UsageExitCode;
            }
        }
        render.Place(placements);
        double built = clock.Elapsed.TotalSeconds;
        var progress = Console.IsErrorRedirected ? null : new ProgressLine(error, seconds);
        try
        {
            // The mix goes to the file as it is made: memory stays flat however long the render.
            long samples = StageRender.FramesOf(seconds) * Loopfolk.Engine.Audio.Mixer.Channels;
            Loopfolk.Engine.Storage.AtomicFile.Write(Path.GetFullPath(path), stream =>
            {
                var wav = new Loopfolk.Engine.Audio.WavStreamWriter(stream, Loopfolk.Engine.Audio.Mixer.Channels, Loopfolk.Engine.Audio.Mixer.SampleRate, samples);
                render.RunInto(seconds, wav.Write, progress is null ? null : progress.Report);
                wav.Complete();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            progress?.Clear();
            error.WriteLine($"Cannot write {path}: {e.Message}");
            return 1;
        }
        progress?.Clear();
        double played = clock.Elapsed.TotalSeconds - built;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Rendered {seconds:0.###} s of theme {theme} with {placements.Count} sounds to {path}: stage built in {built:0.###} s, played in {played:0.###} s ({seconds / played:0}x real time)"));
        return 0;
    }

    /// <summary>
    /// "render 42%  310x real time" on one terminal line, redrawn at most ten times a second; only when standard
    /// error is a terminal, so logs and pipes get nothing of it.
    /// </summary>
    private sealed class ProgressLine(TextWriter error, double seconds)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _lastDrawn = double.NegativeInfinity;

        public void Report(double done)
        {
            double now = _clock.Elapsed.TotalSeconds;
            if (now - _lastDrawn < 0.1 && done < 1) return;
            _lastDrawn = now;
            double speed = now > 0 ? done * seconds / now : 0;
            error.Write(string.Create(CultureInfo.InvariantCulture, $"\rrender {done * 100,3:0}%  {speed,5:0}x real time "));
            error.Flush();
        }

        public void Clear()
        {
            error.Write("\r\u001b[K"); // back to the line's start and wipe it: the summary line follows
            error.Flush();
        }
    }

    private static string? Token(OptionResult result) => result.Tokens.Count == 1 ? result.Tokens[0].Value : null;
}
