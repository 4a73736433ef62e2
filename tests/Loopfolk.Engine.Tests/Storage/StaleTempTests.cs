using System.Diagnostics;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Engine.Tests.Storage;

/// <summary>What a write killed half-way leaves: its temporary file, removed later only when its process is gone.</summary>
public sealed class StaleTempTests
{
    /// <summary>The id of a process that has ended.</summary>
    internal static int DeadProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }

    [Fact]
    public void Temporary_files_of_dead_writers_of_the_files_asked_for_go_and_all_others_stay()
    {
        using var folder = new TempFolder();
        int dead = DeadProcessId();
        int live = Environment.ProcessId;
        string[] gone = [$"GameAudio.wav_3.{dead}-0a1b2c3d4e5f.tmp", $"GameAudio.wav_3.peaks.{dead}-00aa00aa00aa.tmp"];
        string[] kept =
        [
            $"GameAudio.wav_4.{live}-0a1b2c3d4e5f.tmp", // a write under way in this very process
            $"notes.txt.{dead}-0a1b2c3d4e5f.tmp", // not a file asked for
            "GameAudio.wav_3", "odd.tmp", "GameAudio.wav_5.x-y.tmp",
        ];
        foreach (string name in gone.Concat(kept)) File.WriteAllText(folder.File(name), "x");

        AtomicFile.RemoveStaleTempsIn(folder.Path, name => name.StartsWith("GameAudio.wav_", StringComparison.Ordinal));

        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_that_is_missing_is_no_error()
        => AtomicFile.RemoveStaleTempsIn(Path.Combine(Path.GetTempPath(), "loopfolk-none-" + Guid.NewGuid().ToString("N")), _ => true);
}
