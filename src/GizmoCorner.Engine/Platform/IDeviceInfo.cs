/*
 * Read-only facts about the machine, plus a frame rate callers can set.
 */
namespace GizmoCorner.Engine.Platform;

public interface IDeviceInfo
{
    bool IsNetworkReachable { get; }
    int SystemMemoryMB { get; }
    string PlatformName { get; }
    int TargetFrameRate { get; set; }
}
