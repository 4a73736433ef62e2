using System.Diagnostics;
using System.Runtime.InteropServices;

// One display for the whole run: servers started per test class raced for the same display number, and
// one class closing "its" server pulled the display from under another class's windows.
[assembly: AssemblyFixture(typeof(Loopfolk.EndToEnd.Tests.XvfbDisplay))]

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, or an Xvfb server started (and installed with
/// apt-get if need be) for the test run. Outside CI, a missing Xvfb skips the window tests.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(10);
    private Process? _server;

    public XvfbDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        if (SystemPackages.FindOnPath("Xvfb") is null && !TryInstallXvfb(out string why))
        {
            Problem = $"Xvfb is not installed and could not be installed ({why}).";
            return;
        }
        for (int number = 90; number < 190 && Display is null; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            TryStart(number);
        }
        Problem ??= Display is null ? "Xvfb did not start on any free display number." : null;
    }

    /// <summary>The display to use, such as ":90"; null when none could be had (see <see cref="Problem"/>).</summary>
    public string? Display { get; private set; }

    public string? Problem { get; private set; }

    /// <summary>Returns the display, or skips the test (fails it on CI) when there is none.</summary>
    public string Require()
    {
        if (Display is not null) return Display;
        if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 }) Assert.Fail(Problem);
        Assert.Skip(Problem ?? "No display.");
        return "";
    }

    private void TryStart(int number)
    {
        var server = Process.Start(new ProcessStartInfo("Xvfb")
        {
            // -noreset: by default the server resets whenever its last client leaves, and a window opened
            // during the reset finds no display or crashes in its GL set-up; tests come and go all the time.
            ArgumentList = { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        if (server is null) return;
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < s_startTimeout && !server.HasExited)
        {
            // The socket alone may be another server's that took the number first: ours must still be running.
            if (File.Exists($"/tmp/.X11-unix/X{number}") && !server.WaitForExit(200))
            {
                _server = server;
                Display = $":{number}";
                return;
            }
            Thread.Sleep(50);
        }
        Stop(server); // another server took the number, or it hung
    }

    private static bool TryInstallXvfb(out string why) =>
        SystemPackages.TryInstall("xvfb xauth", out why) && SystemPackages.FindOnPath("Xvfb") is not null;

    private static void Stop(Process process)
    {
        try
        {
            // SIGTERM lets Xvfb remove its lock file and socket; SIGKILL only if it hangs.
            if (!process.HasExited && (Terminate(process.Id, SigTerm) != 0 || !process.WaitForExit(5000))) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);

    public void Dispose()
    {
        if (_server is not null) Stop(_server);
        _server = null;
    }
}
