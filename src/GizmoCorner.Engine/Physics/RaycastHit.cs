/*
 * Holds a ray query's result; the object and rigid body are looked up through Collider, which is
 * null after a miss.
 */
using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Physics;

/// <summary>The nearest surface a ray met.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly SceneObject Object => Collider.Object;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
