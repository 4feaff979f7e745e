using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// Draws one frame: the 3D scene from the main camera (meshes, outlines, 3D labels), then the canvas on top.
/// Needs the window's GL context, so it is made after the window opens. On a software renderer the light is
/// worked out at the vertices (see <see cref="LitShader"/>). The 3D view may be drawn smaller and scaled up
/// to the window (<see cref="RenderScale"/>); the canvas is always drawn at the window's own size.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private static readonly Color NoCameraBackground = new(40, 44, 52, 255);

    private readonly SceneCollector _scene = new();
    private readonly MeshPass _meshPass;
    private readonly AutoRenderScale _auto = new();
    private readonly StaticBatches _batches;
    private RenderTexture2D _target;
    private long _lastFrameStart;
    private readonly WorldTextPass _worldText = new();
    private readonly CanvasPass _canvas = new();
    private readonly Func<System.Numerics.Vector3, float, bool> _maySee;
    private readonly UiFont _regular = UiFont.Load(bold: false);
    private readonly UiFont _bold = UiFont.Load(bold: true);
    private string? _capturePath;
    private bool _disposed;

    /// <param name="software">The window draws on the CPU: light per vertex instead of per pixel.</param>
    public RaylibRenderer(bool software = false)
    {
        Software = software;
        _meshPass = new MeshPass(software ? LitShader.Lighting.PerVertex : LitShader.Lighting.PerPixel);
        _batches = new StaticBatches(_meshPass.Meshes, software: _meshPass.PerVertex);
        _scene.Batcher = _batches;
        _maySee = _meshPass.MaySee;
        _meshPass.AlsoAside = _worldText.Prepare;
    }

    /// <summary>Drawing for a software renderer (light per vertex).</summary>
    public bool Software { get; }

    /// <summary>How large the 3D view is drawn: a fixed share of the window, or Auto (full size while the frame keeps to 60 fps).</summary>
    public RenderScale RenderScale { get; set; } = RenderScale.Auto;

    /// <summary>The share of the window's width and height the 3D view was last drawn at.</summary>
    public float CurrentRenderFactor { get; private set; } = 1f;

    /// <summary>Meshes collected and drawn in the last frame (the others were outside the view).</summary>
    public (int Collected, int Drawn) LastFrameMeshes => (_scene.Meshes.Count, _meshPass.DrawnLastFrame);

    /// <summary>The last frame's single meshes were worked out on a helper thread while the merged ones were sent.</summary>
    internal bool PreparedAsideLastFrame => _meshPass.PreparedAsideLastFrame;

    /// <summary>Meshes wholly behind shelves and walls are not drawn (on unless a check turns it off).</summary>
    public bool OcclusionCulling { get => _meshPass.Occlusion; set => _meshPass.Occlusion = value; }

    /// <summary>Whether merged faces turned away from the eye are left unsent (on by default; off to compare pictures).</summary>
    public bool FacingCulling { get => _meshPass.FacingCulling; set => _meshPass.FacingCulling = value; }

    /// <summary>Meshes and merged meshes in view but hidden behind shelves or walls in the last frame, so not drawn.</summary>
    public int HiddenLastFrame => _meshPass.HiddenLastFrame;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The next frame drawn is also written to <paramref name="pngPath"/>.</summary>
    public void CaptureNextFrame(string pngPath) => _capturePath = pngPath;

    /// <summary>True once a requested frame has been captured (a failure to write is logged).</summary>
    public bool WroteCapture { get; private set; }

    /// <summary>Wall time of the last <see cref="Render"/>, buffer swap included (the render benchmark reads it).</summary>
    public double LastRenderMilliseconds { get; private set; }

    /// <summary>Where the last frame's drawing time went (the render benchmark prints it).</summary>
    public FramePhases LastPhases { get; private set; }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Draws, vertices, triangles and glyphs sent in the last frame.</summary>
    public FrameCounts LastFrameCounts { get; private set; }

    private FrameRecord? _recordNext;

    /// <summary>The next frame's draw calls are also written into <paramref name="record"/> (the render benchmark).</summary>
    internal void RecordNextFrame(FrameRecord record) => _recordNext = record;

    internal LitShader MeshShader => _meshPass.Shader;

    /// <summary>Static groups (shelves with their stock) drawn merged in the last frame.</summary>
    public int MergedGroupsLastFrame => _batches.MergedLastFrame;

    /// <summary>How the 3D view is drawn, for the log and the benchmark.</summary>
    public string Describe() =>
        $"{(Software ? "light per vertex" : "light per pixel")}, render scale {RenderScale} (3D at {CurrentRenderFactor * 100:0}%)";
    internal UiFont RegularFont => _regular;
    internal UiFont BoldFont => _bold;

    /// <summary>
    /// The frame is handed to the driver at the end of <see cref="Render"/> and shown at the start of the next
    /// one, so what the host does in between (reading input, the game tick) runs while a software renderer's
    /// threads still fill the last frame's pixels. The host then reads the window's events itself and keeps
    /// the frame cap (<see cref="BeginFrame"/>). Only for a software renderer: with a graphics card and a
    /// display's refresh the swap waits for the screen, and input read before that wait would show a frame later.
    /// </summary>
    public bool ShowAtNextFrame { get; set; }
    /// <summary>Frames a second <see cref="BeginFrame"/> holds the loop to while frames are shown late; 0 for none.</summary>
    public int FrameCap { get; set; }
    private bool _showPending;
    private long _frameBegun;

    /// <summary>
    /// With <see cref="ShowAtNextFrame"/>: waits out the frame cap, then reads the window's events (what the end
    /// of a raylib frame does otherwise) for the input of the coming tick.
    /// </summary>
    public void BeginFrame()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (FrameCap > 0 && _frameBegun != 0)
        {
            double left = 1.0 / FrameCap - System.Diagnostics.Stopwatch.GetElapsedTime(_frameBegun, now).TotalSeconds;
            if (left > 0) Raylib.WaitTime(left);
            now = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        _frameBegun = now;
        Raylib.PollInputEvents();
    }

    /// <summary>Shows the frame drawn last if it waits to be shown.</summary>
    public void ShowPending()
    {
        if (!_showPending) return;
        _showPending = false;
        Raylib.SwapScreenBuffer();
    }

    public void Render()
    {
        if (_disposed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        ShowPending();
        long shown = System.Diagnostics.Stopwatch.GetTimestamp();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (_lastFrameStart != 0)
            _auto.Observe(System.Diagnostics.Stopwatch.GetElapsedTime(_lastFrameStart, start).TotalMilliseconds, width, height);
        _lastFrameStart = start;
        float factor = RenderScale.Factor() ?? _auto.Factor;
        if (factor != CurrentRenderFactor && RenderScale == RenderScale.Auto)
            GizmoCorner.Engine.Platform.Log.Info($"Drawing the 3D view at {factor * 100:0}% of the window ({width}x{height}) to keep 60 fps.");
        CurrentRenderFactor = factor;
        FrameStats.Reset();
        var record = FrameStats.Recording = _recordNext;
        _recordNext = null;
        var camera = Camera.Main;
        if (camera != null)
        {
            int viewHeight = factor < 0.999f ? Math.Max(1, (int)MathF.Round(height * factor)) : height;
            var projection = camera.ProjectionMatrix;
            _scene.Collect(camera.Node.Position, projection.M22 * viewHeight * 0.5f, camera.ViewMatrix * projection);
        }
        else _scene.Collect();

        long tCollect = System.Diagnostics.Stopwatch.GetTimestamp();
        long tMeshes = tCollect, tWorldText = tCollect;
        Raylib.BeginDrawing();
        var background = camera != null ? ColorConv.ToRl(camera.Background) : NoCameraBackground;
        Raylib.ClearBackground(background);
        if (record != null)
        {
            record.Background = background;
            record.RenderScale = factor;
        }
        if (camera != null)
        {
            bool scaled = factor < 0.999f && UseTarget(width, height, factor);
            if (scaled)
            {
                Raylib.BeginTextureMode(_target);
                Raylib.ClearBackground(background);
            }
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
            var projection = camera.ProjectionMatrix;
            float pixelsPerUnit = projection.M22 * (scaled ? _target.Texture.Height : height) * 0.5f;
            // The labels are worked out beside the meshes when the meshes' helper runs, else here.
            _worldText.Arm(_scene.Labels, camera, _regular, _maySee);
            _meshPass.Draw(_scene, pose.Position, camera.ViewMatrix * projection, pixelsPerUnit, camera.NearClip, width / (float)Math.Max(1, height));
            tMeshes = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!_meshPass.PreparedAsideLastFrame) _worldText.Prepare();
            _worldText.DrawPrepared();
            Raylib.EndMode3D(); // draws the queued labels
            tWorldText = System.Diagnostics.Stopwatch.GetTimestamp();
            if (scaled)
            {
                Raylib.EndTextureMode();
                Upscale(_target, width, height);
            }
        }
        _canvas.Draw(_regular, _bold, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive(); // the canvas's queued shapes, timed apart from the swap
        long tCanvas = System.Diagnostics.Stopwatch.GetTimestamp();

        if (_capturePath != null)
        {
            FrameCapture.Write(_capturePath);
            _capturePath = null;
            WroteCapture = true;
        }
        if (ShowAtNextFrame)
        {
            Rlgl.DrawRenderBatchActive();
            GlFlush.Now(); // the driver's threads start on the pixels now, not at the swap
            _showPending = true;
        }
        else Raylib.EndDrawing();
        long tEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        // The swap: the wait for the last frame's pixels at the start when frames are shown late.
        LastPhases = new FramePhases(Ms(shown, tCollect), Ms(tCollect, tMeshes), Ms(tMeshes, tWorldText), Ms(tWorldText, tCanvas), Ms(start, shown) + Ms(tCanvas, tEnd));
        FrameStats.Recording = null;
        LastFrameCounts = FrameStats.Counts;
        FramesDrawn++;
        LastRenderMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// The scaled 3D view stretched over the window. Copied, not blended: see-through surfaces left their alpha
    /// in the target and would otherwise be blended a second time. Render textures are stored bottom up.
    /// </summary>
    internal static void Upscale(RenderTexture2D target, int width, int height)
    {
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A render target of the scaled size, made (again) when the size changes; false if it cannot be made.</summary>
    private bool UseTarget(int width, int height, float factor)
    {
        int w = Math.Max(1, (int)MathF.Round(width * factor)), h = Math.Max(1, (int)MathF.Round(height * factor));
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        if (_target.Id == 0 || !Raylib.IsRenderTextureValid(_target))
        {
            RenderScale = RenderScale.Full;
            GizmoCorner.Engine.Platform.Log.Warning("Could not make the render target for a scaled 3D view; drawing it at full size.");
            return false;
        }
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _batches.Dispose();
        _meshPass.Dispose();
        _regular.Dispose();
        _bold.Dispose();
    }
}

/// <summary>Writes the frame being drawn (before the buffers swap) as a PNG, and compares such pictures.</summary>
internal static class FrameCapture
{
    /// <summary>Pixels whose colour differs between two pictures of the same size (-1 when the sizes differ).</summary>
    public static int DifferingPixels(string pathA, string pathB)
    {
        var a = Raylib.LoadImage(pathA);
        var b = Raylib.LoadImage(pathB);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height) return -1;
            int differing = 0;
            for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                if (p.R != q.R || p.G != q.G || p.B != q.B) differing++;
            }
            return differing;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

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
