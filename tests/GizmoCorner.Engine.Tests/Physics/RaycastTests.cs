/*
 * Checks what Physics.Raycast reports: the nearest solid collider on the mask, within the
 * distance, at its current pose. The tests place boxes and a capsule with the fixture and cast
 * along +Z, mostly without stepping a frame between a change and the ray. That order matters,
 * since stepping would hide a query that works on stale poses.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using static GizmoCorner.Engine.Tests.Physics.PhysicsFixture;
using PhysicsApi = GizmoCorner.Engine.Physics.Physics;

namespace GizmoCorner.Engine.Tests.Physics;

public class RaycastTests
{
    // Along +Z from the origin: a trigger at z 2, a "Near" box at z 3, a capsule on "Far" at z 6, a box on "Far" at z 8.
    [Theory]
    [InlineData("all", 20f, "NearBox", 2.5f)]
    [InlineData("Far", 20f, "Capsule", 5.5f)]
    [InlineData("all", 2.4f, null, 0f)]
    [InlineData("Far", 5.4f, null, 0f)]
    [InlineData("Nothing", 20f, null, 0f)]
    public void Nearest_non_trigger_hit_on_the_mask_within_the_distance(string mask, float maxDistance, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Box(scene, "Trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        Box(scene, "NearBox", new Vector3(0, 0, 3), Vector3.One, "Near");
        var capsule = new SceneObject("Capsule") { LayerName = "Far" };
        capsule.Node.Position = new Vector3(0, 0, 6);
        capsule.AddComponent<CapsuleCollider>().Radius = 0.5f;
        scene.AddRoot(capsule);
        Box(scene, "FarBox", new Vector3(0, 0, 8), Vector3.One, "Far");
        // "all" is this test's own word for the full mask; other values are layer names. Front
        // faces lie half a metre before the centres, at 2.5 for NearBox and 5.5 for the capsule,
        // so limits of 2.4 and 5.4 just miss. The trigger's face at 1.5 is within reach in the 2.4
        // case and must still be ignored.
        int layerMask = mask == "all" ? Layers.AllMask : Layers.GetMask(mask);

        // No frame has run: the ray must see colliders created this frame.
        bool hit = PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, maxDistance, layerMask);

        Assert.Equal(expected != null, hit);
        // The overload without hit details must give the same answer.
        Assert.Equal(hit, PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), maxDistance, layerMask));
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void Ray_follows_a_collider_moved_rotated_or_switched_off_this_frame()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        // Covers X from -2 to 2 and starts at Z 4.5, so the ray at X 1.5 hits near one end.
        var box = Box(scene, "Box", new Vector3(0, 0, 5), new Vector3(4, 1, 1));
        host.StepFrames(1);
        var ray = new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ);
        Assert.True(PhysicsApi.Raycast(ray, out var h, 10f));
        Assert.Equal(4.5f, h.Distance, 3);

        // No frame is stepped from here on; the front face is now at 7 - 0.5 = 6.5.
        box.Node.Position = new Vector3(0, 0, 7);
        Assert.True(PhysicsApi.Raycast(ray, out h, 10f));
        Assert.Equal(6.5f, h.Distance, 3);

        box.Node.Rotation = MathX.Euler(0, 90, 0); // now 1 wide, 4 deep: the ray at x 1.5 passes beside it
        Assert.False(PhysicsApi.Raycast(ray, 10f));

        // Turned back into the ray's way first, so that only the inactive object can explain the
        // miss.
        box.Node.Rotation = Quaternion.Identity;
        box.SetActive(false);
        Assert.False(PhysicsApi.Raycast(ray, 10f));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Box(scene, "Around", Vector3.Zero, new Vector3(2, 2, 2));
        Box(scene, "Ahead", new Vector3(0, 0, 5), Vector3.One);
        // The origin is at the centre of "Around", whose far wall at Z 1 must not count as a hit.
        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, 10f));
        Assert.Equal("Ahead", h.Collider.Object.Name);
    }
}
