/*
 * Checks the log file's life over a run: old files are rotated when a log opens, lines are
 * filtered by level while it is open, and disposing of it ends the writing. Log is static, so
 * whatever a test opens must be closed before the next step that depends on it.
 */
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Desktop.Tests;

public class GameLogTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gizmo-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string LogFile(string name) => Path.Combine(_dir, GameLog.FolderName, name);

    [Fact]
    public void Each_run_starts_a_new_file_and_only_the_last_few_runs_are_kept()
    {
        for (int run = 1; run <= GameLog.RunsKept + 2; run++)
        {
            // Disposed at the end of each pass, so one run's file is closed before the next run
            // rotates it.
            using var log = GameLog.Open(_dir, LogLevel.Info);
            Assert.Equal(LogFile(GameLog.FileName), log.Path);
            Log.Info($"run {run}");
        }

        Assert.Contains($"run {GameLog.RunsKept + 2}", File.ReadAllText(LogFile(GameLog.FileName)));
        Assert.Contains($"run {GameLog.RunsKept + 1}", File.ReadAllText(LogFile("game.1.log")));
        // With N files kept and N + 2 runs made, the oldest file holds run (N + 2) - (N - 1) = 3;
        // runs 1 and 2 are gone.
        Assert.Contains("run 3", File.ReadAllText(LogFile($"game.{GameLog.RunsKept - 1}.log")));
        Assert.Equal(GameLog.RunsKept, Directory.GetFiles(Path.Combine(_dir, GameLog.FolderName)).Length);
    }

    [Fact]
    public void The_level_filters_the_file_but_the_crash_report_lines_keep_everything_up_to_the_limit()
    {
        // Remembered because this setting is static: closing the log must leave it as it was
        // before Open.
        bool stderrBefore = Log.WriteToStandardError;
        using (var log = GameLog.Open(_dir, LogLevel.Warning))
        {
            for (int i = 0; i < GameLog.RecentLinesKept + 50; i++) Log.Info($"line {i}");
            Log.Warning("a warning");
            Log.Error("an error");

            var recent = log.RecentLines();
            Assert.Equal(GameLog.RecentLinesKept, recent.Count);
            Assert.EndsWith("ERROR: an error", recent[^1]);
            Assert.EndsWith($"INFO: line {GameLog.RecentLinesKept + 50 - (GameLog.RecentLinesKept - 2)}", recent[0]);
        }
        Assert.Equal(stderrBefore, Log.WriteToStandardError);

        var file = File.ReadAllLines(LogFile(GameLog.FileName));
        Assert.Equal(2, file.Length);
        Assert.EndsWith("WARNING: a warning", file[0]);
        Assert.EndsWith("ERROR: an error", file[1]);

        // Closed, it writes nothing more.
        Log.Error("after the run");
        Assert.Equal(2, File.ReadAllLines(LogFile(GameLog.FileName)).Length);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_console_log()
    {
        Directory.CreateDirectory(_dir);
        // A file already holding the folder's name makes creating the folder fail.
        File.WriteAllText(Path.Combine(_dir, GameLog.FolderName), "a file where the folder should be");
        // Capturing starts before Open, because the warning is logged during that call.
        using var capture = Log.Capture();
        using var log = GameLog.Open(_dir, LogLevel.Info);
        Assert.Null(log.Path);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("No log file this run"));
    }
}
