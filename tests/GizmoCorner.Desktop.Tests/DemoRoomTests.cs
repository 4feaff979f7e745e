/*
 * Runs the demo room in a headless host and checks the outcome in the world: positions,
 * velocities, paths, outlines and view angles. A test opens its own host, finds objects by their
 * scene names or component types, feeds input and then steps simulated time before looking at the
 * result. Input and aim take effect only through those steps, so the order of act, step and assert
 * matters. Renaming an object in the scene breaks the lookups here.
 */
using System.Numerics;
using GizmoCorner.Desktop.Demo;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Desktop.Tests;

/// <summary>The demo room run headless: what it promises to show has to happen in the world, not just on screen.</summary>
public class DemoRoomTests
{
    /// <summary>
    /// The scene is registered before Start, which asks for it by name. The caller owns the
    /// returned host and must dispose of it.
    /// </summary>
    private static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        DemoRoomScene.Register();
        host.Start(DemoRoomScene.Name);
        return host;
    }

    [Fact]
    public void The_crate_falls_and_comes_to_rest_on_the_floor()
    {
        using var host = Open();
        var crate = SceneObject.FindWithName("Crate")!;
        // Read before any stepping, so that the later check for more than 2 proves the crate
        // really began in the air.
        float startY = crate.Node.Position.Y;
        // && binds tighter than ||: the wait ends when the body sleeps, or once 4 simulated
        // seconds have passed and it is slower than 0.05. The second way out accepts a crate that
        // lies practically still without ever being put to sleep; 6 seconds is the limit for both.
        host.StepUntil(() => crate.GetComponent<Rigidbody>()!.IsSleeping || host.SimulatedSeconds > 4f && crate.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f,
            6f, "the crate to settle", () => crate.Node.Position);
        Assert.True(startY > 2f);
        Assert.InRange(crate.Node.Position.Y, 0.2f, 0.45f); // about half its 0.55 m height above the floor
    }

    [Fact]
    public void The_drop_button_drops_another_crate()
    {
        using var host = Open();
        host.StepFrames(2);
        host.Click("DropButton");
        host.StepFrames(1);
        var dropped = SceneObject.FindWithName("DroppedCrate");
        Assert.NotNull(dropped);
        Assert.NotNull(dropped!.GetComponent<Rigidbody>());
        host.Step(3f);
        // The upper bound leaves room for landing on top of another crate; the lower one catches a
        // crate that sank into the floor.
        Assert.InRange(dropped.Node.Position.Y, 0.1f, 1.6f); // landed (on the floor or another crate), not fallen through
    }

    [Fact]
    public void Looking_at_an_object_outlines_it_and_looking_away_clears_it()
    {
        using var host = Open();
        host.StepFrames(2);
        var look = SceneObject.FindFirst<MouseLook>()!;
        var ball = SceneObject.FindWithName("Ball")!;
        look.LookAt(ball.Node.Position);
        host.StepFrames(1);
        Assert.True(ball.GetComponent<OutlineEffect>()!.Enabled);

        look.LookAt(new Vector3(0, 2.9f, -6f)); // the wall behind: nothing to outline there
        host.StepFrames(1);
        Assert.False(ball.GetComponent<OutlineEffect>()!.Enabled);
        // Checks the other objects too, since the outline could have jumped from the ball to
        // something else.
        Assert.All(SceneObject.FindAll<OutlineEffect>(), fx => Assert.False(fx.Enabled));
    }

    [Fact]
    public void E_shoves_the_crate_being_looked_at()
    {
        using var host = Open();
        var crate = SceneObject.FindWithName("Crate2")!;
        // Lets the crate settle first, so that its starting position is a resting one and the aim
        // taken from it still holds when E is pressed.
        host.Step(1f);
        var before = crate.Node.Position;
        SceneObject.FindFirst<MouseLook>()!.LookAt(before);
        host.StepFrames(1);
        host.TapKey(Key.E);
        host.Step(1f);
        var moved = crate.Node.Position - before;
        // Only X and Z count, so a crate that merely drops or bounces does not pass as shoved.
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.1f, $"the crate moved only {moved}");
    }

    [Fact]
    public void The_walker_walks_from_one_end_of_its_path_to_the_other()
    {
        using var host = Open();
        var walker = SceneObject.FindWithName("Walker")!;
        var patrol = walker.GetComponent<DemoPatrol>()!;
        host.StepFrames(2);
        Assert.True(walker.GetComponent<NavAgent>()!.HasPath);
        // Heights are flattened out, as the walker's origin and the path point need not lie at the
        // same level.
        host.StepUntil(() => Vector3.Distance(Flat(walker.Node.Position), Flat(patrol.PointB)) < 0.3f, 20f,
            "the walker to reach its far point", () => walker.Node.Position);
    }

    [Fact]
    public void Walking_forward_moves_the_player_and_a_drag_on_the_view_turns_it()
    {
        using var host = Open();
        var player = SceneObject.FindWithName("Player")!;
        host.StepFrames(2);
        var start = player.Node.Position;
        host.HoldKey(Key.W);
        host.Step(0.5f);
        host.ReleaseKey(Key.W);
        Assert.True(player.Node.Position.Z > start.Z + 0.5f, $"the player did not walk: {player.Node.Position}");

        float yaw = player.GetComponent<MouseLook>()!.Yaw;
        var at = new Vector2(960, 540);
        host.SetTouches(new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = at });
        host.StepFrames(1);
        // Five moves of 20 add up to a drag of 100. Position and DeltaPosition are kept in step,
        // and a frame runs after each so that every move is seen.
        for (int i = 1; i <= 5; i++)
        {
            host.SetTouches(new Touch { FingerId = 0, Phase = TouchPhase.Moved, Position = at + new Vector2(20 * i, 0), DeltaPosition = new Vector2(20, 0) });
            host.StepFrames(1);
        }
        // The finger lifts where the last move left it, at +100, so the release adds no movement
        // of its own.
        host.SetTouches(new Touch { FingerId = 0, Phase = TouchPhase.Ended, Position = at + new Vector2(100, 0) });
        host.StepFrames(1);
        host.ClearTouches();
        host.StepFrames(1);
        // Turning right lowers Yaw, hence the check for a fall of more than 5.
        Assert.True(player.GetComponent<MouseLook>()!.Yaw < yaw - 5f, "a drag to the right did not turn the view right");
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
