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

    /// <summary>Draws, vertices, triangles and glyphs sent in the last frame.</summary>
    public FrameCounts LastFrameCounts { get; private set; }

    private FrameRecord? _recordNext;

    /// <summary>The next frame's draw calls are also written into <paramref name="record"/> (the render benchmark).</summary>
    internal void RecordNextFrame(FrameRecord record) => _recordNext = record;

    internal LitShader MeshShader => _meshPass.Shader;

    /// <summary>How the 3D view is drawn, for the log and the benchmark.</summary>
    public string Describe() => "full lighting, 3D at full resolution";
    internal UiFont RegularFont => _regular;
    internal UiFont BoldFont => _bold;

    public void Render()
    {
        if (_disposed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameStats.Reset();
        var record = FrameStats.Recording = _recordNext;
        _recordNext = null;
        _scene.Collect();
        var camera = Camera.Main;

        Raylib.BeginDrawing();
        var background = camera != null ? ColorConv.ToRl(camera.Background) : NoCameraBackground;
        Raylib.ClearBackground(background);
        if (record != null) record.Background = background;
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
            if (record != null)
            {
                record.Has3D = true;
                record.Camera = cam3D;
                record.NearClip = camera.NearClip;
                record.FarClip = camera.FarClip;
            }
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
        FrameStats.Recording = null;
        LastFrameCounts = FrameStats.Counts;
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
