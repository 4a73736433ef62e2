using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Loopfolk.Engine.Audio;

/// <summary>
/// Keeps the system's sound libraries from printing their own error lines while the device is probed: on a
/// machine without a sound card ALSA reports every configuration it tries on standard error. The game
/// logs the outcome itself, in one line.
/// </summary>
internal static unsafe class QuietAudioLibraries
{
    private static int s_done;

    /// <summary>Installs a silent error handler in ALSA, once per process, if the library is present.</summary>
    public static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_done, 1) == 1) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint library)) return;
        // The library stays loaded: the handler is called from it for the life of the process.
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<nint, int>)setHandler;
        set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
