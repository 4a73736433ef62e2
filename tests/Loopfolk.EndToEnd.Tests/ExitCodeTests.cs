/*
 * Runs the program as a child process with awkward arguments or a stop signal, and judges it from
 * outside by exit code, error output and what is left on disk. Expand turns the placeholders in a
 * test row into real paths under a temporary folder that belongs to the test instance. The
 * command-line test then starts the program through AppProcess and checks the result. The other
 * two tests build their own paths in the same folder, which Dispose removes at the end.
 */
namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// Bad command lines and unusable paths, run as a player would run them: each ends with its exit code
/// (0 done, 1 could not do it, 2 bad command line, 3 bad script) and a clear line, never a stack trace.
/// </summary>
public sealed class ExitCodeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so rows never see one another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("loopfolk-exit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A row holds the expected exit code, a piece of text the error output must contain, then the
    /// arguments. The placeholders {dir}, {file} and {script:...} are resolved by Expand just
    /// before the run.
    /// </summary>
    [Theory]
    [InlineData(2, "--script needs a file name", "--headless", "--frames", "2", "--script", "")]
    [InlineData(2, "--screenshot needs a file name", "--headless", "--frames", "2", "--screenshot", "")]
    [InlineData(2, "--data-dir needs a folder name", "--headless", "--frames", "2", "--data-dir", "")]
    [InlineData(2, "'0,5' is not a number", "--headless", "--seconds", "0,5")]
    [InlineData(2, "Unknown scene 'nowhere'", "--headless", "--scene", "nowhere")]
    [InlineData(2, "--out needs a name", "render", "--theme", "0", "--place", "0:0", "--seconds", "1", "--out", "")]
    [InlineData(2, "'0,5' is not a number", "render", "--theme", "0", "--place", "0:0", "--seconds", "0,5", "--out", "{dir}/x.wav")]
    [InlineData(2, "--out needs a name", "export-sounds", "--theme", "0", "--out", "")]
    [InlineData(1, "does not exist", "--headless", "--frames", "2", "--screenshot", "{dir}/missing/shot.png")]
    [InlineData(1, "is not a folder", "--headless", "--frames", "2", "--screenshot", "{file}/shot.png")]
    [InlineData(1, "is a folder", "--headless", "--frames", "2", "--screenshot", "{dir}")]
    [InlineData(1, "is a folder", "render", "--theme", "0", "--place", "0:0", "--seconds", "60", "--out", "{dir}")]
    [InlineData(1, "does not exist", "render", "--theme", "0", "--place", "0:0", "--seconds", "60", "--out", "{dir}/missing/x.wav")]
    [InlineData(1, "is a file, not a folder", "export-sounds", "--theme", "0", "--out", "{file}")]
    [InlineData(1, "is not a folder", "export-art", "--theme", "0", "--out", "{file}/art")]
    [InlineData(1, "cannot read the script", "--headless", "--seconds", "5", "--script", "{dir}/no-such-script.txt")]
    [InlineData(1, "cannot read the script", "--headless", "--seconds", "5", "--script", "{dir}")]
    [InlineData(3, "is not an element path", "--headless", "--seconds", "5", "--scene", "gallery", "--script", "{script:click ////}")]
    [InlineData(3, "NUL character", "--headless", "--seconds", "5", "--scene", "gallery", "--script", "{script:screenshot a\0b.png}")]
    [InlineData(0, "Screenshot written", "--headless", "--frames", "2", "--screenshot", "/dev/null")]
    [InlineData(1, "No space left on device", "--headless", "--frames", "2", "--screenshot", "/dev/full")] // a device is written into, and this one is full
    [InlineData(1, "No space left on device", "render", "--theme", "0", "--place", "0:0", "--seconds", "1", "--out", "/dev/full")]
    public async Task A_command_line_ends_with_its_exit_code_and_one_clear_line(int expected, string said, params string[] args)
    {
        // Gives {file} a regular file to name, so that "{file}/shot.png" asks for a path beneath
        // something that is not a folder.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
        string data = Path.Combine(_dir, "data");
        var expanded = args.Select(Expand).ToList();
        // Game runs get a data folder inside the temporary one, unless the row tests --data-dir
        // itself. The render and export commands are run exactly as written.
        if (expanded[0] != "render" && !expanded[0].StartsWith("export", StringComparison.Ordinal) && !expanded.Contains("--data-dir"))
            expanded.AddRange(["--data-dir", data]);

        var run = await AppProcess.RunAsync(expanded, AppProcess.Headless, TimeSpan.FromSeconds(90));

        // The message carries the error output, which a bare comparison of two numbers would not
        // show when a row fails.
        Assert.True(expected == run.ExitCode, $"exit {run.ExitCode}, expected {expected}:\n{run.Errors}");
        Assert.Contains(said, run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        // .NET indents the frames of a stack trace this way, so this catches a printed exception
        // even without the "Unhandled exception" heading.
        Assert.DoesNotContain("   at ", run.Errors);
        if (expected == 2) Assert.Contains("Usage:", run.Errors);
        // Nothing was left half-made where the output would have gone.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories), p => p.EndsWith(".tmp", StringComparison.Ordinal) || p.EndsWith(".partial", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_render_onto_a_symbolic_link_writes_the_file_it_leads_to_and_keeps_the_link()
    {
        string real = Path.Combine(_dir, "real.wav");
        File.WriteAllText(real, "old");
        string link = Path.Combine(_dir, "link.wav");
        File.CreateSymbolicLink(link, real);

        var run = await AppProcess.RunAsync(["render", "--theme", "0", "--place", "0:0", "--seconds", "0.5", "--out", link], AppProcess.Headless, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, run.Errors);
        // LinkTarget is null for a regular file, so replacing the link instead of writing through
        // it fails here.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        // A 44-byte WAV header plus the samples: 0.5 s at 48,000 frames a second is 24,000 frames
        // of 4 bytes, 96,044 bytes in all.
        Assert.Equal(44 + 24_000 * 4, new FileInfo(real).Length);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_stop_signal_while_the_game_starts_ends_it_in_order_with_code_0(string signal)
    {
        string data = Path.Combine(_dir, "data");
        using var game = AppProcess.Start(["--headless", "--seconds", "600", "--theme", "1", "--data-dir", data]);
        // Both output streams are drained from the start, because a child whose pipe fills up
        // would block and never exit.
        var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        // log.txt appears as the program's first steps run: from then on a signal must not kill it.
        while (!File.Exists(Path.Combine(data, "log.txt")) && !game.HasExited) await Task.Delay(1, TestContext.Current.CancellationToken);
        using (var kill = System.Diagnostics.Process.Start("kill", [$"-{signal}", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync(TestContext.Current.CancellationToken);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        // The limit is far below the 600 s the game was asked to run, so only an exit caused by
        // the signal can pass.
        limit.CancelAfter(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync(limit.Token);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{await errors}");
        Assert.DoesNotContain("   at ", await errors);
    }

    private string Expand(string arg)
    {
        if (arg.StartsWith("{script:", StringComparison.Ordinal))
        {
            string script = Path.Combine(_dir, "script.txt");
            // The slice drops the prefix and the closing brace: "{script:click ////}" becomes the
            // line "click ////". This branch returns early, so placeholders inside script text are
            // not replaced.
            File.WriteAllText(script, arg["{script:".Length..^1] + "\n");
            return script;
        }
        return arg.Replace("{dir}", _dir, StringComparison.Ordinal).Replace("{file}", Path.Combine(_dir, "a-file"), StringComparison.Ordinal);
    }
}
