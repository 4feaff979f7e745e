using System.Numerics;
using GizmoCorner.Engine.Rendering;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// One unit mesh per primitive, made once on the GPU. Each is centred on the origin with extent 1, so a
/// renderer's size is a plain scale (the cylinder mesh comes from raylib standing on y = 0 and is shifted down).
/// A capsule is a cylinder with a sphere at each end, so its caps stay round whatever its height.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    public readonly Mesh Box;
    public readonly Mesh Cylinder;
    public readonly Mesh Sphere;
    public readonly Mesh Plane;

    private static readonly Matrix4x4 CylinderToCentre = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    public PrimitiveMeshes()
    {
        Box = Raylib.GenMeshCube(1, 1, 1);
        Cylinder = Raylib.GenMeshCylinder(0.5f, 1, 28);
        Sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        Plane = Raylib.GenMeshPlane(1, 1, 1, 1);
    }

    /// <summary>
    /// Writes the pieces of a shape (mesh and model matrix, System.Numerics convention) into
    /// <paramref name="pieces"/> and returns how many (at most 3). <paramref name="grow"/> widens every side
    /// by that much in local units (outlines).
    /// </summary>
    public int GetPieces(Primitive shape, Vector3 size, Vector3 offset, Vector3 grow, in Matrix4x4 world, Span<MeshPiece> pieces)
    {
        var s = size + grow * 2f;
        var at = Matrix4x4.CreateTranslation(offset) * world;
        switch (shape)
        {
            case Primitive.Box:
                pieces[0] = new(Box, Matrix4x4.CreateScale(s) * at);
                return 1;
            case Primitive.Sphere:
                pieces[0] = new(Sphere, Matrix4x4.CreateScale(size.X + grow.X * 2f) * at);
                return 1;
            case Primitive.Plane:
                pieces[0] = new(Plane, Matrix4x4.CreateScale(s.X, 1f, s.Z) * at);
                return 1;
            case Primitive.Cylinder:
                pieces[0] = new(Cylinder, CylinderToCentre * Matrix4x4.CreateScale(s) * at);
                return 1;
            case Primitive.Capsule:
            {
                float diameter = s.X;
                float body = MathF.Max(0f, s.Y - diameter);
                var cap = Matrix4x4.CreateScale(s.X, MathF.Min(diameter, s.Y), s.Z);
                var half = new Vector3(0, body / 2f, 0);
                int n = 0;
                if (body > 0f) pieces[n++] = new(Cylinder, CylinderToCentre * Matrix4x4.CreateScale(s.X, body, s.Z) * at);
                pieces[n++] = new(Sphere, cap * Matrix4x4.CreateTranslation(half) * at);
                pieces[n++] = new(Sphere, cap * Matrix4x4.CreateTranslation(-half) * at);
                return n;
            }
            default:
                return 0;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Plane);
    }
}

internal readonly record struct MeshPiece(Mesh Mesh, Matrix4x4 Model);
