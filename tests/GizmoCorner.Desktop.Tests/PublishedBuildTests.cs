/*
 * Starts the published executable as a child process and judges it by its exit code, its output
 * and the files it leaves. Run does the launching for the tests that need a running game, and the
 * remaining test only reads the published folder. PublishedBuildFactAttribute skips the tests
 * unless the folder variable is set and a display is usable, which is why the code after it can
 * read the variable without a null check.
 */
using System.Diagnostics;
using System.Text;
using GizmoCorner.Desktop.Hosting;
using Xunit.Abstractions;

namespace GizmoCorner.Desktop.Tests;

/// <summary>
/// The release build (build/publish.sh) run from its own folder, as a player starts it: no SDK, no dotnet on the
/// path. CI publishes linux-x64 first and names its folder in GIZMO_PUBLISHED_GAME; without it these are skipped.
/// </summary>
public class PublishedBuildTests(ITestOutputHelper output) : IDisposable
{
    public const string FolderVariable = "GIZMO_PUBLISHED_GAME";

    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this folder or find each
    /// other's logs and reports.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gizmo-published-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so clean-up cannot fail a test that wrote nothing.
        foreach (var d in new[] { _dir, Path.Combine(_dir, "data ") })
            try { Directory.Delete(d, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [PublishedBuildFact]
    public void The_published_game_starts_from_its_folder_and_draws_its_first_screen()
    {
        var data = Path.Combine(_dir, "data");
        var shot = Path.Combine(_dir, "first.png");
        var (code, log) = Run("--data-dir", data, "--frames", "120", "--screenshot", shot);
        output.WriteLine(log);
        Assert.Equal(0, code);

        var pic = PictureCheck.Summarise(shot);
        output.WriteLine(pic.Describe);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        // With 48 x 27 = 1296 samples, a share below 0.995 means that at least 7 samples differ
        // from the commonest colour.
        Assert.True(pic.DistinctColours >= 4 && pic.LargestShare < 0.995f, "blank picture: " + pic.Describe);

        var file = File.ReadAllText(Path.Combine(data, GameLog.FolderName, GameLog.FileName));
        Assert.Contains("UI font (regular):", file); // a TrueType font, not the built-in bitmap one
        Assert.Contains("ran the 120 frames asked for", file);
    }

    [PublishedBuildFact]
    public void The_published_game_writes_a_crash_report_on_an_error()
    {
        var data = Path.Combine(_dir, "data");
        // The crash is due at frame 20, long before the 600 frames run out, so a normal end cannot
        // be mistaken for it.
        var (code, log) = Run("--data-dir", data, "--frames", "600", "--test-crash-after-frames", "20");
        output.WriteLine(log);
        Assert.Equal(Program.ExitCrashed, code);
        var report = Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*.txt"));
        Assert.Contains(report, log); // the player is told where it is
        Assert.Contains(nameof(TestCrashException), File.ReadAllText(report));
    }

    [PublishedBuildFact]
    public void The_published_folder_carries_its_readme_licences_and_desktop_entry()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable)!;
        string Text(string name) => File.ReadAllText(Path.Combine(folder, name));

        Assert.True(File.Exists(Path.Combine(folder, OperatingSystem.IsLinux() ? "libraylib.so" : OperatingSystem.IsWindows() ? "raylib.dll" : "libraylib.dylib")));
        Assert.Contains("Controls", Text("README.txt"));
        Assert.Contains("GizmoCorner", Text("README.txt")); // where the saves live
        Assert.DoesNotContain("@VERSION@", Text("README.txt"));
        // The length check also catches a licence file that was created but left empty or nearly
        // so.
        foreach (var licence in new[] { "THIRD-PARTY-NOTICES.txt", "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt", "raylib-LICENSE.txt",
                     "Raylib-cs-LICENSE.txt", "Jitter2-LICENSE.txt" })
            Assert.True(new FileInfo(Path.Combine(folder, "licenses", licence)) is { Exists: true, Length: > 200 }, $"licenses/{licence} is missing");
        if (!OperatingSystem.IsLinux()) return;

        Assert.Contains("Name=Gizmo Corner", Text("gizmo-corner.desktop"));
        Assert.Contains("Icon=gizmo-corner", Text("gizmo-corner.desktop"));
        var icon = PictureCheck.Summarise(Path.Combine(folder, "gizmo-corner.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.True(icon.DistinctColours >= 5, "blank icon: " + icon.Describe);
    }

    private static (int Code, string Log) Run(params string[] args)
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable)!;
        var exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "GizmoCorner.exe" : "GizmoCorner");
        Assert.True(File.Exists(exe), $"no published game at {exe}");
        var info = new ProcessStartInfo(exe) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        // As on a player's machine: no .NET found through the environment.
        foreach (var name in new[] { "DOTNET_ROOT", "DOTNET_HOST_PATH", "MSBuildExtensionsPath", "MSBuildSDKsPath" }) info.Environment.Remove(name);
        info.Environment["PATH"] = "/nonexistent";

        var log = new StringBuilder();
        using var process = new Process { StartInfo = info };
        // The two streams raise this on pool threads, possibly at once, and StringBuilder is not
        // thread-safe, hence the lock. Null data marks the end of a stream.
        DataReceivedEventHandler take = (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        process.OutputDataReceived += take;
        process.ErrorDataReceived += take;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(90_000))
        {
            process.Kill();
            Assert.Fail("the published game did not finish:\n" + log);
        }
        // The overload with a timeout can return before the last output events have run. This one
        // waits for them, so the log is complete when it is read.
        process.WaitForExit();
        lock (log) return (process.ExitCode, log.ToString());
    }
}

public sealed class PublishedBuildFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is not null. The folder is checked first, so the display is
    /// only probed when there is a build to run.
    /// </summary>
    public PublishedBuildFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PublishedBuildTests.FolderVariable)))
            Skip = $"No release build named in {PublishedBuildTests.FolderVariable} (CI publishes one with build/publish.sh).";
        else if (DisplayCheck.Problem() is { } problem) Skip = problem;
    }
}
