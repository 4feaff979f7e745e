using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Physics;

/// <summary>
/// Trigger contacts between a trigger collider and any non-trigger collider, static, kinematic or dynamic.
/// Each physics step: enter on the first step of an overlap, stay on every later step while it lasts, exit on
/// the step it ends. A collider switched off or destroyed while inside gets its exit on the next step.
/// Callbacks go to the active behaviours of both objects, and of a rigid body's object when it is another one.
/// Two triggers never touch each other, and neither do colliders of one body or of one object branch.
/// </summary>
internal static class Triggers
{
    private enum Kind { Enter, Stay, Exit }

    private readonly struct Pair : IEquatable<Pair>
    {
        public readonly Collider Trigger;
        public readonly Collider Other;
        public Pair(Collider trigger, Collider other) { Trigger = trigger; Other = other; }
        public bool Involves(Collider c) => ReferenceEquals(Trigger, c) || ReferenceEquals(Other, c);
        public bool Equals(Pair p) => ReferenceEquals(Trigger, p.Trigger) && ReferenceEquals(Other, p.Other);
        public override bool Equals(object? obj) => obj is Pair p && Equals(p);
        // Ids, not object hashes, so the order of exits is the same on every run.
        public override int GetHashCode() => HashCode.Combine(Trigger._id, Other._id);
    }

    private readonly record struct Event(Kind Kind, Collider Trigger, Collider Other);

    private static HashSet<Pair> _inside = new();
    private static HashSet<Pair> _seen = new();
    private static readonly List<Event> Events = new();
    private static readonly List<Event> PendingExits = new();
    private static readonly List<Pair> Scratch = new();

    internal static void Reset()
    {
        _inside.Clear();
        _seen.Clear();
        Events.Clear();
        PendingExits.Clear();
        Scratch.Clear();
    }

    /// <summary>A collider left the world: its contacts end, reported on the next step.</summary>
    internal static void Forget(Collider c)
    {
        if (_inside.Count == 0) return;
        Scratch.Clear();
        foreach (var p in _inside)
            if (p.Involves(c)) Scratch.Add(p);
        for (int i = 0; i < Scratch.Count; i++)
        {
            _inside.Remove(Scratch[i]);
            PendingExits.Add(new Event(Kind.Exit, Scratch[i].Trigger, Scratch[i].Other));
        }
        Scratch.Clear();
    }

    internal static void Update(List<Collider> colliders)
    {
        Events.Clear();
        Events.AddRange(PendingExits);
        PendingExits.Clear();
        _seen.Clear();

        SortSolids(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.IsTrigger) continue;
            var tShape = t.WorldShape;
            int tLayer = t.Object.Layer;
            GatherNear(t, colliders);
            for (int h = 0; h < Near.Count; h++)
            {
                var o = colliders[Near[h]];
                if (PhysicsWorld.IgnoresLayers(tLayer, o.Object.Layer)) continue;
                if (o.ResolveOwner() is { DetectCollisions: false }) continue;
                var oShape = o.WorldShape;
                if (!ShapeQueries.Overlap(tShape, oShape) || Related(t, o)) continue;
                var pair = new Pair(t, o);
                _seen.Add(pair);
                Events.Add(new Event(_inside.Contains(pair) ? Kind.Stay : Kind.Enter, t, o));
            }
        }
        foreach (var p in _inside)
            if (!_seen.Contains(p)) Events.Add(new Event(Kind.Exit, p.Trigger, p.Other));
        (_inside, _seen) = (_seen, _inside);

        // Callbacks may create, move or destroy colliders; the lists above are settled before any runs.
        for (int i = 0; i < Events.Count; i++) Deliver(Events[i]);
        Events.Clear();
    }

    // The non-trigger colliders by the low X of their bounds, so a trigger looks only at those whose X range
    // can reach its own. Sorted in two classes by width, each reaching back only by its own widest: the many
    // small ones (items, people) are not looked at over the width of a shelf. The few much wider than the
    // rest (floors, walls) are looked at by every trigger.
    private const float SmallColliderX = 0.6f;
    private const float WideColliderX = 4f;

    private sealed class Sweep
    {
        public float[] MinX = new float[64];
        public int[] Index = new int[64];
        public int Count;
        public float MaxWidth;

        public void Clear(int capacity)
        {
            if (MinX.Length < capacity)
            {
                Array.Resize(ref MinX, Math.Max(capacity, MinX.Length * 2));
                Array.Resize(ref Index, MinX.Length);
            }
            Count = 0;
            MaxWidth = 0f;
        }

        public void Add(float minX, float width, int index)
        {
            MinX[Count] = minX;
            Index[Count++] = index;
            MaxWidth = MathF.Max(MaxWidth, width);
        }

        public void Sort() => Array.Sort(MinX, Index, 0, Count);

        /// <summary>Adds to <see cref="Near"/> those whose bounds touch the trigger's.</summary>
        public void Gather(Collider t, List<Collider> colliders)
        {
            float from = t._aabbMin.X - MaxWidth - 1e-3f, to = t._aabbMax.X;
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (MinX[mid] < from) lo = mid + 1;
                else hi = mid;
            }
            for (int k = lo; k < Count && MinX[k] <= to; k++)
            {
                int j = Index[k];
                var o = colliders[j];
                if (PhysicsWorld.BoxesOverlap(t._aabbMin, t._aabbMax, o._aabbMin, o._aabbMax)) Near.Add(j);
            }
        }
    }

    private static readonly Sweep Small = new(), Medium = new();
    private static readonly List<int> Wide = new();
    private static readonly List<int> Near = new();

    private static void SortSolids(List<Collider> colliders)
    {
        Small.Clear(colliders.Count);
        Medium.Clear(colliders.Count);
        Wide.Clear();
        for (int j = 0; j < colliders.Count; j++)
        {
            var o = colliders[j];
            if (o.IsTrigger) continue;
            float width = o._aabbMax.X - o._aabbMin.X;
            if (!(width <= WideColliderX)) Wide.Add(j); // NaN bounds too: always looked at
            else if (width <= SmallColliderX) Small.Add(o._aabbMin.X, width, j);
            else Medium.Add(o._aabbMin.X, width, j);
        }
        Small.Sort();
        Medium.Sort();
    }

    /// <summary>The non-trigger colliders whose bounds touch the trigger's, by their place in the list (ascending, as events are sent).</summary>
    private static void GatherNear(Collider t, List<Collider> colliders)
    {
        Near.Clear();
        Small.Gather(t, colliders);
        Medium.Gather(t, colliders);
        for (int w = 0; w < Wide.Count; w++)
        {
            var o = colliders[Wide[w]];
            if (PhysicsWorld.BoxesOverlap(t._aabbMin, t._aabbMax, o._aabbMin, o._aabbMax)) Near.Add(Wide[w]);
        }
        Near.Sort();
    }

    private static bool Related(Collider a, Collider b)
    {
        var ra = a.ResolveOwner();
        if (ra != null && ra == b.ResolveOwner()) return true;
        return a.Node.IsChildOf(b.Node) || b.Node.IsChildOf(a.Node);
    }

    private static void Deliver(in Event e)
    {
        // An earlier callback of this step may have switched one of the two off: its exit comes next step.
        if (e.Kind != Kind.Exit && (e.Trigger._slot < 0 || e.Other._slot < 0)) return;
        var tObj = e.Trigger._object;
        var oObj = e.Other._object;
        Send(e.Kind, tObj, e.Other);
        var tBody = e.Trigger._owner?._object;
        if (tBody != null && tBody != tObj) Send(e.Kind, tBody, e.Other);
        Send(e.Kind, oObj, e.Trigger);
        var oBody = e.Other._owner?._object;
        if (oBody != null && oBody != oObj) Send(e.Kind, oBody, e.Trigger);
    }

    private static void Send(Kind kind, SceneObject? obj, Collider other)
    {
        if (obj == null || !obj.IsAlive) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case Kind.Enter: b.OnTriggerEnter(other); break;
                case Kind.Stay: b.OnTriggerStay(other); break;
                default: b.OnTriggerExit(other); break;
            }
        }
    }
}
