using Raylib_cs;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>Opens and closes the native window (one per process at a time).</summary>
public static class DesktopWindow
{
    public const string Title = "Gizmo Corner";

    public static bool IsOpen { get; private set; }

    /// <summary>The OpenGL renderer's name, read once the window is open.</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>
    /// A resizable window with 4x MSAA on a graphics card. A software renderer (no GPU, or a virtual display)
    /// spends four times the fill on it and falls far below 60 fps, so without a GPU render node it draws
    /// without. (Raylib keeps configuration flags across windows, so this is decided before the first one.)
    /// Throws when there is no display to open it on.
    /// </summary>
    public static void Open(int width, int height, bool uncapped)
    {
        if (IsOpen) throw new InvalidOperationException("The window is already open.");
        // Raylib carries on into OpenGL after a failed start and crashes, so a missing display is caught first.
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException(problem);
        if (XDisplayProbe.Problem() is { } refused) throw new InvalidOperationException(refused);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = GlInfo.LikelyHasGpu();
        InitWindow(width, height, uncapped, msaa);
        XDisplayProbe.Release();
        Renderer = GlInfo.Renderer();
        GizmoCorner.Engine.Platform.Log.Info($"Window open, OpenGL renderer: {(Renderer.Length > 0 ? Renderer : "unknown")}.");
        if (GlInfo.IsSoftware(Renderer))
            GizmoCorner.Engine.Platform.Log.Info($"Software OpenGL ({Renderer}){(msaa ? "" : ": drawing without multisampling")}.");
        IsOpen = true;
        WindowIcon.Apply();
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; it must not close the window
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        Raylib.SetWindowMinSize(320, 180);
    }

    private static void InitWindow(int width, int height, bool uncapped, bool msaa)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | (uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is there a display with OpenGL 3.3?).");
    }

    public static void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.CloseWindow();
    }
}

/// <summary>On Linux the window needs an X display (XWayland counts): DISPLAY set, and for a local one, its socket there.</summary>
public static class DisplayCheck
{
    public static string? Problem() => Problem(
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        Environment.GetEnvironmentVariable("DISPLAY"),
        LocalDisplayListening);

    public static string? Problem(bool needsX, string? display, Func<int, bool> localDisplayListening)
    {
        if (!needsX) return null;
        if (string.IsNullOrWhiteSpace(display))
            return "No display: DISPLAY is not set (start the game from a desktop session, or under xvfb-run).";
        // ":N" or ":N.S" is a local server; "host:N" is remote and can only be tried.
        if (display[0] != ':') return null;
        var number = display.AsSpan(1);
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n)) return null;
        return localDisplayListening(n) ? null : $"No display: nothing is listening on DISPLAY={display}.";
    }

    private static bool LocalDisplayListening(int n)
    {
        var socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(socket)) return true;
        try
        {
            // Servers in another mount namespace may only have the abstract socket, listed here with an '@'.
            foreach (var line in File.ReadLines("/proc/net/unix"))
                if (line.EndsWith(socket, StringComparison.Ordinal)) return true;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
        return false;
    }
}

/// <summary>Which OpenGL implementation drew the window.</summary>
public static class GlInfo
{
    private const uint GL_RENDERER = 0x1F01;

    // glGetString is an OpenGL 1.1 export of every platform's GL library, so no loader is needed for it.
    private static readonly string[] GlLibraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so" };

    /// <summary>The current context's GL_RENDERER, or "" when it cannot be read (call with the window open).</summary>
    public static unsafe string Renderer()
    {
        foreach (var name in GlLibraries)
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, IntPtr>)fn)(GL_RENDERER);
            return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(text) ?? "";
        }
        return "";
    }

    /// <summary>
    /// Linux draws on the CPU when there is no GPU render node, or when Mesa is told to; other platforms
    /// always have a graphics driver.
    /// </summary>
    public static bool LikelyHasGpu()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } sw && sw != "0") return false;
        try { return Directory.Exists("/dev/dri") && Directory.GetFiles("/dev/dri", "renderD*").Length > 0; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>Mesa's CPU renderers.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
}
