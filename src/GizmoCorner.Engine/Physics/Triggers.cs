using System.Numerics;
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
        _steps = 0;
        _axis = 2;
        LookedAlong[0] = LookedAlong[2] = long.MaxValue;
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

    // The non-trigger colliders by the low end of their bounds along one axis (X or Z), so a trigger looks only
    // at those whose range can reach its own. Sorted in two classes by width, each reaching back only by its
    // own widest: the many small ones (items, people) are not looked at over the width of a shelf. The few much
    // wider than the rest (floors, walls) are looked at by every trigger.
    private const float SmallCollider = 0.6f;
    private const float WideCollider = 4f;

    // Which axis separates the colliders better depends on how the shelves stand (along a row every item
    // shares the trigger's X, across the rows few do). Now and then one step sweeps along the other axis;
    // the one that looked at fewer colliders is kept. The result is the same either way, only the work differs.
    private const int TryOtherAxisEvery = 60;
    private static int _axis = 2;
    private static int _steps;
    private static readonly long[] LookedAlong = { long.MaxValue, 0, long.MaxValue };

    private sealed class Sweep
    {
        // In the order added: each collider's place in the list and its bounds, side by side, so a trigger's
        // look reads one small array instead of every collider it passes.
        public int[] Index = new int[64];
        public Vector3[] Min = new Vector3[64], Max = new Vector3[64];
        // Sorted: the low end of the bounds along the axis, and where that collider was added.
        public float[] Low = new float[64];
        public int[] Order = new int[64];
        public int Count;
        public float MaxWidth;
        /// <summary>0 to sweep along X, 2 along Z.</summary>
        public int Axis;
        /// <summary>Colliders looked at by the triggers since the sort.</summary>
        public long Looked;

        private int _lastCount = -1, _lastAxis = -1;

        public void Clear(int capacity)
        {
            if (Low.Length < capacity)
            {
                _lastCount = -1;
                int size = Math.Max(capacity, Low.Length * 2);
                Array.Resize(ref Low, size);
                Array.Resize(ref Order, size);
                Array.Resize(ref Index, size);
                Array.Resize(ref Min, size);
                Array.Resize(ref Max, size);
            }
            Count = 0;
            MaxWidth = 0f;
            Looked = 0;
        }

        public void Add(Collider c, float width, int index)
        {
            Index[Count] = index;
            Min[Count] = c._aabbMin;
            Max[Count++] = c._aabbMax;
            MaxWidth = MathF.Max(MaxWidth, width);
        }

        /// <summary>
        /// Sorts by the low end. Between steps hardly anything moves, so the last step's order, with the keys
        /// of now, is nearly sorted already and an insertion sort finishes it in one pass; when the colliders
        /// came or went, or too much moved, a full sort.
        /// </summary>
        public void Sort()
        {
            bool reuse = Count == _lastCount && Axis == _lastAxis;
            _lastCount = Count;
            _lastAxis = Axis;
            if (reuse && InsertionSort()) return;
            for (int k = 0; k < Count; k++)
            {
                Order[k] = k;
                Low[k] = Axis == 0 ? Min[k].X : Min[k].Z;
            }
            Array.Sort(Low, Order, 0, Count);
        }

        private bool InsertionSort()
        {
            for (int k = 0; k < Count; k++) Low[k] = Axis == 0 ? Min[Order[k]].X : Min[Order[k]].Z;
            long budget = 8L * Count + 64;
            for (int k = 1; k < Count; k++)
            {
                float key = Low[k];
                int e = Order[k], j = k - 1;
                while (j >= 0 && Low[j] > key)
                {
                    Low[j + 1] = Low[j];
                    Order[j + 1] = Order[j];
                    j--;
                    if (--budget < 0) return false;
                }
                Low[j + 1] = key;
                Order[j + 1] = e;
            }
            return true;
        }

        /// <summary>Adds to <see cref="Near"/> those whose bounds touch the trigger's.</summary>
        public void Gather(Collider t)
        {
            float from = (Axis == 0 ? t._aabbMin.X : t._aabbMin.Z) - MaxWidth - 1e-3f, to = Axis == 0 ? t._aabbMax.X : t._aabbMax.Z;
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (Low[mid] < from) lo = mid + 1;
                else hi = mid;
            }
            for (int k = lo; k < Count && Low[k] <= to; k++)
            {
                int e = Order[k];
                Looked++;
                if (PhysicsWorld.BoxesOverlap(t._aabbMin, t._aabbMax, Min[e], Max[e])) Near.Add(Index[e]);
            }
        }
    }

    private static readonly Sweep Small = new(), Medium = new();
    private static readonly List<int> Wide = new();
    private static readonly List<int> Near = new();

    private static void SortSolids(List<Collider> colliders)
    {
        // What the last sweep looked at counts for its axis; the next one tries the other axis now and then.
        if (_steps > 0) LookedAlong[Small.Axis] = Small.Looked + Medium.Looked;
        if (++_steps % TryOtherAxisEvery == 1 && _steps > 1) _axis = LookedAlong[2] <= LookedAlong[0] ? 2 : 0;
        int axis = _steps % TryOtherAxisEvery == 0 ? 2 - _axis : _axis;
        Small.Clear(colliders.Count);
        Medium.Clear(colliders.Count);
        Small.Axis = Medium.Axis = axis;
        Wide.Clear();
        for (int j = 0; j < colliders.Count; j++)
        {
            var o = colliders[j];
            if (o.IsTrigger) continue;
            float width = axis == 0 ? o._aabbMax.X - o._aabbMin.X : o._aabbMax.Z - o._aabbMin.Z;
            if (!(width <= WideCollider)) Wide.Add(j); // NaN bounds too: always looked at
            else if (width <= SmallCollider) Small.Add(o, width, j);
            else Medium.Add(o, width, j);
        }
        Small.Sort();
        Medium.Sort();
    }

    /// <summary>The non-trigger colliders whose bounds touch the trigger's, by their place in the list (ascending, as events are sent).</summary>
    private static void GatherNear(Collider t, List<Collider> colliders)
    {
        Near.Clear();
        Small.Gather(t);
        Medium.Gather(t);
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
