using System.Numerics;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace GizmoCorner.Engine.Physics;

/// <summary>
/// The physics simulation the host steps at a fixed rate. Jitter simulates the rigid bodies; rays and trigger
/// volumes are answered from the colliders' own world poses, so they also see colliders added or moved during
/// the current frame. One step: sync nodes into the simulation → simulate → write dynamic poses back to nodes →
/// trigger callbacks.
/// </summary>
public static partial class PhysicsWorld
{
    private static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private static readonly List<Collider> ColliderList = new();
    private static readonly List<Rigidbody> BodyList = new();
    private static readonly uint[] IgnoredLayers = new uint[32];
    private static readonly LayerFilter Filter = new();
    private static JWorld? _world;
    private static Vector3 _gravity = DefaultGravity;
    private static int _nextId;
    private static bool _allowSleeping = true;

    /// <summary>Changes whenever the world is reset, so stale components never touch a disposed simulation.</summary>
    internal static int Generation { get; private set; } = 1;
    /// <summary>Bumped when a rigid body appears or goes, so colliders look for their owner again.</summary>
    internal static int OwnerEpoch { get; private set; }

    internal static IReadOnlyList<Collider> Colliders => ColliderList;
    internal static int BodyCount => BodyList.Count;

    /// <summary>The step length forces are spread over (the host's fixed step).</summary>
    internal static float FixedStep => Time.Clock.FixedDeltaTime > 0 ? Time.Clock.FixedDeltaTime : 1f / 60f;

    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Bodies at rest may sleep (the default); benchmarks switch it off to measure awake bodies.</summary>
    internal static bool AllowSleeping
    {
        get => _allowSleeping;
        set
        {
            _allowSleeping = value;
            if (_world != null) _world.AllowDeactivation = value;
        }
    }

    private static JWorld Sim => _world ??= CreateWorld();

    private static JWorld CreateWorld()
    {
        var w = new JWorld
        {
            Gravity = _gravity.ToJ(),
            AllowDeactivation = _allowSleeping,
            BroadPhaseFilter = Filter,
        };
        return w;
    }

    /// <summary>Drops every body, collider, layer rule and trigger contact (a new host is starting).</summary>
    internal static void Reset()
    {
        Generation++;
        OwnerEpoch++;
        _world?.Dispose();
        _world = null;
        ColliderList.Clear();
        BodyList.Clear();
        Array.Clear(IgnoredLayers);
        _gravity = DefaultGravity;
        _allowSleeping = true;
        _nextId = 0;
        Triggers.Reset();
    }

    // ---- layers ----

    internal static void SetIgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "Layers are 0..31.");
        if (ignore)
        {
            IgnoredLayers[a] |= 1u << b;
            IgnoredLayers[b] |= 1u << a;
        }
        else
        {
            IgnoredLayers[a] &= ~(1u << b);
            IgnoredLayers[b] &= ~(1u << a);
        }
    }

    internal static bool IgnoresLayers(int a, int b) => (IgnoredLayers[a & 31] & (1u << (b & 31))) != 0;

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape a && proxyB is ColliderShape b)
                return !IgnoresLayers(a.Owner.Object.Layer, b.Owner.Object.Layer) && Detects(a) && Detects(b);
            return true;
        }

        private static bool Detects(ColliderShape s) => s.RigidBody?.Tag is not Rigidbody { DetectCollisions: false };
    }

    // ---- registration ----

    internal static void Register(Collider c)
    {
        if (c._slot >= 0 && c._generation == Generation) return;
        c._generation = Generation;
        c._id = ++_nextId;
        c._slot = ColliderList.Count;
        c._staticBody = null;
        c._shape = null;
        c._body = null;
        c._attachedTo = null;
        ColliderList.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        if (c._slot < 0) return;
        if (c._generation != Generation) { c._slot = -1; return; }
        Triggers.Forget(c);
        DetachShape(c);
        ReleaseStaticBody(c);
        int last = ColliderList.Count - 1;
        var moved = ColliderList[last];
        ColliderList[c._slot] = moved;
        moved._slot = c._slot;
        ColliderList.RemoveAt(last);
        c._slot = -1;
    }

    internal static void Register(Rigidbody rb)
    {
        if (rb.IsRegistered) return;
        var b = Sim.CreateRigidBody();
        var node = rb.Node;
        b.Position = node.Position.ToJ();
        b.Orientation = node.Rotation.ToJ();
        rb.ApplySettings(b);
        b.Tag = rb;
        rb._body = b;
        rb._generation = Generation;
        rb._writtenVersion = node.Version;
        rb._slot = BodyList.Count;
        rb._attached.Clear();
        BodyList.Add(rb);
        OwnerEpoch++;
    }

    internal static void Unregister(Rigidbody rb)
    {
        if (rb._slot < 0) return;
        if (rb._generation != Generation) { rb._slot = -1; rb._body = null; return; }
        var b = rb._body!;
        for (int i = rb._attached.Count - 1; i >= 0; i--) DetachShape(rb._attached[i]);
        WakeTouching(b);
        _world!.Remove(b);
        rb._body = null;
        int last = BodyList.Count - 1;
        var moved = BodyList[last];
        BodyList[rb._slot] = moved;
        moved._slot = rb._slot;
        BodyList.RemoveAt(last);
        rb._slot = -1;
        OwnerEpoch++;
    }

    // ---- the step ----

    internal static void Step(float dt)
    {
        if (!(dt > 0)) return;
        if (BodyList.Count > 0)
        {
            SyncColliders();
            SyncBodies(dt);
            Sim.Step(dt, multiThread: false);
            WriteBack();
        }
        RefreshPoses();
        Triggers.Update(ColliderList);
    }

    /// <summary>Brings every collider's world pose up to date (cheap for colliders that did not move).</summary>
    internal static void RefreshPoses()
    {
        for (int i = 0; i < ColliderList.Count; i++) ColliderList[i].RefreshPose();
    }
}
