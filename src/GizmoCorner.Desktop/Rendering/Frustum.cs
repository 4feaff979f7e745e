/*
 * Tests whether a sphere around a mesh can touch the camera's view. Set takes the planes from the
 * view-projection matrix and has to run before Sees; Bounds makes the sphere that Sees is given.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>The camera's view volume as six planes, to skip meshes that cannot be on screen.</summary>
internal struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view-projection matrix in the System.Numerics convention (row vectors, depth 0..1).</summary>
    public void Set(in Matrix4x4 m)
    {
        // With row vectors, clip x is the point times column 1 and w the point times column 4.
        // Inside means x >= -w, so the sum of both columns is a plane whose positive side is
        // inside.
        _left = Normalize(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        _right = Normalize(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        _bottom = Normalize(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        _top = Normalize(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        // Depth starts at 0 and not at -w, so column 3 alone is the near plane.
        _near = Normalize(m.M13, m.M23, m.M33, m.M43);
        _far = Normalize(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
    }

    /// <summary>
    /// Each plane is tested alone, so a sphere just past a corner of the view can still pass.
    /// </summary>
    public readonly bool Sees(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius) &&
        Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    /// <summary>A sphere around a renderer's shape as placed in the world (scale included).</summary>
    public static void Bounds(MeshRenderer r, in Matrix4x4 world, out Vector3 centre, out float radius)
    {
        centre = Vector3.Transform(r.Offset, world);
        var size = r.Shape switch
        {
            Primitive.Sphere => new Vector3(r.Size.X),
            Primitive.Plane => new Vector3(r.Size.X, 0f, r.Size.Z),
            _ => r.Size,
        };
        // The length of a matrix row is the scale along that axis.
        var scaled = new Vector3(
            size.X * new Vector3(world.M11, world.M12, world.M13).Length(),
            size.Y * new Vector3(world.M21, world.M22, world.M23).Length(),
            size.Z * new Vector3(world.M31, world.M32, world.M33).Length());
        // Half the box's diagonal plus a little slack: a scaled size of 3 by 4 by 0 gives 2.51.
        radius = scaled.Length() * 0.5f + 0.01f;
    }

    private static bool Inside(in Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;

    private static Plane Normalize(float a, float b, float c, float d)
    {
        // Unit normals make the plane's result a distance that can be compared with a radius. A
        // degenerate plane becomes one that passes everything.
        float len = MathF.Sqrt(a * a + b * b + c * c);
        return len > 1e-12f ? new Plane(a / len, b / len, c / len, d / len) : new Plane(0, 0, 0, 1);
    }
}
