/*
 * Runs IEnumerator bodies as routines that pause at each yield and resume in later frames. Start
 * takes a pooled slot and steps it at once; Tick then steps each slot whose wait is over, and Step
 * records the next wait for Ready to test. Advance the clock before each Tick, because a slot
 * already stepped in the current frame number is skipped. Finish only marks a slot as done, and
 * Tick alone moves finished slots to the pool.
 */
using System.Collections;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Time;

/// <summary>
/// Handle of a running timed routine. Carries a generation, so a stale handle never stops
/// another routine that reuses the same slot.
/// </summary>
public readonly struct Routine
{
    internal readonly RoutineState? State;
    internal readonly int Generation;
    internal Routine(RoutineState state) { State = state; Generation = state.Generation; }
    /// <summary>
    /// False for a default handle, which has no state.
    /// </summary>
    public bool IsRunning => State != null && State.Generation == Generation && State.Active;
}

internal sealed class RoutineState
{
    /// <summary>
    /// Raised by both Start and Finish: a first run has 1, its end makes 2 and the next run 3, so a
    /// handle holding 1 no longer matches.
    /// </summary>
    public int Generation;
    public bool Active;
    public Behaviour? Owner;
    public readonly Stack<IEnumerator> Stack = new();
    public int WaitKind; // 0 none, 1 game time, 2 real time, 3 until, 4 while, 5 other routine
    public double ResumeAt;
    public Func<bool>? Condition;
    public Routine Awaited;
    public long LastStepFrame = -1;
}

/// <summary>Runs timed routines once per frame after the frame tick. Slots are pooled.</summary>
internal sealed class RoutineRunner
{
    private readonly List<RoutineState> _running = new();
    private readonly Stack<RoutineState> _pool = new();

    /// <summary>
    /// Includes finished slots until the next Tick removes them.
    /// </summary>
    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new RoutineState();
        s.Generation++;
        s.Active = true;
        s.Owner = owner;
        s.Stack.Clear();
        s.Stack.Push(body);
        s.WaitKind = 0;
        _running.Add(s);
        // Taken before the first step, so a body that ends without waiting returns a handle that
        // is already not running.
        var handle = new Routine(s);
        // Like a call: the body runs up to its first yield right away.
        Step(s);
        return handle;
    }

    public void Stop(Routine r)
    {
        if (r.State != null && r.State.Generation == r.Generation && r.State.Active) Finish(r.State);
    }

    public void StopAll(Behaviour owner)
    {
        // Finish leaves the list's length and order alone, so this can run from a body while Tick
        // is looping.
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Active && _running[i].Owner == owner) Finish(_running[i]);
    }

    public void Tick()
    {
        var clock = Clock.Current;
        long frame = clock.FrameCount;
        // Routines started during this pass are appended past count; they had their first step in
        // Start.
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var s = _running[i];
            if (!s.Active || s.LastStepFrame == frame) continue;
            if (s.Owner == null || !s.Owner.IsAlive) { Finish(s); continue; }
            if (!Ready(s, clock)) continue;
            Step(s);
        }
        // Compact finished slots back into the pool.
        int w = 0;
        // With A active, B finished and C active, A and C move to the front, B is pooled, w is 2
        // and one trailing place is removed.
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (s.Active) _running[w++] = s;
            else _pool.Push(s);
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    private static bool Ready(RoutineState s, FrameClock clock)
    {
        switch (s.WaitKind)
        {
            // The small margin absorbs rounding in the summed clock, so a wait is not held a frame
            // longer by a tiny shortfall.
            case 1: return clock.Time + 1e-6 >= s.ResumeAt;
            case 2: return clock.RealTime + 1e-6 >= s.ResumeAt;
            case 3: return s.Condition!();
            case 4: return !s.Condition!();
            case 5: return !s.Awaited.IsRunning;
            default: return true;
        }
    }

    private void Step(RoutineState s)
    {
        var clock = Clock.Current;
        s.LastStepFrame = clock.FrameCount;
        s.WaitKind = 0;
        while (s.Active && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool more;
            // A body that throws is finished first, so it is never resumed; the exception then
            // reaches the caller of Start or Tick.
            try { more = top.MoveNext(); }
            catch { Finish(s); throw; }
            // The body may have stopped its own routine, which empties the stack; the Pop below
            // would then throw.
            if (!s.Active) return;
            // When a nested body ends, the one that yielded it continues in the same frame.
            if (!more) { s.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                // Counted from this step, not from the previous due time. With 0.06 s frames,
                // waits of 0.1 s resume at 0.12 and 0.24.
                case WaitForSeconds w: s.WaitKind = 1; s.ResumeAt = clock.Time + w.Seconds; return;
                case WaitForSecondsRealtime w: s.WaitKind = 2; s.ResumeAt = clock.RealTime + w.Seconds; return;
                // A condition that already holds costs no frame.
                case WaitUntil w: if (w.Condition()) continue; s.WaitKind = 3; s.Condition = w.Condition; return;
                case WaitWhile w: if (!w.Condition()) continue; s.WaitKind = 4; s.Condition = w.Condition; return;
                case IEnumerator nested: s.Stack.Push(nested); continue;
                case Routine other: if (!other.IsRunning) continue; s.WaitKind = 5; s.Awaited = other; return;
                default: return; // anything else waits one frame
            }
        }
        // A wait condition can also stop the routine, so Active is checked to avoid finishing it
        // twice.
        if (s.Active) Finish(s);
    }

    private static void Finish(RoutineState s)
    {
        s.Active = false;
        s.Owner = null;
        s.Condition = null;
        s.Stack.Clear();
        s.Generation++;
    }
}
