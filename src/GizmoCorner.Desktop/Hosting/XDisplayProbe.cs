using System.Runtime.InteropServices;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// Connects to the X display once before raylib does: raylib goes on into OpenGL after GLFW fails to open the
/// display (no X library, access refused) and the process dies on a null pointer with no word of why.
/// The probe's connection is held until the window is open: an X server with no client left resets itself
/// (xvfb-run's does), and a window opened during that reset fails.
/// </summary>
public static class XDisplayProbe
{
    private static IntPtr _held;
    private static IntPtr _close;

    /// <summary>Why the X display cannot be used, or null when it can (or the system draws without X).</summary>
    public static unsafe string? Problem()
    {
        Release();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "The X11 library (libX11.so.6) is not installed; the window needs it (on Debian and Ubuntu: libx11-6).";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null; // an odd libX11: let GLFW try
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return $"Could not connect to the display DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} (is access to it allowed?).";
        _held = display;
        _close = close;
        return null;
    }

    /// <summary>Closes the probe's connection (once the window has its own).</summary>
    public static unsafe void Release()
    {
        if (_held == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)_close)(_held);
        _held = IntPtr.Zero;
    }
}
