using System.Globalization;
using System.Text;

namespace Loopfolk.Engine.Storage;

/// <summary>
/// The one game that may use a data folder: an exclusive advisory lock on "loopfolk.lock" in it, held
/// for the whole run. The system releases it when the process ends in any way, a kill -9 included, so
/// a stale lock file never keeps the next game out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "loopfolk.lock";

    /// <summary>The line a second game on the same folder reports before it exits.</summary>
    public const string HeldMessage = "Loopfolk is already running with this data folder";

    // errno EWOULDBLOCK on Linux, ERROR_SHARING_VIOLATION on Windows: the file is locked by someone else.
    private const int WouldBlock = 11;
    private const int SharingViolation = 32;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/> (which must exist). <see cref="DataFolderLockResult.Held"/>
    /// means another process has it; <see cref="DataFolderLockResult.Unavailable"/> that no lock file can
    /// be made there (a read-only folder, where no game can write anyway).
    /// </summary>
    public static DataFolderLockResult TryAcquire(string dataDir, out DataFolderLock? held, out string? error)
    {
        held = null;
        error = null;
        string path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            // .NET takes flock(LOCK_EX | LOCK_NB) for FileShare.None on Unix and a share lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1); // unbuffered: nothing is left to flush at close
        }
        catch (IOException e) when (e.HResult == WouldBlock || (e.HResult & 0xFFFF) == SharingViolation)
        {
            return DataFolderLockResult.Held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return DataFolderLockResult.Unavailable;
        }
        try
        {
            // Who holds it, for a person looking at the folder; the lock itself is what counts.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same.
        }
        held = new DataFolderLock(stream);
        return DataFolderLockResult.Acquired;
    }

    /// <summary>Releases the lock; the file stays, so a game starting meanwhile never locks a file about to vanish.</summary>
    public void Dispose() => _stream.Dispose();
}
