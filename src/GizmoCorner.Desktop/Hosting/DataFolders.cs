/*
 * Works out the per-user save folder as a path only; nothing here creates the folder or checks
 * that it exists. The parameterless Default passes the running platform and the real environment
 * to the overload, which reads variables only through its delegate, so a caller can supply its
 * own.
 */
namespace GizmoCorner.Desktop.Hosting;

public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>Where the player's saves live when no <c>--data-dir</c> is given.</summary>
public static class DataFolders
{
    public const string AppFolderName = "GizmoCorner";

    /// <summary>
    /// Whatever is neither Windows nor macOS, FreeBSD included, falls to Linux and gets the XDG
    /// layout.
    /// </summary>
    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    public static string Default() => Default(CurrentPlatform, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Linux and other Unix: <c>$XDG_DATA_HOME/GizmoCorner</c>, else <c>~/.local/share/GizmoCorner</c>
    /// (a relative XDG_DATA_HOME is ignored, as the XDG rules ask). Windows: <c>%APPDATA%\GizmoCorner</c>.
    /// macOS: <c>~/Library/Application Support/GizmoCorner</c>.
    /// </summary>
    public static string Default(DesktopPlatform platform, Func<string, string?> env)
    {
        switch (platform)
        {
            case DesktopPlatform.Windows:
            {
                var appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData, AppFolderName);
            }
            case DesktopPlatform.MacOS:
                return Path.Combine(Home(env), "Library", "Application Support", AppFolderName);
            default:
            {
                var xdg = env("XDG_DATA_HOME");
                // With XDG_DATA_HOME=/data this gives /data/GizmoCorner; "data" is not rooted, so
                // it falls through to the home folder.
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
                return Path.Combine(Home(env), ".local", "share", AppFolderName);
            }
        }
    }

    private static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An empty home would make Path.Combine return a relative path such as
        // .local/share/GizmoCorner, tying the saves to the working directory, so it throws
        // instead.
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("No home folder is known (HOME is unset); pass --data-dir.");
        return home;
    }
}
