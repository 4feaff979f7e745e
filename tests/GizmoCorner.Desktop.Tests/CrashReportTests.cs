using System.Text.Json.Nodes;
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game;
using Xunit.Abstractions;

namespace GizmoCorner.Desktop.Tests;

/// <summary>An error in the frame loop, forced through the host's test hook, in the real window.</summary>
public class CrashReportTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gizmo-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SceneManager.ClearRegistrations();
        foreach (var d in new[] { _dir, Path.Combine(_dir, "data ") })
            try { Directory.Delete(d, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [DisplayFact]
    public void An_error_in_the_store_saves_writes_a_crash_report_and_a_last_screen_and_exits_non_zero()
    {
        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "last.png");
        // Two and a half seconds in, the clock and the shop level have restored and save themselves at tear-down.
        int code = Program.Run(new[]
        {
            "--scene", "Gameplay", "--width", "640", "--height", "360", "--data-dir", data,
            "--test-crash-after-frames", "150", "--screenshot", shot,
        });
        Assert.Equal(Program.ExitCrashed, code);

        // The report, beside the saves, with every field a player would send.
        var report = Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*.txt"));
        var text = File.ReadAllText(report);
        output.WriteLine(text);
        Assert.Matches(@"(?m)^Time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d", text);
        Assert.Contains("Version: " + GameVersion.Full, text);
        Assert.Matches(@"(?m)^OS: \S+", text);
        Assert.Matches(@"(?m)^GL renderer: (?!unknown)\S+", text);
        Assert.Contains(nameof(TestCrashException) + ": Test crash after frame 150", text);
        Assert.Contains("at GizmoCorner.Desktop.Hosting.DesktopHost.StepFrame", text);
        Assert.Matches(@"Last \d+ log lines:", text);
        Assert.Contains("First frame drawn", text); // a line logged long before the error

        // The ordinary tear-down ran: the files only it writes are there, and whole.
        foreach (var save in new[] { Path.Combine(data, "DayTime"), Path.Combine(data, "ShelfData"), data + " /ShopLevel" })
        {
            Assert.True(File.Exists(save), $"{save} was not saved after the error");
            Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(save)));
        }

        // The log file has the error and where the report went.
        var log = File.ReadAllText(Path.Combine(data, GameLog.FolderName, GameLog.FileName));
        Assert.Contains("The game stopped on an error", log);

        // The last screen was drawn: not a blank window.
        var pic = PictureCheck.Summarise(shot);
        output.WriteLine(pic.Describe);
        Assert.Equal((640, 360), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours >= 3 && pic.LargestShare < 0.995f, "blank last screen: " + pic.Describe);
    }
}
