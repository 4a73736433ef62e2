using System.Diagnostics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// The data folder under real processes: a second game on it is turned away while the first saves, and a
/// game killed with SIGKILL at any moment of its saves leaves a store that reads back whole.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("loopfolk-folder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_second_game_on_the_folder_is_refused_and_the_firsts_store_stays_whole_through_its_saves()
    {
        string data = Path.Combine(_dir, "data");
        string script = AppProcess.FlipMusicScript(_dir, flips: 200);
        using var first = AppProcess.Start(["--headless", "--theme", "1", "--data-dir", data, "--script", script]);
        var firstErrors = first.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = first.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        string prefs = Path.Combine(data, Preferences.FileName);
        await WaitUntil(() => File.Exists(prefs), first, "the first game's first save");

        int refused = 0, reads = 0;
        var readErrors = new List<string>();
        while (!first.HasExited)
        {
            var second = await AppProcess.RunAsync(["--headless", "--frames", "30", "--data-dir", data], AppProcess.Headless, TimeSpan.FromSeconds(60));
            if (first.HasExited) break; // the second may have started after the first ended
            Assert.Equal(1, second.ExitCode);
            string said = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)); // one line, and nothing else
            Assert.EndsWith(DataFolderLock.HeldMessage, said);
            refused++;
            for (int i = 0; i < 20 && !first.HasExited; i++, reads++)
            {
                if (ReadProblem(prefs) is string problem) readErrors.Add(problem); // what a reader sees between two saves
            }
        }
        await first.WaitForExitAsync(TestContext.Current.CancellationToken);

        Assert.True(first.ExitCode == 0, await firstErrors);
        Assert.True(refused >= 3, $"only {refused} second games ran while the first did");
        Assert.Empty(readErrors);
        Assert.DoesNotContain("Could not write", await firstErrors);
        Assert.Null(ReadProblem(prefs));
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(data, "*" + AtomicFile.TempExtension));
        _ = reads;
    }

    [Fact]
    public async Task A_game_killed_at_random_moments_of_its_saves_always_leaves_a_whole_store()
    {
        const int Trials = 50, AtOnce = 5;
        string script = AppProcess.FlipMusicScript(_dir, flips: 400);
        var random = new Random(7);
        var delays = Enumerable.Range(0, Trials).Select(_ => random.Next(1_500, 4_500)).ToArray();
        var results = new string?[Trials];
        using var gate = new SemaphoreSlim(AtOnce);
        await Task.WhenAll(Enumerable.Range(0, Trials).Select(async trial =>
        {
            await gate.WaitAsync(TestContext.Current.CancellationToken);
            try
            {
                results[trial] = await KillDuringSaves(trial, delays[trial], script);
            }
            finally
            {
                gate.Release();
            }
        }));

        var failures = results.Select((r, i) => (r, i)).Where(x => x.r is not null).Select(x => $"trial {x.i}: {x.r}").ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public async Task What_the_store_says_while_it_loads_reaches_log_txt()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Preferences.FileName), "{\"ints\":{\"IdThemeCurent\":\"5\",\"SlChoi\":3}}");

        var run = await AppProcess.RunAsync(["--headless", "--frames", "2", "--data-dir", data], AppProcess.Headless, TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.Errors);
        string warning = Assert.Single(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.Contains("[Preferences]", StringComparison.Ordinal));
        Assert.Contains("ints.\"IdThemeCurent\"", warning);
        Assert.Equal(3, Preferences.LoadFrom(data, new Logger()).GetInt("SlChoi"));
    }

    /// <summary>Starts a saving game, kills it after <paramref name="delayMs"/> and checks its folder; null when all is well.</summary>
    private async Task<string?> KillDuringSaves(int trial, int delayMs, string script)
    {
        string data = Path.Combine(_dir, $"kill-{trial}");
        using var game = AppProcess.Start(["--headless", "--theme", "1", "--data-dir", data, "--script", script]);
        _ = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        await Task.Delay(delayMs, TestContext.Current.CancellationToken);
        if (game.HasExited) return $"the game ended before the kill (exit {game.ExitCode})";
        game.Kill(); // SIGKILL: no handler runs, the write in flight is cut wherever it is
        await game.WaitForExitAsync(TestContext.Current.CancellationToken);

        string prefs = Path.Combine(data, Preferences.FileName);
        if (!File.Exists(prefs)) return null; // killed before the first save: nothing was saved, nothing is lost
        if (ReadProblem(prefs) is string problem) return problem;
        var store = Preferences.LoadFrom(data, new Logger());
        // The stage's theme is the first thing saved; the music switch follows once it has been flipped.
        if (store.GetInt("IdThemeCurent", -1) != 1) return $"the theme reads {store.GetInt("IdThemeCurent", -1)}";
        if (store.GetInt("playerpref_setting_music", 1) is not (0 or 1)) return $"the music setting reads {store.GetInt("playerpref_setting_music")}";
        // The next start clears what the killed write left behind.
        if (Directory.GetFiles(data, "*" + AtomicFile.TempExtension).Length > 0) return "a temporary file of the killed game survived the next start";
        return null;
    }

    /// <summary>Why the store cannot be read back whole (a warning on loading it), or null.</summary>
    private static string? ReadProblem(string prefs)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(prefs);
        }
        catch (IOException e)
        {
            return $"reading failed: {e.Message}";
        }
        if (bytes.Length == 0) return "prefs.json was empty";
        string copy = Path.Combine(Path.GetTempPath(), "loopfolk-read-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            File.WriteAllBytes(Path.Combine(copy, Preferences.FileName), bytes);
            var log = new CapturingLogSink();
            var logger = new Logger();
            logger.AddSink(log);
            Preferences.LoadFrom(copy, logger);
            return log.Entries.Count == 0 ? null : log.Entries[0].Message;
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static async Task WaitUntil(Func<bool> condition, Process process, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited) Assert.Fail($"The game ended before {what} (exit {process.ExitCode}).");
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) Assert.Fail($"No {what} within 60 s.");
            await Task.Delay(20, TestContext.Current.CancellationToken);
        }
    }
}
