namespace GizmoCorner.Engine.Platform;

/// <summary>The device the game runs on; the host sets it (a fake one in tests).</summary>
public static class Device
{
    private static IDeviceInfo? _current;

    public static IDeviceInfo Current
    {
        get => Volatile.Read(ref _current) ?? InitDefault();
        set => Volatile.Write(ref _current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    private static IDeviceInfo InitDefault()
    {
        Interlocked.CompareExchange(ref _current, new LocalDeviceInfo(), null);
        return _current!;
    }
}
