/*
 * Caches world half extents from Size and the node's scale, feeding both WorldShape and the Jitter
 * shape; the base class's RefreshPose calls UpdateWorldSize to fill them before either is read.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GizmoCorner.Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is in the node's local units and scales with the node.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    /// <summary>
    /// NaN equals nothing, so the first comparison reports a change.
    /// </summary>
    private Vector3 _usedSize = new(float.NaN);
    private Vector3 _usedScale;
    private Vector3 _halfExtents;

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override ShapeRef WorldShape => ShapeRef.Box(_worldCenter, _worldRotation, _halfExtents);

    internal override bool ShapeValuesChanged() => Size != _usedSize;

    internal override bool UpdateWorldSize(Vector3 absScale)
    {
        if (Size == _usedSize && absScale == _usedScale) return false;
        _usedSize = Size;
        _usedScale = absScale;
        // A size of 2 at scale 3 gives 3; the minimum keeps a zero-sized axis from becoming
        // completely flat.
        _halfExtents = Vector3.Max(Vector3.Abs(Size) * absScale * 0.5f, new Vector3(0.0005f));
        return true;
    }

    internal override RigidBodyShape CreateJitterShape() => new BoxShape((_halfExtents * 2f).ToJ());

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _usedSize = new Vector3(float.NaN);
    }
}
