using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Loopfolk.Engine.Storage;

/// <summary>
/// Writes files so that a crash at any moment leaves either the old file or the new one. The bytes go
/// to a temporary file of this write's own (the process id and a random part, in the target's folder),
/// are flushed to disk and the temporary file is renamed over the target; a failed write removes it.
/// A target that is a device or a named pipe is written into directly, never replaced, and a symbolic
/// link is kept: the file it leads to is the one replaced.
/// </summary>
public static class AtomicFile
{
    /// <summary>Extension of every temporary file a write makes before it replaces its target.</summary>
    public const string TempExtension = ".tmp";

    /// <summary>
    /// Writes what <paramref name="write"/> puts into the stream to <paramref name="path"/>. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot; then the
    /// target is as it was and no temporary file is left. With <paramref name="intoSpecialFiles"/> false a
    /// device or a pipe at <paramref name="path"/> is refused instead of written into.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool intoSpecialFiles = true)
    {
        ArgumentNullException.ThrowIfNull(write);
        string target = FinalTarget(path);
        switch (PathProbe.KindOf(target))
        {
            case PathKind.Directory:
                throw new IOException($"'{path}' is a folder.");
            case PathKind.Special when !intoSpecialFiles:
                throw new IOException($"'{path}' is not a regular file.");
            case PathKind.Special:
                using (var direct = new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1 << 16))
                {
                    write(direct); // a device or a pipe: there is nothing to replace, and a rename would replace it
                }
                return;
        }

        string temp = TempPathFor(target);
        bool done = false;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            KeepMode(target, temp);
            File.Move(temp, target, overwrite: true); // a crash leaves either the old file or the new one
            done = true;
        }
        finally
        {
            if (!done) TryDelete(temp);
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> as <see cref="Write"/> does; false with the reason when it cannot.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? error, bool intoSpecialFiles = true)
    {
        byte[] copy = bytes.ToArray();
        return TryWrite(path, stream => stream.Write(copy), out error, intoSpecialFiles);
    }

    /// <summary>Runs <see cref="Write"/>; false with the reason when it cannot.</summary>
    public static bool TryWrite(string path, Action<Stream> write, out string? error, bool intoSpecialFiles = true)
    {
        try
        {
            Write(path, write, intoSpecialFiles);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Like <see cref="TryWrite(string, ReadOnlySpan{byte}, out string?, bool)"/>, logging a failure under <paramref name="area"/>.</summary>
    public static bool TryWriteAtomic(string path, ReadOnlySpan<byte> bytes, string area)
    {
        if (TryWrite(path, bytes, out string? error)) return true;
        Core.Log.Error(area, $"Could not write {Path.GetFileName(path)}: {error}");
        return false;
    }

    /// <summary>A fresh temporary name beside <paramref name="target"/>: "NAME.PID-RANDOM.tmp".</summary>
    public static string TempPathFor(string target)
    {
        string random = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        return string.Create(CultureInfo.InvariantCulture, $"{target}.{Environment.ProcessId}-{random}{TempExtension}");
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="target"/> by processes no longer running
    /// left behind (a process killed mid-write); those of live processes are theirs and are kept.
    /// </summary>
    public static void RemoveStaleTemps(string target)
    {
        string? folder = Path.GetDirectoryName(target);
        if (string.IsNullOrEmpty(folder)) return;
        string name = Path.GetFileName(target);
        RemoveStaleTempsIn(folder, t => t == name);
    }

    /// <summary>
    /// Removes from <paramref name="folder"/> the temporary files that processes no longer running left
    /// behind while writing a file whose name <paramref name="isTarget"/> accepts ("NAME.PID-RANDOM.tmp" of
    /// a write of NAME); those of live processes, and every other file, are kept. A folder that cannot be
    /// listed is left as it is.
    /// </summary>
    public static void RemoveStaleTempsIn(string folder, Func<string, bool> isTarget)
    {
        ArgumentNullException.ThrowIfNull(isTarget);
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, "*.*-*" + TempExtension))
            {
                string file = Path.GetFileName(temp);
                string rest = file[..^TempExtension.Length];
                int dot = rest.LastIndexOf('.');
                if (dot <= 0) continue;
                string middle = rest[(dot + 1)..];
                int dash = middle.IndexOf('-');
                if (dash <= 0 || !int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (!isTarget(rest[..dot])) continue;
                if (pid != Environment.ProcessId && !IsRunning(pid)) TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Left-over temporary files are never read; they only take room.
        }
    }

    /// <summary>The file a write of <paramref name="path"/> lands in: the path itself, or where its symbolic links lead.</summary>
    public static string FinalTarget(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full; // a loop of links: the write fails on it with the system's own message
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void KeepMode(string target, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target)) return;
        try
        {
            File.SetUnixFileMode(temp, File.GetUnixFileMode(target)); // the replaced file keeps who may read it
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file keeps the default mode.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The name is never read again; stale ones are removed by RemoveStaleTemps.
        }
    }
}
