using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using GizmoCorner.Desktop.Hosting;
using Xunit.Abstractions;

namespace GizmoCorner.Desktop.Tests;

/// <summary>
/// The built game as a child process, in a window: killed outright at random moments it never leaves a save
/// that cannot be read, and it starts again on what it left; asked to stop by SIGTERM or SIGINT it quits in order.
/// </summary>
public class KillTests(ITestOutputHelper output) : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "gizmo-kill-" + Guid.NewGuid().ToString("N"));

    private string DataDir => Path.Combine(_root, "GizmoCorner");

    /// <summary>Every save the game may write; the shop level sits beside the data folder, in "NAME /".</summary>
    private IEnumerable<string> SavePaths()
    {
        foreach (var name in new[] { "prefs.json", "ShelfPrices", "ShelfData", "CrateData", "CratePool", "ShelfPool", "ShelfBox",
                     "LicenseLevel", "SectionLevel", "DayTime", "Ledger" })
            yield return Path.Combine(DataDir, name);
        yield return DataDir + " /ShopLevel";
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    [PosixDisplayFact]
    public void Killed_at_random_moments_the_saves_still_parse_and_the_game_starts_again()
    {
        // One orderly run first, so every tear-down file exists and each kill can land on a full set.
        Assert.Equal(0, RunToEnd("--frames", "90"));

        var random = new Random(20261223);
        for (int run = 1; run <= 5; run++)
        {
            int millis = random.Next(1000, 4001);
            // Every other run is killed in the middle of quitting, where the most files are written at once.
            int duringQuit = run % 2 == 0 ? random.Next(0, 61) : -1;
            using (var game = Launch())
            {
                Thread.Sleep(millis);
                Assert.False(game.Process.HasExited, $"run {run}: the game stopped on its own before the kill:\n{game.Log}");
                if (duringQuit >= 0)
                {
                    Assert.Equal(0, SendSignal(game.Process.Id, SigTerm));
                    Thread.Sleep(duringQuit);
                }
                try { game.Process.Kill(); } // SIGKILL: no handler, no tear-down
                catch (InvalidOperationException) { } // it finished quitting first
                game.Process.WaitForExit(10_000);
            }
            output.WriteLine(duringQuit >= 0
                ? $"run {run}: SIGTERM after {millis} ms, SIGKILL {duringQuit} ms later"
                : $"run {run}: SIGKILL after {millis} ms");
            AssertEverySaveParses($"after kill {run}");

            // It starts again, and finds nothing it has to put aside as unreadable.
            Assert.Equal(0, RunToEnd("--frames", "30"));
            Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
            if (Directory.Exists(DataDir + " ")) Assert.Empty(Directory.GetFiles(DataDir + " ", "*.corrupt-*"));
        }
    }

    [PosixDisplayTheory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void A_quit_signal_ends_the_frame_then_quits_in_order(int signal)
    {
        using var game = Launch();
        // The first frames write the preferences; the clock and the shop level restore a second later, and
        // only from then on do they save themselves at tear-down.
        var prefs = Path.Combine(DataDir, "prefs.json");
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(prefs) && DateTime.UtcNow < until && !game.Process.HasExited) Thread.Sleep(50);
        Assert.True(File.Exists(prefs), "the game never wrote its preferences:\n" + game.Log);
        Thread.Sleep(2500);
        Assert.False(File.Exists(Path.Combine(DataDir, "DayTime")), "the clock was saved before any tear-down");

        Assert.Equal(0, SendSignal(game.Process.Id, signal));
        Assert.True(game.Process.WaitForExit(20_000), "the game did not stop after the signal");
        game.Process.WaitForExit(); // drains the output
        output.WriteLine(game.Log);
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains("a quit signal arrived", game.Log);

        // The tear-down saves are there, and whole.
        foreach (var name in new[] { "DayTime", "ShelfData", "ShelfPool" })
            Assert.True(File.Exists(Path.Combine(DataDir, name)), $"{name} was not written at tear-down");
        Assert.True(File.Exists(DataDir + " /ShopLevel"), "the shop level was not written at tear-down");
        AssertEverySaveParses("after the signal");
    }

    private void AssertEverySaveParses(string when)
    {
        foreach (var path in SavePaths())
        {
            if (!File.Exists(path)) continue;
            var bytes = File.ReadAllBytes(path);
            JsonNode? node;
            try { node = JsonNode.Parse(bytes); }
            catch (System.Text.Json.JsonException e) { throw new Xunit.Sdk.XunitException($"{when}: {path} does not parse: {e.Message}"); }
            Assert.True(node is JsonObject, $"{when}: {path} does not hold a JSON object");
        }
    }

    private int RunToEnd(params string[] extra)
    {
        using var game = Launch(extra);
        Assert.True(game.Process.WaitForExit(60_000), "the game did not finish its frames:\n" + game.Log);
        game.Process.WaitForExit();
        if (game.Process.ExitCode != 0) output.WriteLine(game.Log);
        return game.Process.ExitCode;
    }

    private sealed class Child(Process process, StringBuilder log) : IDisposable
    {
        public Process Process { get; } = process;

        public string Log
        {
            get
            {
                lock (log) return log.ToString();
            }
        }

        public void Dispose()
        {
            try { if (!Process.HasExited) Process.Kill(); } catch (InvalidOperationException) { }
            Process.Dispose();
        }
    }

    /// <summary>The desktop game built beside this test, on the store scene and this test's data folder.</summary>
    private Child Launch(params string[] extra)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "GizmoCorner.Desktop.dll");
        Assert.True(File.Exists(game), $"no built game at {game}");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--data-dir", DataDir, "--scene", "Gameplay", "--width", "640", "--height", "360" }) info.ArgumentList.Add(a);
        foreach (var a in extra) info.ArgumentList.Add(a);

        var log = new StringBuilder();
        var process = new Process { StartInfo = info };
        DataReceivedEventHandler take = (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
        };
        process.OutputDataReceived += take;
        process.ErrorDataReceived += take;
        Assert.True(process.Start(), "the game did not start");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new Child(process, log);
    }
}

/// <summary>Signals are sent through libc: these tests need a POSIX system as well as a display.</summary>
public sealed class PosixDisplayFactAttribute : FactAttribute
{
    public PosixDisplayFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Sends POSIX signals; not on Windows.";
        else if (DisplayCheck.Problem() is { } problem) Skip = problem;
    }
}

public sealed class PosixDisplayTheoryAttribute : TheoryAttribute
{
    public PosixDisplayTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Sends POSIX signals; not on Windows.";
        else if (DisplayCheck.Problem() is { } problem) Skip = problem;
    }
}
