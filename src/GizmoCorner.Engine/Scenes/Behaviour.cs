using System.Collections;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// A component with a frame tick, timed routines, delayed calls and trigger callbacks.
/// Order of hooks: Awake → OnEnable → Start (next frame tick) → Update (each frame) → OnDisable → OnDestroy.
/// Only behaviours that override <see cref="Update"/> are ticked.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _inUpdateList;
    // Where it stands in the world's update list, so a disable clears its slot without a search.
    internal int _updateIndex = -1;

    protected internal virtual void Update() { }

    /// <summary>Called on every behaviour before the orderly tear-down at quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- timed routines ----

    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!IsAlive || !Object.ActiveInHierarchy)
        {
            Platform.Log.Warning($"Routine not started: '{Name}' is inactive.");
            return default;
        }
        return World.Routines.Start(this, body);
    }

    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- delayed calls ----

    public void Invoke(Action call, float delay) => World.DelayedCalls.Schedule(this, call, delay, 0f);

    /// <summary>First call after <paramref name="delay"/> (0 = this frame), then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action call, float delay, float rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a positive rate.");
        World.DelayedCalls.Schedule(this, call, delay, rate);
    }

    public void CancelInvoke(Action call) => World.DelayedCalls.Cancel(this, call);
    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(Action call) => World.DelayedCalls.IsScheduled(this, call);
    public bool IsInvoking() => World.DelayedCalls.IsScheduled(this, null);
}
