/*
 * Checks how the tutorial manager shows its steps, stores progress and ends, mostly on a small
 * hand-made scene and finally in the real store. Build wires a player, camera, panel, arrow and
 * twelve steps to a manager and returns them as a Guide, whose Complete raises the event that
 * moves the tutorial on. Progress lives in PrefKeys, so a test that starts partway must set it
 * before the manager starts, and must step at least one frame before it looks at the result.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.Progression;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

public class TutorialTests : GameTest
{
    /// <summary>Steps whose own on-screen indicator points instead of the arrow, as in the store.</summary>
    private static readonly int[] IndicatorSteps = { 1, 2, 3, 5, 9 };

    private sealed class Guide
    {
        public TutorialManager Manager = null!;
        public SceneObject Panel = null!, Arrow = null!;
        public Node Body = null!, Camera = null!;
        public Tutorial Step(int i) => Manager._tutorial[i];
        public string Text => Manager.text_instruction!.Text;

        /// <summary>
        /// Raises the manager's static event directly, so a test can finish the current step
        /// without performing its action.
        /// </summary>
        public void Complete() => TutorialManager.a_OnTutorialStepComplete?.Invoke();

        /// <summary>How far off the camera's forward is from looking at the point, in degrees.</summary>
        public float AngleTo(Vector3 point)
        {
            var to = Vector3.Normalize(point - Camera.Position);
            // The dot product of two unit vectors is the cosine of the angle between them.
            // Rounding can push it slightly past 1, where Acos gives NaN, so it is clamped first.
            return MathF.Acos(Math.Clamp(Vector3.Dot(Camera.Forward, to), -1f, 1f)) * 180f / MathF.PI;
        }
    }

    /// <summary>
    /// Builds the steps so that a mix-up shows: each has its own arrow point and focal point, and
    /// the two lie on opposite sides in Z. Step 4, for example, has its arrow at (-2, 2, 9) and its
    /// focal point at (2, 1, -7).
    /// </summary>
    private static Guide Build(Scene scene)
    {
        var g = new Guide();
        var player = scene.Create("Player");
        g.Body = player.Node;
        var cam = new SceneObject("Camera", player.Node);
        // The camera hangs on the body at eye height, so turning the body turns the view with it.
        cam.Node.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var camera = cam.AddComponent<Camera>();
        g.Camera = cam.Node;
        var look = player.AddComponent(new MouseLook { Body = player.Node, CameraNode = cam.Node });

        var hud = scene.Create("Hud");
        g.Panel = new SceneObject("Panel", hud.Node);
        // Panel, arrow and indicators start hidden, so finding one active later means the manager
        // showed it.
        g.Panel.SetActive(false);
        var text = new SceneObject("Text", g.Panel.Node).AddComponent<Label>();
        g.Arrow = scene.Create("Arrow");
        g.Arrow.SetActive(false);
        var spinner = new SceneObject("Spinner", g.Arrow.Node);

        var steps = new Tutorial[12];
        for (int i = 0; i < steps.Length; i++)
        {
            var point = scene.Create("Point" + i);
            point.Node.Position = new Vector3(i - 6f, 2f, 5f + i);
            var focus = scene.Create("Focus" + i);
            focus.Node.Position = new Vector3(6f - i, 1f, -3f - i);
            // The flag is on for even steps without an indicator: 0, 4, 6, 8 and 10. The focal
            // point itself is set on every step, so a view that stays put shows that the flag
            // decides, not a missing target.
            steps[i] = new Tutorial { instruction = "Step " + i, arrowPos = point.Node, haveFocalPoint = i % 2 == 0 && Array.IndexOf(IndicatorSteps, i) < 0, focalPoint = focus.Node };
        }
        foreach (int i in IndicatorSteps)
        {
            var indicator = new SceneObject("Indicator" + i, hud.Node);
            indicator.SetActive(false);
            steps[i].isIndicatorUI = true;
            steps[i].indicator = indicator;
        }
        g.Manager = scene.Create("Tutorial").AddComponent(new TutorialManager
        {
            _camera = camera, _player = player.Node, _mouseLook = look, _tutorial = steps,
            panel_tutorial = g.Panel, text_instruction = text, arrow = g.Arrow.Node, tween_arrow = spinner.Node,
        });
        return g;
    }

    [Fact]
    public void Each_step_shows_its_text_points_at_its_target_and_turns_the_view_to_its_focal_point()
    {
        var g = Build(NewScene());
        Host.StepFrames(1);
        Assert.True(g.Panel.ActiveSelf);
        Assert.Equal("Step 0", g.Text);
        Assert.True(g.Arrow.ActiveSelf);
        Assert.Equal(g.Step(0).arrowPos!.Position, g.Arrow.Node.Position);
        Assert.True(g.AngleTo(g.Step(0).focalPoint!.Position) < 0.5f);

        g.Complete(); // step 1 points with its indicator: the arrow goes
        // No frame is stepped after the event, so the new step must be stored and shown within the
        // call itself.
        Assert.Equal(1, PrefKeys.TutorialStep);
        Assert.Equal("Step 1", g.Text);
        Assert.False(g.Arrow.ActiveSelf);
        Assert.True(g.Step(1).indicator!.ActiveSelf);
        // Taken while step 1 is showing, as the reference for step 2. That step has a focal point
        // at (4, 1, -5) with its flag off, and turning to it would change this angle.
        float before = g.AngleTo(g.Step(0).focalPoint!.Position);

        g.Complete();
        Assert.False(g.Step(1).indicator!.ActiveSelf);
        Assert.True(g.Step(2).indicator!.ActiveSelf);
        Assert.Equal(before, g.AngleTo(g.Step(0).focalPoint!.Position), 3); // no focal point: the view stays

        g.Complete();
        g.Complete(); // step 4, an arrow step with a focal point
        Assert.Equal(("Step 4", true), (g.Text, g.Arrow.ActiveSelf));
        Assert.Equal(g.Step(4).arrowPos!.Position, g.Arrow.Node.Position);
        Assert.True(g.AngleTo(g.Step(4).focalPoint!.Position) < 0.5f);
    }

    [Fact]
    public void The_arrow_spins_about_the_vertical_and_bobs_up_and_back()
    {
        var g = Build(NewScene());
        var spinner = g.Arrow.Node.Children[0];
        // One frame lets the manager start, so that the half seconds below measure the movement
        // alone.
        Host.StepFrames(1);
        Host.Step(0.5f);
        // The angle may be reported as negative, so -270 is read as 90. A quarter turn in half a
        // second makes a full turn every two seconds.
        Assert.InRange(spinner.EulerAngles.Y is var y && y < 0 ? y + 360f : y, 80f, 100f); // a quarter of a turn
        Assert.InRange(spinner.LocalPosition.Y, 0.8f, 1.01f); // near the top of its bob
        Host.Step(0.5f);
        // After a full second the spinner is back near its starting height, so one bob lasts about
        // a second.
        Assert.InRange(spinner.LocalPosition.Y, -0.05f, 0.2f);
        Assert.Equal(0f, spinner.LocalPosition.X, 3);
    }

    [Fact]
    public void Quitting_at_step_six_shows_step_six_again_with_its_arrow_and_view()
    {
        // Stands for the progress an earlier session left behind. Step 6 is one of those with an
        // arrow and a focal point, so both can be checked.
        PrefKeys.TutorialStep = 6;
        var g = Build(NewScene());
        Host.StepFrames(1);
        Assert.Equal("Step 6", g.Text);
        Assert.True(g.Arrow.ActiveSelf);
        Assert.Equal(g.Step(6).arrowPos!.Position, g.Arrow.Node.Position);
        Assert.True(g.AngleTo(g.Step(6).focalPoint!.Position) < 0.5f);
    }

    [Fact]
    public void Step_eleven_completes_the_tutorial_for_good_and_shows_the_sale_target()
    {
        PrefKeys.TutorialStep = 11;
        var scene = NewScene();
        var shop = LevelTests.Build(scene);
        var g = Build(scene);
        Host.Step(1.1f);
        // The sales are made while the target is still hidden. The 3 / 20 below then shows that
        // they were counted all the same.
        shop.Checkouts(3);
        Assert.False(shop.SaleTarget.ActiveSelf);

        g.Complete();
        Assert.Equal((1, 12), (PrefKeys.IsTutorialComplete, PrefKeys.TutorialStep));
        Assert.False(g.Panel.ActiveSelf);
        Assert.False(g.Arrow.ActiveSelf);
        Assert.True(shop.SaleTarget.ActiveSelf);
        Assert.Equal("3 / 20", shop.Target);

        // A further completion after the end must not push the stored step past 12.
        g.Complete();
        Assert.Equal(12, PrefKeys.TutorialStep);
    }

    [Fact]
    public void A_completed_tutorial_shows_nothing_at_the_next_start()
    {
        // Both values are set before the manager exists, as a finished game would have left them.
        PrefKeys.IsTutorialComplete = 1;
        PrefKeys.TutorialStep = 12;
        var g = Build(NewScene());
        Host.StepFrames(2);
        Assert.False(g.Panel.ActiveSelf || g.Arrow.ActiveSelf);
        Assert.Equal("", g.Text);
    }

    [Fact]
    public void In_the_store_an_action_out_of_order_or_repeated_completes_nothing()
    {
        PrefKeys.TutorialStep = 3;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.2f);
        var tutorial = SceneObject.FindFirst<TutorialManager>()!;
        // The store window has not been opened here, so the search has to include inactive objects
        // to find its handler.
        var store = SceneObject.FindFirst<StoreHandler>(includeInactive: true)!;
        var sign = SceneObject.FindFirst<ShopSignInteractable>()!;

        sign.Interact(); // the shop opens, but the tutorial is closing the store window
        Assert.Equal(3, PrefKeys.TutorialStep);
        // Buying is the action of step 2, which is already done, so it must not count for step 3.
        store.BuyItemsInCart();
        Assert.Equal(3, PrefKeys.TutorialStep);

        store.CloseStoreWindow();
        Assert.Equal(4, PrefKeys.TutorialStep);
        // The first close finished step 3. Step 4 waits for the crate, so closing again must leave
        // it alone.
        store.CloseStoreWindow();
        Assert.Equal(4, PrefKeys.TutorialStep);

        // Every step has words a player can follow, and every step done in a panel has its indicator there.
        Assert.Equal(12, tutorial._tutorial.Length);
        for (int i = 0; i < 12; i++)
        {
            var step = tutorial._tutorial[i];
            Assert.True(step.instruction.Length > 20, "step " + i);
            // The real steps must use indicators at exactly the indices in IndicatorSteps, which
            // keeps the hand-made scene in line with the store. The other seven need both an arrow
            // position and a focal point here, including 7 and 11, which go without a view turn in
            // Build.
            Assert.Equal(Array.IndexOf(IndicatorSteps, i) >= 0, step.isIndicatorUI);
            if (step.isIndicatorUI) Assert.True(step.indicator != null, "no indicator for step " + i);
            else Assert.True(step.arrowPos != null && step.haveFocalPoint && step.focalPoint != null, "step " + i);
        }
    }
}
