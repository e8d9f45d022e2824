using System.Runtime.InteropServices;

namespace Stage.Raylib;

/// <summary>
/// Finds out whether a window can be opened before asking the window library: on Linux that
/// library ends the process when no X display answers, so the question must be asked first.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display is there; else why not, in a few words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display: DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "no display: the X11 client library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(0); // 0: the display DISPLAY names, as the window library will use
            if (connection == 0) return $"no display: cannot open the X display '{display}'";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
