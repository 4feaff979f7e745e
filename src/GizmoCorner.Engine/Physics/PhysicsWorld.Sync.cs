/*
 * Gives each solid collider a Jitter shape, on its rigid body or on a static body of its own, and
 * passes poses between nodes and bodies. Step runs SyncColliders, SyncBodies, the simulation and
 * WriteBack in that order; the first marks masses dirty and the second recomputes them. Stamps and
 * versions saved on colliders and bodies let unchanged ones be skipped. Detaching and releasing
 * also serve unregistration.
 */
using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GizmoCorner.Engine.Physics;

// Keeping Jitter's bodies and the scene's nodes in step, before and after each simulation step.
public static partial class PhysicsWorld
{
    // A kinematic body further than this from its node in one step is moved there at once rather than dragged.
    private const float KinematicTeleportDistance = 1.5f;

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
                // A collider that has gained a rigid body drops its static one; if its shape sat
                // there it is detached, which forces the rebuild below.
                ReleaseStaticBody(c);
                target = owner._body;
                // Offset and rotation are expressed in the body's own axes. With the body at
                // (5,0,0) turned 90 degrees about Y, a collider at (5,0,-1) gets offset (1,0,0).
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
                    c._staticPoseStamp = -1;
                }
                target = c._staticBody;
                offset = Vector3.Zero;
                rotation = Quaternion.Identity;
                // A moving static collider only moves its body; offset and rotation stay at zero
                // and identity, so its shape is kept.
                if (c._staticPoseStamp != c._poseStamp)
                {
                    target.Position = c._worldCenter.ToJ();
                    target.Orientation = c._worldRotation.ToJ();
                    c._staticPoseStamp = c._poseStamp;
                }
            }

            // A collider that moves relative to its own body gets a fresh shape; the game only does that rarely.
            bool rebuild = c._shape == null || c._body != target || c._shapeDims != c._dimsStamp
                           || Vector3.DistanceSquared(offset, c._shapeOffset) > 1e-10f
                           || MathF.Abs(Quaternion.Dot(rotation, c._shapeRotation)) < 0.9999999f;
            // Offset and rotation are compared with those of the last rebuild, so slow drift adds
            // up until it counts. The squared limit allows 0.00001 units, and Abs treats q and -q
            // as the same rotation.
            if (!rebuild) continue;

            // Detaching first also marks the previous owner's mass dirty, so a collider changing
            // bodies updates both.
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
                // SyncColliders has already made this step's shape changes, so several of them
                // cost one recomputation.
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
        // q and -q are the same turn; a non-negative W picks the shorter way, so 350 degrees
        // becomes 10 the other way.
        if (q.W < 0) q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float sinHalf = axis.Length();
        // The axis length is the sine of half the angle. For 90 degrees in 0.02 s: 2 *
        // atan2(0.707, 0.707) / 0.02 = 78.5 rad/s. Near zero the angle is about twice the sine,
        // which avoids dividing by zero.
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
            // Taken after both writes, so SyncBodies does not mistake them for an outside move and
            // jump the body.
            rb._writtenVersion = node.Version;
        }
    }

    private static void DetachShape(Collider c)
    {
        // After a reset the old body belongs to a disposed world, so it is left alone and the
        // references are still cleared below.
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
            // Must come before the removal, while the body's connections can still be read.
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
}
