using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>
/// The real store, played through its controls: buy, carry and open a crate, stock a shelf, place a bought
/// shelf, move another; quit in order; start again on the same data folder and find it all as it was left.
/// </summary>
public sealed class StockRestartTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gizmo-restart-" + Guid.NewGuid().ToString("N"), "GizmoCorner");
    private HeadlessHost? _host;

    private readonly record struct ShelfState(int Id, ItemType Type, Vector3 Position, Quaternion Rotation, int Items);

    private HeadlessHost StartGame()
    {
        GameStatics.ResetForNewRun();
        _host = new HeadlessHost(dataFolder: _folder);
        PrefKeys.IsTutorialComplete = 1; // the tutorial's own gates are not what this test is about
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        _host.StepFrames(3);
        return _host;
    }

    private static MouseLook Look => SceneObject.FindFirst<MouseLook>()!;
    private static Detector Detector => SceneObject.FindFirst<Detector>()!;

    /// <summary>Stands at <paramref name="at"/> and looks at <paramref name="target"/>, as a player turning the view.</summary>
    private static void StandAndLook(HeadlessHost host, Vector3 at, Vector3 target)
    {
        Look.Body!.Position = at;
        Look.LookAt(target);
        host.StepFrames(2);
    }

    private static List<ShelfState> Shelves() => SceneObject.FindAll<ShelfInteractable>()
        .Where(s => s.Object.ActiveInHierarchy)
        .OrderBy(s => s.shelfUniqueID)
        .Select(s => new ShelfState(s.shelfUniqueID, s._itemType, s.Node.Position, s.Node.Rotation, s.totalItems))
        .ToList();

    [Fact]
    public void Stock_placed_and_moved_shelves_crates_and_boxes_are_all_back_after_a_restart()
    {
        var host = StartGame();
        Assert.Equal(new[] { 1, 2, 3 }, Shelves().Select(s => s.Id));

        // Bought on the computer (the store raises one delivery per unit).
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Headphones_Cat);
        ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Headphones_Cat);
        host.Step(2f);

        // Carry and open the crate, then hold E at the Phone shelf for about half a second.
        var crate = SceneObject.FindFirst<CrateInteractable>()!;
        StandAndLook(host, crate.Node.Position + new Vector3(1.2f, 0f, -1.2f), crate.Node.Position);
        host.TapKey(Key.E);
        host.Step(0.5f);
        Assert.Same(crate.Object, MyHelper.stackItem);
        host.TapButton("Open");
        host.StepFrames(1);
        Assert.True(crate.isOpen);
        var phoneShelf = SceneObject.FindAll<ShelfInteractable>().First(s => s.shelfUniqueID == 1);
        StandAndLook(host, phoneShelf.Node.Position + new Vector3(0.4f, 0f, -2.2f), phoneShelf.Node.Position + new Vector3(0f, 1f, 0f));
        host.HoldKey(Key.E);
        host.Step(0.45f);
        host.ReleaseKey(Key.E);
        host.Step(1f);
        int stocked = phoneShelf.totalItems;
        Assert.InRange(stocked, 4, 6);
        Assert.Equal(12 - stocked, crate.items.Count);
        host.TapKey(Detector.DropKey); // put the crate down, half full
        host.Step(1.5f);

        // Place one of the two boxes.
        var box = SceneObject.FindAll<ShelfBoxInteractable>().OrderBy(b => b.uniqueID).First();
        StandAndLook(host, box.Node.Position + new Vector3(1.2f, 0f, -1.2f), box.Node.Position);
        host.TapKey(Key.E);
        host.Step(0.5f);
        host.TapButton("Open");
        host.StepFrames(1);
        StandAndLook(host, new Vector3(3.5f, 0f, -2.5f), new Vector3(3.5f, 0f, 2f));
        host.StepFrames(2);
        host.TapKey(Key.Alpha3);
        host.StepFrames(2);
        var placed = Shelves().Single(s => s.Id == 4);
        Assert.Equal(ItemType.Headphones_Cat, placed.Type);

        // Move the second initial shelf with the move button, then confirm.
        var second = SceneObject.FindAll<ShelfInteractable>().First(s => s.shelfUniqueID == 2);
        var before = second.Node.Position;
        StandAndLook(host, before + new Vector3(0f, 0f, -2.2f), before + new Vector3(0f, 1f, 0f));
        Assert.Same(second, Detector.CurrentInteractable);
        host.TapButton("ChangePlacement");
        host.StepFrames(1);
        StandAndLook(host, new Vector3(-3.5f, 0f, -2.5f), new Vector3(-3.5f, 0f, 2f));
        host.StepFrames(2);
        host.Click("ConfirmMoveButton");
        host.StepFrames(1);
        Assert.True(Vector3.Distance(second.Node.Position, before) > 1f);

        var shelves = Shelves();
        var crateState = (crate.crateID, crate.items.Count, crate.Node.Position);
        var boxes = SceneObject.FindAll<ShelfBoxInteractable>().Select(b => b.uniqueID).ToList();
        var ids = (PrefKeys.CrateUniqueID, PrefKeys.ShelfUniqueID, PrefKeys.ShelfboxUniqueID);

        host.Dispose(); // quitting in order: every crate and shelf saves itself
        host = StartGame();

        var back = Shelves();
        Assert.Equal(shelves.Select(s => (s.Id, s.Type, s.Items)), back.Select(s => (s.Id, s.Type, s.Items)));
        for (int i = 0; i < shelves.Count; i++)
        {
            Assert.True(Vector3.Distance(shelves[i].Position, back[i].Position) < 0.001f, $"shelf {shelves[i].Id}");
            Assert.True(MathX.Angle(shelves[i].Rotation, back[i].Rotation) < 0.05f, $"shelf {shelves[i].Id}");
        }
        var restoredPhones = SceneObject.FindAll<ShelfInteractable>().First(s => s.shelfUniqueID == 1);
        Assert.Equal(stocked, restoredPhones.itemList.Count);

        var crateBack = SceneObject.FindAll<CrateInteractable>().Single();
        Assert.Equal((crateState.crateID, crateState.Item2), (crateBack.crateID, crateBack.items.Count));
        Assert.True(Vector3.Distance(crateState.Position + Vector3.UnitY, crateBack.Node.Position) < 0.1f);
        Assert.Equal(boxes, SceneObject.FindAll<ShelfBoxInteractable>().Select(b => b.uniqueID));
        Assert.Equal(ids, (PrefKeys.CrateUniqueID, PrefKeys.ShelfUniqueID, PrefKeys.ShelfboxUniqueID));
    }

    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        try { Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true); }
        catch (IOException) { }
    }
}
