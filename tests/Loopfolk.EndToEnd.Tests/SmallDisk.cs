using System.Diagnostics;

namespace Loopfolk.EndToEnd.Tests;

/// <summary>
/// A 1 MB tmpfs of the test's own, filled to the last byte or mounted read-only, for the behaviour of
/// writes on a full or read-only disk. Mounting needs root; <see cref="TryMount"/> says why it cannot.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>The file that takes all the room; the only entry a test expects to find after a failed write.</summary>
    public const string FillerName = "filler";

    /// <summary>Mounts a fresh tmpfs, or returns null with the reason (not root, no mount permission).</summary>
    public static SmallDisk? TryMount(bool readOnly, out string why)
    {
        string path = Directory.CreateTempSubdirectory("loopfolk-disk-").FullName;
        string options = readOnly ? "size=1m,ro" : "size=1m";
        if (Run("mount", ["-t", "tmpfs", "-o", options, "tmpfs", path], out why)) return new SmallDisk(path);
        Directory.Delete(path);
        why = $"a tmpfs cannot be mounted here ({why.Trim()})";
        return null;
    }

    /// <summary>Writes a file until the disk refuses another byte.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        foreach (int chunk in new[] { 1 << 16, 1 << 12, 1 })
        {
            var bytes = new byte[chunk];
            try
            {
                while (true) filler.Write(bytes);
            }
            catch (IOException)
            {
                // Full at this chunk size; go on with smaller ones.
            }
        }
    }

    /// <summary>Everything on the disk, as paths relative to it, apart from the filler.</summary>
    public string[] Leftovers() =>
        [.. Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories)
            .Select(p => System.IO.Path.GetRelativePath(Path, p)).Where(p => p != FillerName).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        if (!Run("umount", [Path], out _)) Run("umount", ["-l", Path], out _);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Still mounted: the lazy unmount lets it go once nothing uses it.
        }
    }

    private static bool Run(string program, string[] args, out string errors)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            errors = e.Message;
            return false;
        }
    }
}
