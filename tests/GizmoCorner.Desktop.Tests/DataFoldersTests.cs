/*
 * Checks the default data folder for each platform, passing in a made-up environment so that the
 * real variables and operating system play no part.
 */
using GizmoCorner.Desktop.Hosting;

namespace GizmoCorner.Desktop.Tests;

public class DataFoldersTests
{
    /// <summary>
    /// When no name matches, FirstOrDefault yields a tuple of nulls, so a variable left out reads
    /// as null, just like an unset one.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void Linux_uses_xdg_data_home_when_it_is_absolute()
    {
        Assert.Equal(Path.Combine("/data/xdg", "GizmoCorner"),
            DataFolders.Default(DesktopPlatform.Linux, Env(("XDG_DATA_HOME", "/data/xdg"), ("HOME", "/home/ann"))));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/xdg")] // the XDG rules say a relative path is to be ignored
    public void Linux_falls_back_to_local_share_under_home(string? xdg)
    {
        var env = Env(("HOME", "/home/ann"), ("XDG_DATA_HOME", xdg!));
        Assert.Equal(Path.Combine("/home/ann", ".local", "share", "GizmoCorner"), DataFolders.Default(DesktopPlatform.Linux, env));
    }

    [Fact]
    public void Windows_uses_appdata_and_macos_application_support()
    {
        Assert.Equal(Path.Combine(@"C:\Users\ann\AppData\Roaming", "GizmoCorner"),
            DataFolders.Default(DesktopPlatform.Windows, Env(("APPDATA", @"C:\Users\ann\AppData\Roaming"))));
        // XDG_DATA_HOME is set here to show that macOS does not follow it, even when it is
        // absolute.
        Assert.Equal(Path.Combine("/Users/ann", "Library", "Application Support", "GizmoCorner"),
            DataFolders.Default(DesktopPlatform.MacOS, Env(("HOME", "/Users/ann"), ("XDG_DATA_HOME", "/ignored"))));
    }
}
