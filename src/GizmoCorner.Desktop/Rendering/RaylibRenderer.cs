using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Player;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// Draws one frame: the 3D scene from the main camera (meshes, outlines, 3D labels), then the canvas on top.
/// Needs the window's GL context, so it is made after the window opens.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private static readonly Color NoCameraBackground = new(40, 44, 52, 255);

    private readonly SceneCollector _scene = new();
    private readonly MeshPass _meshPass = new();
    private readonly WorldTextPass _worldText = new();
    private readonly CanvasPass _canvas = new();
    private readonly UiFont _regular = UiFont.Load(bold: false);
    private readonly UiFont _bold = UiFont.Load(bold: true);
    private string? _capturePath;
    private bool _disposed;

    /// <summary>Meshes collected and drawn in the last frame (the others were outside the view).</summary>
    public (int Collected, int Drawn) LastFrameMeshes => (_scene.Meshes.Count, _meshPass.DrawnLastFrame);

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The next frame drawn is also written to <paramref name="pngPath"/>.</summary>
    public void CaptureNextFrame(string pngPath) => _capturePath = pngPath;

    /// <summary>True once a requested frame has been captured (a failure to write is logged).</summary>
    public bool WroteCapture { get; private set; }

    /// <summary>Wall time of the last <see cref="Render"/>, buffer swap included (the render benchmark reads it).</summary>
    public double LastRenderMilliseconds { get; private set; }

    public void Render()
    {
        if (_disposed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _scene.Collect();
        var camera = Camera.Main;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(camera != null ? ColorConv.ToRl(camera.Background) : NoCameraBackground);
        if (camera != null)
        {
            var pose = camera.Node;
            var cam3D = new Camera3D
            {
                Position = pose.Position,
                Target = pose.Position + pose.Forward,
                Up = pose.Up,
                FovY = camera.FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
            Raylib.BeginMode3D(cam3D);
            _meshPass.Draw(_scene, pose.Position, camera.ViewMatrix * camera.ProjectionMatrix);
            _worldText.Draw(_scene.Labels, camera, _regular);
            Raylib.EndMode3D();
        }
        _canvas.Draw(_regular, _bold, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        if (_capturePath != null)
        {
            FrameCapture.Write(_capturePath);
            _capturePath = null;
            WroteCapture = true;
        }
        Raylib.EndDrawing();
        FramesDrawn++;
        LastRenderMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshPass.Dispose();
        _regular.Dispose();
        _bold.Dispose();
    }
}

/// <summary>Writes the frame being drawn (before the buffers swap) as a PNG.</summary>
internal static class FrameCapture
{
    public static void Write(string pngPath)
    {
        Rlgl.DrawRenderBatchActive(); // everything queued must reach the back buffer first
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, pngPath)) Log.Error($"Could not write the screenshot to '{pngPath}'.");
            else Log.Info($"Screenshot written to '{pngPath}'.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
