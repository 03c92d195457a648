using System.Runtime.InteropServices;

namespace Ironvale.Engine.Backend;

/// <summary>
/// Asks the X server for a connection before the window library does: when it cannot get one, the
/// library goes on with a null window and the process dies with a segfault instead of an error.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display can be opened (or this system needs no X server), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 client library has no XOpenDisplay";
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0)
                return $"could not connect to the display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
            _ = ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
