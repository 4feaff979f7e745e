/*
 * Checks the two halves of view culling: whether a sphere touches the camera's view, and which
 * sphere encloses a renderer.
 */
using System.Numerics;
using GizmoCorner.Desktop.Rendering;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Desktop.Tests;

public class FrustumTests
{
    [Fact]
    public void Only_spheres_inside_the_cameras_view_are_seen()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var cam = scene.Create("Camera").AddComponent<Camera>(); // at the origin, looking along +Z, 60° high, 16:9
        cam.FarClip = 50f;
        var f = new Frustum();
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        f.Set(cam.ViewMatrix * cam.ProjectionMatrix);

        Assert.True(f.Sees(new Vector3(0, 0, 5), 0.1f));
        Assert.False(f.Sees(new Vector3(0, 0, -5), 0.1f));   // behind
        Assert.False(f.Sees(new Vector3(0, 0, 60), 1f));     // past the far plane
        Assert.False(f.Sees(new Vector3(0, 4, 5), 0.1f));    // above: tan(30°)·5 ≈ 2.9
        // The centre is about 1.1 above the view's edge, roughly 0.96 from the slanted plane, so
        // radius 1.5 reaches in and 0.1 does not.
        Assert.True(f.Sees(new Vector3(0, 4, 5), 1.5f));     // ... unless it is big enough to reach in
        Assert.True(f.Sees(new Vector3(-4.5f, 0, 5), 0.1f)); // the wide sides: 2.9·16/9 ≈ 5.1
        Assert.False(f.Sees(new Vector3(6f, 0, 5), 0.1f));
    }

    [Fact]
    public void A_renderers_bounds_follow_its_offset_size_and_scale()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var o = scene.Create("Box");
        o.Node.Position = new Vector3(10, 0, 0);
        o.Node.LocalScale = new Vector3(2, 2, 2);
        var r = o.AddComponent<MeshRenderer>();
        r.Size = new Vector3(1, 2, 2);
        r.Offset = new Vector3(0, 1, 0);

        Frustum.Bounds(r, o.Node.WorldMatrix, out var centre, out float radius);
        // The offset is scaled before the position is added: Y is 0 + 1·2 = 2. The size becomes
        // 2×4×4, whose diagonal is 6.
        Assert.Equal(new Vector3(10, 2, 0), centre);
        Assert.InRange(radius, 3f, 3.05f); // half the diagonal of 2×4×4
    }
}
