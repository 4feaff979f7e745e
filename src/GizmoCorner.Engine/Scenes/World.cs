/*
 * Drives the life of scene objects: components are woken, enabled, started, updated, disabled and
 * destroyed through the static lists held here. Activation walks a tree from parent to children,
 * puts each enabled component into the start queue and, if its type has its own Update, into the
 * update list. RunStarts, RunUpdates and FlushDestroyed then work through those lists, and a
 * behaviour is updated only after RunStarts has started it. Flags on the components and objects
 * record which hooks have run, so repeated or nested calls do not fire a hook twice. The find
 * methods search the same loaded scenes.
 */
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// The running world: loaded scenes, the lifecycle of their objects, and the per-frame lists.
/// Additions and removals made during a pass are applied at its end, so a pass never skips or repeats.
/// </summary>
public static class World
{
    /// <summary>
    /// Search order for the find methods. Persistent is added first, at type initialization and
    /// again in Reset, so its objects are found before those of scenes loaded later.
    /// </summary>
    private static readonly List<Scene> Loaded = new();
    /// <summary>
    /// A null entry is a hole left by a removed behaviour. Each listed behaviour stores its own
    /// slot in _updateIndex, so entries may only move where that index is rewritten too, as
    /// CompactUpdates does.
    /// </summary>
    private static readonly List<Behaviour?> UpdateList = new();
    private static int _updateHoles;
    private static readonly List<Component> StartQueue = new();
    private static readonly List<Component> StartBatch = new();
    private static readonly List<object> DestroyQueue = new();
    private static readonly List<object> DestroyBatch = new();
    /// <summary>
    /// Keyed by concrete type, so the reflection lookup runs once per type. Reset leaves it alone
    /// because the answer for a type does not change.
    /// </summary>
    private static readonly Dictionary<Type, bool> HasUpdateCache = new();

    internal static RoutineRunner Routines { get; private set; } = new();
    internal static DelayedCallRunner DelayedCalls { get; private set; } = new();

    public static Scene? ActiveScene { get; internal set; }
    public static Scene Persistent { get; private set; } = NewPersistent();
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>Number of behaviours in the frame tick (for benchmarks and tests).</summary>
    public static int TickedCount => UpdateList.Count - _updateHoles;
    public static int RoutineCount => Routines.Count;

    private static Scene NewPersistent()
    {
        var s = new Scene("KeepAcrossScenes", persistent: true) { IsLoaded = true };
        return s;
    }

    /// <summary>Forgets everything without running tear-down. Hosts call it before starting.</summary>
    public static void Reset()
    {
        Loaded.Clear();
        UpdateList.Clear();
        _updateHoles = 0;
        StartQueue.Clear();
        DestroyQueue.Clear();
        Routines = new RoutineRunner();
        DelayedCalls = new DelayedCallRunner();
        ActiveScene = null;
        Persistent = NewPersistent();
        Loaded.Add(Persistent);
        SceneChanges.Touch();
    }

    /// <summary>
    /// Runs after the field initializers, so both the list and the persistent scene exist by now.
    /// </summary>
    static World() => Loaded.Add(Persistent);

    // ---- scene membership ----

    internal static void AddLoaded(Scene scene)
    {
        if (!Loaded.Contains(scene)) Loaded.Add(scene);
        scene.IsLoaded = true;
        SceneChanges.Touch();
        // Roots added while the scene was being built come alive now, in authoring order.
        var roots = scene._roots.ToArray();
        foreach (var r in roots)
            if (r.ActiveSelf && !r._destroyed) ActivateTree(r);
    }

    internal static void MoveToPersistent(SceneObject root)
    {
        // Only the root lists and the scene reference change here; no enable or disable hook runs
        // for the move.
        root._scene?.RemoveRoot(root);
        root._scene = Persistent;
        Persistent._roots.Add(root);
        SceneChanges.Touch();
    }

    /// <summary>Disables and destroys every object of the scene at once (tear-down saves run).</summary>
    internal static void Unload(Scene scene)
    {
        // Two passes, so every OnDisable in the scene has run before the first OnDestroy. Roots
        // marked _keep are left out of both. The copies are needed because destroying a root
        // removes it from _roots.
        foreach (var r in scene._roots.ToArray())
            if (!r._keep) DeactivateTree(r);
        foreach (var r in scene._roots.ToArray())
            if (!r._keep) DestroyTreeNow(r);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        SceneChanges.Touch();
        if (ActiveScene == scene) ActiveScene = null;
    }

    // ---- activation ----

    internal static void ActivateTree(SceneObject o)
    {
        if (o._destroyed || !o.ActiveInHierarchy || !o.IsLive) return;
        // DeactivateTree does nothing unless this flag is set, so it must be set before any hook
        // runs: a hook that turns the object off again then gets a proper deactivation.
        o._wasActiveInHierarchy = true;
        var comps = o._components;
        // Count is read on each turn, so a component appended by a hook is reached too. One that
        // is already active passes through unchanged, thanks to its flags.
        for (int i = 0; i < comps.Count; i++)
        {
            if (!o.ActiveInHierarchy) return; // a hook turned it off again
            ActivateComponent(comps[i]);
        }
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveSelf) ActivateTree(children[i].Object);
    }

    internal static void ActivateComponent(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            // Set before the call, so an Awake that leads back here does not run a second time.
            c._awoken = true;
            c.Awake();
        }
        // Tested after Awake, which may have disabled the component or its object. A component
        // that begins disabled still gets Awake, but OnEnable waits.
        if (c.Enabled && !c._enabledFired && c.Object.ActiveInHierarchy) EnableComponent(c);
    }

    internal static void EnableComponent(Component c)
    {
        // Awake must come before OnEnable. ActivateComponent runs it and comes back here if the
        // component is still enabled.
        if (!c._awoken) { ActivateComponent(c); return; }
        if (c._enabledFired || c._destroyed) return;
        // The flag and both lists are settled before OnEnable runs, so a hook that disables the
        // component at once finds everything in place to undo.
        c._enabledFired = true;
        if (c is Behaviour b && HasUpdate(b.GetType()) && !b._inUpdateList)
        {
            b._inUpdateList = true;
            b._updateIndex = UpdateList.Count;
            UpdateList.Add(b);
        }
        // A component disabled and enabled again before RunStarts is still queued from the first
        // time, so it is not added twice.
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            StartQueue.Add(c);
        }
        c.OnEnable();
    }

    internal static void DisableComponent(Component c) => DisableComponent(c, objectDeactivated: false);

    private static void DisableComponent(Component c, bool objectDeactivated)
    {
        // Pairs each OnDisable with an earlier OnEnable; a component that was never enabled gets
        // neither.
        if (!c._enabledFired) return;
        c._enabledFired = false;
        if (c is Behaviour b)
        {
            RemoveFromUpdate(b);
            // Routines stop when the object is deactivated or the component destroyed. Disabling
            // just the component leaves them running.
            if (objectDeactivated) Routines.StopAll(b);
        }
        c.OnDisable();
    }

    internal static void DeactivateTree(SceneObject o)
    {
        // Also ends the walk: nothing below an object that was not active is visited. Clearing the
        // flag before the hooks makes a nested call return at once.
        if (!o._wasActiveInHierarchy) return;
        o._wasActiveInHierarchy = false;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i], objectDeactivated: true);
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].Object);
    }

    private static void RemoveFromUpdate(Behaviour b)
    {
        if (!b._inUpdateList) return;
        b._inUpdateList = false;
        int i = b._updateIndex;
        // The slot is set to null rather than removed, so a running update pass skips nobody and
        // the indexes stored in other behaviours stay right.
        b._updateIndex = -1;
        // The check covers a behaviour left over from before a Reset, whose slot belongs to someone else now.
        if (i >= 0 && i < UpdateList.Count && ReferenceEquals(UpdateList[i], b)) { UpdateList[i] = null; _updateHoles++; }
    }

    private static bool HasUpdate(Type t)
    {
        if (HasUpdateCache.TryGetValue(t, out var has)) return has;
        var m = t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        // A type that merely inherits the base Update resolves to Behaviour and is never listed,
        // so it costs nothing per frame. An override in any class between the two counts.
        has = m != null && m.DeclaringType != typeof(Behaviour);
        HasUpdateCache[t] = has;
        return has;
    }

    // ---- destruction ----

    internal static void QueueDestroy(object target) => DestroyQueue.Add(target);

    internal static void DestroyImmediate(SceneObject o) => DestroyTreeNow(o);

    private static void DestroyTreeNow(SceneObject o)
    {
        if (o._destroyed) return;
        // The order matters: OnDisable for the whole tree, then OnDestroy, then unlinking, then
        // the destroyed marks. The hooks therefore still see the tree linked to its parent and not
        // yet marked.
        DeactivateTree(o);
        DestroyHooks(o);
        var parent = o.Node.Parent;
        if (parent != null) parent.DetachChild(o.Node);
        o._scene?.RemoveRoot(o);
        MarkDestroyed(o);
    }

    private static void DestroyHooks(SceneObject o)
    {
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            // A component that never woke, such as one on an object that was never active, gets no
            // OnDestroy.
            if (c._awoken) c.OnDestroy();
        }
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++) DestroyHooks(children[i].Object);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        SceneChanges.Touch();
        o._destroyed = true;
        foreach (var c in o._components)
        {
            c._destroyed = true;
            // Routines are stopped here as well as on deactivation, which catches any that a
            // tear-down hook started. Delayed calls last until this point.
            if (c is Behaviour b) { Routines.StopAll(b); DelayedCalls.Cancel(b, null); }
        }
        foreach (var child in o.Node.Children) MarkDestroyed(child.Object);
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c._destroyed || c._object == null) return;
        // Treated like a deactivated object, so the routines stop before OnDisable and OnDestroy
        // run.
        DisableComponent(c, objectDeactivated: true);
        if (c._awoken) c.OnDestroy();
        c._destroyed = true;
        if (c is Behaviour b) { Routines.StopAll(b); DelayedCalls.Cancel(b, null); }
        c._object._components.Remove(c);
        SceneChanges.Bump(c._object);
    }

    // ---- the frame ----

    internal static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        // Moved to a second list so that components queued by a Start hook wait for the next call
        // instead of lengthening this one.
        StartBatch.AddRange(StartQueue);
        StartQueue.Clear();
        for (int i = 0; i < StartBatch.Count; i++)
        {
            var c = StartBatch[i];
            // Cleared before the checks below, so a component passed over as disabled can be
            // queued again by EnableComponent.
            c._startQueued = false;
            if (c._started || !c.IsAlive) continue;
            if (!c._enabledFired) continue; // disabled before its first frame: starts when enabled again
            c._started = true;
            c.Start();
        }
        StartBatch.Clear();
    }

    internal static void RunUpdates()
    {
        // Fixed up front: behaviours added during the pass land at or beyond this index and wait
        // for the next one.
        int count = UpdateList.Count;
        for (int i = 0; i < count; i++)
        {
            var b = UpdateList[i];
            if (b == null || !b._started) continue;
            b.Update();
        }
        // Compacting waits until the loop is over, since it moves entries. With 12 slots the limit
        // is 3, so the fourth hole triggers it.
        if (_updateHoles > 0 && _updateHoles > UpdateList.Count / 4) CompactUpdates();
    }

    private static void CompactUpdates()
    {
        int w = 0;
        for (int r = 0; r < UpdateList.Count; r++)
        {
            var b = UpdateList[r];
            if (b == null) continue;
            // Order is kept while live entries slide down: [A, null, B] becomes [A, B], and B's
            // index goes from 2 to 1.
            b._updateIndex = w;
            UpdateList[w++] = b;
        }
        UpdateList.RemoveRange(w, UpdateList.Count - w);
        _updateHoles = 0;
    }

    internal static void RunRoutines() => Routines.Tick();
    internal static void RunDelayedCalls() => DelayedCalls.Tick();

    internal static void FlushDestroyed()
    {
        // Repeats until the queue stays empty, so objects queued by an OnDestroy hook go in the
        // same call. A target queued twice is harmless, as the second visit finds it already
        // destroyed.
        while (DestroyQueue.Count > 0)
        {
            DestroyBatch.AddRange(DestroyQueue);
            DestroyQueue.Clear();
            for (int i = 0; i < DestroyBatch.Count; i++)
            {
                switch (DestroyBatch[i])
                {
                    case SceneObject o: DestroyTreeNow(o); break;
                    case Component c: DestroyComponentNow(c); break;
                }
            }
            DestroyBatch.Clear();
        }
    }

    /// <summary>Orderly tear-down of every loaded object, persistent ones last.</summary>
    internal static void TearDownAll()
    {
        // The quit hook reaches all scenes first, while their objects still exist, and includes
        // inactive objects whose behaviours have woken.
        foreach (var s in Loaded.ToArray())
            foreach (var r in s._roots.ToArray())
                ForEachBehaviour(r, b => { if (b._awoken) b.OnApplicationQuit(); });
        foreach (var s in Loaded.ToArray())
        {
            if (s.IsPersistent) continue;
            Unload(s);
        }
        foreach (var r in Persistent._roots.ToArray()) DeactivateTree(r);
        foreach (var r in Persistent._roots.ToArray()) DestroyTreeNow(r);
        // Handles whatever the tear-down hooks queued for destruction.
        FlushDestroyed();
    }

    private static void ForEachBehaviour(SceneObject o, Action<Behaviour> act)
    {
        // Copies, so the action may add or remove components and children while the walk goes on.
        foreach (var c in o._components.ToArray()) if (c is Behaviour b && !b._destroyed) act(b);
        foreach (var child in o.Node.Children.ToArray()) ForEachBehaviour(child.Object, act);
    }

    // ---- finding ----

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Loaded.Count; s++)
        {
            var roots = Loaded[s]._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i]._destroyed) continue;
                var c = roots[i].GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => FindAll(new List<T>(), includeInactive);

    /// <summary>Fills <paramref name="results"/> (cleared first), for callers that look often and keep their list.</summary>
    public static List<T> FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // The caller's own list is emptied, filled and returned, so results from an earlier call
        // do not survive.
        results.Clear();
        for (int s = 0; s < Loaded.Count; s++)
            foreach (var r in Loaded[s]._roots)
                if (!r._destroyed) r.GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public static List<SceneObject> FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        for (int s = 0; s < Loaded.Count; s++)
            foreach (var r in Loaded[s]._roots) Collect(r, tag, list);
        return list;

        static void Collect(SceneObject o, string tag, List<SceneObject> list)
        {
            // An inactive object hides its whole subtree, even children that are themselves
            // switched on. No match gives an empty list, not null.
            if (o._destroyed || !o.ActiveSelf) return;
            if (o.Tag == tag) list.Add(o);
            foreach (var c in o.Node.Children) Collect(c.Object, tag, list);
        }
    }

    public static SceneObject? FindWithName(string name)
    {
        for (int s = 0; s < Loaded.Count; s++)
            foreach (var r in Loaded[s]._roots)
            {
                if (r._destroyed) continue;
                if (r.Name == name && r.ActiveInHierarchy) return r;
                var n = FindActive(r, name);
                if (n != null) return n;
            }
        return null;

        static SceneObject? FindActive(SceneObject o, string name)
        {
            foreach (var c in o.Node.Children)
            {
                var co = c.Object;
                if (!co.ActiveSelf) continue;
                // Depth first: with children A and Lamp, where A holds another Lamp, the one
                // inside A is returned.
                if (co.Name == name) return co;
                var d = FindActive(co, name);
                if (d != null) return d;
            }
            return null;
        }
    }

    /// <summary>Finds an object by name anywhere in the loaded scenes, inactive ones too.</summary>
    public static SceneObject? FindAnyWithName(string name)
    {
        for (int s = 0; s < Loaded.Count; s++)
            foreach (var r in Loaded[s]._roots)
            {
                if (r._destroyed) continue;
                if (r.Name == name) return r;
                var n = r.Node.FindDeep(name);
                if (n != null) return n.Object;
            }
        return null;
    }
}
