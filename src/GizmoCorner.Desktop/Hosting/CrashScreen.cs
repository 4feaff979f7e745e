using System.Numerics;
using GizmoCorner.Desktop.Rendering;
using Raylib_cs;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// The last screen after an error: what happened and where the report is, drawn with raylib alone (the game's
/// renderer may be what failed). It stays until a key, a click or closing the window; a scripted run (frames
/// or a screenshot asked for) shows it for a moment and, with a screenshot path, pictures it there.
/// </summary>
internal static class CrashScreen
{
    public const int ScriptedFrames = 30;

    private static readonly Color Background = new(24, 28, 38, 255);
    private static readonly Color Heading = new(255, 211, 92, 255);
    private static readonly Color Body = new(230, 234, 242, 255);
    private static readonly Color Muted = new(150, 160, 178, 255);

    public static void Show(string? reportPath, HostOptions options)
    {
        bool scripted = options.Frames != null || options.ScreenshotPath != null;
        Raylib.SetTargetFPS(30);
        Raylib.EnableCursor();
        using var font = UiFont.Load(bold: false);
        var lines = new List<(string Text, float Scale, Color Colour)>
        {
            ("Gizmo Corner stopped on an error.", 1.4f, Heading),
            ("The game saved what it could before stopping.", 1f, Body),
            (reportPath != null ? "A crash report was written to:" : "The crash report could not be written.", 1f, Body),
        };
        if (reportPath != null) lines.Add((reportPath, 0.8f, Body));
        lines.Add((scripted ? "" : "Press any key or close the window to quit.", 0.8f, Muted));

        for (int frame = 0; ; frame++)
        {
            if (Raylib.WindowShouldClose()) return;
            if (!scripted && frame > 0 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) return;
            if (scripted && frame >= ScriptedFrames) return;
            Draw(font, lines);
            if (scripted && frame == ScriptedFrames - 1 && options.ScreenshotPath != null) FrameCapture.Write(options.ScreenshotPath);
            Raylib.EndDrawing();
        }
    }

    // Leaves the frame open (BeginDrawing done, EndDrawing not) so it can be pictured first.
    private static void Draw(UiFont font, List<(string Text, float Scale, Color Colour)> lines)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float baseSize = Math.Clamp(h / 22f, 14f, 48f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        float y = h * 0.3f;
        foreach (var (text, scale, colour) in lines)
        {
            float size = baseSize * scale;
            var measured = Raylib.MeasureTextEx(font.Font, text, size, font.Spacing(size));
            if (measured.X > w * 0.92f) // a long path: shrink it to the width
            {
                size *= w * 0.92f / measured.X;
                measured = Raylib.MeasureTextEx(font.Font, text, size, font.Spacing(size));
            }
            Raylib.DrawTextEx(font.Font, text, new Vector2((w - measured.X) / 2f, y), size, font.Spacing(size), colour);
            y += size * 1.6f;
        }
    }
}
