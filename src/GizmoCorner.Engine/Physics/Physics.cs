using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Physics;

/// <summary>Scene queries and layer rules. Rays see colliders added or moved earlier in the same frame.</summary>
public static class Physics
{
    /// <summary>The nearest non-trigger collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/> along the ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        PhysicsWorld.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        PhysicsWorld.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>
    /// Whether a box (world centre, half extents, rotation) overlaps any non-trigger collider on the mask, other
    /// than those under <paramref name="exclude"/>.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, Node? exclude = null)
    {
        var hits = OverlapScratch;
        hits.Clear();
        PhysicsWorld.Overlap(ShapeRef.Box(center, rotation, halfExtents), layerMask, hits, exclude);
        bool any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    private static readonly List<Collider> OverlapScratch = new();

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>, passing through the colliders under <paramref name="exclude"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Node exclude) =>
        PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, out hit, exclude);

    /// <summary>Bodies on these two layers pass through each other, and triggers ignore them.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld.SetIgnoreLayers(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => PhysicsWorld.IgnoresLayers(layerA, layerB);

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Gravity;
        set => PhysicsWorld.Gravity = value;
    }
}
