/*
 * Steps the desktop host frame by frame, timing each step, and prints a summary of the sorted
 * times. Run parses the options first: a stage hands the work to StoreComparison, otherwise one
 * window is opened, warmed up and measured. Both routes use the same temporary data folder, which
 * is deleted last, after the host has been disposed.
 */
using System.Diagnostics;
using GizmoCorner.Desktop.Demo;
using GizmoCorner.Desktop.Hosting;

namespace GizmoCorner.Bench;

/// <summary>
/// Times whole frames of the real window (input, game tick, drawing, buffer swap) with no frame cap, after a
/// warm-up, and prints the median and 95th percentile. Default: the demo room at 1280×720;
/// <c>--scene NAME</c>, <c>--width</c> and <c>--height</c> pick something else. With <c>--stage NAME</c>
/// (the largest store, say) it instead compares the game with the bare program at 1280×720 and 1920×1080.
/// </summary>
public static class RenderBench
{
    public const int WarmupFrames = 30;

    public static int Run(int frames, string[] args)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "gizmo-renderbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = HostOptions.Parse(args);
            if (options.Stage != null) return StoreComparison.Run(frames, options, dataDir);
            options.Uncapped = true;
            options.Frames = null;
            options.DataDir = dataDir;
            SceneCatalog.RegisterAll();
            string scene = options.Scene ?? DemoRoomScene.Name;
            SceneCatalog.ChooseFirstScene(scene);

            using var host = DesktopHost.Open(options, dataDir);
            host.Start(scene);
            for (int i = 0; i < WarmupFrames; i++) host.StepFrame();

            // Allocated before the counters are read, so the arrays do not count towards the bytes
            // per frame.
            var ms = new double[frames];
            var drawMs = new double[frames];
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            int gcBefore = GC.CollectionCount(0);
            int run = 0;
            for (; run < frames; run++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bool more = host.StepFrame();
                ms[run] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                drawMs[run] = host.Renderer.LastRenderMilliseconds;
                // The frame that reports the end was timed too, so it is counted before leaving.
                if (!more) { run++; break; }
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            int collections = GC.CollectionCount(0) - gcBefore;

            var (collected, drawn) = host.Renderer.LastFrameMeshes;
            // Sorts only the filled entries, as zeros left by an early end would pull the figures
            // down. Each array is sorted by itself, so the two medians may come from different
            // frames.
            Array.Sort(ms, 0, run);
            Array.Sort(drawMs, 0, run);
            double median = ms[run / 2];
            // Nearest rank: of 200 frames index 189; of 10, ceil(9.5) - 1 = 9, the slowest.
            double p95 = ms[Math.Min(run - 1, (int)Math.Ceiling(run * 0.95) - 1)];
            Console.WriteLine($"render: scene {scene}, {options.Width}x{options.Height}, {run} frames after {WarmupFrames} warm-up");
            Console.WriteLine($"render: median {median:0.00} ms, p95 {p95:0.00} ms ({1000.0 / median:0} fps at the median)");
            Console.WriteLine($"render: drawing alone median {drawMs[run / 2]:0.00} ms; {drawn} of {collected} meshes in view");
            Console.WriteLine($"render: {allocated / (double)run:0} bytes allocated per frame, {collections} gen-0 collections");
            return 0;
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("render: no window: " + e.Message);
            return 1;
        }
        finally
        {
            // A folder that was never created also raises an IOException, so the exit code still
            // gets through.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
