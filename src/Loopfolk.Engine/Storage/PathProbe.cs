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
    private const int TypeFifo = 0x1000;

    private static bool s_statxMissing;

    /// <summary>The kind of <paramref name="path"/>; a path that cannot be looked at counts as missing.</summary>
    public static PathKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0')) throw new ArgumentException("A path cannot hold a NUL character.", nameof(path));
        if (TypeByStatx(path) is int type)
        {
            return type switch
            {
                < 0 => PathKind.Missing,
                TypeRegular => PathKind.RegularFile,
                TypeDirectory => PathKind.Directory,
                _ => PathKind.Special,
            };
        }
        if (Directory.Exists(path)) return PathKind.Directory;
        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    /// <summary>True when <paramref name="path"/> (its links followed) is a named pipe; false elsewhere than on Linux.</summary>
    public static bool IsNamedPipe(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return !path.Contains('\0') && TypeByStatx(path) == TypeFifo;
    }

    /// <summary>
    /// The file type bits of <paramref name="path"/> as statx reads them, -1 when it cannot be looked at, or null where
    /// there is no statx (not Linux, or an old C library: then what .NET can tell has to do).
    /// </summary>
    private static unsafe int? TypeByStatx(string path)
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref s_statxMissing)) return null;
        byte* buffer = stackalloc byte[StatxSize];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return -1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Volatile.Write(ref s_statxMissing, true);
            return null;
        }
        return *(ushort*)(buffer + ModeOffset) & TypeMask;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directoryFd, string path, int flags, uint mask, byte* buffer);
}
