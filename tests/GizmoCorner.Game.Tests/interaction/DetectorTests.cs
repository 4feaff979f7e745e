/*
 * Tests how the detector turns what the camera looks at into focus, pick-up, use, throwing and
 * dropping. The constructor builds a small scene with a camera, a stack point under it and the
 * detector, and subscribes recorders to the static interface and sound events. Target and Wall put
 * things in view, LookAt turns the camera and lets one frame pass so that focus can follow, and
 * Hold sets up a carried object without a pick-up. The tests then raise the interaction event or
 * tap keys, and compare the probe's counters, the recorded events and the shared state in
 * MyHelper.
 */
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Interaction;

public class DetectorTests : GameTest
{
    /// <summary>An interactable of any kind that counts what the detector asks of it.</summary>
    private sealed class Probe : Interactable
    {
        /// <summary>
        /// Plain counters, so a test can tell a call made once from one repeated on each frame.
        /// </summary>
        public int Interacts, Stops, PlacementChanges, CrateInfos, ShelfInfos;
        /// <summary>
        /// The answer given when the detector asks whether this object may go into the bin; it is
        /// false unless a test sets it.
        /// </summary>
        public bool Throwable;
        public override void Interact() => Interacts++;
        public override void StopInteraction() => Stops++;
        public override void ChangeShelfPlacement() => PlacementChanges++;
        public override bool ThrowInTrashbin() => Throwable;
        public override void ShowCrateInfo() => CrateInfos++;
        public override void ShowShelfInfo() => ShelfInfos++;
    }

    private readonly Scene _scene;
    private readonly Node _camera;
    private readonly Detector _detector;
    private readonly SceneObject _handPointer;
    /// <summary>
    /// The recorders keep each event in the order it was raised, so the tests can check the
    /// sequence and the number of events as well as the last value.
    /// </summary>
    private readonly List<Color> _crosshair = new();
    private readonly List<bool> _crateUi = new();
    private readonly List<bool> _placementUi = new();
    private readonly List<(string, int, Sprite?, bool)> _crateInfo = new();
    private int _drops;

    /// <summary>
    /// Targets placed at this height in front of the camera are seen along a level line.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the scene, the recorders and the drop
    /// count start fresh each time.
    /// </summary>
    public DetectorTests()
    {
        _scene = NewScene();
        var cam = _scene.Create("Camera");
        cam.Tag = "MainCamera";
        cam.Node.Position = Eye;
        cam.AddComponent<Camera>();
        _camera = cam.Node;

        // The stack point is a child of the camera, so a carried object follows the view. With the
        // camera unrotated it lies at (0, 1.1, 0.9) in the world.
        var stack = new SceneObject("StackPoint", _camera);
        stack.Node.LocalPosition = new Vector3(0f, -0.5f, 0.9f);
        _handPointer = _scene.Create("HandPointer");
        _handPointer.SetActive(false);

        // The fields are filled in before the component joins the scene, so they are there when it
        // starts. The mask takes in obstacles, which lets the view end on a wall as well as on an
        // interactable.
        _detector = new Detector
        {
            stackPoint = stack.Node,
            m_mask = Layers.GetMask("Interactable", "Floor", "Obstacle"),
            handPointer = _handPointer,
        };
        _scene.Create("Detector").AddComponent(_detector);

        Crosshair.a_OnSetCrosshairColor += _crosshair.Add;
        UIManager.a_OnToggleCrateInteractionUI += _crateUi.Add;
        UIManager.a_OnToggleShelfPlacementUI += _placementUi.Add;
        UIManager.a_OnShowCrateInfo += (n, a, s, show) => _crateInfo.Add((n, a, s, show));
        AudioManager.a_OnDropItem += () => _drops++;
    }

    /// <summary>
    /// The box is half a unit wide, so looking at its centre hits it. The body is optional, as only
    /// the pick-up and drop tests look at one; its mass of 10 sets the speed expected after a drop.
    /// </summary>
    private (Probe probe, OutlineEffect outline) Target(string name, InteractableType kind, string tag, Vector3 position,
        bool withBody = false)
    {
        var obj = _scene.Create(name);
        obj.Tag = tag;
        obj.LayerName = "Interactable";
        obj.Node.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        if (withBody) obj.AddComponent<Rigidbody>().Mass = 10f;
        var probe = obj.AddComponent<Probe>();
        probe._interactableType = kind;
        var effect = obj.AddComponent<OutlineEffect>();
        obj.AddComponent<InteractableOutline>().itemOutline = effect;
        return (probe, effect);
    }

    /// <summary>
    /// Gets a collider but neither a tag nor a probe, so it can be hit without being something to
    /// focus on.
    /// </summary>
    private SceneObject Wall(Vector3 position)
    {
        var wall = _scene.Create("Wall");
        wall.LayerName = "Obstacle";
        wall.Node.Position = position;
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 0.2f);
        return wall;
    }

    /// <summary>
    /// The detector works frame by frame, so the turn shows in its state only after the step.
    /// </summary>
    private void LookAt(Vector3 point)
    {
        _camera.LookAt(point);
        Host.StepFrames(1);
    }

    /// <summary>
    /// Looks level along -Z, where no test places anything, so the view ends on nothing.
    /// </summary>
    private void LookAway() => LookAt(Eye - Vector3.UnitZ * 3f);

    /// <summary>
    /// Writes the held state straight into MyHelper and raises no event, so anything in _crateUi
    /// afterwards comes from the action under test. Object and probe are set together, as they are
    /// after a real pick-up.
    /// </summary>
    private (Probe probe, SceneObject obj) Hold(bool throwable = false)
    {
        var held = _scene.Create("Held");
        var probe = held.AddComponent<Probe>();
        probe.Throwable = throwable;
        held.Node.SetParent(_detector.stackPoint!, keepWorldPose: false);
        MyHelper.stackItem = held;
        MyHelper._interactable = probe;
        return (probe, held);
    }

    [Fact]
    public void Focus_outlines_and_informs_once_survives_untagged_hits_and_clears_on_empty_space()
    {
        var (crate, outline) = Target("Crate", InteractableType.Crate, "Interactable", new Vector3(0f, 1.6f, 3f));
        Wall(new Vector3(3f, 1.6f, 3f));
        LookAway();
        Assert.False(outline.Enabled); // every outline starts off

        _crosshair.Clear();
        LookAt(crate.Node.Position);
        // Three more frames on the same crate must add nothing: the single green entry and the
        // single information call below show that they happen on gaining focus, not on each frame.
        Host.StepFrames(3);
        Assert.True(outline.Enabled);
        Assert.Equal(new[] { new Color(0f, 1f, 0f, 1f) }, _crosshair);
        Assert.Equal(1, crate.CrateInfos);
        Assert.Same(crate, _detector.CurrentInteractable);
        Assert.True(_handPointer.ActiveSelf); // the tutorial is not complete

        // The view now ends on the untagged wall, and the crate must keep both its outline and the
        // focus.
        LookAt(new Vector3(3f, 1.6f, 3f));
        Assert.True(outline.Enabled);
        Assert.Same(crate, _detector.CurrentInteractable);

        _crosshair.Clear();
        LookAway();
        // LookAway has already stepped one frame, so this is the second one on empty space, which
        // is why two white entries are expected.
        Host.StepFrames(1);
        Assert.False(outline.Enabled);
        Assert.Null(_detector.CurrentInteractable);
        Assert.False(_handPointer.ActiveSelf);
        Assert.Equal(new[] { Color.White, Color.White }, _crosshair); // white on every frame of nothing
        Assert.Equal(("", 0, (Sprite?)null, false), _crateInfo[^1]);
        Assert.False(_placementUi[^1]);
    }

    [Theory]
    [InlineData(1, true)]   // tutorial done: the move button
    [InlineData(0, false)]  // tutorial running: only the hand pointer
    public void A_shelf_in_focus_with_empty_hands_offers_the_move_button_once_the_tutorial_is_done(int tutorialDone, bool offered)
    {
        // Set before the shelf comes into view, because the choice between button and pointer is
        // checked right after focus is gained.
        PrefKeys.IsTutorialComplete = tutorialDone;
        var (shelf, _) = Target("Shelf", InteractableType.Shelf, "Shelf", new Vector3(0f, 1.6f, 3f));

        LookAt(shelf.Node.Position);

        Assert.Equal(offered, _placementUi.Contains(true));
        Assert.Equal(!offered, _handPointer.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_shelf_for_empty_space_stops_its_stocking_and_keys_reach_the_focused_shelf()
    {
        var (shelf, _) = Target("Shelf", InteractableType.Shelf, "Shelf", new Vector3(0f, 1.6f, 3f));
        LookAt(shelf.Node.Position);

        Host.TapKey(Key.E);
        Host.TapButton("ChangePlacement");
        Host.StepFrames(1);
        // The two taps leave one stop and one placement change. Looking away then brings the stops
        // to 2, so losing focus must itself stop the shelf.
        Assert.Equal(1, shelf.Stops);
        Assert.Equal(1, shelf.PlacementChanges);

        LookAway();
        Assert.Equal(2, shelf.Stops);
    }

    /// <summary>
    /// Each row is one case for the theory below. The shelf shows how the hands matter: empty, it
    /// gets 0 interactions, holding something, it gets 1, and in neither case is it picked up. The
    /// value 99 covers a kind with no behaviour of its own.
    /// </summary>
    public static TheoryData<InteractableType, string, bool, int, bool> Dispatch => new()
    {
        // kind, tag, holding, interacts, picked up
        { InteractableType.Crate, "Interactable", false, 1, true },
        { InteractableType.Crate, "Interactable", true, 0, false },
        { InteractableType.ShelfBox, "Interactable", false, 1, true },
        { InteractableType.ShelfBox, "Interactable", true, 0, false }, // refused: the held object would be stuck
        { InteractableType.Shelf, "Shelf", false, 0, false },
        { InteractableType.Shelf, "Shelf", true, 1, false },
        { InteractableType.TrashBin, "Interactable", false, 0, false },
        { InteractableType.PriceTag, "PriceTag", false, 1, false },
        { InteractableType.PriceTag, "PriceTag", true, 1, false },
        { InteractableType.CashCounter, "CashCounter", false, 1, false },
        { InteractableType.CashCounter, "CashCounter", true, 1, false },
        { InteractableType.OrderComputer, "Interactable", false, 1, false },
        { InteractableType.OrderComputer, "Interactable", true, 1, false },
        { InteractableType.ShopSign, "Interactable", false, 1, false },
        { InteractableType.ShopSign, "Interactable", true, 1, false },
        { (InteractableType)99, "Interactable", false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Dispatch))]
    public void Interaction_acts_by_the_kind_in_focus(InteractableType kind, string tag, bool holding, int interacts, bool pickedUp)
    {
        var (target, _) = Target("Target", kind, tag, new Vector3(0f, 1.6f, 3f), withBody: true);
        // Stays null with empty hands, so the Same check further down also proves that nothing was
        // put into them.
        var held = holding ? Hold().obj : null;
        LookAt(target.Node.Position);

        // Raises the event directly, so the case depends on the focus and the hands and not on a
        // key.
        Detector.a_OnDoInteraction?.Invoke();

        Assert.Equal(interacts, target.Interacts);
        if (pickedUp)
        {
            Assert.Same(target.Object, MyHelper.stackItem);
            Assert.Same(target, MyHelper._interactable);
            Assert.Same(_detector.stackPoint, target.Node.Parent);
            Assert.True(target.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(new[] { true }, _crateUi);
        }
        else
        {
            Assert.Same(held, MyHelper.stackItem);
            // The target was created without a parent, so a null parent shows that it was not
            // attached to the stack point.
            Assert.Null(target.Node.Parent);
            Assert.Empty(_crateUi);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)] // a crate with items, or a shelf box
    public void Only_what_agrees_is_thrown_into_the_bin(bool throwable, int binUses)
    {
        // The bin's own Throwable stays false, as the answer that counts is the held object's.
        var (bin, _) = Target("Bin", InteractableType.TrashBin, "Interactable", new Vector3(0f, 1.6f, 3f));
        Hold(throwable);
        LookAt(bin.Node.Position);

        Detector.a_OnDoInteraction?.Invoke();

        Assert.Equal(binUses, bin.Interacts);
        Assert.Equal(throwable ? new[] { false } : Array.Empty<bool>(), _crateUi);
        // After a throw the focus is cleared, while a refusal leaves the bin in focus.
        Assert.Equal(throwable ? null : bin, _detector.CurrentInteractable);
    }

    [Fact]
    public void A_picked_up_crate_settles_on_the_stack_point_and_drops_with_a_push_in_its_own_axes()
    {
        _camera.LookAt(Eye + Vector3.UnitX); // facing +X, so the crate's forward is not the world's
        // Placed 0.1 off the line of sight, which is still inside the box's half width of 0.25, so
        // the crate is hit although the camera does not point at its centre.
        var (crate, _) = Target("Crate", InteractableType.Crate, "Interactable", Eye + new Vector3(3f, 0f, 0.1f), withBody: true);
        Host.StepFrames(1);
        Detector.a_OnDoInteraction?.Invoke();
        // The crate takes time to reach the stack point, so its position is compared only after
        // this step.
        Host.Step(0.4f);
        var stack = _detector.stackPoint!;
        Assert.True(Vector3.Distance(stack.Position, crate.Node.Position) < 1e-3f);

        Host.TapKey(Detector.DropKey);
        Host.StepFrames(1);

        var body = crate.GetComponent<Rigidbody>()!;
        Assert.Null(crate.Node.Parent);
        Assert.True(Vector3.Distance(stack.Position, crate.Node.Position) < 1e-3f);
        Assert.False(body.IsKinematic);
        Assert.True(body.ContinuousCollision);
        // The push is divided by the mass: (0, 25, 25) over 10 is (0, 2.5, 2.5) in the crate's own
        // axes. Turned with the crate towards +X, the forward 2.5 becomes X, hence the check for
        // more than 2.
        var expected = Vector3.Transform(new Vector3(0f, 25f, 25f), crate.Node.Rotation) / body.Mass;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, expected {expected}");
        Assert.True(expected.X > 2f); // forward is the player's forward, +X here
        Assert.Null(MyHelper.stackItem);
        Assert.Same(crate, MyHelper._interactable); // kept for the shelves' compatibility test
        Assert.Equal(new[] { true, false }, _crateUi);
        Assert.Equal(1, _drops);
    }

    [Theory]
    [InlineData(false)] // nothing held
    [InlineData(true)]  // a shelf is being placed
    public void Drop_does_nothing_with_empty_hands_or_while_placing(bool holding)
    {
        if (holding)
        {
            Hold();
            MyHelper.InPlacementMode = true;
        }
        // Taken after the optional Hold, so one assertion serves both cases: null must stay null,
        // and a held object must stay the same object.
        var held = MyHelper.stackItem;

        Host.TapKey(Detector.DropKey);
        Host.StepFrames(1);

        Assert.Same(held, MyHelper.stackItem);
        Assert.Equal(0, _drops);
        Assert.Empty(_crateUi);
    }
}
