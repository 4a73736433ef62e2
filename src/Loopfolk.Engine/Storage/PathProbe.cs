using System.Runtime.InteropServices;

namespace Loopfolk.Engine.Storage;

/// <summary>
/// Tells regular files from devices, named pipes and sockets without opening them (opening a pipe
/// blocks until the other end opens), following symbolic links.
/// </summary>
public static partial class PathProbe
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28; // stx_mode in struct statx, the same on every Linux architecture
    private const int StatxSize = 256;
    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeRegular = 0x8000;

    private static bool s_statxMissing;

    /// <summary>The kind of <paramref name="path"/>; a path that cannot be looked at counts as missing.</summary>
    public static PathKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0')) throw new ArgumentException("A path cannot hold a NUL character.", nameof(path));
        if (OperatingSystem.IsLinux() && !Volatile.Read(ref s_statxMissing))
        {
            try
            {
                return KindByStatx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                Volatile.Write(ref s_statxMissing, true); // an old C library: fall back to what .NET can tell
            }
        }
        if (Directory.Exists(path)) return PathKind.Directory;
        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    private static unsafe PathKind KindByStatx(string path)
    {
        byte* buffer = stackalloc byte[StatxSize];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return PathKind.Missing;
        int type = *(ushort*)(buffer + ModeOffset) & TypeMask;
        return type switch
        {
            TypeRegular => PathKind.RegularFile,
            TypeDirectory => PathKind.Directory,
            _ => PathKind.Special,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directoryFd, string path, int flags, uint mask, byte* buffer);
}
