namespace GizmoCorner.Engine.Platform;

/// <summary>A device whose answers a test sets.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public bool IsNetworkReachable { get; set; } = true;
    public int SystemMemoryMB { get; set; } = 4096;
    public string PlatformName { get; set; } = "Test";
    public int TargetFrameRate { get; set; } = 60;
}
