using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using GizmoCorner.Game;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>
/// What a player can send when the game stops on an error: when, which build, the error, the last log lines, the
/// system and the graphics driver. Written beside the saves as <c>crash-YYYYMMDD-HHMMSS.txt</c>.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";

    public static string Compose(Exception error, DateTimeOffset when, IReadOnlyList<string> recentLog, string glRenderer)
    {
        var b = new StringBuilder();
        b.AppendLine("Gizmo Corner crash report");
        b.AppendLine("Time: " + when.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
        b.AppendLine("Version: " + GameVersion.Full);
        b.AppendLine($"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        b.AppendLine($"Runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})");
        b.AppendLine("GL renderer: " + (glRenderer.Length > 0 ? glRenderer : "unknown (no window was open)"));
        b.AppendLine();
        b.AppendLine("Error:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        b.AppendLine($"Last {recentLog.Count} log lines:");
        foreach (var line in recentLog) b.AppendLine(line);
        return b.ToString();
    }

    /// <summary>Writes the report into <paramref name="folder"/> and returns its path; null when even that failed.</summary>
    public static string? Write(string folder, Exception error, IReadOnlyList<string> recentLog, string glRenderer)
    {
        var now = DateTimeOffset.Now;
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, FilePrefix + stamp + ".txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{FilePrefix}{stamp}-{n}.txt");
            File.WriteAllText(path, Compose(error, now, recentLog, glRenderer));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ERROR: could not write the crash report: " + e.Message);
            return null;
        }
    }
}
