/*
 * Checks how look input turns a rig of two nodes: the body turns about the vertical, and the
 * camera, its child at eye height, tilts. Input set on TouchLook shows up in the angles of
 * MouseLook after the next frame step. A drag to the right lowers Yaw and a drag upward lowers
 * Pitch.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Tests.Player;

public class LookTests
{
    private sealed record Rig(SceneObject Body, Node Camera, MouseLook Mouse, TouchLook Touch);

    private static Rig Build(Scene scene)
    {
        var body = scene.Create("Player");
        var cam = new SceneObject("Camera", body.Node);
        cam.Node.LocalPosition = new Vector3(0, 1.6f, 0);
        cam.AddComponent<Camera>();
        var mouse = body.AddComponent<MouseLook>();
        var touch = body.AddComponent<TouchLook>();
        return new Rig(body, cam.Node, mouse, touch);
    }

    [Fact]
    public void A_drag_turns_the_view_once_right_and_up_and_not_while_the_look_is_off()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var rig = Build(scene);
        // Degrees per unit of drag, so 100 units turn 20 degrees and 50 units turn 10.
        rig.Mouse.Sensitivity = 0.2f;
        host.StepFrames(1);
        // Read before the turn as a fixed reference: a forward vector turned 20 degrees to the
        // right has sin 20° along the old right.
        var right = rig.Body.Node.Right;

        rig.Touch.LookInput = new Vector2(100, 0); // 20° to the right
        host.StepFrames(3);
        // The value stays readable after use, yet three frames turn the view by one drag only.
        Assert.Equal(new Vector2(100, 0), rig.Touch.LookInput);
        Assert.Equal(-20f, rig.Mouse.Yaw, 3);
        var fwd = rig.Body.Node.Forward;
        Assert.Equal(MathF.Sin(20 * MathX.Deg2Rad), Vector3.Dot(fwd, right), 3);

        rig.Touch.LookInput = new Vector2(0, 50); // 10° up
        host.StepFrames(1);
        Assert.Equal(MathF.Sin(10 * MathX.Deg2Rad), rig.Camera.Forward.Y, 3);

        rig.Touch.LookInput = new Vector2(0, 10_000); // far past straight up
        host.StepFrames(1);
        // The drag alone would be 2000 degrees; pitch stops at the limit of 85 instead of tipping
        // over.
        Assert.Equal(-85f, rig.Mouse.Pitch, 3);

        rig.Mouse.Enabled = false;
        var before = rig.Camera.Rotation;
        rig.Touch.LookInput = new Vector2(300, -300);
        host.StepFrames(2);
        Assert.Equal(before, rig.Camera.Rotation);

        rig.Mouse.Enabled = true; // carries on from where the nodes are
        // The angles come back from the node rotations, hence the looser precision, and the drag
        // set while the look was off has left no trace.
        Assert.Equal(-85f, rig.Mouse.Pitch, 1);
        Assert.Equal(-20f, rig.Mouse.Yaw, 1);
    }

    [Theory]
    [InlineData(3f, 1.6f, 4f)]
    [InlineData(-2f, 0.2f, -5f)]
    [InlineData(0f, 6f, -1f)]
    public void LookAt_faces_the_camera_at_a_world_point(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var rig = Build(scene);
        // Away from the origin, a direction taken from the origin instead of the camera would miss
        // the target.
        rig.Body.Node.Position = new Vector3(1, 0, 1);
        host.StepFrames(1);
        var target = new Vector3(x, y, z);

        rig.Mouse.LookAt(rig.Body.Node, rig.Camera, target);

        var want = Vector3.Normalize(target - rig.Camera.Position);
        Assert.True(Vector3.Dot(want, rig.Camera.Forward) > 0.9999f, $"camera looks along {rig.Camera.Forward}, wanted {want}");
        Assert.Equal(0f, rig.Body.Node.Forward.Y, 4); // the body only turns about up
        // Even a tiny drag makes the look apply its angles again; stale ones would snap the view
        // back to the old heading.
        rig.Touch.LookInput = new Vector2(0, 0.001f); // the look carries on from the new heading
        host.StepFrames(1);
        Assert.True(Vector3.Dot(want, rig.Camera.Forward) > 0.999f);
    }
}
