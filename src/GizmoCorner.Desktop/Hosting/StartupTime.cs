using System.Diagnostics;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>How long the player waited for the first picture, from the process start (the release builds are tuned on it).</summary>
public static class StartupTime
{
    public static void LogFirstFrame()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
            Log.Info($"First frame drawn {ms:0} ms after the process started.");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
    }
}
