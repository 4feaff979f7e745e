using System.Diagnostics;
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Desktop.Rendering;
using GizmoCorner.Game.Scenes;
using Raylib_cs;

namespace GizmoCorner.Bench;

/// <summary>
/// A staged store (<c>--stage largest-store</c>) timed at 1280×720 and at 1920×1080 in one window: the game's
/// whole frames (input, tick, drawing, swap) in turns with the bare program drawing a frame of the game recorded
/// at that size, so game ÷ bare is measured in the same conditions. Prints median and p95 of each, the ratio,
/// and the draws, vertices and glyphs of the frame.
/// </summary>
internal static class StoreComparison
{
    private static readonly (int W, int H)[] Sizes = { (1280, 720), (1920, 1080) };
    /// <summary>Long enough for Auto to settle on a scale at the new size (a step takes about 110 frames).</summary>
    private const int WarmupFrames = 360;
    private const int MaxStageFrames = 20000;
    private const int Block = 10;

    public static int Run(int frames, HostOptions options, string dataDir)
    {
        options.Uncapped = true;
        options.Frames = null;
        options.ScreenshotPath = null;
        options.DataDir = dataDir;
        options.Width = Sizes[0].W;
        options.Height = Sizes[0].H;
        SceneCatalog.RegisterAll();
        string first = SceneCatalog.ChooseStageScene(options.Stage!);
        using var host = DesktopHost.Open(options, dataDir);
        Showcase.Arm(options.Stage!);
        host.Start(first);
        int staged = 0;
        while (!Showcase.IsReady && staged++ < MaxStageFrames) host.StepFrame();
        if (!Showcase.IsReady) Console.Error.WriteLine($"render: the stage was not ready after {MaxStageFrames} frames; measuring anyway");
        Console.WriteLine($"render: stage {options.Stage} ready after {staged} frames; {DesktopWindow.Renderer}; {host.Renderer.Describe()}");

        foreach (var (w, h) in Sizes)
        {
            Resize(w, h, () => host.StepFrame());
            for (int i = 0; i < WarmupFrames; i++) host.StepFrame();
            var (hiddenNow, turnedAway, differing) = CheckSkipping(host.Renderer, dataDir, w);
            var record = new FrameRecord();
            string gameShot = Path.Combine(dataDir, $"game-{w}.png"), bareShot = Path.Combine(dataDir, $"bare-{w}.png");
            host.Renderer.RecordNextFrame(record);
            host.Renderer.CaptureNextFrame(gameShot);
            host.StepFrame();
            var counts = host.Renderer.LastFrameCounts;
            int merged = host.Renderer.MergedGroupsLastFrame;
            int hidden = host.Renderer.HiddenLastFrame;
            using var bare = new BareReplay(record, host.Renderer.MeshShader.Shader, host.Renderer.RegularFont.Font, host.Renderer.BoldFont.Font);
            bare.DrawFrame(capturePath: bareShot);
            int bareDiffers = FrameCapture.DifferingPixels(gameShot, bareShot);
            for (int i = 0; i < WarmupFrames; i++) bare.DrawFrame();

            // Game and bare take turns in blocks, so a burst of load on the machine falls on both alike.
            var game = new List<double>();
            var draw = new List<double>();
            var phases = new List<FramePhases>();
            var bareTimes = new List<double>();
            int blocks = Math.Max(1, frames / Block);
            for (int b = 0; b < blocks; b++)
            {
                for (int i = 0; i < Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.StepFrame();
                    game.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    draw.Add(host.Renderer.LastRenderMilliseconds);
                    phases.Add(host.Renderer.LastPhases);
                }
                host.Renderer.ShowPending(); // the game's last frame goes to the screen before the bare program draws
                for (int i = 0; i < Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bare.DrawFrame();
                    bareTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            var (gm, gp) = Stats(game);
            var (dm, _) = Stats(draw);
            var (tm, tp) = Stats(game.Select((g, i) => g - draw[i]).ToList());
            var (bm, bp) = Stats(bareTimes);
            // Each turn of the game against the bare program's turn right after it: the machine's speed drifts
            // over seconds, so turns side by side compare like with like.
            var turns = new List<double>(blocks);
            for (int b = 0; b < blocks; b++)
                turns.Add(Stats(game.GetRange(b * Block, Block)).Median / Stats(bareTimes.GetRange(b * Block, Block)).Median);
            var (turnRatio, _) = Stats(turns);
            Console.WriteLine($"render {w}x{h}: game median {gm:0.00} ms, p95 {gp:0.00} ms (drawing alone {dm:0.00} ms, the rest of the frame {tm:0.00} ms, p95 {tp:0.00} ms); " +
                              $"bare median {bm:0.00} ms, p95 {bp:0.00} ms; game/bare {gm / bm:0.00} (turn by turn {turnRatio:0.00})");
            Console.WriteLine($"render {w}x{h}: {counts.MeshDraws} mesh draws, {counts.Vertices} vertices, {counts.Triangles} triangles, " +
                              $"{counts.Glyphs} glyphs; 3D at {record.RenderScale * 100:0}% ({host.Renderer.RenderScale}; " +
                              $"{host.Renderer.CurrentRenderFactor * 100:0}% at the end); {merged} static groups merged, {hidden} hidden behind others");
            double P(Func<FramePhases, double> f) => Stats(phases.Select(f).ToList()).Median;
            Console.WriteLine($"render {w}x{h}: game drawing by phase (medians): scene walk {P(p => p.Collect):0.00} ms, meshes {P(p => p.Meshes):0.00} ms, " +
                              $"3D labels {P(p => p.WorldText):0.00} ms, canvas {P(p => p.Canvas):0.00} ms, swap {P(p => p.Swap):0.00} ms");
            Console.WriteLine($"render {w}x{h}: the same frame drawn with and without skipping what is hidden ({hiddenNow} meshes) or turned away ({turnedAway} merged triangles): {differing} pixels differ");
            Console.WriteLine($"render {w}x{h}: the recorded frame drawn by the game and by the bare program: {bareDiffers} pixels differ");
            Console.WriteLine($"render {w}x{h}: bare frame by parts: " + string.Join(", ", BreakDown.Select(p =>
                $"{p.Name} {Median(frames, () => bare.DrawFrame(p.Parts)):0.00} ms")));
        }
        return 0;
    }

    /// <summary>One frame drawn twice with the game standing still, skipping hidden meshes and turned-away merged faces and not: what was skipped, and the pixels that differ.</summary>
    private static (int Hidden, int TurnedAway, int Differing) CheckSkipping(RaylibRenderer renderer, string dir, int w)
    {
        string culled = Path.Combine(dir, $"culled-{w}.png"), all = Path.Combine(dir, $"all-{w}.png");
        // Triangles with every mesh in view sent, with and without leaving out the merged faces turned away.
        renderer.OcclusionCulling = false;
        renderer.Render();
        int triangles = renderer.LastFrameCounts.Triangles;
        renderer.CaptureNextFrame(culled);
        renderer.OcclusionCulling = true;
        renderer.Render();
        int hidden = renderer.HiddenLastFrame;
        renderer.OcclusionCulling = false;
        renderer.FacingCulling = false;
        renderer.CaptureNextFrame(all);
        renderer.Render();
        int turnedAway = renderer.LastFrameCounts.Triangles - triangles;
        renderer.OcclusionCulling = true;
        renderer.FacingCulling = true;
        return (hidden, turnedAway, FrameCapture.DifferingPixels(culled, all));
    }

    private static readonly (string Name, BareReplay.Parts Parts)[] BreakDown =
    {
        ("clear and swap", BareReplay.Parts.None),
        ("meshes", BareReplay.Parts.Meshes),
        ("canvas", BareReplay.Parts.Canvas),
        ("all", BareReplay.Parts.All),
    };

    private static double Median(int frames, Action frame)
    {
        for (int i = 0; i < 20; i++) frame();
        var ms = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return Stats(ms).Median;
    }

    /// <summary>Sets the window size and draws until the framebuffer has it (the X server answers a frame or two later).</summary>
    private static void Resize(int w, int h, Action frame)
    {
        Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 200 && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h); i++) frame();
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
            Console.Error.WriteLine($"render: the window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, not {w}x{h}");
    }

    private static (double Median, double P95) Stats(List<double> ms)
    {
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)]);
    }
}
