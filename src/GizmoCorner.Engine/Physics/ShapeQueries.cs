using System.Numerics;
using Jitter2.Collision;

namespace GizmoCorner.Engine.Physics;

internal enum ShapeKind { Box, Capsule }

/// <summary>A convex shape placed in the world: a box (half extents) or a Y-axis capsule (radius, half segment).</summary>
internal readonly struct ShapeRef
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    public readonly float HalfSegment;

    private ShapeRef(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, float halfSegment)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        HalfSegment = halfSegment;
    }

    public static ShapeRef Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(ShapeKind.Box, center, rotation, halfExtents, 0, 0);

    public static ShapeRef Capsule(Vector3 center, Quaternion rotation, float radius, float halfSegment) =>
        new(ShapeKind.Capsule, center, rotation, Vector3.Zero, radius, halfSegment);

    /// <summary>Half size of the world-aligned box around the shape.</summary>
    public Vector3 AabbExtents()
    {
        if (Kind == ShapeKind.Capsule)
        {
            var axis = Vector3.Abs(Vector3.Transform(new Vector3(0, HalfSegment, 0), Rotation));
            return axis + new Vector3(Radius);
        }
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        var h = HalfExtents;
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }
}

/// <summary>
/// Exact ray and overlap tests on placed shapes. Rays are solved analytically; overlaps and penetration
/// use Jitter's support-mapped narrow phase on stack primitives, so no query allocates.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// First entry of a ray (unit <paramref name="dir"/>) into the shape. A ray that starts inside the shape
    /// does not hit it, as a view ray from inside the player's own body must pass through.
    /// </summary>
    public static bool Raycast(in ShapeRef s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        return s.Kind == ShapeKind.Box
            ? RaycastBox(s, origin, dir, out t, out normal)
            : RaycastCapsule(s, origin, dir, out t, out normal);
    }

    private static bool RaycastBox(in ShapeRef s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var inv = Quaternion.Conjugate(s.Rotation);
        var o = Vector3.Transform(origin - s.Center, inv);
        var d = Vector3.Transform(dir, inv);
        var h = s.HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; axis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0) return false;
        var n = Vector3.Zero;
        n[axis] = d[axis] > 0 ? -1f : 1f;
        normal = Vector3.Transform(n, s.Rotation);
        t = tEnter;
        return true;
    }

    private static bool RaycastCapsule(in ShapeRef s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var axis = Vector3.Transform(Vector3.UnitY, s.Rotation);
        var a = s.Center - axis * s.HalfSegment;
        var b = s.Center + axis * s.HalfSegment;
        float r = s.Radius;
        if (DistanceToSegmentSquared(origin, a, b) <= r * r) return false;

        // The capsule is the union of a finite cylinder and two spheres: its first entry is the earliest of theirs.
        float best = float.PositiveInfinity;
        var ba = b - a;
        var oa = origin - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(dir, oa), oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            if (qa > 1e-12f)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba) best = tc;
                }
            }
        }
        if (RaySphere(origin, dir, a, r, out float ts) && ts < best) best = ts;
        if (RaySphere(origin, dir, b, r, out ts) && ts < best) best = ts;
        if (float.IsPositiveInfinity(best)) return false;

        t = best;
        var p = origin + dir * t;
        normal = Vector3.Normalize(p - ClosestOnSegment(p, a, b));
        return true;
    }

    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r, out float t)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - c;
        t = 0;
        if (h < 0) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    // ---- overlap and penetration (Jitter narrow phase) ----

    // Penetrations deeper than this are refined with EPA; MPR alone may miss the shortest way out.
    private const float EpaThreshold = 0.02f;

    public static bool Overlap(in ShapeRef a, in ShapeRef b)
    {
        var qa = a.Rotation.ToJ();
        var qb = b.Rotation.ToJ();
        var pa = a.Center.ToJ();
        var pb = b.Center.ToJ();
        if (a.Kind == ShapeKind.Box)
        {
            var sa = SupportPrimitives.CreateBox(a.HalfExtents.ToJ());
            return b.Kind == ShapeKind.Box
                ? NarrowPhase.Overlap(sa, SupportPrimitives.CreateBox(b.HalfExtents.ToJ()), qa, qb, pa, pb)
                : NarrowPhase.Overlap(sa, SupportPrimitives.CreateCapsule(b.Radius, b.HalfSegment), qa, qb, pa, pb);
        }
        var ca = SupportPrimitives.CreateCapsule(a.Radius, a.HalfSegment);
        return b.Kind == ShapeKind.Box
            ? NarrowPhase.Overlap(ca, SupportPrimitives.CreateBox(b.HalfExtents.ToJ()), qa, qb, pa, pb)
            : NarrowPhase.Overlap(ca, SupportPrimitives.CreateCapsule(b.Radius, b.HalfSegment), qa, qb, pa, pb);
    }

    /// <summary>
    /// When the shapes overlap: the direction to move <paramref name="a"/> to separate them and how far.
    /// </summary>
    public static bool Penetration(in ShapeRef a, in ShapeRef b, out Vector3 pushA, out float depth)
    {
        var qa = a.Rotation.ToJ();
        var qb = b.Rotation.ToJ();
        var pa = a.Center.ToJ();
        var pb = b.Center.ToJ();
        bool hit;
        Jitter2.LinearMath.JVector n;
        if (a.Kind == ShapeKind.Box)
        {
            var sa = SupportPrimitives.CreateBox(a.HalfExtents.ToJ());
            hit = b.Kind == ShapeKind.Box
                ? NarrowPhase.MprEpa(sa, SupportPrimitives.CreateBox(b.HalfExtents.ToJ()), qa, qb, pa, pb, out _, out _, out n, out depth, EpaThreshold)
                : NarrowPhase.MprEpa(sa, SupportPrimitives.CreateCapsule(b.Radius, b.HalfSegment), qa, qb, pa, pb, out _, out _, out n, out depth, EpaThreshold);
        }
        else
        {
            var ca = SupportPrimitives.CreateCapsule(a.Radius, a.HalfSegment);
            hit = b.Kind == ShapeKind.Box
                ? NarrowPhase.MprEpa(ca, SupportPrimitives.CreateBox(b.HalfExtents.ToJ()), qa, qb, pa, pb, out _, out _, out n, out depth, EpaThreshold)
                : NarrowPhase.MprEpa(ca, SupportPrimitives.CreateCapsule(b.Radius, b.HalfSegment), qa, qb, pa, pb, out _, out _, out n, out depth, EpaThreshold);
        }
        // Jitter's normal separates B by moving it along n, so A moves the other way.
        pushA = -n.ToNum();
        return hit && depth > 0;
    }
}
