namespace GizmoCorner.Engine.Tweens;

/// <summary>
/// Runs every tween once per frame, after the delayed calls. Tweens are pooled: an ended one goes back to the
/// pool at the end of the pass that noticed it, so the frame path allocates nothing once the pool is warm.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<TweenCore> Active = new(256);
    private static readonly Stack<TweenCore> Pool = new(256);
    private static int _ended;

    internal static int RunningCount => Active.Count - _ended;

    internal static TweenCore Rent()
    {
        var core = Pool.Count > 0 ? Pool.Pop() : new TweenCore();
        core.Live = true;
        Active.Add(core);
        return core;
    }

    internal static void NoteEnded() => _ended++;

    internal static void Tick(float dt, float unscaledDt)
    {
        // Tweens started by a callback during this pass wait for the next frame.
        int count = Active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = Active[i];
            if (core.Live) core.Advance(dt, unscaledDt);
        }
        if (_ended > 0) Compact();
    }

    /// <summary>Ends every live tween that matches; with <paramref name="complete"/> they jump to their end first.</summary>
    internal static int Kill(object target, bool complete)
    {
        int killed = 0;
        int count = Active.Count; // completion callbacks may start new tweens on the same target: leave those be
        for (int i = 0; i < count; i++)
        {
            var core = Active[i];
            if (!core.Live || !core.Matches(target)) continue;
            killed++;
            if (complete) core.Complete();
            else core.Stop();
        }
        return killed;
    }

    internal static bool IsTweening(object target)
    {
        for (int i = 0; i < Active.Count; i++)
            if (Active[i].Live && Active[i].Matches(target)) return true;
        return false;
    }

    /// <summary>A new punch of a node completes the running punch of the same kind, so it starts from the rest value.</summary>
    internal static void CompleteSame(Scenes.Node node, TweenKind kind)
    {
        int count = Active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = Active[i];
            if (core.Live && core.Kind == kind && ReferenceEquals(core.Node, node)) core.Complete();
        }
    }

    internal static void KillAll()
    {
        for (int i = 0; i < Active.Count; i++) Active[i].Stop();
    }

    /// <summary>Forgets every tween (a new host starts). Outstanding handles turn stale.</summary>
    internal static void Reset()
    {
        KillAll();
        Compact();
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < Active.Count; r++)
        {
            var core = Active[r];
            if (core.Live) { Active[w++] = core; continue; }
            core.Clear();
            Pool.Push(core);
        }
        Active.RemoveRange(w, Active.Count - w);
        _ended = 0;
    }
}
