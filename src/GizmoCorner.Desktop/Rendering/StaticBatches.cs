using System.Numerics;
using System.Runtime.CompilerServices;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// A merged mesh to draw this frame, in world space and in parts by the way its faces turn, with its bounding
/// sphere and box, and the corners of its big solid panels (eight a box) that hide what stands behind them.
/// </summary>
internal readonly record struct BatchEntry(FacingPart[] Parts, Vector3 Centre, float Radius, bool Baked, Vector3 Min, Vector3 Max, Vector3[] Occluders);

/// <summary>
/// The merged meshes of the <see cref="StaticMeshGroup"/>s: a group's subtree is walked for its meshes, lights
/// and labels whenever it has changed shape (<see cref="StaticMeshGroup.Version"/>), and each frame its meshes
/// give a fingerprint (where each stands, its shape and surface); once that has held for a few frames, the group's plain opaque meshes are merged into one world-space mesh with vertex colours and
/// drawn in one call. While anything in it moves (an item hopping off a shelf), or while an outline covers it,
/// the group is drawn piece by piece as usual. A merged mesh is made again when the eye comes much nearer or
/// goes much farther, so its round parts keep their level of detail.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Frames a fingerprint must hold before the group is merged.</summary>
    public const int StableFrames = 3;
    /// <summary>A merged group that has not moved has every mesh's surface and size looked at this often (frames).</summary>
    public const int FullLookEvery = 8;
    private const int MaxVertices = 65000;
    /// <summary>Distance bands of the eye (each this factor farther); a new band makes the mesh again.</summary>
    private const float BandFactor = 1.5f;

    private sealed class Group
    {
        public long Fingerprint;
        public int Stable;
        public int Band = int.MinValue;
        public long SeenFrame;
        public bool TooLarge;
        public bool HasLights;
        public int RootVersion;
        public int Structure = -1;
        public int Subtree = -1, Phase;
        public long LightsKey;
        public float PixelsPerUnit;
        public MeshRenderer[] Plain = Array.Empty<MeshRenderer>(), Other = Array.Empty<MeshRenderer>();
        public Light[] Lights = Array.Empty<Light>();
        public Label3D[] Labels = Array.Empty<Label3D>();
        public FacingPart[] Parts = Array.Empty<FacingPart>();
        public bool Built => Parts.Length > 0;
        public Vector3 Centre, Min, Max;
        public float Radius;
        public Vector3[] Occluders = Array.Empty<Vector3>();
    }

    /// <summary>A box hides what is behind it when two of its sides are at least this long (a shelf's back or side, a wall), not an item.</summary>
    public const float OccluderSide = 0.35f;

    private readonly Dictionary<StaticMeshGroup, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticMeshGroup> _gone = new();
    private readonly List<MeshRenderer> _plain = new();
    private readonly List<MeshRenderer> _other = new();
    private readonly List<Light> _lights = new();
    private readonly List<Label3D> _labels = new();
    private readonly PrimitiveMeshes _meshes;
    /// <summary>Light per vertex: large boxes divided, and the light baked into the merged meshes' colours.</summary>
    private readonly bool _software;
    private readonly LightSet _light = new();
    private readonly List<Group> _pending = new();
    private long _frame;

    // Scratch for building a mesh.
    private readonly List<Vector3> _pos = new(), _nrm = new();
    private readonly List<Color> _col = new();
    private readonly List<ushort> _idx = new();
    private readonly List<Vector3> _occluders = new();
    private byte[] _pressed = new byte[64];
    private int[] _remap = new int[64];
    private Matrix4x4[] _boxes = new Matrix4x4[64];
    private Vector3[] _boxMin = new Vector3[64], _boxMax = new Vector3[64];
    /// <summary>Faces closer than this (metres) count as touching.</summary>
    private const float Touch = 0.001f;

    public StaticBatches(PrimitiveMeshes meshes, bool software)
    {
        _meshes = meshes;
        _software = software;
    }

    public int MergedLastFrame { get; private set; }
    private int _merged;

    public void BeginFrame()
    {
        _frame++;
        _merged = 0;
    }

    /// <summary>
    /// Makes the merged meshes asked for this frame (with the frame's lights, now all collected; they are drawn
    /// from the next frame on) and frees those of groups not seen (destroyed, or switched off).
    /// </summary>
    public void EndFrame(List<Light> lights)
    {
        MergedLastFrame = _merged;
        if (_software) _light.Read(lights);
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            Free(p);
            p.LightsKey = _light.Fingerprint;
            if (!Build(p, p.PixelsPerUnit, MathF.Pow(BandFactor, p.Band))) p.TooLarge = true;
        }
        _pending.Clear();
        foreach (var (key, g) in _groups)
            if (g.SeenFrame != _frame) _gone.Add(key);
        for (int i = 0; i < _gone.Count; i++)
        {
            Free(_groups[_gone[i]]);
            _groups.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    /// <summary>
    /// Collects a group's subtree: true when it was taken care of (merged, or walked and listed piece by piece
    /// into <paramref name="scene"/>); false when the caller should walk it itself (an outline covers part of it).
    /// </summary>
    public bool Collect(StaticMeshGroup marker, SceneCollector scene, Vector3 eye, float pixelsPerUnit, in Frustum view)
    {
        _groups.TryGetValue(marker, out var g);
        // A merged group out of view that has not moved is neither checked nor drawn: it is checked again once
        // it comes into view. (Moving it changes its own node, so stale bounds cannot hide it.)
        if (g != null && g.Built && !g.HasLights && g.RootVersion == marker.Node.Version
            && g.Structure == marker.Version && !view.Sees(g.Centre, g.Radius))
        {
            g.SeenFrame = _frame;
            return true;
        }

        // Nothing in the scene graph has changed shape since the last walk: what the group holds is as it was,
        // and only the poses and surfaces of its meshes need a look.
        if (g == null || g.Structure != marker.Version)
        {
            _plain.Clear();
            _other.Clear();
            _lights.Clear();
            _labels.Clear();
            if (!Walk(marker.Object)) return false;
            if (g == null) _groups[marker] = g = new Group { Phase = _groups.Count };
            g.Structure = marker.Version;
            g.Plain = _plain.ToArray();
            g.Other = _other.ToArray();
            g.Lights = _lights.ToArray();
            g.Labels = _labels.ToArray();
        }
        g.SeenFrame = _frame;
        g.HasLights = g.Lights.Length > 0;
        g.RootVersion = marker.Node.Version;
        // Moves show in the subtree's version at once; a surface or size changed in place is caught by the
        // full look, taken every few frames (each group on its own frame, so they do not all come at once).
        int subtree = marker.Node.SubtreeVersion;
        bool look = subtree != g.Subtree || g.Stable < StableFrames || (_frame + g.Phase) % FullLookEvery == 0;
        g.Subtree = subtree;
        long print = look ? Print(Print(17, g.Plain), g.Other) : g.Fingerprint;
        if (print != g.Fingerprint)
        {
            g.Fingerprint = print;
            g.Stable = 0;
            g.TooLarge = false;
            Free(g);
        }
        else if (g.Stable < StableFrames) g.Stable++;

        // Destroying does not count as a change of shape until the object is gone: the dead are skipped here.
        for (int i = 0; i < g.Lights.Length; i++)
            if (g.Lights[i].IsAlive) scene.Lights.Add(g.Lights[i]);
        for (int i = 0; i < g.Labels.Length; i++)
            if (g.Labels[i].IsAlive) scene.Labels.Add(g.Labels[i]);
        for (int i = 0; i < g.Other.Length; i++)
            if (g.Other[i].IsAlive) scene.Meshes.Add(new MeshEntry(g.Other[i], null));
        bool merge = g.Stable >= StableFrames && !g.TooLarge && g.Plain.Length > 1;
        if (merge)
        {
            int band = Band(g.Built ? g.Centre : marker.Node.Position, eye);
            bool relit = _software && g.LightsKey != _light.Fingerprint;
            if (!g.Built || band != g.Band || relit)
            {
                g.Band = band;
                g.PixelsPerUnit = pixelsPerUnit;
                _pending.Add(g);
                merge = false; // this frame piece by piece; merged from the next
            }
        }
        if (merge && g.Built)
        {
            scene.Batches.Add(new BatchEntry(g.Parts, g.Centre, g.Radius, _software, g.Min, g.Max, g.Occluders));
            _merged++;
        }
        else
        {
            for (int i = 0; i < g.Plain.Length; i++)
                if (g.Plain[i].IsAlive) scene.Meshes.Add(new MeshEntry(g.Plain[i], null));
        }
        return true;
    }

    private static int Band(Vector3 at, Vector3 eye) =>
        (int)MathF.Floor(MathF.Log(MathF.Max(0.5f, Vector3.Distance(at, eye))) / MathF.Log(BandFactor));

    /// <summary>Lists the group's meshes, lights and labels; false when an outline covers any of it.</summary>
    private bool Walk(SceneObject o)
    {
        if (!o.ActiveSelf || !o.IsAlive) return true;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case OutlineEffect: return false;
                case MeshRenderer mr:
                {
                    var m = mr.SharedMaterial;
                    if (m.Color.A >= 0.999f && !m.Unlit && m.Emission <= 0f && mr.Shape != Primitive.Plane) _plain.Add(mr);
                    else _other.Add(mr);
                    break;
                }
                case Light l: _lights.Add(l); break;
                case Label3D t: _labels.Add(t); break;
            }
        }
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Walk(children[i].Object)) return false;
        return true;
    }

    /// <summary>Where each mesh stands and what it looks like; a destroyed one changes it too.</summary>
    private static long Print(long print, MeshRenderer[] renderers)
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            var mr = renderers[i];
            if (!mr.IsAlive) return Mix(print, i + 1);
            var m = mr.SharedMaterial;
            print = Mix(print, RuntimeHelpers.GetHashCode(mr) ^ ((long)mr.Node.Version << 32));
            print = Mix(print, (int)mr.Shape | (m.Unlit ? 16 : 0));
            print = Mix(print, Bits(mr.Size) ^ (Bits(mr.Offset) << 1));
            print = Mix(print, RuntimeHelpers.GetHashCode(m));
            print = Mix(print, Bits(m.Color.R, m.Color.G, m.Color.B) ^ Bits(m.Color.A, m.Emission, 0f) << 3);
        }
        return Mix(print, renderers.Length);
    }

    private static long Bits(Vector3 v) => Bits(v.X, v.Y, v.Z);

    private static long Bits(float a, float b, float c) =>
        BitConverter.SingleToInt32Bits(a) ^ ((long)BitConverter.SingleToInt32Bits(b) << 21) ^ ((long)BitConverter.SingleToInt32Bits(c) << 42);

    private static long Mix(long h, long v) => unchecked((h ^ v) * 1099511628211L + 0x1E3779B97F4A7C15L);

    private bool Build(Group g, float pixelsPerUnit, float distance)
    {
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _idx.Clear(); _occluders.Clear();
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<MeshPiece> pieces = stackalloc MeshPiece[3];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var plain = g.Plain;
        FindPressedFaces(plain);
        for (int i = 0; i < plain.Length; i++)
        {
            var r = plain[i];
            var world = r.Node.WorldMatrix;
            Frustum.Bounds(r, world, out _, out float radius);
            int detail = PrimitiveMeshes.DetailFor(radius * pixelsPerUnit / MathF.Max(0.05f, distance));
            int division = _software && r.Shape == Primitive.Box ? PrimitiveMeshes.DivisionFor(radius * 1.2f) : -1;
            int n = _meshes.GetPieces(r.Shape, r.Size, r.Offset, Vector3.Zero, world, pieces, detail, division);
            if (r.Shape == Primitive.Box && n == 1 && IsPanel(pieces[0].Model))
            {
                OcclusionBuffer.BoxCorners(pieces[0].Model, corners);
                for (int c = 0; c < 8; c++) _occluders.Add(corners[c]);
            }
            var surface = r.SharedMaterial.Color;
            var color = ColorConv.ToRl(surface);
            var baseColor = new Vector3(surface.R, surface.G, surface.B);
            for (int p = 0; p < n; p++)
            {
                var mesh = pieces[p].Mesh;
                if (_pos.Count + mesh.VertexCount > MaxVertices || mesh.Indices == null) return false;
                var model = pieces[p].Model;
                Matrix4x4.Invert(model, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                int first = _pos.Count;
                byte pressed = r.Shape == Primitive.Box && n == 1 ? _pressed[i] : (byte)0;
                if (_remap.Length < mesh.VertexCount) _remap = new int[Math.Max(mesh.VertexCount, _remap.Length * 2)];
                for (int v = 0; v < mesh.VertexCount; v++)
                {
                    var local = new Vector3(mesh.Vertices[3 * v], mesh.Vertices[3 * v + 1], mesh.Vertices[3 * v + 2]);
                    var normal = new Vector3(mesh.Normals[3 * v], mesh.Normals[3 * v + 1], mesh.Normals[3 * v + 2]);
                    if (pressed != 0 && (pressed & (1 << FaceOf(normal))) != 0)
                    {
                        _remap[v] = -1;
                        continue;
                    }
                    _remap[v] = _pos.Count - first;
                    var at = Vector3.Transform(local, model);
                    var worldNormal = Vector3.Normalize(Vector3.TransformNormal(normal, normalMatrix));
                    _pos.Add(at);
                    _nrm.Add(worldNormal);
                    _col.Add(_software ? Lit(baseColor, _light.At(at, worldNormal), color.A) : color);
                    min = Vector3.Min(min, at);
                    max = Vector3.Max(max, at);
                }
                for (int k = 0; k < mesh.TriangleCount * 3; k += 3)
                {
                    int a = _remap[mesh.Indices[k]], b = _remap[mesh.Indices[k + 1]], c = _remap[mesh.Indices[k + 2]];
                    if (a < 0 || b < 0 || c < 0) continue; // a face pressed against another box
                    _idx.Add((ushort)(first + a)); _idx.Add((ushort)(first + b)); _idx.Add((ushort)(first + c));
                }
            }
        }
        if (_pos.Count == 0) return false;

        g.Parts = FacingPart.Split(_pos, _nrm, _col, _idx);
        g.Occluders = _occluders.ToArray();
        g.Min = min;
        g.Max = max;
        g.Centre = (min + max) * 0.5f;
        g.Radius = Vector3.Distance(min, max) * 0.5f + 0.01f;
        return true;
    }

    /// <summary>Which face of a unit box a vertex normal belongs to: bit 2·axis, plus one on the positive side.</summary>
    private static int FaceOf(Vector3 n)
    {
        var a = Vector3.Abs(n);
        int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        float along = axis == 0 ? n.X : axis == 1 ? n.Y : n.Z;
        return axis * 2 + (along > 0f ? 1 : 0);
    }

    /// <summary>
    /// For each plain box of a group, the faces (bits as <see cref="FaceOf"/>) lying flat against a face of another
    /// box that covers them (an item standing on a board, a label stuck on a box): only that other box's inside
    /// could see them, so they are left out of the merged mesh and the picture stays the same.
    /// </summary>
    private void FindPressedFaces(MeshRenderer[] plain)
    {
        if (_pressed.Length < plain.Length)
        {
            int size = Math.Max(plain.Length, _pressed.Length * 2);
            _pressed = new byte[size];
            _boxes = new Matrix4x4[size];
            _boxMin = new Vector3[size];
            _boxMax = new Vector3[size];
        }
        Span<MeshPiece> pieces = stackalloc MeshPiece[3];
        for (int i = 0; i < plain.Length; i++)
        {
            _pressed[i] = 0;
            var r = plain[i];
            if (r.Shape != Primitive.Box || _meshes.GetPieces(r.Shape, r.Size, r.Offset, Vector3.Zero, r.Node.WorldMatrix, pieces) != 1)
            {
                _boxMin[i] = new Vector3(float.MaxValue);
                _boxMax[i] = new Vector3(float.MinValue);
                continue;
            }
            var m = _boxes[i] = pieces[0].Model;
            var half = new Vector3(
                MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
                MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
                MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f + new Vector3(Touch);
            _boxMin[i] = m.Translation - half;
            _boxMax[i] = m.Translation + half;
        }
        for (int i = 0; i < plain.Length; i++)
        {
            if (_boxMin[i].X > _boxMax[i].X) continue;
            for (int j = 0; j < plain.Length; j++)
            {
                if (i == j || _boxMin[j].X > _boxMax[j].X) continue;
                if (_boxMin[i].X > _boxMax[j].X || _boxMin[j].X > _boxMax[i].X || _boxMin[i].Y > _boxMax[j].Y ||
                    _boxMin[j].Y > _boxMax[i].Y || _boxMin[i].Z > _boxMax[j].Z || _boxMin[j].Z > _boxMax[i].Z) continue;
                for (int f = 0; f < 6; f++)
                    if ((_pressed[i] & (1 << f)) == 0 && Covered(_boxes[i], f, _boxes[j])) _pressed[i] |= (byte)(1 << f);
            }
        }
    }

    /// <summary>A unit box's face as placed: its centre, outward normal (unit) and half sides.</summary>
    private static void Face(in Matrix4x4 m, int face, out Vector3 centre, out Vector3 normal, out Vector3 u, out Vector3 v)
    {
        var x = new Vector3(m.M11, m.M12, m.M13) * 0.5f;
        var y = new Vector3(m.M21, m.M22, m.M23) * 0.5f;
        var z = new Vector3(m.M31, m.M32, m.M33) * 0.5f;
        float sign = (face & 1) != 0 ? 1f : -1f;
        (var axis, u, v) = (face >> 1) switch { 0 => (x, y, z), 1 => (y, z, x), _ => (z, x, y) };
        centre = m.Translation + axis * sign;
        normal = Vector3.Normalize(axis * sign);
    }

    /// <summary>True when face <paramref name="face"/> of box <paramref name="a"/> lies on a face of box <paramref name="b"/> that covers all of it.</summary>
    private static bool Covered(in Matrix4x4 a, int face, in Matrix4x4 b)
    {
        Face(a, face, out var c, out var n, out var u, out var v);
        for (int g = 0; g < 6; g++)
        {
            Face(b, g, out var cg, out var ng, out var ug, out var vg);
            if (Vector3.Dot(n, ng) > -0.9999f || MathF.Abs(Vector3.Dot(c - cg, ng)) > Touch) continue;
            float lu = ug.Length(), lv = vg.Length();
            if (lu < 1e-6f || lv < 1e-6f) continue;
            var du = ug / lu;
            var dv = vg / lv;
            bool inside = true;
            for (int k = 0; k < 4 && inside; k++)
            {
                var p = c + ((k & 1) != 0 ? u : -u) + ((k & 2) != 0 ? v : -v) - cg;
                inside = MathF.Abs(Vector3.Dot(p, du)) <= lu + Touch && MathF.Abs(Vector3.Dot(p, dv)) <= lv + Touch;
            }
            if (inside) return true;
        }
        return false;
    }

    /// <summary>
    /// Two sides of the placed box at least <see cref="OccluderSide"/> long, and standing up: a floor, a ceiling
    /// or a shelf board hides nothing that is drawn (the floor has nothing under it), and the floor and ceiling
    /// would cost the most to draw into the picture.
    /// </summary>
    private static bool IsPanel(in Matrix4x4 model)
    {
        var ax = new Vector3(model.M11, model.M12, model.M13);
        var ay = new Vector3(model.M21, model.M22, model.M23);
        var az = new Vector3(model.M31, model.M32, model.M33);
        float x = ax.Length(), y = ay.Length(), z = az.Length();
        int longSides = (x >= OccluderSide ? 1 : 0) + (y >= OccluderSide ? 1 : 0) + (z >= OccluderSide ? 1 : 0);
        if (longSides < 2) return false;
        var thin = x <= y && x <= z ? ax / x : y <= z ? ay / y : az / z;
        return MathF.Abs(thin.Y) < 0.7f;
    }

    private static Color Lit(Vector3 surface, Vector3 light, byte alpha)
    {
        var c = Vector3.Clamp(surface * light, Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, alpha);
    }

    private static void Free(Group g)
    {
        foreach (var part in g.Parts) part.Unload();
        g.Parts = Array.Empty<FacingPart>();
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) Free(g);
        _groups.Clear();
    }
}
