using System.Numerics;
using GizmoCorner.Engine.Scenes;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GizmoCorner.Engine.Physics;

/// <summary>
/// The physics simulation the host steps at a fixed rate. Jitter simulates the rigid bodies; rays and trigger
/// volumes are answered from the colliders' own world poses, so they also see colliders added or moved during
/// the current frame. One step: sync nodes into the simulation → simulate → write dynamic poses back to nodes →
/// trigger callbacks.
/// </summary>
public static class PhysicsWorld
{
    private static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);
    // A kinematic body further than this from its node in one step is moved there at once rather than dragged.
    private const float KinematicTeleportDistance = 1.5f;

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
                return !IgnoresLayers(a.Owner.Object.Layer, b.Owner.Object.Layer);
            return true;
        }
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

    private static void SyncColliders()
    {
        for (int i = 0; i < ColliderList.Count; i++)
        {
            var c = ColliderList[i];
            c.RefreshPose();
            if (c.IsTrigger)
            {
                DetachShape(c);
                ReleaseStaticBody(c);
                continue;
            }

            var owner = c.ResolveOwner();
            JRigidBody target;
            Vector3 offset;
            Quaternion rotation;
            if (owner is { _body: not null })
            {
                ReleaseStaticBody(c);
                target = owner._body;
                var inv = Quaternion.Conjugate(owner.Node.Rotation);
                offset = Vector3.Transform(c._worldCenter - owner.Node.Position, inv);
                rotation = Quaternion.Normalize(inv * c._worldRotation);
            }
            else
            {
                if (c._staticBody == null)
                {
                    c._staticBody = Sim.CreateRigidBody();
                    c._staticBody.MotionType = MotionType.Static;
                    c._staticPoseVersion = int.MinValue;
                }
                target = c._staticBody;
                offset = Vector3.Zero;
                rotation = Quaternion.Identity;
                if (c._staticPoseVersion != c.Node.Version)
                {
                    target.Position = c._worldCenter.ToJ();
                    target.Orientation = c._worldRotation.ToJ();
                    c._staticPoseVersion = c.Node.Version;
                }
            }

            bool rebuild = c._shape == null || c._body != target || c._shapeDims != c._dimsStamp
                           || Vector3.DistanceSquared(offset, c._shapeOffset) > 1e-10f
                           || MathF.Abs(Quaternion.Dot(rotation, c._shapeRotation)) < 0.9999999f;
            if (!rebuild) continue;

            DetachShape(c);
            var shape = new ColliderShape(c, c.CreateJitterShape(), offset, rotation);
            target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._shape = shape;
            c._body = target;
            c._shapeDims = c._dimsStamp;
            c._shapeOffset = offset;
            c._shapeRotation = rotation;
            if (owner is { _body: not null } && target == owner._body)
            {
                c._attachedTo = owner;
                owner._attached.Add(c);
                owner._massDirty = true;
            }
        }
    }

    private static void SyncBodies(float dt)
    {
        for (int i = 0; i < BodyList.Count; i++)
        {
            var rb = BodyList[i];
            var b = rb._body!;
            if (rb._massDirty)
            {
                rb._massDirty = false;
                b.SetMassInertia(rb.Mass);
            }
            var node = rb.Node;
            if (rb.IsKinematic)
            {
                FollowNode(b, node.Position, node.Rotation, dt);
            }
            else if (node.Version != rb._writtenVersion)
            {
                // Someone moved a dynamic body's node (a spawn, a restore): the body jumps there, keeping its speed.
                b.Position = node.Position.ToJ();
                b.Orientation = node.Rotation.ToJ();
                b.SetActivationState(true);
                rb._writtenVersion = node.Version;
            }
        }
    }

    /// <summary>Drives a kinematic body to its node over one step, so contacts see its real speed.</summary>
    private static void FollowNode(JRigidBody b, Vector3 position, Quaternion rotation, float dt)
    {
        var delta = position - b.Position.ToNum();
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            b.Position = position.ToJ();
            b.Orientation = rotation.ToJ();
            b.Velocity = default;
            b.AngularVelocity = default;
            return;
        }
        var q = rotation * Quaternion.Conjugate(b.Orientation.ToNum());
        if (q.W < 0) q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float sinHalf = axis.Length();
        var angular = sinHalf < 1e-6f ? axis * (2f / dt) : axis / sinHalf * (2f * MathF.Atan2(sinHalf, q.W) / dt);
        var linear = delta / dt;
        bool moving = linear.LengthSquared() > 0 || angular.LengthSquared() > 0;
        b.Velocity = linear.ToJ();
        b.AngularVelocity = angular.ToJ();
        if (moving && !b.IsActive) b.SetActivationState(true);
    }

    private static void WriteBack()
    {
        for (int i = 0; i < BodyList.Count; i++)
        {
            var rb = BodyList[i];
            if (rb.IsKinematic) continue;
            var b = rb._body!;
            if (!b.IsActive) continue;
            var node = rb.Node;
            node.Position = b.Position.ToNum();
            node.Rotation = b.Orientation.ToNum();
            rb._writtenVersion = node.Version;
        }
    }

    private static void DetachShape(Collider c)
    {
        if (c._shape != null && c._body != null && c._generation == Generation && c._body.IsValid)
            c._body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
        if (c._attachedTo != null)
        {
            c._attachedTo._attached.Remove(c);
            c._attachedTo._massDirty = true;
            c._attachedTo._body?.SetActivationState(true);
        }
        c._shape = null;
        c._body = null;
        c._attachedTo = null;
    }

    private static void ReleaseStaticBody(Collider c)
    {
        if (c._staticBody == null) return;
        if (c._body == c._staticBody) DetachShape(c);
        if (c._generation == Generation && _world != null && c._staticBody.IsValid)
        {
            WakeTouching(c._staticBody);
            _world.Remove(c._staticBody);
        }
        c._staticBody = null;
    }

    // Bodies resting on something that disappears must fall rather than sleep in the air.
    private static void WakeTouching(JRigidBody b)
    {
        foreach (var other in b.Connections) other.SetActivationState(true);
    }

    // ---- queries ----

    /// <summary>
    /// The nearest non-trigger collider on <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. Colliders under <paramref name="exclude"/> are skipped, and with
    /// <paramref name="staticOnly"/> so is everything that moves with a rigid body.
    /// </summary>
    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        Node? exclude = null, bool staticOnly = false)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0) || float.IsNaN(len)) return false;
        var dir = direction / len;
        var invDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < ColliderList.Count; i++)
        {
            var c = ColliderList[i];
            if (c.IsTrigger || (layerMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            c.RefreshPose();
            if (!RayHitsBox(origin, invDir, c._aabbMin, c._aabbMax, best)) continue;
            if (exclude != null && c.Node.IsChildOf(exclude)) continue;
            if (staticOnly && c.ResolveOwner() != null) continue;
            var shape = c.WorldShape;
            if (ShapeQueries.Raycast(shape, origin, dir, out float t, out var n) && t <= best)
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit { Collider = bestCollider, Point = origin + dir * best, Normal = bestNormal, Distance = best };
        return true;
    }

    private static bool RayHitsBox(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, float maxT)
    {
        float t1 = (min.X - o.X) * invDir.X, t2 = (max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invDir.Y; t2 = (max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invDir.Z; t2 = (max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf (ray in a slab's plane) falls through as a candidate; the exact test decides.
        if (float.IsNaN(tmin) || float.IsNaN(tmax)) return true;
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT;
    }

    /// <summary>Non-trigger colliders on the mask whose shape overlaps <paramref name="query"/>, written to <paramref name="results"/>.</summary>
    internal static void Overlap(in ShapeRef query, int layerMask, List<Collider> results, Node? exclude = null, bool staticOnly = false)
    {
        var e = query.AabbExtents();
        var min = query.Center - e;
        var max = query.Center + e;
        for (int i = 0; i < ColliderList.Count; i++)
        {
            var c = ColliderList[i];
            if (c.IsTrigger || (layerMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            c.RefreshPose();
            if (!BoxesOverlap(min, max, c._aabbMin, c._aabbMax)) continue;
            if (exclude != null && c.Node.IsChildOf(exclude)) continue;
            if (staticOnly && c.ResolveOwner() != null) continue;
            var shape = c.WorldShape;
            if (ShapeQueries.Overlap(query, shape)) results.Add(c);
        }
    }

    internal static bool BoxesOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;
}
