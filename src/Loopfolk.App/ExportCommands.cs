/*
 * Defines two subcommands that share one set of options and differ only in the export function
 * given to Make. Each export writes into a staging folder supplied by OutputFiles.FillFolder,
 * which moves the result to the chosen folder once the callback has returned and supplies the exit
 * code.
 */
using System.CommandLine;
using System.Globalization;
using Loopfolk.Content.Themes.Art;
using Loopfolk.Content.Themes.Music;
using Loopfolk.Engine.Audio;

namespace Loopfolk.App;

/// <summary>`export-sounds` and `export-art`: write a theme's clips as WAV files, or its sprites and contact sheets as PNGs.</summary>
public static class ExportCommands
{
    public static Command Sounds() => Make("export-sounds", "Write every clip of a theme as a 16-bit WAV file", ExportSounds);

    public static Command Art() => Make("export-art", "Write a theme's sprites and a contact sheet as PNG files", ExportArt);

    private static Command Make(string name, string description, Func<int, string, int> export)
    {
        var theme = new Option<int>("--theme") { Description = "Theme index, 0 to 8", Required = true, HelpName = "N" };
        var output = new Option<string>("--out") { Description = "Folder to write into (created if missing)", Required = true, HelpName = "DIR" };
        // The range is checked only here; the export functions use the index as they get it.
        theme.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, CultureInfo.InvariantCulture, out int n) && n is < 0 or > 8)
                r.AddError("--theme must be between 0 and 8.");
        });
        var command = new Command(name, description) { theme, output };
        command.SetAction(result => export(result.GetValue(theme), result.GetValue(output)!));
        return command;
    }

    private static int ExportSounds(int theme, string folder) => OutputFiles.FillFolder(folder, Console.Error, staged =>
    {
        var rendered = ThemeMusic.Render(theme);
        foreach (var sound in rendered.Sounds)
        {
            var clips = rendered.Clips(sound.Id);
            for (int k = 0; k < clips.Count; k++)
            {
                // Sound 7 named "Low Drum" gives 07_low_drum.wav when it has one clip, and
                // 07_low_drum_0.wav and 07_low_drum_1.wav when it has two. The id in front keeps
                // sounds with different ids apart even when Safe turns their names into the same
                // text.
                string file = string.Create(CultureInfo.InvariantCulture, $"{sound.Id:00}_{Safe(sound.Name)}{(clips.Count > 1 ? $"_{k}" : "")}.wav");
                WavWriter.Write(Path.Combine(staged, file), clips[k].Span, 2, Mixer.SampleRate);
            }
        }
        Console.WriteLine($"Wrote the clips of theme {theme} ({rendered.Score.Id}) to {Path.GetFullPath(folder)}");
    });

    private static int ExportArt(int theme, string folder) => OutputFiles.FillFolder(folder, Console.Error, staged =>
    {
        ArtExport.Export(theme, staged);
        Console.WriteLine($"Wrote the art of theme {theme} to {Path.GetFullPath(folder)}");
    });

    /// <summary>
    /// Replaces one character by one, so the length stays the same and different names can meet:
    /// "A-B" and "a b" both become "a_b". Letters outside ASCII are kept.
    /// </summary>
    private static string Safe(string name) => string.Concat(name.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '_'));
}
