using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Time;

/// <summary>
/// Delayed calls by method (<c>Invoke</c>, <c>InvokeRepeating</c>). A call is identified by its method and target,
/// so cancelling names the same method that was scheduled.
/// </summary>
internal sealed class DelayedCallRunner
{
    private struct Entry
    {
        public Behaviour Owner;
        public Action Call;
        public double Due;
        public float Rate; // <= 0: once
        public bool Live;
    }

    private Entry[] _entries = new Entry[64];
    private int _count;

    public int Count => _count;

    public void Schedule(Behaviour owner, Action call, float delay, float rate)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry { Owner = owner, Call = call, Due = Clock.Current.Time + Math.Max(0f, delay), Rate = rate, Live = true };
    }

    public void Cancel(Behaviour owner, Action? call)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Live && _entries[i].Owner == owner && (call == null || Same(_entries[i].Call, call)))
                _entries[i].Live = false;
    }

    public bool IsScheduled(Behaviour owner, Action? call)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Live && _entries[i].Owner == owner && (call == null || Same(_entries[i].Call, call)))
                return true;
        return false;
    }

    public void Tick()
    {
        double now = Clock.Current.Time + 1e-6;
        int count = _count; // calls scheduled while running wait for their own due time in a later pass
        for (int i = 0; i < count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Live) continue;
            if (!e.Owner.IsAlive) { e.Live = false; continue; }
            if (e.Due > now) continue;
            var call = e.Call;
            if (e.Rate > 0)
            {
                // Catch up by at most one call per frame; keep the schedule's phase.
                e.Due += e.Rate;
                if (e.Due <= now) e.Due = now - 1e-6 + e.Rate;
            }
            else e.Live = false;
            call();
        }
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_entries[r].Live) _entries[w++] = _entries[r];
        for (int r = w; r < _count; r++) _entries[r] = default;
        _count = w;
    }

    private static bool Same(Action a, Action b) => a.Method == b.Method && ReferenceEquals(a.Target, b.Target);
}
