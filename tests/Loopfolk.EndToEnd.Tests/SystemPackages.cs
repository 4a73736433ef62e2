/*
 * Lets tests look for a program and, where it is missing, install its package. Failures that
 * TryInstall detects come back as false with a reason, so the caller decides what to do.
 */
using System.Diagnostics;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>Finds programs on PATH and installs Debian packages with apt-get for the end-to-end tests.</summary>
internal static class SystemPackages
{
    private static readonly TimeSpan s_installTimeout = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The first match in PATH order wins; an unset PATH gives null.
    /// </summary>
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Installs <paramref name="packages"/>; false with the reason when apt-get is missing or fails.</summary>
    public static bool TryInstall(string packages, out string why)
    {
        if (FindOnPath("apt-get") is null)
        {
            why = "apt-get is not available";
            return false;
        }
        // With -n, sudo fails at once instead of waiting for a password nobody can type.
        string prefix = Environment.UserName == "root" ? "" : "sudo -n ";
        // The package lists are refreshed before the install, and each command has its own five
        // minutes.
        foreach (string command in new[] { "apt-get update -qq", $"DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends {packages}" })
        {
            using var p = Process.Start(new ProcessStartInfo("bash", ["-c", prefix + command]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            // Both pipes are drained while waiting, since a full one would block the child.
            var output = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(s_installTimeout))
            {
                p.Kill(entireProcessTree: true);
                why = $"'{command}' timed out";
                return false;
            }
            if (p.ExitCode != 0)
            {
                why = $"'{command}' failed: {output.Result.Trim()}";
                return false;
            }
        }
        why = "";
        return true;
    }
}
