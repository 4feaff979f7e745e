/*
 * Drives a simulated finger across a touch field and checks what the camera look receives. The
 * scene needs both halves: a stretched canvas holding the field, and a body whose controller
 * passes the field's drag to the touch look, which turns the mouse look's pitch and yaw. Touches
 * are set before each stepped frame, so each assertion sees that frame's input.
 */
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Interaction;

public class TouchControllerTests : GameTest
{
    [Fact]
    public void Each_frame_the_look_input_is_that_frames_drag_and_dragging_up_and_right_looks_up_and_right()
    {
        var scene = NewScene();
        var canvas = scene.Create("TouchCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectNode>().Stretch();
        var area = new SceneObject("TouchField", canvas.Node);
        area.AddComponent<RectNode>().Stretch();
        var field = area.AddComponent<TouchField>();

        var body = scene.Create("Body");
        var cam = new SceneObject("Camera", body.Node);
        cam.AddComponent<Camera>();
        var mouseLook = body.AddComponent<MouseLook>();
        var touchLook = body.AddComponent<TouchLook>();
        body.AddComponent(new TouchController { touchField = field, cameraLook = touchLook });

        var start = new Vector2(960f, 540f);
        Vector2[] fingerAt = { start, start + new Vector2(40f, -20f), start + new Vector2(40f, -20f), start + new Vector2(10f, 0f) };
        // Each entry is the finger's movement since the previous frame with Y flipped, because
        // screen Y grows downwards. From (40, -20) to (10, 0) the finger moves (-30, 20), so the
        // look is (-30, -20).
        Vector2[] expectedLook = { Vector2.Zero, new(40f, 20f), Vector2.Zero, new(-30f, -20f) };
        for (int frame = 0; frame < fingerAt.Length; frame++)
        {
            var phase = frame == 0 ? TouchPhase.Began : TouchPhase.Moved;
            Host.SetTouches(new Touch { FingerId = 1, Position = fingerAt[frame], Phase = phase });
            Host.StepFrames(1);
            Assert.Equal(expectedLook[frame], touchLook.LookInput);
            if (frame == 2) Assert.True(mouseLook.Pitch < -2.9f && mouseLook.Yaw < -5.9f, "dragging up and right looks up and right");
        }
        // Lifting at the last position adds no movement, so only the net drag remains in the
        // angles.
        Host.SetTouches(new Touch { FingerId = 1, Position = fingerAt[^1], Phase = TouchPhase.Ended });
        Host.StepFrames(2);

        // Net drag: 10 px right and 0 up after 20 up and back; turned right (negative yaw) by 10 px worth.
        Assert.Equal(-10f * mouseLook.Sensitivity, mouseLook.Yaw, 3);
        Assert.Equal(0f, mouseLook.Pitch, 3);
        Assert.Equal(Vector2.Zero, touchLook.LookInput);
    }
}
