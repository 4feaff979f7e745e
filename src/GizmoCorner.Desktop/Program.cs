/*
 * Starts the game from the command line and turns the outcome into a process exit code. Run works
 * in three stages: it settles the options and the first scene, then opens the data folder, the log
 * and the window host, and last runs the host until it quits. Each stage has its own error
 * handling, so bad options print the usage, a failed start is logged, and an exception while
 * running goes to the crash handler.
 */
using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Game.Scenes;

namespace GizmoCorner.Desktop;

/// <summary>The one place the platform is chosen: the desktop window host with its data folder.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadOptions = 2;
    /// <summary>An error stopped the game; a crash report was written beside the saves.</summary>
    public const int ExitCrashed = 3;

    public static int Main(string[] args)
    {
        // Set before Run, because the catch blocks there only see exceptions thrown on this
        // thread.
        CrashHandler.WatchOtherThreads();
        return Run(args);
    }

    /// <summary>Parses the host options, registers the scenes and runs the window until it quits.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        HostOptions options;
        string firstScene;
        try
        {
            options = HostOptions.Parse(args);
            if (options.ShowHelp)
            {
                Console.WriteLine(HostOptions.Usage);
                return ExitOk;
            }
            if (options.ShowVersion)
            {
                Console.WriteLine("Gizmo Corner " + GizmoCorner.Game.GameVersion.Full);
                return ExitOk;
            }
            if (options.WriteIconPath != null)
                return WindowIcon.Write(options.WriteIconPath) ? ExitOk : ExitFailed;
            SceneCatalog.RegisterAll();
            // The scenes are registered before one is chosen, and a stage option wins over a scene
            // option.
            firstScene = options.Stage != null ? SceneCatalog.ChooseStageScene(options.Stage) : SceneCatalog.ChooseFirstScene(options.Scene);
            StageFolders.Check(options);
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitBadOptions;
        }

        DesktopHost host;
        // These stay null until their step succeeds, so the catch below knows what there is to
        // close and clean up.
        string? dataFolder = null;
        GameLog? log = null;
        try
        {
            dataFolder = StageFolders.Choose(options);
            CrashHandler.ReportFolder(options, dataFolder);
            log = GameLog.Open(dataFolder, options.LogLevel);
            Log.Info($"Gizmo Corner {GizmoCorner.Game.GameVersion.Full} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}; log: {log.Path ?? "console only"}.");
            host = DesktopHost.Open(options, dataFolder);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException
                                      or IOException or UnauthorizedAccessException)
        {
            // No display, no OpenGL 3.3, or a data folder that cannot be made.
            Log.Error("The game could not start: " + e.Message);
            log?.Dispose();
            if (dataFolder != null) StageFolders.CleanUp(options, dataFolder);
            return ExitFailed;
        }

        try
        {
            if (options.Stage != null) Showcase.Arm(options.Stage);
            if (options.AutoPlaySeed is int seed) AutoPlay.Arm(seed);
            host.Run(firstScene);
            return ExitOk;
        }
        catch (Exception e)
        {
            // The host is still open here: the finally block disposes it only after this result is
            // worked out.
            return CrashHandler.Handle(host, options, e);
        }
        finally
        {
            // A failed Dispose is logged and swallowed, so the exit code stands and the steps
            // after it still run. The log closes after the host, to take this message, and before
            // its folder is cleaned up.
            try { host.Dispose(); }
            catch (Exception e) { Log.Error("Quitting failed: " + e); }
            log.Dispose();
            StageFolders.CleanUp(options, dataFolder);
        }
    }
}
