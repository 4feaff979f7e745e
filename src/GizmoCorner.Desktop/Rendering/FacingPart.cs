using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// A merged mesh's flat triangles that all face one way, sorted by how far along that way their plane lies, so
/// that the ones the eye can see the front of come first: only those are sent. A box's hidden sides are about
/// half of a shelf's triangles, and a software renderer pays for every triangle it is sent before it culls the
/// ones facing away. A part with no direction holds what faces every way (round items, odd angles) and is sent
/// whole.
/// </summary>
internal sealed unsafe class FacingPart
{
    /// <summary>A triangle whose plane lies this close behind the eye is still sent (rounding, and edge-on views).</summary>
    public const float Margin = 0.005f;

    public Mesh Mesh;
    /// <summary>The way the triangles face (unit); zero for a part sent whole.</summary>
    public Vector3 Normal;
    /// <summary>Each triangle's plane along <see cref="Normal"/>, rising.</summary>
    public float[] Keys = Array.Empty<float>();
    /// <summary>Vertices used by the first k+1 triangles.</summary>
    public int[] VerticesUpTo = Array.Empty<int>();

    /// <summary>The mesh cut to the triangles whose front the eye may see (all of them when <paramref name="cull"/> is off).</summary>
    public Mesh Facing(Vector3 eye, bool cull)
    {
        if (!cull || Normal == Vector3.Zero) return Mesh;
        float along = Vector3.Dot(Normal, eye) + Margin;
        int lo = 0, hi = Keys.Length; // first key not below `along`
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Keys[mid] < along) lo = mid + 1; else hi = mid;
        }
        var cut = Mesh;
        cut.TriangleCount = lo;
        cut.VertexCount = lo == 0 ? 0 : VerticesUpTo[lo - 1];
        return cut;
    }

    public void Unload()
    {
        if (Mesh.VertexCount > 0) Raylib.UnloadMesh(Mesh);
        Mesh = default;
    }

    // Triangles whose normals differ by less than this from their part's count as facing its way; the keys take
    // the rest of the difference into account through the margin (at 100 m from the eye it is 2 mm).
    private const float SameWay = 2e-5f;
    /// <summary>A direction with fewer triangles than this goes into the part sent whole: its own draw would cost more.</summary>
    private const int WorthAPart = 24;
    private const int MostParts = 8;

    /// <summary>Splits an indexed mesh into parts by the way its triangles face (see the class).</summary>
    public static FacingPart[] Split(List<Vector3> pos, List<Vector3> nrm, List<Color> col, List<ushort> idx)
    {
        int triangles = idx.Count / 3;
        var way = new int[triangles];
        var ways = new List<Vector3>();
        var counts = new List<int>();
        var lookup = new Dictionary<(int, int, int), int>();
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = pos[idx[3 * t]], b = pos[idx[3 * t + 1]], c = pos[idx[3 * t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            float length = cross.Length();
            way[t] = -1;
            if (!(length > 1e-12f)) continue;
            var n = cross / length;
            var key = ((int)MathF.Round(n.X * 1000f), (int)MathF.Round(n.Y * 1000f), (int)MathF.Round(n.Z * 1000f));
            if (!lookup.TryGetValue(key, out int w))
            {
                w = ways.Count;
                lookup[key] = w;
                ways.Add(n);
                counts.Add(0);
            }
            if (Vector3.DistanceSquared(ways[w], n) > SameWay * SameWay) continue;
            way[t] = w;
            counts[w]++;
        }

        // The most used directions get parts of their own; the rest are sent whole.
        var order = Enumerable.Range(0, ways.Count).Where(w => counts[w] >= WorthAPart)
            .OrderByDescending(w => counts[w]).Take(MostParts).ToList();
        var partOf = new int[ways.Count];
        Array.Fill(partOf, -1);
        for (int p = 0; p < order.Count; p++) partOf[order[p]] = p;

        var members = new List<(float Key, int Triangle)>[order.Count + 1];
        for (int p = 0; p < members.Length; p++) members[p] = new();
        for (int t = 0; t < triangles; t++)
        {
            int p = way[t] < 0 || partOf[way[t]] < 0 ? order.Count : partOf[way[t]];
            // The corner lowest along the part's way: a triangle is left out only when the eye is behind all of it.
            float key = 0f;
            if (p < order.Count)
            {
                var n = ways[order[p]];
                key = MathF.Min(Vector3.Dot(n, pos[idx[3 * t]]), MathF.Min(Vector3.Dot(n, pos[idx[3 * t + 1]]), Vector3.Dot(n, pos[idx[3 * t + 2]])));
            }
            members[p].Add((key, t));
        }

        var parts = new List<FacingPart>();
        var remap = new Dictionary<int, int>();
        for (int p = 0; p < members.Length; p++)
        {
            var list = members[p];
            if (list.Count == 0) continue;
            bool sorted = p < order.Count;
            if (sorted) list.Sort((x, y) => x.Key.CompareTo(y.Key));
            remap.Clear();
            var part = new FacingPart { Normal = sorted ? ways[order[p]] : Vector3.Zero };
            if (sorted)
            {
                part.Keys = new float[list.Count];
                part.VerticesUpTo = new int[list.Count];
            }
            var indices = new ushort[list.Count * 3];
            var used = new List<int>();
            for (int k = 0; k < list.Count; k++)
            {
                int t = list[k].Triangle;
                for (int j = 0; j < 3; j++)
                {
                    int v = idx[3 * t + j];
                    if (!remap.TryGetValue(v, out int mine))
                    {
                        mine = used.Count;
                        remap[v] = mine;
                        used.Add(v);
                    }
                    indices[3 * k + j] = (ushort)mine;
                }
                if (sorted)
                {
                    part.Keys[k] = list[k].Key;
                    part.VerticesUpTo[k] = used.Count;
                }
            }
            part.Mesh = Upload(pos, nrm, col, used, indices);
            parts.Add(part);
        }
        return parts.ToArray();
    }

    private static Mesh Upload(List<Vector3> pos, List<Vector3> nrm, List<Color> col, List<int> used, ushort[] indices)
    {
        int n = used.Count;
        var mesh = new Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            int v = used[i];
            mesh.Vertices[3 * i] = pos[v].X; mesh.Vertices[3 * i + 1] = pos[v].Y; mesh.Vertices[3 * i + 2] = pos[v].Z;
            mesh.Normals[3 * i] = nrm[v].X; mesh.Normals[3 * i + 1] = nrm[v].Y; mesh.Normals[3 * i + 2] = nrm[v].Z;
            mesh.Colors[4 * i] = col[v].R; mesh.Colors[4 * i + 1] = col[v].G; mesh.Colors[4 * i + 2] = col[v].B; mesh.Colors[4 * i + 3] = col[v].A;
        }
        for (int k = 0; k < indices.Length; k++) mesh.Indices[k] = indices[k];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
