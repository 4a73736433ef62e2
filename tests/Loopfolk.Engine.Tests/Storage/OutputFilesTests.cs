/*
 * Runs the file output code against real folders, links, pipes and devices and then looks at what
 * is left on disk. AtomicFile.Write lets a failure out as an exception, while TryWrite returns
 * false with a message. OutputPath.CheckFile reports a problem before anything is written, and
 * OutputFolder gathers files under StagingPath until Commit. Tests that write to disk use a
 * TempFolder of their own, so a listing of it shows any leftover.
 */
using System.Diagnostics;
using Loopfolk.Engine.Storage;

namespace Loopfolk.Engine.Tests.Storage;

/// <summary>The atomic writer, the output checks, whole-folder exports and the data folder's lock.</summary>
public sealed class OutputFilesTests
{
    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_one()
    {
        using var dir = new TempFolder();
        string file = dir.File("mix.wav");
        File.WriteAllText(file, "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(file, stream =>
        {
            // Some data is written before the failure, so there is a partial file to clean up.
            stream.Write(new byte[100_000]);
            throw new IOException("No space left on device"); // the disk fills up half way
        }));

        Assert.Equal("old", File.ReadAllText(file));
        // The listing holds the old file alone, which also shows that the temporary one is gone.
        Assert.Equal([file], Directory.GetFiles(dir.Path));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_symbolic_link_keeps_pointing_at_its_file_which_is_replaced_with_its_mode()
    {
        using var dir = new TempFolder();
        string real = dir.File("real.png"), link = dir.File("link.png");
        File.WriteAllText(real, "old");
        // Set explicitly, so a new file created with default permissions in its place would show
        // up in the last assertion.
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.CreateSymbolicLink(link, real);

        // The second argument is the message xUnit shows if the write fails, so the reason appears
        // in the test output.
        Assert.True(AtomicFile.TryWrite(link, "new"u8, out string? error), error);

        // LinkTarget would be null if the link itself had been replaced by a regular file.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(real));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(real));
    }

    [Fact]
    public async Task Devices_and_pipes_are_written_into_never_replaced()
    {
        using var dir = new TempFolder();
        string pipe = dir.File("pipe");
        if (!Run("mkfifo", pipe)) Assert.Skip("mkfifo is not available");
        // Opening a pipe blocks until the other end is opened too, so the reader has to wait on
        // another thread before the write begins. It finishes once the writer closes the pipe.
        var reader = Task.Run(() => File.ReadAllText(pipe), TestContext.Current.CancellationToken);

        AtomicFile.Write(pipe, stream => stream.Write("through the pipe"u8));
        AtomicFile.Write("/dev/null", stream => stream.Write("gone"u8));

        Assert.Equal("through the pipe", await reader);
        Assert.Equal(PathKind.Special, PathProbe.KindOf(pipe));
        Assert.Equal(PathKind.Special, PathProbe.KindOf("/dev/null"));
        // The same device that was written into above is refused when the caller opts out of
        // special files.
        Assert.False(AtomicFile.TryWrite("/dev/null", "x"u8, out string? refused, intoSpecialFiles: false));
        Assert.Contains("not a regular file", refused);
        Assert.False(AtomicFile.TryWrite(dir.Path, "x"u8, out string? folder));
        Assert.Contains("is a folder", folder);
    }

    [Theory]
    [InlineData("", true, "needs a name")]
    [InlineData("   ", true, "needs a name")]
    [InlineData("a\0b.png", true, "NUL")]
    [InlineData("{dir}/missing/x.png", false, "does not exist")]
    [InlineData("{dir}/a-file/x.png", false, "is not a folder")]
    [InlineData("{dir}", false, "is a folder")]
    [InlineData("{dir}/x.png", null, null)]
    [InlineData("{dir}/a-file", null, null)] // replaced
    [InlineData("/dev/null", null, null)] // written into
    public void An_output_file_is_checked_before_any_work(string path, bool? usage, string? said)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a-file"), "");

        // Attribute arguments must be constants, so the rows write {dir} and the real folder is
        // filled in here.
        var problem = OutputPath.CheckFile(path.Replace("{dir}", dir.Path, StringComparison.Ordinal));

        // Null means that no problem was found. Otherwise true marks a fault in the path text
        // itself, such as a blank name, and false one that depends on what is on the disk.
        Assert.Equal(usage, problem?.IsUsage);
        if (said is not null) Assert.Contains(said, problem!.Message);
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName)); // the check leaves no trace
    }

    [Fact]
    public void An_export_folder_appears_whole_on_commit_and_not_at_all_without_one()
    {
        using var dir = new TempFolder();
        // Neither of the two levels exists yet, so Begin has to cope with a missing parent as
        // well.
        string fresh = Path.Combine(dir.Path, "made", "sounds");
        using (var failed = OutputFolder.Begin(fresh))
        {
            File.WriteAllText(Path.Combine(failed.StagingPath, "00_kick.wav"), "half");
        } // disposed without a commit: the write failed

        Assert.Empty(Directory.GetFileSystemEntries(dir.Path)); // not even the folder it made above

        using (var export = OutputFolder.Begin(fresh))
        {
            Directory.CreateDirectory(Path.Combine(export.StagingPath, "sprites"));
            File.WriteAllText(Path.Combine(export.StagingPath, "sprites", "a.png"), "1");
            // Nothing shows at the final path while files are still being staged.
            Assert.False(Directory.Exists(fresh));
            export.Commit();
        }
        using (var again = OutputFolder.Begin(fresh)) // into the existing folder: same names replaced, others kept
        {
            Directory.CreateDirectory(Path.Combine(again.StagingPath, "sprites"));
            File.WriteAllText(Path.Combine(again.StagingPath, "sprites", "a.png"), "2");
            File.WriteAllText(Path.Combine(again.StagingPath, "sheet.png"), "3");
            again.Commit();
        }

        // Sorted because the file system promises no order. The exact list also shows that no
        // staging folder was left inside the export.
        Assert.Equal(["sheet.png", "sprites", Path.Combine("sprites", "a.png")],
            Directory.EnumerateFileSystemEntries(fresh, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(fresh, p)).Order(StringComparer.Ordinal));
        Assert.Equal("2", File.ReadAllText(Path.Combine(fresh, "sprites", "a.png")));
    }

    [Fact]
    public void The_data_folder_lock_admits_one_holder_at_a_time()
    {
        using var dir = new TempFolder();

        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(dir.Path, out var first, out _));
        // The first holder is still alive in this same process, so the lock has to tell holders
        // apart and not just processes.
        Assert.Equal(DataFolderLockResult.Held, DataFolderLock.TryAcquire(dir.Path, out var second, out _));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLockResult.Acquired, DataFolderLock.TryAcquire(dir.Path, out var third, out _));
        third!.Dispose();
        // A missing folder gives a result of its own with a reason, so a caller can tell it from a
        // folder in use.
        Assert.Equal(DataFolderLockResult.Unavailable, DataFolderLock.TryAcquire(dir.File("missing"), out _, out string? why));
        Assert.NotNull(why);
    }

    private static bool Run(string program, string arg)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, [arg]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Reached when the program cannot be started at all; the pipe test is then skipped.
            return false;
        }
    }
}
