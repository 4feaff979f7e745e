using BenchmarkDotNet.Running;

namespace GizmoCorner.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet for the in-process benchmarks; <c>--render-frames N</c> instead opens the window and
    /// times N real frames (a window does not suit BenchmarkDotNet's process-per-benchmark runs);
    /// <c>--customer-day</c> plays whole headless business days and prints the customers' figures;
    /// <c>--headless-day N</c> times a business day of a store with N full shelves against real time.
    /// </summary>
    public static int Main(string[] args)
    {
        int headless = Array.IndexOf(args, "--headless-day");
        if (headless >= 0)
        {
            if (headless + 1 >= args.Length || !int.TryParse(args[headless + 1], out int shelves) || shelves < 1)
            {
                Console.Error.WriteLine("--headless-day needs a number of shelves.");
                return 2;
            }
            int rep = Array.IndexOf(args, "--repeat");
            int repeats = rep >= 0 && rep + 1 < args.Length && int.TryParse(args[rep + 1], out int r) && r > 0 ? r : 3;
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
        int day = Array.IndexOf(args, "--customer-day");
        if (day >= 0)
        {
            int days = day + 1 < args.Length && int.TryParse(args[day + 1], out int n) && n > 0 ? n : 1;
            int seed = day + 2 < args.Length && int.TryParse(args[day + 2], out int s) ? s : 7;
            return CustomerDayRun.Run(days, seed, args.Contains("moves"), args.Contains("slow"), args.Contains("stocked"), args.Contains("lax"));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
