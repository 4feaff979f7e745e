using System.Numerics;
using GizmoCorner.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using Light = GizmoCorner.Engine.Rendering.Light;
using Color = Raylib_cs.Color;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>
/// Draws the collected meshes with the lighting shader: opaque first, then see-through ones far to near,
/// then the outlines (the object's shape grown a little, back faces only, in the outline colour).
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{

    private readonly LitShader _shader;
    private readonly bool _perVertex;
    private readonly PrimitiveMeshes _meshes = new();
    private RlMaterial _material;
    private readonly LightSet _lights = new();
    /// <summary>Draws meshes whose light is already in their vertex colours.</summary>
    private RlMaterial _bakedMaterial;
    private readonly Shader _bakedShader;
    private DepthItem[] _transparent = new DepthItem[64];
    private bool[] _visible = new bool[1024];
    private byte[] _detail = new byte[1024];
    private sbyte[] _division = new sbyte[1024];
    private Frustum _frustum;
    private bool[] _seeThrough = new bool[1024];
    private float[] _distance = new float[1024];
    private MeshPiece[] _pieces = new MeshPiece[3 * 1024];
    private byte[] _pieceCount = new byte[1024];
    private readonly PrepHelper? _helper;
    /// <summary>Work out the single meshes on a helper thread while the merged ones are sent (off: on the main thread).</summary>
    public static bool PrepareAside = true;

    /// <summary>More work of the frame for the helper thread, after the single meshes (the 3D labels); same rules.</summary>
    public Action? AlsoAside;

    /// <summary>The last frame's single meshes were worked out on the helper thread.</summary>
    public bool PreparedAsideLastFrame { get; private set; }
    /// <summary>
    /// With a software renderer the merged meshes go to the driver in this many parts: each is handed over as it
    /// is sent (a flush), so the driver's threads fill its pixels while the main thread sends the next part,
    /// instead of filling the whole frame only at the swap. More parts cost more than they overlap.
    /// </summary>
    public const int SoftwareParts = 3;
    private readonly int _parts;
    private DepthItem[] _batchOrder = new DepthItem[64];
    /// <summary>A merged mesh this large (bounding radius, metres) is part of the room rather than something in it.</summary>
    private const float RoomRadius = 6f;
    private readonly OcclusionBuffer _occlusion = new();
    /// <summary>Skip meshes wholly behind the big panels (off only to check that the picture stays the same).</summary>
    public bool Occlusion = true;
    /// <summary>Merged faces turned away from the eye are not sent (see <see cref="FacingPart"/>).</summary>
    public bool FacingCulling = true;

    /// <summary>Meshes and merged meshes in view but wholly behind shelves or walls in the last frame.</summary>
    public int HiddenLastFrame { get; private set; }
    // What the shader and material hold now, for the frame record.
    private float _emission;
    private bool _unlit, _frontCulled;
    private Color _color;

    private struct DepthItem : IComparable<DepthItem>
    {
        public float Distance;
        public int Index;
        // Far first.
        public readonly int CompareTo(DepthItem other) => other.Distance.CompareTo(Distance);
    }

    /// <summary>The unit meshes (the static batches merge copies of them).</summary>
    public PrimitiveMeshes Meshes => _meshes;

    /// <summary>Light per vertex: large boxes are drawn divided.</summary>
    public bool PerVertex => _perVertex;

    /// <summary>The shader the meshes are drawn with (the render benchmark's bare replay uses it too).</summary>
    public LitShader Shader => _shader;

    public MeshPass(LitShader.Lighting lighting = LitShader.Lighting.PerPixel)
    {
        _shader = new LitShader(lighting);
        _perVertex = lighting == LitShader.Lighting.PerVertex;
        _parts = _perVertex && GlFlush.Available ? SoftwareParts : 0;
        // While a software renderer works on the merged meshes' vertices the main thread only waits on it.
        if (_parts > 0 && Environment.ProcessorCount > 1) _helper = new PrepHelper(this);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _bakedShader = LitShader.LoadBaked();
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial.Shader = _bakedShader;
    }

    /// <summary>Meshes drawn in the last frame (the rest were outside the view).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <param name="pixelsPerUnit">On-screen pixels of one world unit at one unit from the eye (picks the level of detail).</param>
    /// <param name="near">The camera's near clip distance, and <paramref name="aspect"/> the view's width over its height (the occlusion picture's shape).</param>
    public void Draw(SceneCollector scene, Vector3 cameraPosition, in Matrix4x4 viewProjection, float pixelsPerUnit, float near = 0.01f, float aspect = 16f / 9f)
    {
        SetLights(scene.Lights);
        _frustum.Set(viewProjection);
        DrawOccluders(scene.Batches, cameraPosition, viewProjection, near, aspect);
        int hidden = 0;
        var meshes = scene.Meshes;
        if (_visible.Length < meshes.Count)
        {
            Array.Resize(ref _visible, Math.Max(meshes.Count, _visible.Length * 2));
            Array.Resize(ref _detail, _visible.Length);
            Array.Resize(ref _division, _visible.Length);
        }
        // The merged meshes first: they hold most of the frame's triangles, and handed over to the driver early
        // a software renderer fills their pixels while the rest is still being worked out and sent.
        int transparent = 0;
        if (_seeThrough.Length < _visible.Length)
        {
            Array.Resize(ref _seeThrough, _visible.Length);
            Array.Resize(ref _distance, _visible.Length);
            Array.Resize(ref _pieceCount, _visible.Length);
            Array.Resize(ref _pieces, 3 * _visible.Length);
        }
        _prepMeshes = meshes;
        _prepEye = cameraPosition;
        _prepPixels = pixelsPerUnit;
        bool aside = _helper != null && PrepareAside && meshes.Count >= PrepHelper.WorthIt;
        PreparedAsideLastFrame = aside;
        int drawn;
        if (aside)
        {
            _helper!.Begin();
            try { drawn = DrawBatches(scene.Batches, cameraPosition, ref hidden); }
            finally { _helper.Finish(); } // never leave the helper writing into the next frame
        }
        else
        {
            drawn = DrawBatches(scene.Batches, cameraPosition, ref hidden);
            Prepare();
        }
        for (int i = 0; i < meshes.Count; i++)
        {
            if (_pieceCount[i] == Hidden) { hidden++; continue; }
            if (!_visible[i]) continue;
            drawn++;
            if (_seeThrough[i])
            {
                if (transparent == _transparent.Length) Array.Resize(ref _transparent, transparent * 2);
                _transparent[transparent++] = new DepthItem { Index = i, Distance = _distance[i] };
                continue;
            }
            DrawPrepared(meshes[i].Renderer, i);
        }

        // See-through ones last, far to near, over everything solid.
        if (transparent > 0)
        {
            Array.Sort(_transparent, 0, transparent);
            for (int i = 0; i < transparent; i++) DrawPrepared(meshes[_transparent[i].Index].Renderer, _transparent[i].Index);
        }

        DrawOutlines(meshes);
        DrawnLastFrame = drawn;
        HiddenLastFrame = hidden;
    }

    /// <summary>Whether a sphere in the world can be seen this frame: inside the view and not wholly behind the big panels.</summary>
    public bool MaySee(Vector3 centre, float radius) =>
        _frustum.Sees(centre, radius) && !_occlusion.Hides(centre - new Vector3(radius), centre + new Vector3(radius));

    /// <summary>The lights of the frame being drawn (set in <see cref="Draw"/>; the batches bake them).</summary>
    public LightSet Lights => _lights;

    /// <summary>
    /// The merged static meshes: already in world space, coloured per vertex. With light per vertex their light
    /// is baked into those colours, so they skip the lighting altogether.
    /// </summary>
    private int DrawBatches(List<BatchEntry> batches, Vector3 eye, ref int hidden)
    {
        if (batches.Count == 0) return 0;
        if (_batchOrder.Length < batches.Count) _batchOrder = new DepthItem[Math.Max(batches.Count, _batchOrder.Length * 2)];
        SetSurface(0f, unlit: false);
        SetColor(Color.White);
        int seen = 0, vertices = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!_frustum.Sees(b.Centre, b.Radius)) continue;
            if (_occlusion.Hides(b.Min, b.Max)) { hidden++; continue; }
            for (int p = 0; p < b.Parts.Length; p++) vertices += b.Parts[p].Facing(eye, FacingCulling).VertexCount;
            // Near to far, and the room around the eye (floor, walls, ceiling, street) after the shelves in it,
            // so the pixels they hide are turned away by the depth test before they are coloured.
            float key = b.Radius > RoomRadius ? float.MaxValue / 2 + b.Radius : Vector3.DistanceSquared(eye, b.Centre);
            _batchOrder[seen++] = new DepthItem { Index = i, Distance = -key }; // DepthItem sorts far first
        }
        Array.Sort(_batchOrder, 0, seen);
        int sent = 0, nextShare = 1;
        for (int k = 0; k < seen; k++)
        {
            var b = batches[_batchOrder[k].Index];
            for (int p = 0; p < b.Parts.Length; p++)
            {
                var mesh = b.Parts[p].Facing(eye, FacingCulling);
                if (mesh.TriangleCount == 0) continue;
                Raylib.DrawMesh(mesh, b.Baked ? _bakedMaterial : _material, Matrix4x4.Identity);
                FrameStats.CountMesh(mesh);
                FrameStats.Recording?.Meshes.Add(new(mesh, Matrix4x4.Identity, _color, _emission, _unlit, false, b.Baked));
                sent += mesh.VertexCount;
            }
            if (nextShare < _parts && (long)sent * _parts >= (long)vertices * nextShare)
            {
                nextShare++;
                Flush();
            }
        }
        if (_parts > 0 && seen > 0) Flush();
        return seen;
    }

    /// <summary>The merged meshes' big panels in view, into the occlusion picture.</summary>
    private void DrawOccluders(List<BatchEntry> batches, Vector3 eye, in Matrix4x4 viewProjection, float near, float aspect)
    {
        _occlusion.Begin(viewProjection, near, aspect);
        if (!Occlusion) return;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Occluders.Length == 0 || !_frustum.Sees(b.Centre, b.Radius)) continue;
            var corners = b.Occluders.AsSpan();
            for (int k = 0; k + 8 <= corners.Length; k += 8) _occlusion.AddBox(corners.Slice(k, 8), eye);
        }
    }

    private static void Flush()
    {
        GlFlush.Now();
        FrameStats.Recording?.FlushAfter.Add(FrameStats.Recording.Meshes.Count);
    }

    private List<MeshEntry> _prepMeshes = new();
    private Vector3 _prepEye;
    private float _prepPixels;
    /// <summary>A piece count meaning: in view but wholly behind the big panels.</summary>
    private const byte Hidden = byte.MaxValue;

    /// <summary>
    /// Which single meshes are seen, at what detail, and their pieces' matrices. Reads the scene and the
    /// occlusion picture and writes only this pass's arrays, so it may run beside the main thread while that
    /// sends the merged meshes (which touches neither).
    /// </summary>
    private void Prepare()
    {
        var meshes = _prepMeshes;
        var eye = _prepEye;
        Span<MeshPiece> pieces = stackalloc MeshPiece[3];
        for (int i = 0; i < meshes.Count; i++)
        {
            _pieceCount[i] = 0;
            var r = meshes[i].Renderer;
            var world = r.Node.WorldMatrix;
            Frustum.Bounds(r, world, out var centre, out float radius);
            _visible[i] = _frustum.Sees(centre, radius + (meshes[i].Outline?.OutlineWidth ?? 0f));
            if (!_visible[i]) continue;
            if (meshes[i].Outline == null && _occlusion.Hides(centre - new Vector3(radius), centre + new Vector3(radius)))
            {
                _visible[i] = false;
                _pieceCount[i] = Hidden;
                continue;
            }
            float distance = MathF.Max(0.05f, Vector3.Distance(eye, centre) - radius);
            _detail[i] = (byte)PrimitiveMeshes.DetailFor(radius * _prepPixels / distance);
            // Light worked out at the vertices needs vertices across a wall or a floor for the lamps to show on it.
            _division[i] = (sbyte)(_perVertex && r.Shape == Primitive.Box ? PrimitiveMeshes.DivisionFor(radius * 1.2f) : -1);
            _seeThrough[i] = r.SharedMaterial.Color.A < 0.999f;
            _distance[i] = Vector3.DistanceSquared(eye, r.Node.Position);
            int n = _meshes.GetPieces(r.Shape, r.Size, r.Offset, Vector3.Zero, world, pieces, _detail[i], _division[i]);
            for (int p = 0; p < n; p++) _pieces[3 * i + p] = new MeshPiece(pieces[p].Mesh, Matrix4x4.Transpose(pieces[p].Model));
            _pieceCount[i] = (byte)n;
        }
    }

    private void DrawPrepared(MeshRenderer r, int index)
    {
        var m = r.SharedMaterial;
        SetSurface(m.Emission, m.Unlit);
        SetColor(ColorConv.ToRl(m.Color));
        for (int p = 0; p < _pieceCount[index]; p++) DrawPiece(_pieces[3 * index + p].Mesh, _pieces[3 * index + p].Model);
    }

    /// <summary>One mesh with the current surface; <paramref name="model"/> in raylib's convention (transposed).</summary>
    private void DrawPiece(in Mesh mesh, in Matrix4x4 model)
    {
        Raylib.DrawMesh(mesh, _material, model);
        FrameStats.CountMesh(mesh);
        FrameStats.Recording?.Meshes.Add(new(mesh, model, _color, _emission, _unlit, _frontCulled, false));
    }

    /// <summary>
    /// A thread of its own that runs <see cref="Prepare"/> when asked. The main thread waits for it only after
    /// sending the merged meshes; an exception there is thrown again on the main thread.
    /// </summary>
    private sealed class PrepHelper : IDisposable
    {
        /// <summary>Fewer single meshes than this are worked out on the main thread: waking the helper costs more.</summary>
        public const int WorthIt = 48;
        private readonly MeshPass _pass;
        private readonly SemaphoreSlim _go = new(0);
        private readonly ManualResetEventSlim _done = new(false);
        private readonly Thread _thread;
        private Exception? _failure;
        private volatile bool _stop;

        public PrepHelper(MeshPass pass)
        {
            _pass = pass;
            _thread = new Thread(Run) { IsBackground = true, Name = "Mesh preparation" };
            _thread.Start();
        }

        public void Begin()
        {
            _done.Reset();
            _go.Release();
        }

        public void Finish()
        {
            _done.Wait();
            if (_failure is { } e)
            {
                _failure = null;
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
            }
        }

        private void Run()
        {
            while (true)
            {
                _go.Wait();
                if (_stop) return;
                try
                {
                    _pass.Prepare();
                    _pass.AlsoAside?.Invoke();
                }
                catch (Exception e) { _failure = e; }
                _done.Set();
            }
        }

        public void Dispose()
        {
            _stop = true;
            _go.Release();
            _thread.Join(1000);
            _go.Dispose();
            _done.Dispose();
        }
    }

    private void DrawOutlines(List<MeshEntry> meshes)
    {
        bool any = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            var fx = meshes[i].Outline;
            if (fx == null || !_visible[i]) continue;
            if (!any)
            {
                any = true;
                SetSurface(0f, unlit: true);
                Rlgl.SetCullFace(0); // front faces away: only the grown shell's far side shows, around the edges
                _frontCulled = true;
            }
            var r = meshes[i].Renderer;
            var scale = r.Node.LossyScale;
            float w = fx.OutlineWidth;
            var grow = new Vector3(w / Safe(scale.X), w / Safe(scale.Y), w / Safe(scale.Z));
            SetColor(ColorConv.ToRl(fx.OutlineColor));
            DrawShape(r, grow, _detail[i]);
        }
        if (any) Rlgl.SetCullFace(1);
        _frontCulled = false;
    }

    private void SetSurface(float emission, bool unlit)
    {
        _shader.SetSurface(emission, unlit);
        _emission = emission;
        _unlit = unlit;
    }

    private void SetColor(Color c)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = c;
        _color = c;
    }

    /// <summary>An outline's shell: the shape grown by <paramref name="grow"/>, placed now.</summary>
    private void DrawShape(MeshRenderer r, Vector3 grow, int detail)
    {
        Span<MeshPiece> pieces = stackalloc MeshPiece[3];
        int n = _meshes.GetPieces(r.Shape, r.Size, r.Offset, grow, r.Node.WorldMatrix, pieces, detail);
        for (int p = 0; p < n; p++) DrawPiece(pieces[p].Mesh, Matrix4x4.Transpose(pieces[p].Model));
    }

    private static float Safe(float s) => MathF.Max(MathF.Abs(s), 1e-4f);

    private void SetLights(List<Light> lights)
    {
        _shader.Forget(); // the program is shared (the benchmark's bare replay sets it too)
        var set = _lights;
        set.Read(lights);
        int points = set.PointCount;
        _shader.SetSun(set.TowardsSun, set.SunColor);
        _shader.SetAmbient(LightSet.SkyAmbient, LightSet.GroundAmbient);
        _shader.SetPointLights(set.PointPositions.AsSpan(0, points), set.PointColors.AsSpan(0, points), set.PointRanges.AsSpan(0, points));
        if (FrameStats.Recording is { } rec)
        {
            rec.TowardsSun = set.TowardsSun;
            rec.SunColor = set.SunColor;
            rec.SkyAmbient = LightSet.SkyAmbient;
            rec.GroundAmbient = LightSet.GroundAmbient;
            rec.PointPositions = set.PointPositions[..points];
            rec.PointColors = set.PointColors[..points];
            rec.PointRanges = set.PointRanges[..points];
        }
    }

    public void Dispose()
    {
        _helper?.Dispose();
        _shader.Dispose();
        Raylib.UnloadShader(_bakedShader);
        Raylib.MemFree(_bakedMaterial.Maps);
        _meshes.Dispose();
        // The material's shader is ours (unloaded above); only its map array is raylib's.
        Raylib.MemFree(_material.Maps);
    }
}
