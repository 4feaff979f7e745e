/*
 * Answers ray and overlap queries by scanning the collider list directly, so no simulation step is
 * needed first. Both scans run the cheaper tests before the exact one: trigger flag and layer,
 * refreshed pose and bounding box, exclusion and owner, then ShapeQueries. The ray scan keeps the
 * closest hit so far and uses its distance to discard later boxes, while the overlap scan gathers
 * every match.
 */
using System.Numerics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Physics;

public static partial class PhysicsWorld
{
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
        // The negated comparison refuses a NaN limit along with zero and negative ones.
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
            // The box and shape read below depend on this refresh, so it has to come first.
            c.RefreshPose();
            if (!RayHitsBox(origin, invDir, c._aabbMin, c._aabbMax, best)) continue;
            if (exclude != null && c.Node.IsChildOf(exclude)) continue;
            if (staticOnly && c.ResolveOwner() != null) continue;
            var shape = c.WorldShape;
            // Because dir has unit length, t is a distance; on a tie the collider later in the
            // list wins.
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

    /// <summary>
    /// Intersects the ray's entry and exit distances on the three axes. From the origin along +X, a
    /// box from (2,-1,-1) to (4,1,1) gives 2..4 on X and unbounded ranges on Y and Z, so it is kept
    /// when maxT is at least 2.
    /// </summary>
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
        // Clamping to 0 drops boxes wholly behind the origin but keeps one that contains it.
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
            // Matches are appended and the list is not cleared here, so a caller reusing one must
            // empty it.
            if (ShapeQueries.Overlap(query, shape)) results.Add(c);
        }
    }

    internal static bool BoxesOverlap(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;
}
