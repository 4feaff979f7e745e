namespace GizmoCorner.Engine.Tweens;

/// <summary>
/// A started tween. Tweens are pooled, so the handle carries the generation it was issued for: once that tween
/// has ended, every call through the handle does nothing, even after the pooled tween runs something else.
/// Settings (ease, loops, relative, delay) take effect if made before the tween's first tick.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>Still running (or waiting for its delay).</summary>
    public bool IsActive => _core != null && _core.Live && _core.Generation == _generation;

    private TweenCore? Core => IsActive ? _core : null;

    /// <summary>Both handles were issued for the same pooled tween (tests check reuse with it).</summary>
    internal bool SharesPoolSlotWith(TweenHandle other) => _core != null && ReferenceEquals(_core, other._core);

    public TweenHandle SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary><paramref name="loops"/> is the total number of plays; -1 plays forever.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Core is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>The target becomes an offset from the start value, which is read on the first tick.</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (Core is { Started: false } c) c.Relative = relative;
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (Core is { Started: false } c) c.DelayLeft = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Core is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Called once, after the final value is set. Not called when the tween is killed or its target destroyed.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Core is { } c) c.Completed = callback;
        return this;
    }

    /// <summary>Called after every tick that moved the target.</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        if (Core is { } c) c.Updated = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is not { } c) return;
        if (complete) c.Complete();
        else c.Stop();
    }

    public void Complete() => Core?.Complete();
}
