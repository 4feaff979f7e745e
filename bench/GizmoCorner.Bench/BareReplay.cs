/*
 * Replays a recorded FrameRecord through direct raylib and rlgl calls, as a baseline for the
 * game's frame time. The constructor takes the record, shader and fonts, builds two materials and
 * looks up the uniform locations, so it needs an open window with a graphics context. DrawFrame
 * draws the 3D part first, through a smaller render target when the record asks for one, then the
 * canvas shapes at window resolution. Draw3D uploads the lighting, then draws meshes, then world
 * text, and leaves culling and depth writes as it found them for the next frame. Dispose frees
 * only what this class made; the passed shader and fonts stay the caller's.
 */
using System.Numerics;
using GizmoCorner.Desktop.Rendering;
using Raylib_cs;

namespace GizmoCorner.Bench;

/// <summary>
/// The bare program beside the game: raw raylib calls drawing one recorded frame of the game again and again,
/// with no scene, no game tick and none of our renderer's walking, culling, sorting or text layout. Same
/// meshes in the same order (handed to the driver at the same points), same shader and uniforms, same glyphs and canvas shapes,
/// same internal resolution, so the game's frame time over
/// this one says what the game and our renderer add to the content's own cost.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    private readonly FrameRecord _record;
    private readonly Shader _shader;
    private readonly Font _regular, _bold;
    private Material _material, _baked;
    private readonly Shader _bakedShader;
    private readonly int _sun, _sunColor, _sky, _ground, _emission, _unlit, _pointCount, _pointPos, _pointColor, _pointRange;
    /// <summary>
    /// Its Id stays 0 until the first scaled frame, which is how DrawFrame and Dispose tell whether
    /// there is anything to unload.
    /// </summary>
    private RenderTexture2D _target;

    public BareReplay(FrameRecord record, Shader shader, Font regular, Font bold)
    {
        _record = record;
        _shader = shader;
        _regular = regular;
        _bold = bold;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _bakedShader = LitShader.LoadBaked();
        _baked = Raylib.LoadMaterialDefault();
        _baked.Shader = _bakedShader;
        _sun = Raylib.GetShaderLocation(shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _sky = Raylib.GetShaderLocation(shader, "skyAmbient");
        _ground = Raylib.GetShaderLocation(shader, "groundAmbient");
        _emission = Raylib.GetShaderLocation(shader, "emission");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _pointCount = Raylib.GetShaderLocation(shader, "pointCount");
        _pointPos = Raylib.GetShaderLocation(shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(shader, "pointColor");
        _pointRange = Raylib.GetShaderLocation(shader, "pointRange");
    }

    /// <summary>What a frame draws; the benchmark takes parts away to show what each costs.</summary>
    [Flags]
    public enum Parts { None = 0, Meshes = 1, WorldText = 2, Canvas = 4, All = 7 }

    /// <param name="capturePath">Also write the frame as a PNG (to compare it with the game's).</param>
    public void DrawFrame(Parts parts = Parts.All, string? capturePath = null)
    {
        var r = _record;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // A scale of 0.999 or more counts as full size, and a frame without 3D skips the target
        // whatever its scale.
        bool scaled = r.RenderScale < 0.999f && r.Has3D;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(r.Background);
        if (r.Has3D)
        {
            if (scaled)
            {
                // The cast drops fractions and Max keeps each side at least one pixel: 1280x720 at
                // 0.75 gives 960x540.
                int tw = Math.Max(1, (int)(w * r.RenderScale)), th = Math.Max(1, (int)(h * r.RenderScale));
                // The target is kept between frames and rebuilt only when its size changes. An
                // unset target has width 0, which never equals tw, so the first scaled frame
                // always creates it.
                if (_target.Texture.Width != tw || _target.Texture.Height != th)
                {
                    if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
                    _target = Raylib.LoadRenderTexture(tw, th);
                    Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                }
                Raylib.BeginTextureMode(_target);
                Raylib.ClearBackground(r.Background);
            }
            // BeginMode3D builds its projection from these planes, so they must be set before it.
            Rlgl.SetClipPlanes(r.NearClip, r.FarClip);
            Raylib.BeginMode3D(r.Camera);
            Draw3D(parts);
            Raylib.EndMode3D();
            if (scaled)
            {
                Raylib.EndTextureMode();
                // OpenGL stores render textures bottom row first; the negative height turns the
                // picture upright.
                var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
                // Batched quads are drawn with the state in force when they are flushed. This
                // flush keeps earlier work blended, and the one after the copy draws it while
                // blending is off, so alpha left in the target can't mix the picture with the
                // window's background.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(_target.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
        var screen = r.Screen;
        for (int i = 0; (parts & Parts.Canvas) != 0 && i < screen.Count; i++) Shapes.Replay(screen[i], _regular, _bold);
        if (capturePath != null) FrameCapture.Write(capturePath);
        Raylib.EndDrawing();
    }

    private void Draw3D(Parts parts)
    {
        var r = _record;
        var v = Vector3.Normalize(r.TowardsSun);
        Raylib.SetShaderValue(_shader, _sun, &v, ShaderUniformDataType.Vec3);
        v = r.SunColor; Raylib.SetShaderValue(_shader, _sunColor, &v, ShaderUniformDataType.Vec3);
        v = r.SkyAmbient; Raylib.SetShaderValue(_shader, _sky, &v, ShaderUniformDataType.Vec3);
        v = r.GroundAmbient; Raylib.SetShaderValue(_shader, _ground, &v, ShaderUniformDataType.Vec3);
        int count = r.PointPositions.Length;
        Raylib.SetShaderValue(_shader, _pointCount, &count, ShaderUniformDataType.Int);
        // The count is uploaded even when zero, so lights from an earlier upload stop counting.
        // The calls below read count entries from each array, so colors and ranges must be at
        // least as long as positions.
        if (count > 0)
        {
            fixed (Vector3* p = r.PointPositions) Raylib.SetShaderValueV(_shader, _pointPos, p, ShaderUniformDataType.Vec3, count);
            fixed (Vector3* c = r.PointColors) Raylib.SetShaderValueV(_shader, _pointColor, c, ShaderUniformDataType.Vec3, count);
            fixed (float* g = r.PointRanges) Raylib.SetShaderValueV(_shader, _pointRange, g, ShaderUniformDataType.Float, count);
        }

        // Back faces are assumed culled on entry. The cull state changes only where neighbouring
        // meshes differ, and is put back after the loop.
        bool frontCulled = false;
        int flush = 0;
        var meshes = r.Meshes;
        for (int i = 0; (parts & Parts.Meshes) != 0 && i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.FrontCulled != frontCulled)
            {
                frontCulled = m.FrontCulled;
                Rlgl.SetCullFace(frontCulled ? 0 : 1);
            }
            float e = m.Emission, u = m.Unlit ? 1f : 0f;
            Raylib.SetShaderValue(_shader, _emission, &e, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _unlit, &u, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color;
            Raylib.DrawMesh(m.Mesh, m.Baked ? _baked : _material, m.RaylibModel);
            // Entries are numbers of meshes drawn so far and must rise strictly, because the
            // cursor moves on only at an exact match. With 2 and 5, flushes follow meshes[1] and
            // meshes[4].
            if (flush < r.FlushAfter.Count && r.FlushAfter[flush] == i + 1)
            {
                flush++;
                GlFlush.Now();
            }
        }
        if (frontCulled) Rlgl.SetCullFace(1);

        var quads = r.WorldGlyphs;
        if (quads.Count == 0 || (parts & Parts.WorldText) == 0) return;
        // Flushed first so that nothing already batched loses its depth writes. The glyphs are
        // still tested against the meshes' depth but write none, so one quad's transparent edge
        // can't hide another; they too must be flushed before the mask returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            // Makes room for all four vertices, drawing the batch early if it is full, so a quad
            // is never split.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin(7);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.Normal3f(q.Normal.X, q.Normal.Y, q.Normal.Z);
            // Uv holds two opposite corners, X,Y and Z,W; A to D walk round the quad's edge, which
            // quad mode needs.
            Rlgl.TexCoord2f(q.Uv.X, q.Uv.Y); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(q.Uv.X, q.Uv.W); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(q.Uv.Z, q.Uv.W); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
            Rlgl.TexCoord2f(q.Uv.Z, q.Uv.Y); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.MemFree(_material.Maps); // the lit shader is the game's
        Raylib.MemFree(_baked.Maps);
        Raylib.UnloadShader(_bakedShader);
    }
}
