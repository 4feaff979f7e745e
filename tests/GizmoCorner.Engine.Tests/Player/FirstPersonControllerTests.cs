/*
 * Drives a first-person player in a headless host, by held keys or by direct move input, and
 * checks where it ends up. Each test sets up a floor, a wall and a player, steps one frame, gives
 * input, then steps seconds of simulated time and reads the node's position.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using static GizmoCorner.Engine.Tests.Physics.PhysicsFixture;

namespace GizmoCorner.Engine.Tests.Player;

public class FirstPersonControllerTests
{
    /// <summary>
    /// The node marks the feet: the capsule's center is lifted 0.9 above it, so a player standing
    /// on the floor has Y 0.
    /// </summary>
    private static FirstPersonController Player(Scene scene, Vector3 at, float yaw = 0)
    {
        var o = scene.Create("Player");
        o.Node.Position = at;
        o.Node.Rotation = MathX.Euler(0, yaw, 0);
        o.AddComponent<CapsuleCollider>().Center = new Vector3(0, 0.9f, 0); // its own body never blocks it
        return o.AddComponent<FirstPersonController>();
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 3f)]
    [InlineData(false, 60f)] // a frame's move is ten times the wall's thickness
    public void Walking_into_a_wall_stops_at_it(bool joystick, float speed)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene);
        Box(scene, "Wall", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.1f));
        var player = Player(scene, Vector3.Zero);
        player.WalkSpeed = speed;
        host.StepFrames(1);

        if (joystick) player.MoveInput = new Vector2(0, 1);
        else host.HoldKey(Key.W);
        host.Step(3f);

        var p = player.Node.Position;
        // The wall's near face is at 3 - 0.05 = 2.95, and the player's center must stop one radius
        // short of it. A gap of up to 0.02 is allowed, but only 0.001 of overlap.
        Assert.InRange(p.Z, 3f - 0.05f - player.Radius - 0.02f, 3f - 0.05f - player.Radius + 0.001f);
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        Assert.True(player.IsGrounded);
    }

    [Fact]
    public void Walking_at_a_slant_slides_along_the_wall_and_a_frozen_player_stands_still()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene);
        Box(scene, "Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.2f));
        var player = Player(scene, Vector3.Zero);
        // A crate carried in front of the player, under its node, does not block it.
        var carried = new SceneObject("Carried", player.Node);
        carried.Node.LocalPosition = new Vector3(0, 1f, 0.8f);
        carried.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        carried.AddComponent<Rigidbody>().IsKinematic = true;
        host.StepFrames(1);

        host.HoldKey(Key.W);
        host.HoldKey(Key.D); // D walks to the viewer's right: world -X while facing +Z
        host.Step(3f);
        var p = player.Node.Position;
        Assert.True(p.X < -5f, $"slid to {p}");
        // The near face is at 2.9 here, and the lower limit shows that the slide keeps the player
        // up against the wall.
        Assert.InRange(p.Z, 2.5f, 2.9f - player.Radius + 0.001f);

        // W and D are still held, so standing still comes from the freeze and not from missing
        // input.
        player.Freeze();
        host.Step(1f);
        Assert.Equal(p, player.Node.Position);
        Assert.Equal(Vector3.Zero, player.Velocity);
        Assert.True(player.IsFrozen);

        player.Unfreeze();
        host.ReleaseKey(Key.W);
        host.Step(0.5f);
        // D was never released, so the sideways walk resumes without a new key press.
        Assert.True(player.Node.Position.X < p.X - 1f);
    }
}
