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
        int day = Array.IndexOf(args, "--headless-day");
        if (day >= 0)
        {
            if (day + 1 >= args.Length || !int.TryParse(args[day + 1], out int shelves) || shelves < 1)
            {
                Console.Error.WriteLine("--headless-day needs a number of shelves.");
                return 2;
            }
            int rep = Array.IndexOf(args, "--repeat");
            int repeats = rep >= 0 && rep + 1 < args.Length && int.TryParse(args[rep + 1], out int n) && n > 0 ? n : 3;
            return HeadlessDayBench.Run(shelves, repeats);
        }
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
