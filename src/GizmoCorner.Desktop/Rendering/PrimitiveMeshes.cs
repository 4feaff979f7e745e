using System.Numerics;
using GizmoCorner.Engine.Rendering;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// Unit meshes per primitive, made once on the GPU. Each is centred on the origin with extent 1, so a
/// renderer's size is a plain scale (the cylinder stands on y = 0 and is shifted down). A capsule is a
/// cylinder with a sphere at each end, so its caps stay round whatever its height.
/// Spheres and cylinders are indexed and come in levels of detail: the finest is as round as the store has
/// always looked up close, the coarser ones are for what covers few pixels (a customer across the store, the
/// caps and knobs of the stock), where the facets cannot be told apart and the vertices would only cost.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    /// <summary>Levels of detail, finest first, and the on-screen radius in pixels from which each is used.</summary>
    public static readonly float[] DetailFromPixels = { 48f, 16f, 5f, 0f };
    private static readonly (int Rings, int Slices)[] SphereDetail = { (16, 24), (10, 16), (6, 10), (4, 6) };
    private static readonly int[] CylinderDetail = { 28, 16, 10, 6 };

    public readonly Mesh Box;
    /// <summary>Boxes with each face divided into a grid, for light worked out at the vertices on large surfaces.</summary>
    public readonly Mesh[] DividedBoxes;
    /// <summary>Grid cells per face edge of <see cref="DividedBoxes"/>, and the world size (longest side, metres) from which each is used.</summary>
    private static readonly (int Cells, float FromSize)[] BoxDivisions = { (8, 8f), (4, 3f), (2, 1.2f) };
    public readonly Mesh Plane;
    public readonly Mesh[] Spheres;
    public readonly Mesh[] Cylinders;

    private static readonly Matrix4x4 CylinderToCentre = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    public PrimitiveMeshes()
    {
        Box = Raylib.GenMeshCube(1, 1, 1);
        DividedBoxes = new Mesh[BoxDivisions.Length];
        for (int i = 0; i < DividedBoxes.Length; i++) DividedBoxes[i] = Upload(BoxData(BoxDivisions[i].Cells));
        Plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        Spheres = new Mesh[SphereDetail.Length];
        for (int i = 0; i < Spheres.Length; i++) Spheres[i] = Upload(SphereData(SphereDetail[i].Rings, SphereDetail[i].Slices));
        Cylinders = new Mesh[CylinderDetail.Length];
        for (int i = 0; i < Cylinders.Length; i++) Cylinders[i] = Upload(CylinderData(CylinderDetail[i]));
    }

    /// <summary>The level of detail for something whose bounding sphere covers <paramref name="radiusPixels"/> on screen.</summary>
    public static int DetailFor(float radiusPixels)
    {
        for (int i = 0; i < DetailFromPixels.Length - 1; i++)
            if (radiusPixels >= DetailFromPixels[i]) return i;
        return DetailFromPixels.Length - 1;
    }

    /// <summary>Which divided box suits a box whose longest side is <paramref name="size"/> metres; -1: the plain one.</summary>
    public static int DivisionFor(float size)
    {
        for (int i = 0; i < BoxDivisions.Length; i++)
            if (size >= BoxDivisions[i].FromSize) return i;
        return -1;
    }

    /// <summary>
    /// Writes the pieces of a shape (mesh and model matrix, System.Numerics convention) into
    /// <paramref name="pieces"/> and returns how many (at most 3). <paramref name="grow"/> widens every side
    /// by that much in local units (outlines); <paramref name="detail"/> picks the round meshes' level.
    /// </summary>
    public int GetPieces(Primitive shape, Vector3 size, Vector3 offset, Vector3 grow, in Matrix4x4 world, Span<MeshPiece> pieces,
        int detail = 0, int division = -1)
    {
        detail = Math.Clamp(detail, 0, DetailFromPixels.Length - 1);
        var sphere = Spheres[detail];
        var cylinder = Cylinders[detail];
        var s = size + grow * 2f;
        var at = Matrix4x4.CreateTranslation(offset) * world;
        switch (shape)
        {
            case Primitive.Box:
                pieces[0] = new(division >= 0 && division < DividedBoxes.Length ? DividedBoxes[division] : Box, Matrix4x4.CreateScale(s) * at);
                return 1;
            case Primitive.Sphere:
                pieces[0] = new(sphere, Matrix4x4.CreateScale(size.X + grow.X * 2f) * at);
                return 1;
            case Primitive.Plane:
                pieces[0] = new(Plane, Matrix4x4.CreateScale(s.X, 1f, s.Z) * at);
                return 1;
            case Primitive.Cylinder:
                pieces[0] = new(cylinder, CylinderToCentre * Matrix4x4.CreateScale(s) * at);
                return 1;
            case Primitive.Capsule:
            {
                float diameter = s.X;
                float body = MathF.Max(0f, s.Y - diameter);
                var cap = Matrix4x4.CreateScale(s.X, MathF.Min(diameter, s.Y), s.Z);
                var half = new Vector3(0, body / 2f, 0);
                int n = 0;
                if (body > 0f) pieces[n++] = new(cylinder, CylinderToCentre * Matrix4x4.CreateScale(s.X, body, s.Z) * at);
                pieces[n++] = new(sphere, cap * Matrix4x4.CreateTranslation(half) * at);
                pieces[n++] = new(sphere, cap * Matrix4x4.CreateTranslation(-half) * at);
                return n;
            }
            default:
                return 0;
        }
    }

    /// <summary>Positions, normals and triangle indices of an indexed mesh.</summary>
    internal readonly record struct MeshData(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

    /// <summary>A sphere of radius 0.5 in latitude rings and longitude slices; the seam and the poles share no vertex, so normals stay smooth.</summary>
    internal static MeshData SphereData(int rings, int slices)
    {
        var pos = new Vector3[(rings + 1) * (slices + 1)];
        var nrm = new Vector3[pos.Length];
        for (int r = 0, v = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= slices; s++, v++)
            {
                float theta = MathF.Tau * s / slices;
                var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
                nrm[v] = n;
                pos[v] = n * 0.5f;
            }
        }
        var idx = new List<ushort>(rings * slices * 6);
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < slices; s++)
        {
            int a = r * (slices + 1) + s, b = a + slices + 1;
            // Counter-clockwise seen from outside.
            if (r > 0) { idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)(a + 1)); }
            if (r < rings - 1) { idx.Add((ushort)(a + 1)); idx.Add((ushort)b); idx.Add((ushort)(b + 1)); }
        }
        return new MeshData(pos, nrm, idx.ToArray());
    }

    /// <summary>A unit cube centred on the origin, each face a grid of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    internal static MeshData BoxData(int cells)
    {
        // Each face's normal with two axes whose cross product it is, so the triangles wind counter-clockwise outside.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        int side = cells + 1;
        var pos = new Vector3[faces.Length * side * side];
        var nrm = new Vector3[pos.Length];
        var idx = new ushort[faces.Length * cells * cells * 6];
        int v = 0, k = 0;
        foreach (var (n, u, w) in faces)
        {
            int first = v;
            for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++, v++)
            {
                pos[v] = n * 0.5f + u * ((float)i / cells - 0.5f) + w * ((float)j / cells - 0.5f);
                nrm[v] = n;
            }
            for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = first + j * side + i, b = a + 1, c = a + side, d = c + 1;
                idx[k++] = (ushort)a; idx[k++] = (ushort)b; idx[k++] = (ushort)d;
                idx[k++] = (ushort)a; idx[k++] = (ushort)d; idx[k++] = (ushort)c;
            }
        }
        return new MeshData(pos, nrm, idx);
    }

    /// <summary>A cylinder of radius 0.5 from y = 0 to y = 1, sides smooth, caps flat.</summary>
    internal static MeshData CylinderData(int slices)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<ushort>();
        for (int s = 0; s <= slices; s++)
        {
            float theta = MathF.Tau * s / slices;
            var n = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            pos.Add(n * 0.5f); nrm.Add(n);
            pos.Add(n * 0.5f + Vector3.UnitY); nrm.Add(n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = 2 * s;
            idx.Add((ushort)a); idx.Add((ushort)(a + 2)); idx.Add((ushort)(a + 1));
            idx.Add((ushort)(a + 1)); idx.Add((ushort)(a + 2)); idx.Add((ushort)(a + 3));
        }
        foreach (float y in new[] { 0f, 1f })
        {
            var n = y > 0f ? Vector3.UnitY : -Vector3.UnitY;
            int centre = pos.Count;
            pos.Add(new Vector3(0f, y, 0f)); nrm.Add(n);
            for (int s = 0; s < slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                pos.Add(new Vector3(0.5f * MathF.Sin(theta), y, 0.5f * MathF.Cos(theta))); nrm.Add(n);
            }
            for (int s = 0; s < slices; s++)
            {
                int a = centre + 1 + s, b = centre + 1 + (s + 1) % slices;
                if (y > 0f) { idx.Add((ushort)centre); idx.Add((ushort)a); idx.Add((ushort)b); }
                else { idx.Add((ushort)centre); idx.Add((ushort)b); idx.Add((ushort)a); }
            }
        }
        return new MeshData(pos.ToArray(), nrm.ToArray(), idx.ToArray());
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.Positions.Length,
            TriangleCount = data.Indices.Length / 3,
        };
        // raylib frees these with the mesh, so they come from its allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.Positions.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.Normals.Length * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < data.Positions.Length; i++)
        {
            mesh.Vertices[3 * i] = data.Positions[i].X; mesh.Vertices[3 * i + 1] = data.Positions[i].Y; mesh.Vertices[3 * i + 2] = data.Positions[i].Z;
            mesh.Normals[3 * i] = data.Normals[i].X; mesh.Normals[3 * i + 1] = data.Normals[i].Y; mesh.Normals[3 * i + 2] = data.Normals[i].Z;
        }
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        foreach (var m in DividedBoxes) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(Plane);
        foreach (var m in Spheres) Raylib.UnloadMesh(m);
        foreach (var m in Cylinders) Raylib.UnloadMesh(m);
    }
}

internal readonly record struct MeshPiece(Mesh Mesh, Matrix4x4 Model);
