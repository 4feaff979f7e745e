using System.Numerics;
using GizmoCorner.Engine.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace GizmoCorner.Engine.Physics;

/// <summary>
/// A collision shape on a node. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or an
/// ancestor; without one it is static and follows its node when the node is moved. Only enabled colliders on
/// active objects collide, block rays or touch triggers.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (enter, stay, exit) and neither blocks bodies nor rays.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape from the node, in the node's local space.</summary>
    public Vector3 Center;

    // ---- registry ----
    internal int _id;
    internal int _slot = -1;
    internal int _generation;

    // ---- world pose, refreshed when the node or the shape's values change ----
    private int _poseVersion = int.MinValue;
    private Vector3 _poseCenter;
    internal Vector3 _worldCenter;
    internal Quaternion _worldRotation = Quaternion.Identity;
    internal Vector3 _aabbMin, _aabbMax;
    /// <summary>Bumped whenever the world-space size of the shape changes.</summary>
    internal int _dimsStamp;
    /// <summary>Bumped whenever the world pose is recomputed.</summary>
    internal int _poseStamp;

    // ---- owning body ----
    internal Rigidbody? _owner;
    private int _ownerVersion = int.MinValue;
    private int _ownerEpoch = -1;

    // ---- Jitter side (only while some rigid body exists) ----
    internal ColliderShape? _shape;
    internal JRigidBody? _body;
    internal Rigidbody? _attachedTo;
    internal JRigidBody? _staticBody;
    internal int _staticPoseStamp = -1;
    internal int _shapeDims = -1;
    internal Vector3 _shapeOffset;
    internal Quaternion _shapeRotation = Quaternion.Identity;

    internal abstract ShapeKind Kind { get; }

    /// <summary>World-aligned box around the shape, as placed right now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshPose();
            return Bounds.FromMinMax(_aabbMin, _aabbMax);
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _slot >= 0 && _generation == PhysicsWorld.Generation ? ResolveOwner() : FindOwner();

    protected internal sealed override void OnEnable() => PhysicsWorld.Register(this);
    protected internal sealed override void OnDisable() => PhysicsWorld.Unregister(this);

    /// <summary>The shape in world space (call <see cref="RefreshPose"/> first).</summary>
    internal abstract ShapeRef WorldShape { get; }

    /// <summary>True when the authored size differs from the one last turned into world values.</summary>
    internal abstract bool ShapeValuesChanged();

    /// <summary>Turns the authored size into world values for this scale; returns true if they changed.</summary>
    internal abstract bool UpdateWorldSize(Vector3 absScale);

    /// <summary>A Jitter shape of the current world size.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreateJitterShape();

    internal void RefreshPose()
    {
        var node = Node;
        int v = node.Version;
        if (v == _poseVersion && Center == _poseCenter && !ShapeValuesChanged()) return;
        var world = node.WorldMatrix; // refreshes the node, so later pose changes bump its version again
        _poseVersion = v;
        _poseStamp++;
        _poseCenter = Center;
        _worldCenter = Vector3.Transform(Center, world);
        _worldRotation = node.Rotation;
        if (UpdateWorldSize(Vector3.Abs(node.LossyScale))) _dimsStamp++;
        var shape = WorldShape;
        var e = shape.AabbExtents();
        _aabbMin = _worldCenter - e;
        _aabbMax = _worldCenter + e;
    }

    internal Rigidbody? ResolveOwner()
    {
        var node = Node;
        int v = node.Version;
        if (v == _ownerVersion && _ownerEpoch == PhysicsWorld.OwnerEpoch) return _owner;
        _ = node.WorldMatrix;
        _owner = FindOwner(registeredOnly: true);
        _ownerVersion = v;
        _ownerEpoch = PhysicsWorld.OwnerEpoch;
        return _owner;
    }

    private Rigidbody? FindOwner(bool registeredOnly = false)
    {
        for (var n = _object?.Node; n != null; n = n.Parent)
        {
            var comps = n.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody rb || rb._destroyed) continue;
                if (registeredOnly ? rb.IsRegistered : rb.IsActiveAndEnabled) return rb;
            }
        }
        return null;
    }

    internal override void ResetForClone()
    {
        _id = 0;
        _slot = -1;
        _generation = 0;
        _poseVersion = int.MinValue;
        _ownerVersion = int.MinValue;
        _ownerEpoch = -1;
        _owner = null;
        _shape = null;
        _body = null;
        _attachedTo = null;
        _staticBody = null;
        _staticPoseStamp = -1;
        _shapeDims = -1;
    }

}

/// <summary>A Jitter shape that knows which collider it stands for (the layer filter reads it).</summary>
internal sealed class ColliderShape : Jitter2.Collision.Shapes.TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, Jitter2.Collision.Shapes.RigidBodyShape inner, Vector3 offset, Quaternion rotation)
        : base(inner, offset.ToJ(), Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJ()))
    {
        Owner = owner;
    }
}
