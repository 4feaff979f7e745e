/*
 * Checks the order in which a starting scene switches its parts on, and the camera flights made by
 * the player state handler. The scenes are small ones built by hand, with only the nodes the
 * component under test refers to. Flights are started through static events and then given
 * slightly more than a second to finish before poses are compared. The last test adds mouse look,
 * which shares the camera node with the handler and has to agree with it after a flight.
 */
using GizmoCorner.Engine.Player;
using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Interaction;

public class SceneStartTests : GameTest
{
    /// <summary>Writes down when it was created, as the scene's components would.</summary>
    private sealed class Witness : Behaviour
    {
        /// <summary>
        /// Must be set before the component is added, as Awake writes to it.
        /// </summary>
        public List<string> Log = null!;
        protected override void Awake() => Log.Add(Name);
    }

    [Fact]
    public void The_store_is_switched_on_at_creation_and_the_player_on_the_first_frame()
    {
        var log = new List<string>();
        var env = new SceneObject("Environment");
        // Both objects start switched off, so their witnesses stay silent until the initializer
        // switches them on, and the log gives the order of that.
        env.SetActive(false);
        env.AddComponent(new Witness { Log = log });
        var player = new SceneObject("Player");
        player.SetActive(false);
        player.AddComponent(new Witness { Log = log });
        var systems = new SceneObject("Systems");
        systems.AddComponent(new SceneInitializer { envParent = env, player = player });
        // The roots as a scene author might lay them out: the player first.
        SceneManager.Register("Start", s =>
        {
            s.AddRoot(player);
            s.AddRoot(env);
            s.AddRoot(systems);
        });
        SceneManager.LoadScene("Start");

        // No frame has been stepped yet, so the environment was switched on by the load itself,
        // while the player needs the frame that follows.
        Assert.True(env.ActiveSelf);
        Assert.False(player.ActiveSelf);
        Host.StepFrames(1);
        Assert.True(player.ActiveSelf);
        // The player was added as a root first, so this order comes from the initializer and not
        // from the order of the roots.
        Assert.Equal(new[] { "Environment", "Player" }, log);
    }

    [Fact]
    public void Camera_moves_fly_to_a_pose_and_back_and_the_body_turns_about_the_vertical_only()
    {
        var scene = NewScene();
        var body = scene.Create("Body").Node;
        var cam = new SceneObject("Camera", body).Node;
        cam.LocalPosition = new Vector3(0f, 1.6f, 0f);
        // The resting pose is a sibling of the camera under the body, so it moves and turns with
        // the player.
        var rest = new SceneObject("CamDefault", body).Node;
        rest.LocalPosition = cam.LocalPosition;
        var target = scene.Create("Screen").Node;
        target.Position = new Vector3(2f, 3f, 4f);
        target.Rotation = MathX.Euler(30f, 60f, 0f);
        scene.Create("States").AddComponent(new PlayerStateHandler { body = body, camTransform = cam, camDefaultPos = rest });

        PlayerStateHandler.a_OnFocusOnTarget?.Invoke(target);
        Host.Step(1.05f);
        Assert.True(Vector3.Distance(target.Position, cam.Position) < 1e-3f);
        Assert.True(MathX.Angle(target.Rotation, cam.Rotation) < 0.1f);

        PlayerStateHandler.a_OnResetCameraPosAndRot?.Invoke();
        Host.Step(1.05f);
        Assert.True(Vector3.Distance(rest.Position, cam.Position) < 1e-3f);
        Assert.True(MathX.Angle(rest.Rotation, cam.Rotation) < 0.1f);

        PlayerStateHandler.a_OnLookTowardsTarget?.Invoke(target);
        Host.Step(1.05f);
        var facing = body.Forward;
        Assert.True(MathF.Abs(facing.Y) < 1e-4f); // no tilt
        // The body stands at the origin, so the target's own X and Z give the direction: (2, 0, 4)
        // becomes about (0.45, 0, 0.89). The target's height of 3 must have no influence.
        var flat = Vector3.Normalize(new Vector3(target.Position.X, 0f, target.Position.Z));
        Assert.True(Vector3.Dot(flat, facing) > 0.999f);
    }

    [Fact]
    public void After_the_camera_flies_back_the_next_drag_turns_from_the_resting_view()
    {
        var scene = NewScene();
        var bodyObj = new SceneObject("Body");
        var cam = new SceneObject("Camera", bodyObj.Node).Node;
        cam.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var rest = new SceneObject("CamDefault", bodyObj.Node).Node;
        rest.LocalPosition = cam.LocalPosition;
        var look = bodyObj.AddComponent(new MouseLook { Body = bodyObj.Node, CameraNode = cam });
        scene.AddRoot(bodyObj);
        var counterPose = scene.Create("CounterPose").Node;
        counterPose.Position = new Vector3(1f, 1.4f, 1f);
        counterPose.Rotation = MathX.Euler(18f, 0f, 0f);
        scene.Create("States").AddComponent(new PlayerStateHandler { body = bodyObj.Node, camTransform = cam, camDefaultPos = rest });
        Host.StepFrames(1);

        // As at the counter: mouse look off while the camera sits at the counter's tilted pose.
        look.Enabled = false;
        PlayerStateHandler.a_OnFocusOnTarget?.Invoke(counterPose);
        Host.Step(1.05f);
        look.Enabled = true; // leaving switches it on before the flight back
        PlayerStateHandler.a_OnResetCameraPosAndRot?.Invoke();
        Host.Step(1.1f);

        // The pitch must be back near 0 and not at the counter's 18 degrees. Had mouse look kept
        // the tilt, the sideways drag below would bring it back, and the forward direction's Y
        // would be about 0.31 in size instead of almost 0.
        Assert.InRange(look.Pitch, -0.1f, 0.1f);
        look.Look(new Vector2(10f, 0f));
        Assert.True(MathF.Abs(cam.Forward.Y) < 1e-3f); // a sideways drag does not tilt the view
    }
}
