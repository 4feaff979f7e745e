namespace GizmoCorner.Engine.Time;

/// <summary>The frame clock the host advances once per frame. Game time is scaled; real time is not.</summary>
public sealed class FrameClock
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Starts a new frame that lasted <paramref name="realSeconds"/> of wall time.</summary>
    public void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * TimeScale;
        Time += DeltaTime;
        RealTime += realSeconds;
        FrameCount++;
    }
}

/// <summary>Static view of the running host's clock, as game code reads it.</summary>
public static class Clock
{
    public static FrameClock Current { get; set; } = new();

    public static float DeltaTime => Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static float Time => (float)Current.Time;
    public static float RealTime => (float)Current.RealTime;
    public static long FrameCount => Current.FrameCount;
    public static float FixedDeltaTime => Current.FixedDeltaTime;
    public static float TimeScale { get => Current.TimeScale; set => Current.TimeScale = value; }
}
