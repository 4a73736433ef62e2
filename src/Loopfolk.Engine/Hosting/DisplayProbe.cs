using System.Runtime.InteropServices;

namespace Loopfolk.Engine.Hosting;

/// <summary>
/// Tells before the window opens whether there is a display to open it on. The windowing library crashes
/// the process when its initialisation fails, so the host asks first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>True when a window can be opened (or when this platform cannot be probed and the window is tried anyway).</summary>
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false; // the window library speaks X11 only
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint library)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close)) return true;
            return CanConnect(open, close);
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static unsafe bool CanConnect(nint open, nint close)
    {
        var openDisplay = (delegate* unmanaged[Cdecl]<nint, nint>)open;
        var closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)close;
        nint connection = openDisplay(0); // 0: the display named by $DISPLAY
        if (connection == 0) return false;
        closeDisplay(connection);
        return true;
    }
}
