using System.Numerics;
using Raylib_cs;

namespace GizmoCorner.Desktop.Rendering;

/// <summary>What the renderer sent to raylib in a frame, counted every frame.</summary>
public readonly record struct FrameCounts(int MeshDraws, int Vertices, int Triangles, int Glyphs);

/// <summary>Milliseconds of a frame's drawing: walking the scene, the meshes, the 3D labels, the canvas, and the swap (where a software renderer fills the pixels).</summary>
public readonly record struct FramePhases(double Collect, double Meshes, double WorldText, double Canvas, double Swap);

/// <summary>
/// One frame's draw calls as the renderer made them: the camera and lights, each mesh with its matrix and
/// surface, every world glyph quad and every canvas glyph and shape. The render benchmark records a frame of the game
/// and draws it again with nothing behind it, so the two frame times compare our renderer with raw raylib.
/// </summary>
internal sealed class FrameRecord
{
    public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 RaylibModel, Color Color, float Emission, bool Unlit, bool FrontCulled, bool Baked);
    public readonly record struct WorldQuad(uint Texture, Color Color, Vector3 Normal, Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector4 Uv);
    /// <summary>A canvas call: a glyph (A: x, y, size; B.X: 1 for bold; N: the code point) or a shape (see <see cref="Shapes"/>).</summary>
    public readonly record struct ScreenDraw(ScreenKind Kind, Vector4 A, Vector4 B, Color Color, int N);

    public Camera3D Camera;
    public double NearClip, FarClip;
    public Color Background;
    public bool Has3D;
    public float RenderScale = 1f;
    public Vector3 TowardsSun, SunColor, SkyAmbient, GroundAmbient;
    public Vector3[] PointPositions = Array.Empty<Vector3>(), PointColors = Array.Empty<Vector3>();
    public float[] PointRanges = Array.Empty<float>();
    public readonly List<MeshDraw> Meshes = new();
    /// <summary>Where the draws were handed to the driver mid-frame: after this many meshes.</summary>
    public readonly List<int> FlushAfter = new();
    public readonly List<WorldQuad> WorldGlyphs = new();
    /// <summary>The canvas's glyphs and shapes in the order drawn (a change of texture between them costs a batch).</summary>
    public readonly List<ScreenDraw> Screen = new();
}

/// <summary>
/// The frame's counts and, when a record is asked for, the record; static because the canvas pass makes its own
/// text painter. One renderer draws at a time, on the window's thread.
/// </summary>
internal static class FrameStats
{
    public static int MeshDraws, Vertices, Triangles, Glyphs;
    /// <summary>Filled during the frame it is set for, then cleared by the renderer.</summary>
    public static FrameRecord? Recording;

    public static void Reset() => MeshDraws = Vertices = Triangles = Glyphs = 0;

    public static FrameCounts Counts => new(MeshDraws, Vertices, Triangles, Glyphs);

    public static void CountMesh(in Mesh mesh)
    {
        MeshDraws++;
        Vertices += mesh.VertexCount;
        Triangles += mesh.TriangleCount;
    }
}
