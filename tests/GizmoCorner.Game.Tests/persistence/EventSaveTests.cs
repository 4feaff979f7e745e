using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.Playthrough;

namespace GizmoCorner.Game.Tests.Persistence;

/// <summary>
/// A kill costs at most the movement since the last event. Here the kill is the data folder copied while the game
/// runs (what a SIGKILL leaves on disk: no tear-down); play goes on in a game started on the copy, as after a
/// real kill. Each event is played through the keys and buttons a player uses.
/// </summary>
public sealed class EventSaveTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gizmo-events-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private PlayerDriver _p = null!;

    private string _data = "";

    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A game in the store, as a player past the tutorial and the first-start cards.</summary>
    public static HeadlessHost StartStore(string dataFolder, bool fresh, out PlayerDriver player)
    {
        GameStatics.ResetForNewRun();
        var host = new HeadlessHost(dataFolder: dataFolder);
        if (fresh)
        {
            PrefKeys.IsTutorialComplete = 1;
            PrefKeys.TutorialStep = Catalogue.TutorialSteps.Length;
            PrefKeys.IsFirstCustomer = 1;
            Prefs.SetInt(PauseMenu.SeenControlsKey, 1);
            Prefs.SetInt(LocalConsentService.ChoiceKey, LocalConsentService.NonPersonalised);
        }
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        player = new PlayerDriver(host);
        host.Step(1.5f);
        player.Attach();
        return host;
    }

    /// <summary>What is on disk right now, as a SIGKILL would leave it, started again; play goes on there.</summary>
    private (int Shelves, int[] Crates, float Cash, int Goods, int Boxes) KillAndRestart()
    {
        string copy = Path.Combine(_root, "run-" + Guid.NewGuid().ToString("N"), "GizmoCorner");
        foreach (var dir in new[] { _data, _data + " " })
        {
            if (!Directory.Exists(dir)) continue;
            string to = dir == _data ? copy : copy + " ";
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        // The old game may quit in order now: it writes only its own folder, which nobody reads again.
        _host!.Dispose();
        _data = copy;
        _host = StartStore(_data, fresh: false, out _p);
        return (SceneObject.FindAll<ShelfInteractable>().Count,
            SceneObject.FindAll<CrateInteractable>().Select(c => c.crateID).Order().ToArray(), PrefKeys.Cash, Goods(),
            SceneObject.FindAll<ShelfBoxInteractable>().Count);
    }

    private static int Goods() =>
        SceneObject.FindAll<CrateInteractable>().Sum(c => c.items.Count) + SceneObject.FindAll<ShelfInteractable>().Sum(s => s.totalItems);

    private void Buy(params (string Entry, int Count)[] cart)
    {
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        _p.WalkTo(StoreLayout.OrderComputer + new Vector3(0f, 0f, -1.3f));
        _p.Use(computer.Node.Find("Screen")!.Position, computer);
        _p.Click("StoreTab");
        foreach (var (entry, count) in cart)
        {
            var item = World.FindAnyWithName(entry)!.GetComponent<StoreItem>()!;
            if (!item.panel_unlocked!.ActiveInHierarchy)
                _p.Click(item._interactableType == InteractableType.Shelf ? "FurnitureTab" : "ProductsTab");
            for (int i = 0; i < count; i++) _p.Click(entry + "Add");
        }
        _p.Click(TutorialBuilder.BuyButton);
        _p.Click(TutorialBuilder.CloseStoreButton);
    }

    private void PickUp(Interactable thing)
    {
        var body = thing.GetComponent<Rigidbody>();
        _p.WaitUntil(() => body == null || body.IsSleeping || body.Velocity.LengthSquared() < 1e-4f, 4f, "the delivery to settle");
        var aim = thing.GetComponent<Collider>()!.Bounds.Center;
        _p.WalkTo(_p.ViewpointFor(thing, aim));
        _p.Use(aim, thing);
        Assert.Same(thing.Object, MyHelper.stackItem);
    }

    [Fact]
    public void Each_event_is_on_disk_at_once_so_a_kill_after_it_keeps_what_was_paid_for()
    {
        _data = Path.Combine(_root, "run-0", "GizmoCorner");
        _host = StartStore(_data, fresh: true, out _p);

        // A new game killed before its first quit: the three starting shelves are there (they were lost for good).
        var afterStart = KillAndRestart();
        Assert.Equal(3, afterStart.Shelves);

        // A purchase: the crates bought and the lowered cash, together.
        Buy(("PhoneEntry", 2), ("PhoneShelfEntry", 1));
        _p.Frames(2);
        float cash = PrefKeys.Cash;
        var ids = SceneObject.FindAll<CrateInteractable>().Select(c => c.crateID).Order().ToArray();
        int bought = Goods();
        var afterBuy = KillAndRestart();
        Assert.Equal(ids, afterBuy.Crates);
        Assert.Equal((cash, 1, bought), (afterBuy.Cash, afterBuy.Boxes, afterBuy.Goods));

        // A stocking run: E held at the phone shelf for a while, then released. Shelf and crate agree: nothing lost or doubled.
        var crate = SceneObject.FindAll<CrateInteractable>().OrderByDescending(c => c.Node.Position.Y).First();
        _p.Wait(1.5f); // the restored crates drop into place
        PickUp(crate);
        _p.Click(TutorialBuilder.OpenCrateButton);
        var shelf = SceneObject.FindAll<ShelfInteractable>().First(s => s._itemType == ItemType.Phone && s.totalItems == 0);
        var front = shelf.Node.Position + Vector3.Transform(new Vector3(0f, 0f, 1.3f), shelf.Node.Rotation);
        _p.WalkTo(new Vector3(front.X, 0f, front.Z));
        int goods = Goods();
        _p.HoldUse(shelf.Node.Position + new Vector3(0f, 1f, 0f), () => shelf.totalItems >= 5, 3f, "five phones on the shelf");
        Assert.InRange(crate.items.Count, 1, 7);
        var afterStocking = KillAndRestart();
        Assert.Equal(goods, afterStocking.Goods);

        // Placing a shelf from its box: the new shelf is there and the box is not (neither lost nor doubled).
        var box = SceneObject.FindFirst<ShelfBoxInteractable>()!;
        PickUp(box);
        _p.Click(TutorialBuilder.OpenCrateButton);
        var placer = SceneObject.FindFirst<ObjectPlacer>()!;
        _p.WalkTo(new Vector3(-3f, 0f, -1.5f));
        _p.LookAt(new Vector3(-3f, PlayerDriver.EyeHeight, 6f));
        _p.Frames(2);
        Assert.True(placer._validPreviewState, $"the preview at {placer._currentPlacementPosition} shows blocked");
        _p.Click("PlaceShelfButton");
        Assert.Equal(4, SceneObject.FindAll<ShelfInteractable>().Count);
        goods = Goods();
        var afterPlacing = KillAndRestart();
        Assert.Equal((4, 0, goods), (afterPlacing.Shelves, afterPlacing.Boxes, afterPlacing.Goods));
    }
}
