namespace Loopfolk.Engine.Storage;

/// <summary>Writes files so that a crash at any moment leaves either the old file or the new one.</summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file that a write goes to before it replaces the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to a temporary file, flushes it to disk and renames it over <paramref name="path"/>.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        string temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true); // a crash leaves either the old file or the new one
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            error = e.Message;
            return false;
        }
    }

    /// <summary>Like <see cref="TryWrite"/>, logging a failure under <paramref name="area"/>.</summary>
    public static bool TryWriteAtomic(string path, ReadOnlySpan<byte> bytes, string area)
    {
        if (TryWrite(path, bytes, out string? error)) return true;
        Core.Log.Error(area, $"Could not write {Path.GetFileName(path)}: {error}");
        return false;
    }

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write truncates it.
        }
    }
}
