using System.Numerics;
using GizmoCorner.Desktop.Rendering;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Desktop.Tests;

public class OcclusionBufferTests
{
    /// <summary>A box by its centre and size.</summary>
    private static (Vector3 Min, Vector3 Max) Box(float x, float y, float z, float sx, float sy, float sz)
    {
        var half = new Vector3(sx, sy, sz) * 0.5f;
        return (new Vector3(x, y, z) - half, new Vector3(x, y, z) + half);
    }

    public static TheoryData<string, float[], bool> Cases => new()
    {
        // The eye at the origin looking along +Z; a panel 4 m wide and 3 m high across the view 5 m away.
        { "behind the panel", new[] { 0f, 0f, 8f, 0.5f, 0.5f, 0.5f }, true },
        { "in front of the panel", new[] { 0f, 0f, 3f, 0.5f, 0.5f, 0.5f }, false },
        { "touching the panel's front", new[] { 0f, 0f, 4.7f, 0.5f, 0.5f, 0.5f }, false },
        { "peeking past its edge", new[] { 3.3f, 0f, 8f, 0.6f, 0.5f, 0.5f }, false },
        { "larger than the panel, behind it", new[] { 0f, 0f, 9f, 12f, 1f, 1f }, false },
        { "reaching behind the eye", new[] { 0f, 0f, 1f, 0.5f, 0.5f, 4f }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_is_wholly_behind_a_panel_is_hidden(string what, float[] box, bool hidden)
    {
        var buffer = View(out var eye);
        AddBox(buffer, eye, Box(0f, 0f, 5f, 4f, 3f, 0.1f));
        var (min, max) = Box(box[0], box[1], box[2], box[3], box[4], box[5]);
        Assert.True(buffer.Hides(min, max) == hidden, $"{what}: expected hidden = {hidden}");
    }

    [Fact]
    public void A_long_wall_beside_the_eye_hides_what_is_behind_its_near_part_and_an_empty_picture_hides_nothing()
    {
        var buffer = View(out var eye);
        var behind = Box(3f, 0f, 6f, 0.5f, 0.5f, 0.5f);
        Assert.False(buffer.Hides(behind.Min, behind.Max));

        // A side wall from behind the eye to 40 m ahead: cut at the near plane, and its depth is taken cell by
        // cell (the box is nearer than the wall's far end, but behind the part of the wall in front of it).
        AddBox(buffer, eye, Box(1.05f, 0f, 19f, 0.1f, 3f, 42f));
        Assert.True(buffer.Hides(behind.Min, behind.Max));
        var inside = Box(0.3f, 0f, 6f, 0.3f, 0.3f, 0.3f); // on the eye's side of the wall
        Assert.False(buffer.Hides(inside.Min, inside.Max));
    }

    private static OcclusionBuffer View(out Vector3 eye)
    {
        using var host = new HeadlessHost();
        var cam = host.NewScene().Create("Camera").AddComponent<Camera>(); // at the origin, looking along +Z, 16:9
        cam.FarClip = 100f;
        eye = cam.Node.Position;
        var buffer = new OcclusionBuffer();
        buffer.Begin(cam.ViewMatrix * cam.ProjectionMatrix, cam.NearClip, 16f / 9f);
        return buffer;
    }

    private static void AddBox(OcclusionBuffer buffer, Vector3 eye, (Vector3 Min, Vector3 Max) box)
    {
        var toWorld = Matrix4x4.CreateScale(box.Max - box.Min) * Matrix4x4.CreateTranslation((box.Min + box.Max) * 0.5f);
        Span<Vector3> corners = stackalloc Vector3[8];
        OcclusionBuffer.BoxCorners(toWorld, corners);
        buffer.AddBox(corners, eye);
    }
}
