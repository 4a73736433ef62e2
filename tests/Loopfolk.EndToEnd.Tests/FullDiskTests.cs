/*
 * Checks how storage code, the recorder and the whole program behave when a small mounted disk has
 * no room or is read-only. Two tests work inside the test process through HeadlessHost, which is
 * why the class joins the in-process collection; the others start the program through AppProcess.
 * The full-disk tests share one order: Mount, create whatever must exist beforehand, Fill, act,
 * then compare the disk's Leftovers with what is allowed to remain. Mount skips a test where no
 * such disk can be had.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Recording;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// A full disk and a read-only one: every write fails with one clear line, leaves nothing half-written
/// and no temporary file, keeps what was there, and the game goes on.
/// </summary>
[Collection(InProcessApp.Name)]
public sealed class FullDiskTests
{
    /// <summary>
    /// Written before the disk fills and compared as exact text after the run, so even a harmless
    /// rewrite of the store would show.
    /// </summary>
    private const string Store = """{"ints":{"IdThemeCurent":4,"playerpref_setting_music":1},"floats":{},"strings":{}}""";

    [Fact]
    public void Writes_on_a_full_disk_fail_whole_and_keep_the_old_files()
    {
        using var disk = Mount(readOnly: false);
        string old = Path.Combine(disk.Path, "old.bin");
        File.WriteAllText(old, "old");
        string raw = Path.Combine(disk.Path, "GameAudio.raw");
        File.WriteAllBytes(raw, new byte[64 * 1024]);
        // Declared after the disk and therefore disposed before it, while the folder it uses is
        // still mounted.
        using var host = new HeadlessHost(Path.Combine(disk.Path, "data"));
        host.Preferences.SetInt("volume", 1);
        // This save must succeed before Fill: it puts volume 1 on disk as the old value that the
        // later failed save has to preserve.
        Assert.True(host.Preferences.Save());
        disk.Fill();

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(old, s => s.Write(new byte[256 * 1024])));
        // Unlike AtomicFile.Write, which throws, the converter reports failure by returning false
        // and logging an error, which is checked below.
        Assert.False(WavConverter.ConvertRawToWav(raw, Path.Combine(disk.Path, "GameAudio.wav_0"), 48_000, 2));
        host.Preferences.SetInt("volume", 2);
        Assert.False(host.Preferences.Save());
        string? failure = null;
        int failures = 0;
        // The callback keeps the last reason and counts its calls, so the test can tell one report
        // from one per refused entry.
        using (var log = FileLogSink.TryOpen(Path.Combine(disk.Path, "data", "log.txt"), why => (failure, failures) = (why, failures + 1)))
        {
            for (int i = 0; i < 100; i++) log!.Write(new LogEntry(LogLevel.Info, "Test", new string('x', 200), DateTime.UtcNow));
        } // closing the log must not throw either

        Assert.Equal("old", File.ReadAllText(old));
        // Reads the file afresh, since the host's own copy in memory was already set to 2.
        Assert.Equal(1, Preferences.LoadFrom(host.DataDir, new Logger()).GetInt("volume"));
        // The complete list of what may remain: neither GameAudio.wav_0 nor a temporary file is in
        // it.
        Assert.Equal(["GameAudio.raw", "data", "data/log.txt", "data/prefs.json", "old.bin"], disk.Leftovers());
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Area == "Recorder" && e.Message.StartsWith("Error converting RAW to WAV: ", StringComparison.Ordinal));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Area == Preferences.Area);
        Assert.Equal(1, failures);
        Assert.Contains("space", failure);
    }

    [Fact]
    public void A_recording_that_fills_the_disk_says_so_once_and_closes_cleanly()
    {
        using var disk = Mount(readOnly: false);
        using var host = new HeadlessHost(Path.Combine(disk.Path, "data"));
        var recorder = InGameAudioRecorder.Instance;
        host.Step(); // its first frame sets the paths
        // Recording starts while there is still room, so it is the later writes that fail and not
        // the opening.
        recorder.StartRecording();
        disk.Fill();
        var buffer = new float[4096];

        for (int i = 0; i < 50; i++)
        {
            recorder.OnAudioFilterRead(buffer, 2); // the audio thread's buffers, each refused by the disk
            host.Step();
        }
        Assert.True(recorder.StopRecording(false, DungChuaSave: true)); // closing flushes nothing more and throws nothing
        host.Step();

        // Fifty buffers were offered, yet a single error entry may result.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error writing to file: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("render", "--theme", "0", "--place", "0:0,1:1", "--seconds", "5", "--out", "{disk}/mix.wav")]
    [InlineData("export-sounds", "--theme", "0", "--out", "{disk}/sounds")]
    [InlineData("export-art", "--theme", "0", "--out", "{disk}/art")]
    public async Task A_command_on_a_full_disk_fails_in_one_line_and_leaves_nothing(params string[] args)
    {
        using var disk = Mount(readOnly: false);
        // Nothing is put on the disk first, so anything found there afterwards was left by the
        // command.
        disk.Fill();

        var run = await AppProcess.RunAsync(args.Select(a => a.Replace("{disk}", disk.Path, StringComparison.Ordinal)), AppProcess.Headless, TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}:\n{run.Errors}");
        // Exactly one non-empty line of error output, which also rules out a stack trace.
        Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("space", run.Errors);
        Assert.Empty(disk.Leftovers());
    }

    [Theory]
    [InlineData("render", "--theme", "0", "--place", "0:0", "--seconds", "5", "--out", "{disk}/mix.wav")]
    [InlineData("export-art", "--theme", "0", "--out", "{disk}/art")]
    [InlineData("--headless", "--frames", "2", "--data-dir", "{data}", "--screenshot", "{disk}/shot.png")]
    public async Task A_command_into_a_read_only_folder_fails_before_its_work(params string[] args)
    {
        using var disk = Mount(readOnly: true);
        // Lies outside the read-only disk, so the game can use its data folder and the screenshot
        // path is the only thing refused.
        string data = Directory.CreateTempSubdirectory("loopfolk-data-").FullName;
        try
        {
            var run = await AppProcess.RunAsync(args.Select(a => a.Replace("{disk}", disk.Path, StringComparison.Ordinal).Replace("{data}", data, StringComparison.Ordinal)),
                AppProcess.Headless, TimeSpan.FromSeconds(120));

            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}:\n{run.Errors}");
            Assert.Contains("cannot be written: Read-only file system", run.Errors);
            Assert.DoesNotContain("   at ", run.Errors);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task The_game_on_a_full_disk_goes_on_keeps_its_store_and_says_so_once()
    {
        using var disk = Mount(readOnly: false);
        string data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Preferences.FileName), Store);
        // The log and the store must exist before Fill, so the run meets files it already has but
        // cannot extend.
        File.WriteAllText(Path.Combine(data, "log.txt"), "");
        disk.Fill();
        // The script goes in a folder off the disk, which has no room left for it.
        string script = AppProcess.FlipMusicScript(Directory.CreateTempSubdirectory("loopfolk-script-").FullName, flips: 3);

        var run = await AppProcess.RunAsync(["--headless", "--theme", "1", "--no-ads", "--data-dir", data, "--script", script], AppProcess.Headless, TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.DoesNotContain("   at ", run.Errors);
        // The script is built with three flips, but the failed save may be reported only once.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("Could not write prefs.json", StringComparison.Ordinal));
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("log.txt cannot be written", StringComparison.Ordinal));
        Assert.Equal(Store, File.ReadAllText(Path.Combine(data, Preferences.FileName)));
        // Event files may have been opened, but nothing went into them: the disk took no byte.
        var events = disk.Leftovers().Where(f => f.EndsWith(".jsonl", StringComparison.Ordinal)).ToList();
        Assert.All(events, f => Assert.Equal(0, new FileInfo(Path.Combine(disk.Path, f)).Length));
        // With the event files set aside, the lock file is the only addition to what the test
        // created, and no temporary file remains.
        Assert.Equal(["data", "data/log.txt", "data/loopfolk.lock", "data/prefs.json"], disk.Leftovers().Except(events));
    }

    /// <summary>
    /// Assert.Skip throws, so a caller never receives null. The caller owns the disk and must
    /// dispose it.
    /// </summary>
    private static SmallDisk Mount(bool readOnly)
    {
        var disk = SmallDisk.TryMount(readOnly, out string why);
        if (disk is null) Assert.Skip(why);
        return disk;
    }
}
