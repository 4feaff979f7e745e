/*
 * Builds the physical setting in which customer tests run, and records what customers do to the
 * shelves. The constructor lays the floor, the navigation surface, the counter and the spawner,
 * which customers rely on, so it comes before AddShelf and AddCustomer. AddShelf wires its slots
 * so that emptying one writes its index through SlotIndex to an UnFillProbe; the probe and the
 * returned Shelf share one list, so a test sees the entries as they happen. Shelf.Stock fills
 * slots from the shelf's own counter and can be called again after a pick.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Tests.Customers;

/// <summary>
/// A bare shop for customer tests: a floor to walk on, a counter with its queue and desk places along
/// -X, an exit, and shelves and customers added where a test wants them. Shelves face +Z with their
/// standing points 1 m in front.
/// </summary>
internal sealed class ShopFloor
{
    public readonly Scene Scene;
    public readonly CashCounterInteractable Counter;
    public readonly CustomerSpawner Spawner;
    public readonly NavSurface Surface;
    public static readonly Vector3 ExitPosition = new(0f, 0f, -9f);
    public static readonly AudioClip Hello = new(CustomerTemplates.HelloClip, 0.5f);
    public static readonly AudioClip Thanks = new(CustomerTemplates.ThanksClip, 0.5f);

    public ShopFloor(Scene scene, int queuePositions = 5, int deskPositions = 4)
    {
        Scene = scene;
        var floor = scene.Create("Floor");
        floor.LayerName = "Floor";
        // Half the floor's thickness below zero, so its top lies at y = 0, the height of the queue
        // and standing points.
        floor.Node.Position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(24f, 0.1f, 24f);

        var nav = scene.Create("Navigation");
        Surface = nav.AddComponent<NavSurface>();
        Surface.Area = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(24f, 4f, 24f));
        // The mask and the floor's layer name must agree, or the surface finds nothing to walk on.
        Surface.FloorMask = Layers.GetMask("Floor");
        Surface.ObstacleMask = Layers.GetMask("Obstacle");

        // The queue runs from the counter (-6, 0, -4) back along +Z; the desk is beside position 0.
        var counterObj = scene.Create("Counter");
        counterObj.Tag = "CashCounter";
        Counter = counterObj.AddComponent<CashCounterInteractable>();
        for (int i = 0; i < queuePositions; i++)
        {
            var spot = new SceneObject("Que " + i, counterObj.Node);
            // Places 1.2 m apart: z = -4, -2.8, -1.6 and so on. The list order is the queue order,
            // with index 0 nearest the desk.
            spot.Node.Position = new Vector3(-6f, 0f, -4f + 1.2f * i);
            spot.Node.Rotation = MathX.Euler(0f, -90f, 0f);
            Counter.billingQue.Add(spot.Node);
        }
        for (int i = 0; i < deskPositions; i++)
        {
            var desk = new SceneObject("Desk " + i, counterObj.Node);
            desk.Node.Position = new Vector3(-7f + 0.2f * i, 1f, -4.4f);
            // Each place has its own angle, 0, 30, 60 and 90 degrees by default, so tests can tell
            // from an item's rotation where it was put.
            desk.Node.LocalRotation = MathX.Euler(0f, 30f * i, 0f);
            Counter.itemDeskPos.Add(desk.Node);
        }

        var spawnerObj = scene.Create("CustomerSpawner");
        var exit = new SceneObject("Exit", spawnerObj.Node);
        exit.Node.Position = ExitPosition;
        // Created and filled in before it is attached below, so that its exit, counter and audio
        // source are set by the time it joins the scene.
        Spawner = new CustomerSpawner
        {
            customerExitPoint = exit.Node, _cashCounter = Counter, customersThreshold = 20,
            _audioSource = spawnerObj.AddComponent<AudioSource>(),
        };
        spawnerObj.AddComponent(Spawner);
    }

    /// <summary>A shelf of <paramref name="items"/> on its first stack points, of <paramref name="slots"/> in all.</summary>
    public Shelf AddShelf(Vector3 position, int items, int slots = 8, int points = 2)
    {
        var obj = Scene.Create("Shelf");
        obj.Tag = "Shelf";
        obj.Node.Position = position;
        var shelf = new ShelfInteractable();
        var unfilled = new List<int>();
        var probe = obj.AddComponent<UnFillProbe>();
        probe.Log = unfilled;
        for (int i = 0; i < slots; i++)
        {
            var pointObj = new SceneObject("Stack " + i, obj.Node);
            // Slots are 0.2 m apart; the default eight run from x = -0.7 to 0.7.
            pointObj.Node.LocalPosition = new Vector3(-0.7f + 0.2f * i, 1f, 0f);
            var stack = pointObj.AddComponent<StackPoint>();
            var marker = pointObj.AddComponent<SlotIndex>();
            marker.Index = i;
            marker.Probe = probe;
            // Connects the slot's event to Report by method name, which nameof keeps valid through
            // a rename. Emptying slot 3 thus adds 3 to the log.
            SceneCall.Add(pointObj, stack.OnUnFill, marker, nameof(SlotIndex.Report));
            shelf._stackPoints.Add(stack);
        }
        for (int i = 0; i < points; i++)
        {
            var standObj = new SceneObject("CustomerPoint " + i, obj.Node);
            // Centres the points on the shelf: one at x = 0, two at -0.3 and 0.3, three at -0.6, 0
            // and 0.6. Dividing by 2f keeps the half that integer division would drop.
            standObj.Node.LocalPosition = new Vector3(0.6f * (i - (points - 1) / 2f), 0f, 1f);
            standObj.AddComponent<CustomerPoint>();
        }
        var area = new SceneObject("InteractionArea", obj.Node);
        area.Node.LocalPosition = new Vector3(0f, 0.9f, 1f);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The box reaches 0.95 m to either side and from 0.5 to 1.5 m in front, so up to three
        // standing points lie inside it.
        trigger.Size = new Vector3(1.9f, 1.8f, 1f);
        area.AddComponent<CustomerInteractionArea>()._shelf = shelf;
        // Attached last, when its slots, standing points and area already exist.
        obj.AddComponent(shelf);
        var s = new Shelf(shelf, unfilled);
        // The count must not exceed the number of slots, since Stock indexes one slot for each
        // item.
        s.Stock(items);
        return s;
    }

    public Customer AddCustomer(Vector3 at, int order, bool card = false, bool speaks = false, string name = "Tester")
    {
        // The order size goes into both the look and the order object, so the two agree.
        var look = new CustomerLook(name, "#f1c27d", "#5a3825", Hairdo.Short, "#ff6b6b", "#3a5a8c", "#f4f4f4", order, card, speaks);
        var template = CustomerTemplates.Build(look, new CustomerOrderScriptable { totalOrderAmt = order },
            Layers.NameToLayer("Customer"), Layers.NameToLayer("Item"), Hello, Thanks);
        // Tests get a copy placed at the wanted spot, not the template itself.
        var copy = SceneObject.Instantiate(template, at, Quaternion.Identity);
        copy.Name = name;
        return copy.GetComponent<Customer>()!;
    }

    internal sealed class Shelf(ShelfInteractable shelf, List<int> unfilled)
    {
        public readonly ShelfInteractable Interactable = shelf;
        /// <summary>Stack point indices whose OnUnFill ran, in order.</summary>
        public readonly List<int> UnFilled = unfilled;

        /// <summary>Puts items on the next free slots, as stocking from a crate does.</summary>
        public List<SceneObject> Stock(int count)
        {
            var added = new List<SceneObject>();
            var s = Interactable;
            for (int i = 0; i < count; i++)
            {
                // The counter is the index of the first free slot, which holds as long as slots
                // fill from 0 up and empty from the end.
                var point = s._stackPoints[s.stackPointCounter];
                var item = new SceneObject("Item " + s.totalItems, s.Node);
                item.Node.Position = point.Node.Position;
                point.isFill = true;
                // Appending keeps an item's list index equal to its slot index, which the pick
                // order checks depend on.
                s.itemList.Add(item);
                s.totalItems++;
                s.stackPointCounter++;
                added.Add(item);
            }
            // Only the items of this call, in slot order, so a test can tell them from older
            // stock.
            return added;
        }
    }
}

/// <summary>Records which slot a customer emptied, through the slot's scene-configured OnUnFill call.</summary>
internal sealed class UnFillProbe : Component
{
    /// <summary>
    /// AddShelf replaces this list with the one it also hands to Shelf.
    /// </summary>
    public List<int> Log = new();
}

internal sealed class SlotIndex : Component
{
    /// <summary>
    /// Stored on the slot because the event calls Report without arguments.
    /// </summary>
    public int Index;
    public UnFillProbe? Probe;
    /// <summary>
    /// Without a probe the call does nothing.
    /// </summary>
    public void Report() => Probe?.Log.Add(Index);
}
