/*
 * Checks how a Rigidbody moves its node and how nodes move it: falling, separating, impulses,
 * kinematic carrying and release, and compound shapes. Most tests copy a crate template from the
 * fixture, step the HeadlessHost for a known time and compare the pose with simple mechanics. The
 * last test and the carrying test also read the internal _shape and _body, to confirm that the
 * simulation holds the same pose as the scene. Those fields are read after frames have run, when
 * the simulation objects exist.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using static GizmoCorner.Engine.Tests.Physics.PhysicsFixture;
using PhysicsApi = GizmoCorner.Engine.Physics.Physics;

namespace GizmoCorner.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spawned_crates_fall_and_rest_on_the_floor_unless_their_layers_ignore_each_other(bool ignoreFloor)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene, "Ground");
        // Has to be set before the first step, while the crates are still above the floor.
        if (ignoreFloor) PhysicsApi.IgnoreLayerCollision(Layers.NameToLayer("Ground"), Layers.NameToLayer("Crates"));
        var template = CrateTemplate(layer: "Crates");
        var a = SceneObject.Instantiate(template, new Vector3(0, 3, 0), MathX.Euler(0, 30, 0));
        var b = SceneObject.Instantiate(template, new Vector3(3, 5, 0), Quaternion.Identity);

        host.Step(3f);

        if (ignoreFloor)
        {
            // Three seconds of free fall at ordinary gravity is about 44 m, so -10 is passed
            // easily if nothing holds the crate.
            Assert.True(a.Node.Position.Y < -10f, $"fell through: {a.Node.Position}");
            return;
        }
        foreach (var crate in new[] { a, b })
        {
            Assert.Equal(0.5f, crate.Node.Position.Y, 1);
            Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        }
        // Landing flat must keep the yaw of 30 degrees, and crate b must come down without sliding
        // from X 3.
        Assert.Equal(30f, a.Node.EulerAngles.Y, 0);
        Assert.Equal(3f, b.Node.Position.X, 1);
    }

    [Fact]
    public void Bodies_created_at_one_point_are_pushed_apart()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene);
        var template = CrateTemplate();
        var a = SceneObject.Instantiate(template, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        // Same point and same rotation, so the overlap offers no natural direction to separate in
        // and the simulation has to choose one.
        var b = SceneObject.Instantiate(template, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        host.Step(2f);
        // Two 1 m crates just touching have centres 1 m apart; 0.95 leaves room for slight overlap
        // in the contact.
        Assert.True(Vector3.Distance(a.Node.Position, b.Node.Position) > 0.95f, $"{a.Node.Position} {b.Node.Position}");
    }

    // Mass 2, no gravity: an impulse J in the body's axes gives a world velocity of R·J/2.
    // A yaw of 90° turns the body's forward (+Z) to world +X; its local +X is the viewer's left.
    [Theory]
    [InlineData(90f, 0f, 0f, 10f, 5f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 10f, -5f, 0f, 0f)]
    [InlineData(180f, 10f, 0f, 0f, -5f, 0f, 0f)]
    [InlineData(0f, 0f, 10f, 10f, 0f, 5f, 5f)]
    [InlineData(90f, 0f, 10f, 10f, 5f, 5f, 0f)]
    public void Impulse_in_local_axes_pushes_a_turned_body_along_its_own_axes(
        float yaw, float lx, float ly, float lz, float vx, float vy, float vz)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var crate = SceneObject.Instantiate(CrateTemplate(mass: 2f), new Vector3(0, 5, 0), MathX.Euler(0, yaw, 0));
        var body = crate.GetComponent<Rigidbody>()!;
        // With gravity off the impulse is the only thing that changes the velocity.
        body.UseGravity = false;
        host.StepFrames(1);

        body.AddRelativeForce(new Vector3(lx, ly, lz), ForceMode.Impulse);
        var expected = new Vector3(vx, vy, vz);
        // Read before another frame runs, so the impulse must show at once. In the last case (0,
        // 10, 10) / 2 gives (0, 5, 5), and a yaw of 90 turns it to (5, 5, 0).
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}");

        host.StepFrames(30); // half a second
        var moved = crate.Node.Position - new Vector3(0, 5, 0);
        // Half a second at 5 m/s is 2.5 m; the small tolerance leaves little room for damping.
        Assert.True(Vector3.Distance(expected * 0.5f, moved) < 0.05f, $"moved {moved}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // as a thing in the player's hands: it passes and shoves nothing
    public void Kinematic_child_follows_its_moving_parent_and_shoves_a_dynamic_crate_only_while_it_detects_collisions(bool detect)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene);
        var carrier = scene.Create("Carrier");
        carrier.Node.Position = new Vector3(-4, 0, 0);
        var held = new SceneObject("Held", carrier.Node);
        held.Node.LocalPosition = new Vector3(0, 0.5f, 0);
        held.AddComponent<BoxCollider>();
        var body = held.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.DetectCollisions = detect;
        var loose = SceneObject.Instantiate(CrateTemplate(), new Vector3(0, 0.5f, 0), Quaternion.Identity);
        // Lets the loose crate settle, so that its resting position is not confused with being
        // shoved.
        host.Step(0.5f);
        var rest = loose.Node.Position;

        for (int i = 0; i < 120; i++) // two seconds at 3 m/s along +X
        {
            // 0.05 m a frame for 120 frames is 6 m, taking the held box from X -4 to 2, straight
            // through where the loose crate stands at 0. Only the parent is moved; the child's
            // body has to follow its node.
            carrier.Node.Position += new Vector3(3f / 60f, 0, 0);
            host.StepFrames(1);
        }

        var heldBody = body._body!;
        // The body may trail its node by one frame's travel, 0.05 m, which is just inside the
        // limit.
        Assert.True(Vector3.Distance(held.Node.Position, heldBody.Position.ToNum()) < 0.06f, $"body {heldBody.Position} node {held.Node.Position}");
        Assert.Equal(2f, held.Node.Position.X, 3);
        // Shoved, the loose crate must stay ahead with centres about 1 m apart; with detection off
        // it must not have moved.
        if (detect) Assert.True(loose.Node.Position.X > held.Node.Position.X + 0.9f, $"loose crate at {loose.Node.Position}, held at {held.Node.Position}");
        else Assert.True(Vector3.Distance(rest, loose.Node.Position) < 0.01f, $"loose crate moved from {rest} to {loose.Node.Position}");
    }

    [Fact]
    public void Clearing_kinematic_drops_the_body_from_where_its_node_is()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene);
        var crate = SceneObject.Instantiate(CrateTemplate(), new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var body = crate.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        host.StepFrames(2);
        // The body is kinematic, so the node leads. The release below must start from this pose
        // and not from the one the body was created at.
        crate.Node.Position = new Vector3(2, 3, 0); // lifted by hand, as a pick-up does

        body.IsKinematic = false;
        host.StepFrames(5);
        // Five frames of falling is only 3 to 4 cm, so a body released from its old height of 0.5
        // or with leftover speed would fall outside this range.
        Assert.True(crate.Node.Position.Y is < 3f and > 2.9f, $"{crate.Node.Position}");
        Assert.Equal(2f, crate.Node.Position.X, 2);
        host.Step(2f);
        Assert.Equal(0.5f, crate.Node.Position.Y, 1);
    }

    // A body's shape is built from its children's poses relative to it; the simulation must see it where the nodes are.
    [Theory]
    [InlineData(0f, 90f, false)]
    [InlineData(30f, 60f, true)]
    public void Shape_of_a_turned_child_sits_where_its_node_is(float bodyYaw, float childYaw, bool kinematic)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var root = scene.Create("Body");
        root.Node.Position = new Vector3(1, 5, 2);
        root.Node.Rotation = MathX.Euler(10, bodyYaw, 0);
        var body = root.AddComponent<Rigidbody>();
        // Keeps the dynamic case in place, so that both cases compare a body at rest.
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        var child = new SceneObject("Plank", root.Node);
        child.Node.LocalPosition = new Vector3(1, 0, 0.5f);
        child.Node.LocalRotation = MathX.Euler(0, childYaw, 20);
        var plank = child.AddComponent<BoxCollider>();
        // Three different side lengths and an offset centre make a wrong turn, a wrong order of
        // rotations or a lost offset show up in the bounds.
        plank.Size = new Vector3(4, 0.2f, 0.6f);
        plank.Center = new Vector3(0.3f, 0, 0);
        host.StepFrames(2);

        // Compares the box worked out from the nodes with the one the simulation holds, at both
        // corners, so position and extent must agree to 1 cm.
        var ours = plank.Bounds;
        var simulated = plank._shape!.WorldBoundingBox;
        Assert.True(Vector3.Distance(ours.Min, simulated.Min.ToNum()) < 0.01f, $"{ours} vs {simulated}");
        Assert.True(Vector3.Distance(ours.Max, simulated.Max.ToNum()) < 0.01f, $"{ours} vs {simulated}");
    }
}
