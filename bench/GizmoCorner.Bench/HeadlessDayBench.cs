using System.Diagnostics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;

namespace GizmoCorner.Bench;

/// <summary>
/// A whole business day of the real game without a window: a returning player's store with every section and
/// <c>N</c> full shelves opens at nine, customers come as the spawner sends them, and a quick cashier sends the
/// one at the head of the line on its way as soon as it stands there. Prints how many times faster than real
/// time the day ran (simulated seconds over wall seconds), over several repeats.
/// </summary>
public static class HeadlessDayBench
{
    public static int Run(int shelves, int repeats)
    {
        var ratios = new List<double>();
        for (int r = 0; r < repeats; r++)
        {
            var (ratio, simulated, wall, served) = OneDay(shelves);
            ratios.Add(ratio);
            Console.WriteLine($"day: {shelves} shelves, {simulated:0} s simulated in {wall:0.00} s wall = {ratio:0}x real time, {served} customers served");
        }
        ratios.Sort();
        Console.WriteLine($"day: median {ratios[ratios.Count / 2]:0}x real time over {repeats} days (min {ratios[0]:0}x, max {ratios[^1]:0}x)");
        return 0;
    }

    private static (double Ratio, double Simulated, double Wall, int Served) OneDay(int shelves)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-daybench-" + Guid.NewGuid().ToString("N"), "GizmoCorner");
        GameStatics.ResetForNewRun();
        Showcase.LargestStoreShelves = shelves;
        Showcase.LargestStoreCustomers = Showcase.NoCustomerCap;
        try
        {
            using var host = new HeadlessHost(seed: 7, dataFolder: folder);
            Showcase.Arm(Showcase.LargestStore);
            GameScenes.RegisterAll();
            host.Start(GameScenes.Splash);
            host.StepUntil(() => Showcase.IsReady, 30f, "the store to open");
            var day = SceneObject.FindFirst<DayManager>()!;
            var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
            int served = 0;
            double start = host.SimulatedSeconds;
            var wall = Stopwatch.StartNew();
            double nextServe = 0;
            while (day.startDayFlag)
            {
                host.Tick(HeadlessHost.Step60);
                if (host.SimulatedSeconds < nextServe) continue;
                nextServe = host.SimulatedSeconds + 0.6;
                var line = counter.l_customers;
                if (line.Count > 0 && !line[0].counterLook) { line[0].GoToExitDoor(); served++; }
            }
            wall.Stop();
            double simulated = host.SimulatedSeconds - start;
            return (simulated / wall.Elapsed.TotalSeconds, simulated, wall.Elapsed.TotalSeconds, served);
        }
        finally
        {
            Showcase.Disarm();
            Showcase.LargestStoreShelves = StoreStaging.MaxShelves;
            GameStatics.ResetForNewRun();
            try { Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true); } catch (IOException) { }
        }
    }
}
