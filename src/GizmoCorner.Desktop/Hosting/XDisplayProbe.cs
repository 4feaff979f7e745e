using System.Runtime.InteropServices;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// Connects to the X display once before raylib does: raylib goes on into OpenGL after GLFW fails to open the
/// display (no X library, access refused) and the process dies on a null pointer with no word of why.
/// </summary>
public static class XDisplayProbe
{
    /// <summary>Why the X display cannot be used, or null when it can (or the system draws without X).</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "The X11 library (libX11.so.6) is not installed; the window needs it (on Debian and Ubuntu: libx11-6).";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null; // an odd libX11: let GLFW try
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return $"Could not connect to the display DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} (is access to it allowed?).";
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        return null;
    }
}
