using GizmoCorner.Desktop.Hosting;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Desktop;

/// <summary>The one place the platform is chosen: the desktop window host with its data folder.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadOptions = 2;

    public static int Main(string[] args) => Run(args);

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
            SceneCatalog.RegisterAll();
            firstScene = SceneCatalog.ChooseFirstScene(options.Scene);
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitBadOptions;
        }

        DesktopHost host;
        try
        {
            host = DesktopHost.Open(options, options.DataDir ?? DataFolders.Default());
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException
                                      or IOException or UnauthorizedAccessException)
        {
            // No display, no OpenGL 3.3, or a data folder that cannot be made.
            Log.Error("The game could not start: " + e.Message);
            return ExitFailed;
        }

        try
        {
            host.Run(firstScene);
            return ExitOk;
        }
        catch (Exception e)
        {
            Log.Error("The game stopped on an error: " + e);
            return ExitFailed;
        }
        finally
        {
            try { host.Dispose(); }
            catch (Exception e) { Log.Error("Quitting failed: " + e); }
        }
    }
}
