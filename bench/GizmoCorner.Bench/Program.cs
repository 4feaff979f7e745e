using BenchmarkDotNet.Running;

namespace GizmoCorner.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet for the in-process benchmarks; <c>--render-frames N</c> instead opens the window and
    /// times N real frames (a window does not suit BenchmarkDotNet's process-per-benchmark runs).
    /// </summary>
    public static int Main(string[] args)
    {
        int at = Array.IndexOf(args, "--render-frames");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !int.TryParse(args[at + 1], out int frames) || frames < 1)
            {
                Console.Error.WriteLine("--render-frames needs a positive number of frames.");
                return 2;
            }
            var rest = args.Where((_, i) => i != at && i != at + 1).ToArray();
            return RenderBench.Run(frames, rest);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
