/*
 * Checks the local device information against the running machine: positive memory, the platform
 * name on Linux, and a frame rate that reads back as set.
 */
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Engine.Tests.Platform;

public sealed class DeviceInfoTests
{
    [Fact]
    public void Local_device_reports_this_machine()
    {
        var device = new LocalDeviceInfo();

        Assert.True(device.SystemMemoryMB > 0);
        if (OperatingSystem.IsLinux())
            Assert.Equal("Linux", device.PlatformName);

        device.TargetFrameRate = 30;
        Assert.Equal(30, device.TargetFrameRate);
    }
}
