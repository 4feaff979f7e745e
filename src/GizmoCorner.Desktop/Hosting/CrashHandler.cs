using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// The way out after an error nothing else caught: quit in order so the tear-down saves run, write a crash report
/// beside the saves, say where it is on the console and, while the window still draws, on a last screen.
/// </summary>
public static class CrashHandler
{
    private static string? _reportFolder;

    /// <summary>Handles an error that stopped the frame loop; returns the process exit code.</summary>
    public static int Handle(DesktopHost host, HostOptions options, Exception error)
    {
        Log.Error("The game stopped on an error: " + error);
        try
        {
            if (host.HasQuit) Log.Warning("The error came while quitting: the saves ran as far as they got.");
            else
            {
                host.Quit(); // the ordinary tear-down: every object's quit and disable saves, then the stores flush
                Log.Info("Saved what could be saved after the error.");
            }
        }
        catch (Exception e)
        {
            Log.Error("Saving after the error failed: " + e);
        }

        string? report = CrashReport.Write(ReportFolder(options, host.DataFolder), error,
            GameLog.Current?.RecentLines() ?? Array.Empty<string>(), DesktopWindow.Renderer);
        Tell(report);
        if (DesktopWindow.IsOpen)
        {
            try { CrashScreen.Show(report, options); }
            catch (Exception e) { Log.Error("Could not draw the crash screen: " + e.Message); }
        }
        return Program.ExitCrashed;
    }

    /// <summary>
    /// Errors on other threads end the process at once; the report is still written (no saves: the world belongs
    /// to the main thread, which is in the middle of a frame).
    /// </summary>
    public static void WatchOtherThreads()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception error || _reportFolder == null) return;
            Log.Error("The game stopped on an error: " + error);
            Tell(CrashReport.Write(_reportFolder, error, GameLog.Current?.RecentLines() ?? Array.Empty<string>(), DesktopWindow.Renderer));
        };
    }

    /// <summary>Beside the saves; a stage's throwaway folder is removed at the end, so its report goes to the temp folder.</summary>
    public static string ReportFolder(HostOptions options, string dataFolder)
    {
        var folder = options.Stage != null && options.DataDir == null ? Path.GetTempPath() : dataFolder;
        _reportFolder = folder;
        return folder;
    }

    private static void Tell(string? report)
    {
        Console.Error.WriteLine(report != null
            ? $"Gizmo Corner stopped on an error. A crash report was written to: {report}"
            : "Gizmo Corner stopped on an error, and the crash report could not be written (see the log above).");
    }
}

/// <summary>Thrown by the <c>--test-crash-after-frames</c> test hook.</summary>
public sealed class TestCrashException(int frame) : Exception($"Test crash after frame {frame} (--test-crash-after-frames).");
