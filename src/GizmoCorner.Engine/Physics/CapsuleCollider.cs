/*
 * Caches a world radius and half segment (centre to cap centre) from the authored values and the
 * node's scale. RefreshPose in the base class triggers the update, and both WorldShape and the
 * Jitter shape read the result.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GizmoCorner.Engine.Physics;

/// <summary>
/// A capsule standing on the node's Y axis. <see cref="Height"/> is the full height, caps included; a height
/// below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    private float _usedRadius = float.NaN, _usedHeight = float.NaN;
    private Vector3 _usedScale;
    private float _radius, _halfSegment;

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override ShapeRef WorldShape => ShapeRef.Capsule(_worldCenter, _worldRotation, _radius, _halfSegment);

    /// <summary>
    /// Scale isn't compared here; UpdateWorldSize checks it.
    /// </summary>
    internal override bool ShapeValuesChanged() => Radius != _usedRadius || Height != _usedHeight;

    internal override bool UpdateWorldSize(Vector3 absScale)
    {
        if (Radius == _usedRadius && Height == _usedHeight && absScale == _usedScale) return false;
        _usedRadius = Radius;
        _usedHeight = Height;
        _usedScale = absScale;
        _radius = MathF.Max(MathF.Abs(Radius) * MathF.Max(absScale.X, absScale.Z), 0.0005f);
        // Radius 0.5 and height 2 at unit scale leave 1 - 0.5 = 0.5; height 0.6 would give -0.2,
        // so it is clamped to 0, a sphere.
        _halfSegment = MathF.Max(MathF.Abs(Height) * absScale.Y * 0.5f - _radius, 0f);
        return true;
    }

    /// <summary>
    /// Jitter gets the full segment length without caps, hence the doubling.
    /// </summary>
    internal override RigidBodyShape CreateJitterShape() => new CapsuleShape(_radius, _halfSegment * 2f);

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _usedRadius = _usedHeight = float.NaN;
    }
}
