namespace GizmoCorner.Engine.Time;

/// <summary>Something a timed routine can yield. Waits hold only their settings, so one instance can be shared.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float Seconds = seconds;
}

/// <summary>Waits a number of seconds of real time, unaffected by time scaling.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float Seconds = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public readonly Func<bool> Condition = condition;
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public readonly Func<bool> Condition = condition;
}
