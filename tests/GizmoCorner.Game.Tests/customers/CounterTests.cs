/*
 * Tests taking and leaving the counter and the handling of its queue on a hand-built scene with a
 * player, a camera, a counter with three places in line and a front detector. The constructor
 * wires it up and records sounds, hints, tutorial steps and enter and exit calls, which the tests
 * then compare. Customers are made by Shopper and moved by setting their positions, so the
 * detector's trigger notices them as simulated time passes. Much of the control runs through
 * static callbacks on the counter and the helpers, which the tests invoke directly in place of a
 * bill or a button.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Customers;

public class CounterTests : GameTest
{
    private readonly Scene _scene;
    private readonly FirstPersonController _controller;
    private readonly MouseLook _look;
    private readonly Node _camera;
    private readonly CashCounterInteractable _counter;
    private readonly Node _camPos;
    /// <summary>
    /// Two separate tallies, because the enter and the exit callbacks call the same method and must
    /// be counted apart.
    /// </summary>
    private readonly Tally _enterTally = new(), _exitTally = new();
    private int _entered => _enterTally.Count;
    private int _exited => _exitTally.Count;
    private int _tutorialSteps;
    private readonly List<string> _clips = new();
    private readonly List<bool> _hints = new();

    /// <summary>Counts the counter's enter or exit calls.</summary>
    private sealed class Tally : Component
    {
        public int Count;
        /// <summary>
        /// Reached by its name through SceneCall, so it has to stay a method the call can find on
        /// the component.
        /// </summary>
        public void Hit() => Count++;
    }

    /// <summary>
    /// Both the first place in line and the spot the detector is centred on, so standing here means
    /// being at the front.
    /// </summary>
    private static readonly Vector3 QueueFront = new(2f, 0f, 0f);

    public CounterTests()
    {
        _scene = NewScene();
        var body = _scene.Create("PlayerBody");
        _controller = body.AddComponent<FirstPersonController>();
        var cam = new SceneObject("PlayerCamera", body.Node) { Tag = "MainCamera" };
        cam.Node.LocalPosition = new Vector3(0f, 1.6f, 0f);
        cam.AddComponent<Camera>();
        _camera = cam.Node;
        _look = body.AddComponent<MouseLook>();

        var counterObj = _scene.Create("Counter");
        // The counter's positions, camera and clip are filled in first and it joins its object
        // only further down, so it is complete when it starts up.
        _counter = new CashCounterInteractable { _camTransform = _camera, _clip = new AudioClip("counter", 0.1f) };
        _camPos = new SceneObject("CamPos", counterObj.Node).Node;
        _camPos.Position = new Vector3(1f, 1.7f, 3f);
        _camPos.Rotation = MathX.Euler(20f, 90f, 0f);
        _counter.camPos = _camPos;
        _counter.itemBillPos = new SceneObject("ScanPos", counterObj.Node).Node;
        for (int i = 0; i < 3; i++)
        {
            var spot = new SceneObject("Que " + i, counterObj.Node);
            // Places are 1.5 apart while the detector reaches 0.4 to each side. A customer of
            // radius 0.25 in the second place comes no nearer than 1.25, so only the front place
            // sets it off.
            spot.Node.Position = QueueFront + new Vector3(1.5f * i, 0f, 0f);
            _counter.billingQue.Add(spot.Node);
            var desk = new SceneObject("Desk " + i, counterObj.Node);
            desk.Node.Position = new Vector3(0.5f * i, 1f, -1f);
            _counter.itemDeskPos.Add(desk.Node);
        }
        counterObj.AddComponent(_counter);
        counterObj.AddComponent(_enterTally);
        counterObj.AddComponent(_exitTally);
        SceneCall.Add(counterObj, _counter.OnEnterCounter, _enterTally, nameof(Tally.Hit));
        SceneCall.Add(counterObj, _counter.OnExitCounter, _exitTally, nameof(Tally.Hit));

        var detector = new SceneObject("CustomerDetector", counterObj.Node);
        detector.Node.Position = QueueFront + new Vector3(0f, 0.9f, 0f);
        var trigger = detector.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.8f, 1.8f, 0.8f);
        trigger.IsTrigger = true;
        detector.AddComponent<CustomerDetector>();

        AudioManager.a_OnPlayClip += c => _clips.Add(c.Name);
        TutorialManager.a_OnTutorialStepComplete += () => _tutorialSteps++;
        UIManager.a_OnToggleHandPointer += _hints.Add;
        // One frame lets the new components start before a test uses them.
        Host.StepFrames(1);
    }

    /// <summary>A customer who has finished shopping, holding <paramref name="items"/> hidden items.</summary>
    private Customer Shopper(string name, Vector3 at, int items)
    {
        var obj = _scene.Create(name);
        obj.Tag = "Customer";
        obj.LayerName = "Customer";
        obj.Node.Position = at;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.7f;
        // Half the height of 1.7, so the capsule stands on the floor with the node's position at
        // its feet.
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        var customer = obj.AddComponent<Customer>();
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject(name + " item " + i, obj.Node);
            // Hidden and parented to the customer; a test can tell that goods were laid out when
            // they are active and have no parent.
            item.SetActive(false);
            customer.customerItems.Add(item);
        }
        return customer;
    }

    [Fact]
    public void Taking_the_counter_freezes_the_player_and_flies_the_view_to_the_counter()
    {
        // The scan position is already published after the constructor's single frame, before
        // anyone takes the counter.
        Assert.Same(_counter.itemBillPos, MyHelper._itemScanPos);
        _counter.Interact();
        Assert.Equal(new[] { "counter" }, _clips);
        Assert.True(_controller.IsFrozen);
        Assert.False(_look.Enabled);
        Assert.True(_counter.IsAtCounter);
        Assert.Equal(1, _entered);

        // Half a second covers the whole flight, so position and rotation are compared at its end.
        Host.Step(0.5f);
        Assert.True(Vector3.Distance(_camPos.Position, _camera.Position) < 1e-3f);
        Assert.True(Quaternion.Dot(_camPos.Rotation, _camera.Rotation) > 0.9999f);

        _counter.ExitCashCounter();
        // Leaving drops the scan handler completely, and the freeze, the mouse look and the
        // counter flag all go back at once, without a frame in between.
        Assert.Null(CashCounterInteractable.a_OnScanItem);
        Assert.False(_controller.IsFrozen);
        Assert.True(_look.Enabled);
        Assert.False(_counter.IsAtCounter);
        Assert.Equal(1, _exited);
    }

    [Fact]
    public void Taking_it_twice_keeps_one_scan_handler_and_after_leaving_a_scan_reaches_no_one()
    {
        // Three items make a doubled handler visible: one scan after two uses must leave two,
        // while two handlers would leave one.
        var customer = Shopper("A", new Vector3(9f, 0f, 9f), items: 3);
        Host.StepFrames(1);
        _counter._currentCustomer = customer;
        _counter.Interact();
        _counter.Interact();
        CashCounterInteractable.a_OnScanItem?.Invoke();
        Assert.Equal(2, customer.customerItems.Count);
        // The second use, while serving, brings nothing back (the exit button among the enter callbacks).
        Assert.Equal((1, 2), (_entered, _clips.Count));

        // Leaves through the callback instead of calling the method, then scans again: the count
        // stays at two because no handler is left.
        UIManager.a_OnExitCashCounter?.Invoke();
        CashCounterInteractable.a_OnScanItem?.Invoke();
        Assert.Equal(2, customer.customerItems.Count);
    }

    [Fact]
    public void With_something_in_hand_only_the_sound_and_the_scan_channel_take_effect()
    {
        // Having a stacked item is what counts as full hands. The sound and the scan handler come
        // before that check takes effect, the freeze, the flight and the enter callbacks after it.
        MyHelper.stackItem = _scene.Create("Crate");
        var start = _camera.LocalPosition;
        _counter.Interact();
        Host.Step(0.5f);
        Assert.Equal(new[] { "counter" }, _clips);
        Assert.NotNull(CashCounterInteractable.a_OnScanItem);
        Assert.False(_controller.IsFrozen);
        Assert.True(_look.Enabled);
        Assert.Equal(start, _camera.LocalPosition);
        Assert.Equal((0, false), (_entered, _counter.IsAtCounter));
    }

    /// <summary>
    /// Only an unfinished tutorial at step 11 is told; each of the other rows changes one of the
    /// two conditions and expects silence. The counter is used twice with an exit between, so the
    /// first row expects 2 × 1 = 2 steps.
    /// </summary>
    [Theory]
    [InlineData(0, 11, 1)]
    [InlineData(0, 10, 0)]
    [InlineData(1, 11, 0)]
    public void The_tutorial_hears_of_each_use_at_its_counter_step(int complete, int step, int perUse)
    {
        PrefKeys.IsTutorialComplete = complete;
        PrefKeys.TutorialStep = step;
        _counter.Interact();
        _counter.ExitCashCounter();
        _counter.Interact();
        Assert.Equal(2 * perUse, _tutorialSteps);
    }

    [Fact]
    public void Only_the_head_of_the_queue_is_served_and_the_next_one_moves_up_into_service()
    {
        var a = Shopper("A", new Vector3(8f, 0f, 8f), items: 2);
        var b = Shopper("B", new Vector3(-8f, 0f, 8f), items: 1);
        Host.StepFrames(1);
        // Both start outside any shop (no shelf): keep them standing where the test puts them.
        foreach (var c in new[] { a, b }) c.goToExit = c.IsLeaving = false;
        // The order of adding is the order in line: A is the head, whoever reaches the front place
        // first.
        _counter.l_customers.Add(a);
        _counter.l_customers.Add(b);

        // B reaches the front place first, on its way down the line: not served, nothing laid.
        b.Node.Position = QueueFront + new Vector3(0.2f, 0f, 0f);
        // B stands 0.2 from the centre, inside the detector, so it is refused for its place in
        // line and not for its position.
        Host.Step(0.2f);
        Assert.Null(_counter._currentCustomer);
        Assert.Empty(_hints);

        // A arrives while B still stands there: A is served, its items land on the desk from 1 s later.
        a.Node.Position = QueueFront;
        Host.Step(0.2f);
        Assert.Same(a, _counter._currentCustomer);
        Assert.Equal(new[] { true }, _hints);
        // Together with the 0.2 s above this gives 1.8 s, enough for both items to leave after the
        // first second and land. The item at index 1 must lie on the desk place at index 1.
        Host.Step(1.6f);
        var laid = a.customerItems.ToArray();
        Assert.All(laid, i => Assert.True(i.ActiveSelf && i.Node.Parent == null));
        Assert.True(Vector3.Distance(_counter.itemDeskPos[1].Position, laid[1].Node.Position) < 1e-3f);

        // Stepping out and back in does not lay the goods a second time.
        a.Node.Position = new Vector3(9f, 0f, 9f);
        // Long enough for the detector to notice the departure, so the return counts as a fresh
        // entry, yet the hint list must still hold one entry.
        Host.Step(0.1f);
        a.Node.Position = QueueFront;
        Host.Step(1.5f);
        Assert.Single(_hints);
        Assert.Same(a, _counter._currentCustomer);

        // A pays and leaves the line; B, inside all along, becomes the served customer without entering again.
        _counter.l_customers.Remove(a);
        // A is removed by hand, as a settled payment would do. B must be picked up while it merely
        // stays inside, since it will not enter the trigger again.
        Host.Step(0.2f);
        Assert.Same(b, _counter._currentCustomer);
        a.Node.Position = new Vector3(9f, 0f, 9f);
        Host.Step(0.1f);
        a.Node.Position = QueueFront; // A walking out past the front place
        Host.Step(0.2f);
        Assert.Same(b, _counter._currentCustomer);
        // One hint per customer taken into service: A's second and third visits to the front add
        // none.
        Assert.Equal(new[] { true, true }, _hints);
    }

    [Fact]
    public void No_hint_once_the_first_customer_was_scanned()
    {
        // The value that the first scan saves, so the shop counts as having served someone
        // already.
        PrefKeys.IsFirstCustomer = 1;
        var a = Shopper("A", QueueFront + new Vector3(5f, 0f, 0f), items: 1);
        // The customer starts clear of the detector and gets one frame first, because without a
        // shelf it decides to leave. The flags are cleared after that, and only then does it go to
        // the front.
        Host.StepFrames(1);
        a.goToExit = a.IsLeaving = false;
        _counter.l_customers.Add(a);
        a.Node.Position = QueueFront;
        Host.Step(0.2f);
        Assert.Same(a, _counter._currentCustomer);
        Assert.Empty(_hints);
    }

    [Fact]
    public void A_settled_payment_sends_the_served_customer_out_of_the_line()
    {
        // No goods are needed, as only the release is tested. The callback must both mark the
        // customer for the exit and take it out of the line, or the next one could never move up.
        var a = Shopper("A", new Vector3(8f, 0f, 8f), items: 0);
        Host.StepFrames(1);
        _counter.l_customers.Add(a);
        _counter._currentCustomer = a;
        CashCounterInteractable.a_OnCustomerIsFree?.Invoke();
        Assert.True(a.goToExit);
        Assert.Empty(_counter.l_customers);
    }
}
