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

    /// <summary>Kills in the campaign; the longer one (tools/kill-campaign.sh) sets GIZMO_KILLS.</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("GIZMO_KILLS"), out int n) && n >= 6 ? n : 30;

    /// <summary>What the shopkeeper printed after an event (or at start, "restored").</summary>
    private sealed record Line(string Event, float Cash, float Delta, int Bought, int Sold, int Goods, int Kept, int Shelves, int[] Crates)
    {
        public static Line? Parse(string text)
        {
            int at = text.IndexOf("LEDGER ", StringComparison.Ordinal);
            if (at < 0) return null;
            var f = text[(at + 7)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
            float F(string k) => float.Parse(f[k], System.Globalization.CultureInfo.InvariantCulture);
            return new Line(f["event"], F("cash"), F("delta"), int.Parse(f["bought"]), int.Parse(f["sold"]), int.Parse(f["goods"]),
                int.Parse(f["kept"]), int.Parse(f["shelves"]), f["crates"].Length == 0 ? Array.Empty<int>() : f["crates"].Split(',').Select(int.Parse).ToArray());
        }
    }

    /// <summary>The test's own books: money from the amounts of each event, goods from crates bought and items sold.</summary>
    private sealed class Ledger
    {
        public float Cash = 4000f;
        public int Goods;
        public Line? Last;
        /// <summary>Goods a restart found beyond the books (or, below 0, short of them); 0 when nothing is lost or doubled.</summary>
        public int Drift;

        public void Book(Line line, string where)
        {
            Cash += line.Delta;
            Goods += 12 * line.Bought - line.Sold;
            Assert.True(Math.Abs(line.Cash - Cash) < 0.011f, $"{where}: the game shows ${line.Cash:0.00} after {line.Event}, the books say ${Cash:0.00}");
            Assert.True(line.Goods == Goods, $"{where}: the game holds {line.Goods} goods after {line.Event}, the books say {Goods}");
            Last = line;
        }

        /// <summary>A restart shows what the last event left: every crate bought, the shelves, the money and the goods.</summary>
        public void Check(Line restored, string where)
        {
            Assert.True(Math.Abs(restored.Cash - Cash) < 0.011f, $"{where}: restarted with ${restored.Cash:0.00}, the books say ${Cash:0.00}");
            int kept = Last?.Kept ?? Goods;
            Drift += restored.Goods - Goods;
            Assert.True(restored.Goods == Goods, $"{where}: restarted with {restored.Goods} goods, the books say {Goods} (the game's records kept {kept})");
            Assert.True(restored.Shelves >= 3, $"{where}: restarted with {restored.Shelves} shelves");
            if (Last != null)
            {
                Assert.True(restored.Shelves == Last.Shelves, $"{where}: restarted with {restored.Shelves} shelves, {Last.Shelves} stood");
                var missing = Last.Crates.Except(restored.Crates).ToArray();
                Assert.True(missing.Length == 0, $"{where}: crates {string.Join(",", missing)} were bought and are gone");
                // More only where goods customers held went back into a crate: the goods above say no more came back.
                Assert.True(restored.Crates.Length >= Last.Crates.Length, $"{where}: {restored.Crates.Length} crates came back, {Last.Crates.Length} were there");
            }
        }
    }

    [PosixDisplayFact]
    public void Killed_at_seeded_moments_of_play_every_restart_keeps_what_was_paid_for()
    {
        var random = new Random(20261224);
        var wall = Stopwatch.StartNew();
        int kills = Kills, newGames = Math.Max(3, kills / 6);
        var afterEvents = new Dictionary<string, int>();
        var aimed = new Dictionary<string, int>();
        string[] wanted = { "purchase", "placement", "stocking", "sale" };
        // Shelves can be placed only while there is floor for them: placements early, the rest in turn.
        string[] rotation = { "purchase", "placement", "stocking", "sale", "placement", "purchase", "sale", "stocking" };

        // A new game, killed at a random moment of its first seconds, each in a fresh folder: it comes back with
        // its three starting shelves and the cash it had (once, 23 of 28 such kills lost the shelves for good).
        for (int run = 1; run <= newGames; run++)
        {
            Dispose();
            var books = new Ledger();
            int moment = random.Next(300, 3500);
            WithGame(game => KillAt(game, books, afterEvent: null, TimeSpan.FromMilliseconds(moment), $"new game {run}"), "--autoplay", run.ToString());
            AssertEverySaveParses($"new game {run}");
            WithGame(game => books.Check(WaitForLine(game, $"new game {run}, restarted"), $"new game {run}"), "--autoplay", "999");
        }

        // A played save that grows from run to run, killed right after events of each kind and at random moments.
        Dispose();
        var ledger = new Ledger();
        for (int run = 1; run <= kills - newGames; run++)
        {
            string where = $"played save, kill {run}";
            // Two runs in three are killed right after an event, the third at a random moment. A kind not met yet
            // comes first, so a slow machine that misses one still meets every kind.
            string? after = run % 3 == 0 ? null
                : wanted.FirstOrDefault(k => !afterEvents.ContainsKey(k) && aimed.GetValueOrDefault(k) < 3) ?? rotation[(run * 2 / 3) % rotation.Length];
            if (after != null) aimed[after] = aimed.GetValueOrDefault(after) + 1;
            string lastLog = "";
            int moment = random.Next(200, 2000);
            WithGame(game =>
            {
                var restored = WaitForLine(game, where + ", start");
                if (run > 1) ledger.Check(restored, where);
                ledger.Last = restored;
                string hit = KillAt(game, ledger, after, TimeSpan.FromMilliseconds(moment), where);
                if (hit != "time") afterEvents[hit] = afterEvents.GetValueOrDefault(hit) + 1;
                lastLog = game.Log;
                output.WriteLine($"{where}: killed {(hit == "time" ? "at a random moment" : "right after " + hit)}; " +
                                 $"${ledger.Cash:0.00}, {ledger.Goods} goods, {ledger.Last?.Crates.Length} crates, {ledger.Last?.Shelves} shelves");
            }, "--autoplay", (100 + run).ToString());
            AssertEverySaveParses(where);
            Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
            int onDisk = GoodsOnDisk(), kept = ledger.Last?.Kept ?? ledger.Goods;
            Assert.True(onDisk == kept, $"{where}: the files hold {onDisk} goods, the game kept {kept}; its last lines:\n{LastLines(lastLog, 12)}");
        }
        WithGame(game => ledger.Check(WaitForLine(game, "the last restart"), "the last restart"), "--autoplay", "1000");

        output.WriteLine($"{kills} kills in {wall.Elapsed.TotalSeconds:0} s; right after an event: " +
                         string.Join(", ", afterEvents.Select(e => $"{e.Key} {e.Value}")) +
                         $"; final ${ledger.Cash:0.00}, {ledger.Goods} goods; goods found beyond the books at restarts: {ledger.Drift}");
        Assert.True(afterEvents.Values.Sum() >= 10, "fewer than 10 kills landed right after an event");
        foreach (var kind in wanted) Assert.True(afterEvents.ContainsKey(kind), $"no kill landed right after a {kind}");
    }

    /// <summary>
    /// Runs one game. A virtual display resets when its last client leaves, and a game starting in that moment is
    /// refused before it has done anything: that start is tried again.
    /// </summary>
    private void WithGame(Action<Child> play, params string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            using var game = Launch(args);
            try
            {
                play(game);
                return;
            }
            catch (Exception) when (attempt < 4 && game.Process.HasExited && game.Log.Contains("Could not connect to the display", StringComparison.Ordinal))
            {
                output.WriteLine("the display refused a start; starting again");
                Thread.Sleep(300);
            }
        }
    }

    /// <summary>
    /// Reads the ledger until the wanted event (then kills at once) or until the moment; books every line. A kill
    /// never lands between a save and the ledger line that reports it (the books could not know that event): at the
    /// moment, it waits for that line first. It may land anywhere else: mid-stocking, with customers walking about.
    /// </summary>
    private string KillAt(Child game, Ledger books, string? afterEvent, TimeSpan moment, string where)
    {
        var until = DateTime.UtcNow + (afterEvent != null ? TimeSpan.FromSeconds(20) : moment);
        var latest = until + TimeSpan.FromSeconds(3);
        string hit = "time";
        bool savedUnreported = false;
        while (DateTime.UtcNow < until || (savedUnreported && DateTime.UtcNow < latest))
        {
            if (game.TryTakeLine(out var text))
            {
                if (text.Contains("Save point:", StringComparison.Ordinal) || text.Contains("Saving:", StringComparison.Ordinal))
                {
                    savedUnreported = true;
                    continue;
                }
                var line = Line.Parse(text);
                if (line == null) continue;
                savedUnreported = false;
                if (line.Event == "restored") { books.Last ??= line; continue; }
                books.Book(line, where);
                if (line.Event == afterEvent) { hit = line.Event; break; }
                continue;
            }
            Assert.False(game.Process.HasExited, $"{where}: the game stopped on its own:\n{game.Log}");
            Thread.Sleep(1);
        }
        try { game.Process.Kill(); } // SIGKILL: no handler, no tear-down
        catch (InvalidOperationException) { }
        game.Process.WaitForExit(10_000);
        // Lines already printed before the kill landed are events the game saved: book them too.
        while (game.TryTakeLine(out var late))
            if (Line.Parse(late) is { Event: not "restored" } line) books.Book(line, where);
        return hit;
    }

    private static Line WaitForLine(Child game, string where)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (game.TryTakeLine(out var text) && Line.Parse(text) is { Event: "restored" } line) return line;
            if (game.Process.HasExited) break;
            Thread.Sleep(5);
        }
        throw new Xunit.Sdk.XunitException($"{where}: the game never said what it restored:\n{game.Log}");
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

    /// <summary>Items in the crate and shelf records, read straight from the files.</summary>
    private int GoodsOnDisk()
    {
        int n = 0;
        foreach (var name in new[] { "CrateData", "ShelfData" })
        {
            string path = Path.Combine(DataDir, name);
            if (!File.Exists(path)) continue;
            foreach (var (_, record) in JsonNode.Parse(File.ReadAllBytes(path))!.AsObject())
                n += record!["totalItems"]!.GetValue<int>();
        }
        return n;
    }

    private static string LastLines(string log, int n) => string.Join("\n", log.Split('\n').Where(l => l.Contains("LEDGER") || l.Contains("Save point")).TakeLast(n));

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

    private sealed class Child(Process process, StringBuilder log, System.Collections.Concurrent.ConcurrentQueue<string> lines) : IDisposable
    {
        public Process Process { get; } = process;

        public bool TryTakeLine(out string line) => lines.TryDequeue(out line!);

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
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var process = new Process { StartInfo = info };
        DataReceivedEventHandler take = (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
            lines.Enqueue(e.Data);
        };
        process.OutputDataReceived += take;
        process.ErrorDataReceived += take;
        Assert.True(process.Start(), "the game did not start");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new Child(process, log, lines);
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
