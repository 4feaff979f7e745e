using GizmoCorner.Engine.Platform;
using Raylib_cs;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>Opens and closes the native window (one per process at a time).</summary>
public static class DesktopWindow
{
    public const string Title = "Gizmo Corner";

    public static bool IsOpen { get; private set; }

    /// <summary>A resizable window with 4x MSAA when the display offers it; throws when no window can be made.</summary>
    public static void Open(int width, int height, bool uncapped)
    {
        if (IsOpen) throw new InvalidOperationException("The window is already open.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | (uncapped ? 0 : ConfigFlags.VSyncHint);
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Warning("No window with 4x MSAA; trying without.");
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, Title);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is there a display with OpenGL 3.3?).");
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; it must not close the window
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        Raylib.SetWindowMinSize(320, 180);
    }

    public static void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.CloseWindow();
    }
}
