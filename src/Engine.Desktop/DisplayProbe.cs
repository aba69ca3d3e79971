using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be had before asking the window library for one: on Linux without a
/// reachable display it warns and then crashes the process instead of failing.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when it can (or it cannot be told).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            unsafe
            {
                var connection = ((delegate* unmanaged<nint, nint>)open)(0);
                if (connection == 0) return $"no display (cannot reach DISPLAY={display})";
                ((delegate* unmanaged<nint, int>)close)(connection);
            }
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
