using System.Numerics;
using BenchmarkDotNet.Attributes;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Bench;

/// <summary>
/// Frame ticks of a headless store with 40 customers: ten stocked shelves with four standing points each,
/// a counter whose line has a place for everyone, and a quick cashier who serves the front customer as
/// soon as it stands there (checked every 0.6 s). The customers come in one every 0.5 s; each iteration
/// starts from the same moment, 30 s in, when the last are still walking to the shelves and picking, most
/// stand in line and the first walk out, and measures the next 10 s.
/// Goal: the frame's own path (walking, arrival tests, the animation check, the areas' reports)
/// allocates nothing; what remains per frame comes from the picks, hops and lines joined in the window.
/// </summary>
[MemoryDiagnoser]
public class CustomersBench
{
    public const int Customers = 40;
    private const int Shelves = 10;
    private const int ItemsPerShelf = 24;
    private const float ArrivalGap = 0.5f;
    private const float WarmUpSeconds = 30f;
    private const int MeasuredFrames = 600;

    private HeadlessHost? _host;

    [IterationSetup]
    public void Setup()
    {
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        _host = new HeadlessHost(seed: 7);
        var templates = BuildStore(_host.NewScene("CustomersBench"));
        // They come in one every half second, so by the measured window some are still walking to the
        // shelves and picking while the first stand in line or walk out.
        for (int i = 0; i < Customers; i++)
        {
            var at = new Vector3(-12f + (i % 13) * 2f, 0f, -16f);
            SceneObject.Instantiate(templates[i % templates.Count], at, Quaternion.Identity);
            MyHelper.totalCustomersSpawned++;
            _host.Step(ArrivalGap);
        }
        _host.Step(WarmUpSeconds - Customers * ArrivalGap);
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    [InvocationCount(1)]
    public void Frame()
    {
        var host = _host!;
        for (int i = 0; i < MeasuredFrames; i++) host.Tick(HeadlessHost.Step60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        GameStatics.ResetForNewRun();
    }

    private static List<SceneObject> BuildStore(Scene scene)
    {
        var floor = scene.Create("Floor");
        floor.LayerName = "Floor";
        floor.Node.Position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.1f, 40f);
        var surface = scene.Create("Navigation").AddComponent<NavSurface>();
        surface.Area = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(40f, 4f, 40f));
        surface.CellSize = 0.2f;
        surface.FloorMask = Layers.GetMask("Floor");
        surface.ObstacleMask = Layers.GetMask("Obstacle");

        var counterObj = scene.Create("Counter");
        var counter = counterObj.AddComponent<CashCounterInteractable>();
        // A snaking line of 40 places beside the shelves, the counter at its head.
        for (int i = 0; i < Customers; i++)
        {
            int row = i / 10, col = i % 10;
            var spot = new SceneObject("Que " + i, counterObj.Node);
            spot.Node.Position = new Vector3(12f + row * 1.2f, 0f, -2f + (row % 2 == 0 ? col : 9 - col) * 0.8f);
            spot.Node.Rotation = MathX.Euler(0f, 180f, 0f);
            counter.billingQue.Add(spot.Node);
        }
        for (int i = 0; i < 4; i++)
        {
            var desk = new SceneObject("Desk " + i, counterObj.Node);
            desk.Node.Position = new Vector3(11.6f + 0.25f * i, 1f, -2.8f);
            counter.itemDeskPos.Add(desk.Node);
        }
        counterObj.AddComponent<BenchCashier>().counter = counter;

        var spawnerObj = scene.Create("CustomerSpawner");
        var exit = new SceneObject("Exit", spawnerObj.Node);
        exit.Node.Position = new Vector3(0f, 0f, -19f);
        spawnerObj.AddComponent(new CustomerSpawner { customerExitPoint = exit.Node, _cashCounter = counter });

        for (int s = 0; s < Shelves; s++)
            AddShelf(scene, new Vector3(-8f + (s % 5) * 4f, 0f, s < 5 ? 4f : 10f));

        var looks = CustomerTemplates.Looks;
        var templates = new List<SceneObject>();
        foreach (var look in looks)
            templates.Add(CustomerTemplates.Build(look, new CustomerOrderScriptable { totalOrderAmt = look.OrderSize },
                Layers.NameToLayer("Customer"), Layers.NameToLayer("Item"),
                new Engine.Audio.AudioClip(CustomerTemplates.HelloClip, 0.5f), new Engine.Audio.AudioClip(CustomerTemplates.ThanksClip, 0.5f)));
        return templates;
    }

    private static void AddShelf(Scene scene, Vector3 position)
    {
        var obj = scene.Create("Shelf");
        obj.Tag = "Shelf";
        obj.Node.Position = position;
        var shelf = new ShelfInteractable();
        for (int i = 0; i < ItemsPerShelf; i++)
        {
            var point = new SceneObject("Stack " + i, obj.Node);
            point.Node.LocalPosition = new Vector3(-0.7f + 0.06f * i, 1f, 0f);
            shelf._stackPoints.Add(point.AddComponent<StackPoint>());
        }
        for (int i = 0; i < 4; i++)
        {
            var stand = new SceneObject("CustomerPoint " + i, obj.Node);
            stand.Node.LocalPosition = new Vector3(-0.9f + 0.6f * i, 0f, -1f - (i % 2) * 0.4f);
            stand.AddComponent<CustomerPoint>();
        }
        var area = new SceneObject("InteractionArea", obj.Node);
        area.Node.LocalPosition = new Vector3(0f, 0.9f, -1.2f);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.6f, 1.8f, 1.4f);
        area.AddComponent<CustomerInteractionArea>()._shelf = shelf;
        obj.AddComponent(shelf);
        for (int i = 0; i < ItemsPerShelf; i++)
        {
            var item = new SceneObject("Item", obj.Node);
            item.Node.Position = shelf._stackPoints[i].Node.Position;
            shelf._stackPoints[i].isFill = true;
            shelf.itemList.Add(item);
        }
        shelf.totalItems = shelf.stackPointCounter = ItemsPerShelf;
    }

    /// <summary>Serves the customer at the front once it stands there, as a quick player would.</summary>
    private sealed class BenchCashier : Behaviour
    {
        public CashCounterInteractable? counter;
        private Action? _serve;

        protected internal override void Awake() => _serve = Serve;
        protected internal override void Start() => InvokeRepeating(_serve!, 0.6f, 0.6f);

        private void Serve()
        {
            var line = counter!.l_customers;
            if (line.Count > 0 && !line[0].counterLook) line[0].GoToExitDoor();
        }
    }
}
