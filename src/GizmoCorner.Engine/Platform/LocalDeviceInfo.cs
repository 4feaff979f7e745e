/*
 * Answers IDeviceInfo from the running machine; Device creates one when the host has set none.
 * Memory is read on each call and the platform name once at construction, while network state is
 * cached under a lock so that threads asking together share one check.
 */
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace GizmoCorner.Engine.Platform;

/// <summary>The real machine's answers.</summary>
public sealed class LocalDeviceInfo : IDeviceInfo
{
    // Listing interfaces is a system call that allocates; game code may ask every frame.
    private const long NetworkRecheckMilliseconds = 2000;

    private readonly object _gate = new();
    private bool _networkReachable;
    private long _networkCheckedAt = long.MinValue;

    public bool IsNetworkReachable
    {
        get
        {
            lock (_gate)
            {
                long now = Environment.TickCount64;
                // The MinValue test covers the first call: now - long.MinValue wraps to a negative
                // number, which would fail the 2000 ms test and leave the interfaces unchecked.
                if (_networkCheckedAt == long.MinValue || now - _networkCheckedAt >= NetworkRecheckMilliseconds)
                {
                    _networkReachable = AnyInterfaceUp();
                    _networkCheckedAt = now;
                }
                return _networkReachable;
            }
        }
    }

    public int SystemMemoryMB
    {
        get
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            // Caps before the cast so a huge total cannot overflow int; 8589934592 bytes gives
            // 8192.
            return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }

    public string PlatformName { get; } = DetectPlatform();

    public int TargetFrameRate { get; set; } = 60;

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                // Loopback is skipped because it is normally up even offline; a match shows a
                // working interface, not that a remote server answers.
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            }
            return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
        catch (PlatformNotSupportedException)
        {
            return false;
        }
    }

    private static string DetectPlatform()
    {
        if (OperatingSystem.IsWindows()) return "Windows";
        if (OperatingSystem.IsMacOS()) return "macOS";
        if (OperatingSystem.IsLinux()) return "Linux";
        if (OperatingSystem.IsFreeBSD()) return "FreeBSD";
        return RuntimeInformation.OSDescription;
    }
}
