using System.Runtime.InteropServices;

namespace Loopfolk.Engine.Rendering;

/// <summary>
/// Makes freed large native blocks go back to the system. glibc's malloc raises its mmap threshold to the size of
/// each large block freed, so later blocks of that size come from the heap and stay resident once freed: the GPU
/// copies of released textures (the software GL driver keeps them in malloc'd memory) and the bitmaps the art is
/// drawn in would never be given back. A fixed threshold keeps every block from 256 KB up in a mapping of its own.
/// </summary>
internal static partial class NativeHeap
{
    private const int MMapThreshold = -3; // M_MMAP_THRESHOLD in malloc.h
    private const int ThresholdBytes = 256 * 1024;
    private static int s_done;

    /// <summary>Sets the threshold once per process; does nothing where the C library is not glibc.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_done, 1) != 0) return;
        try
        {
            _ = MallOpt(MMapThreshold, ThresholdBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
