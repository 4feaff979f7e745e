/*
 * Tests placing new shelves from carried boxes and moving shelves that already stand. Build sets
 * up a small shelf world with three initial shelves, OpenBox brings a bought box into placement
 * mode, and StockFirstShelf fills a shelf for the move tests. A test then turns the camera, steps
 * frames so that the preview follows and its validity is updated, and confirms or leaves the
 * placement. Placement state is shared through MyHelper, the spawner and the placer, so the tests
 * also check that it is cleared afterwards.
 */
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

public class PlacementTests : GameTest
{
    private static string BoxPath => FilePathContainer.GetSavePathForShelfBox();

    private ShelfWorld Build()
    {
        var world = ShelfWorld.Build(NewScene());
        Host.StepFrames(2); // the initial shelves take ids 1 to 3
        return world;
    }

    /// <summary>Buys <paramref name="count"/> Phone shelves, picks up the first box and opens it.</summary>
    private ShelfBoxInteractable OpenBox(ShelfWorld world, int count = 1)
    {
        for (int i = 0; i < count; i++) ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Phone);
        Host.StepFrames(1);
        var box = ShelfWorld.Boxes()[0];
        // The order matters: the box has to be held and picked up before ToggleObjectPlacementMode
        // opens it, and the frame after that lets the preview appear.
        StockFixture.Hold(box);
        box.Interact();
        box.ToggleObjectPlacementMode(true);
        Host.StepFrames(1);
        return box;
    }

    /// <summary>
    /// Allows 2 mm by default, because positions come from rotated vectors and are rarely exact.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.002f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 50f)]   // looking down
    [InlineData(0f, -40f)]  // looking up
    [InlineData(90f, 30f)]
    [InlineData(225f, -10f)]
    public void The_preview_stands_the_set_distance_ahead_on_the_floor_whatever_the_pitch(float yaw, float pitch)
    {
        var world = Build();
        OpenBox(world);
        world.Look(yaw, pitch);
        Host.StepFrames(1);

        var cam = world.Camera.Node.Position;
        // Yaw 0 looks along +Z and yaw 90 along +X. Pitch is left out on purpose, so looking up or
        // down must not change the expected spot.
        var ahead = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));
        var preview = world.Placer._previewObject!.Node;
        // The preview stands 2.5 ahead at floor height; at yaw 90 that is (cam.X + 2.5, 0, cam.Z).
        AssertNear(new Vector3(cam.X, 0f, cam.Z) + ahead * 2.5f, preview.Position);
        Assert.True(MathX.Angle(MathX.Euler(0f, yaw, 0f), preview.Rotation) < 0.1f);
    }

    [Fact]
    public void Looking_straight_down_probes_under_the_camera_and_turning_90_turns_the_preview_in_the_same_tick()
    {
        var world = Build();
        OpenBox(world);
        world.Look(0f, 90f);
        Host.StepFrames(1);
        var cam = world.Camera.Node.Position;
        // Straight down leaves no horizontal direction to go 2.5 along, so the spot is directly
        // under the camera.
        AssertNear(new Vector3(cam.X, 0f, cam.Z), world.Placer._previewObject!.Node.Position);

        world.Look(0f);
        Host.StepFrames(1);
        world.Look(90f);
        // Only one frame passes after the turn, so a preview that lags a tick behind fails here.
        Host.StepFrames(1);
        var preview = world.Placer._previewObject!.Node;
        AssertNear(new Vector3(cam.X + 2.5f, 0f, cam.Z), preview.Position);
        Assert.True(MathX.Angle(MathX.Euler(0f, 90f, 0f), preview.Rotation) < 0.1f);
    }

    [Fact]
    public void The_checker_stays_invalid_until_the_last_blocking_body_leaves_and_ignores_other_layers()
    {
        var scene = NewScene();
        // The mask holds Obstacle alone, so only bodies on that layer may block.
        var preview = SceneObject.Instantiate(
            ShelfPreviewTemplate.Build("Preview", new Material(Color.Green), Layers.GetMask("Obstacle")), Vector3.Zero, Quaternion.Identity);
        var checker = preview.GetComponent<PreviewObjectValidChecker>()!;
        SceneObject Body(string layer)
        {
            var b = scene.Create(layer + " body");
            b.LayerName = layer;
            // Bodies start 20 units away, well clear of the preview at the origin.
            b.Node.Position = new Vector3(20f, 0.5f, 0f);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            return b;
        }
        var a = Body("Obstacle");
        var b2 = Body("Obstacle");
        var floor = Body("Floor");
        Host.StepFrames(1);

        // The floor body now stands inside the preview, but its layer is not in the mask.
        floor.Node.Position = new Vector3(0f, 1f, 0f);
        Host.StepFrames(1);
        Assert.True(checker.IsValid);

        a.Node.Position = new Vector3(-0.5f, 1f, 0f);
        b2.Node.Position = new Vector3(0.5f, 1f, 0f);
        Host.StepFrames(1);
        Assert.False(checker.IsValid);
        // One of two blockers leaves. The checker has to keep track of both, since a plain flag
        // cleared on any exit would turn valid too early.
        a.Node.Position = new Vector3(20f, 1f, 0f);
        Host.StepFrames(1);
        Assert.False(checker.IsValid);
        SceneObject.Destroy(b2); // a body destroyed inside leaves too
        Host.StepFrames(2);
        Assert.True(checker.IsValid);
    }

    [Fact]
    public void Placing_one_box_of_two_makes_the_next_shelf_and_keeps_the_other_box()
    {
        var world = Build();
        int hidden = 0;
        // Counts only the calls that hide the interaction UI, so the 1 expected below means it was
        // hidden exactly once.
        UIManager.a_OnToggleCrateInteractionUI += on => { if (!on) hidden++; };
        var box = OpenBox(world, count: 2);
        world.Look(0f);
        Host.StepFrames(2);
        // Taken before the key press, because the preview is gone after the placement.
        var spot = world.Placer._previewObject!.Node.Position;
        Assert.Equal(world.Placer.validColor, world.PreviewMaterial.Color);

        // Key 3 confirms the placement.
        Host.TapKey(Key.Alpha3);
        Host.StepFrames(1);

        var placed = ShelfWorld.LiveShelves().Last();
        // The initial shelves have ids 1 to 3, so the new one gets 4 and the saved pool count
        // becomes 4 too.
        Assert.Equal(4, placed.shelfUniqueID);
        AssertNear(spot, placed.Node.Position);
        Assert.Equal(ItemType.Phone, placed._itemType);
        Assert.Equal(4, world.Spawner.shelfPoolCounter);
        Assert.Equal(4, SaveFiles.Load<int>("SHELFPOOL_", FilePathContainer.GetSavePathForShelfPool()));
        // Box 1 was used up and its record removed; box 2 keeps its record under its own id.
        Assert.Equal(new[] { "2" }, SaveFiles.GetKeys(BoxPath));
        Assert.False(box.IsAlive);
        Assert.Null(MyHelper.currShelfBoxInteractable);
        Assert.Null(MyHelper.stackItem);
        Assert.Equal(new[] { 2 }, ShelfWorld.Boxes().Select(b => b.uniqueID));
        Assert.Null(world.Placer._previewObject);
        Assert.False(MyHelper.InPlacementMode);
        Assert.False(world.Blocker.ActiveSelf);
        Assert.False(world.Panel.ActiveSelf);
        Assert.Equal(1, hidden);
        Assert.Null(world.Spawner.shelfPrefab);
    }

    [Fact]
    public void A_blocked_spot_turns_the_preview_red_and_refuses_the_placement()
    {
        var world = Build();
        OpenBox(world);
        // With the camera at z 0.5 and yaw 0, the preview stands 2.5 ahead, at z 3.
        world.Camera.Node.Position = new Vector3(0f, 1.6f, 0.5f); // the preview lands on the middle initial shelf
        world.Look(0f);
        Host.StepFrames(2);
        Assert.Equal(world.Placer.invalidColor, world.PreviewMaterial.Color);

        // Called directly rather than through the key, so the refusal has to come from PlaceObject
        // itself.
        world.Placer.PlaceObject();
        Host.StepFrames(1);
        Assert.Equal(3, ShelfWorld.LiveShelves().Count);
        // A refusal leaves placement mode on and the box unspent, so the player can try another
        // spot.
        Assert.True(MyHelper.InPlacementMode);
        Assert.Single(ShelfWorld.Boxes());
    }

    [Fact]
    public void Key_2_during_a_new_placement_closes_the_carried_box()
    {
        var world = Build();
        var box = OpenBox(world);
        Host.TapKey(Key.Alpha2);
        Host.StepFrames(1);
        // The closed box's mesh is visible again, and the spawner no longer holds the preview
        // prefab.
        Assert.True(box.mesh!.ActiveSelf);
        Assert.False(world.Panel.ActiveSelf);
        Assert.Null(world.Placer._previewObject);
        Assert.False(MyHelper.InPlacementMode);
        Assert.Null(world.Spawner.shelfPreviewPrefab);
    }

    [Fact]
    public void A_carried_box_does_not_open_while_a_shelf_is_being_moved()
    {
        var world = Build();
        ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Phone);
        Host.StepFrames(1);
        var box = ShelfWorld.Boxes()[0];
        StockFixture.Hold(box);
        box.Interact();
        // The move starts first and takes placement mode, so opening the box has to be refused and
        // must not give the spawner a shelf to build.
        ShelfWorld.LiveShelves()[0].ChangeShelfPlacement();

        box.ToggleObjectPlacementMode(true);
        Assert.True(box.mesh!.ActiveSelf);
        Assert.False(world.Panel.ActiveSelf);
        Assert.Null(world.Spawner.shelfPrefab);
    }

    /// <summary>The first initial shelf stocked with 5 Phones from an open crate.</summary>
    private ShelfInteractable StockFirstShelf()
    {
        var shelf = ShelfWorld.LiveShelves()[0];
        var crate = SceneObject.Instantiate(StockFixture.CrateTemplate(ItemType.Phone), new Vector3(0f, 1f, -2f), Quaternion.Identity)
            .GetComponent<CrateInteractable>()!;
        Host.StepFrames(1);
        StockFixture.Hold(crate);
        crate.ToggleCrateState("Open");
        shelf.Interact();
        // The shelf takes items for as long as the interaction lasts. After 0.45 seconds it is
        // stopped with 5 taken, and the wait that follows lets the last ones arrive.
        Host.Step(0.45f);
        shelf.StopInteraction();
        Host.Step(0.6f);
        // Empties the player's hands so that the carried crate does not affect the move.
        MyHelper.stackItem = null;
        // Checked here so that a change in stocking speed fails at this point and not in the tests
        // that rely on 5 items.
        Assert.Equal(5, shelf.totalItems);
        return shelf;
    }

    [Fact]
    public void Moving_a_shelf_with_5_items_keeps_them_and_it_restores_at_its_new_place()
    {
        var world = Build();
        var shelf = StockFirstShelf();
        // A copy of the list, so the later comparison shows that the same items are there in the
        // same order.
        var items = shelf.itemList.ToList();

        shelf.ChangeShelfPlacement();
        Assert.False(shelf._root!.ActiveSelf);
        Assert.True(shelf.shelfPreview!.ActiveSelf);
        Assert.True(world.MoveButton.ActiveSelf);
        Assert.True(world.Blocker.ActiveSelf);
        // Yaw 270 looks along -X, so the preview goes 2.5 to that side of the camera: (-2.5, 0,
        // -3).
        world.Look(270f);
        Host.StepFrames(2);
        var spot = shelf.shelfPreview.Node.Position;
        world.Placer.ChangePlacementButtonClick();
        Host.StepFrames(1);

        AssertNear(spot, shelf.Node.Position);
        AssertNear(new Vector3(-2.5f, 0f, -3f), shelf.Node.Position);
        Assert.True(MathX.Angle(MathX.Euler(0f, 270f, 0f), shelf.Node.Rotation) < 0.1f);
        Assert.Equal(items, shelf.itemList);
        Assert.Equal((5, 5, 1), (shelf.totalItems, shelf.stackPointCounter, shelf.shelfUniqueID));
        // The items must have travelled with the shelf, each one still on its own stack point.
        for (int i = 0; i < 5; i++) AssertNear(shelf._stackPoints[i].Node.Position, items[i].Node.Position);
        Assert.True(shelf._root.ActiveSelf);
        Assert.False(shelf.shelfPreview.ActiveSelf);
        Assert.True(shelf.shelfPreview.IsAlive); // kept for the next move
        Assert.False(world.MoveButton.ActiveSelf);
        Assert.False(world.Blocker.ActiveSelf);
        Assert.False(MyHelper.InPlacementMode);

        // Saved at its tear-down; a shelf of the same id then restores there with its 5 items.
        SceneObject.Destroy(shelf.Object);
        Host.StepFrames(1);
        var again = SceneObject.Instantiate(world.Spawner.shelfs[0].shelfPrefab, Vector3.Zero, Quaternion.Identity)
            .GetComponent<ShelfInteractable>()!;
        // Set before the first frame, because the shelf looks up its record by this id when it
        // starts.
        again.shelfUniqueID = 1;
        Host.StepFrames(1);
        AssertNear(new Vector3(-2.5f, 0f, -3f), again.Node.Position);
        Assert.Equal(5, again.itemList.Count);
    }

    /// <summary>
    /// Two ways out of a move: the player's key and the event raised when a box is closed. Both
    /// must end the same way.
    /// </summary>
    public static TheoryData<string> ExitRoutes => new() { "key 2", "box closed" };

    [Theory]
    [MemberData(nameof(ExitRoutes))]
    public void An_exit_request_during_a_move_ends_it_with_the_shelf_where_it_was(string route)
    {
        var world = Build();
        var shelf = ShelfWorld.LiveShelves()[1];
        var place = shelf.Node.Position;
        shelf.ChangeShelfPlacement();
        // Turning away takes the preview off the shelf's old place, so a shelf that wrongly
        // followed it would be noticed.
        world.Look(90f);
        Host.StepFrames(2);

        if (route == "key 2") Host.TapKey(Key.Alpha2);
        else ShelfSpawner.a_OnExitPlacementMode!();
        Host.StepFrames(1);

        Assert.Equal(place, shelf.Node.Position);
        Assert.True(shelf._root!.ActiveSelf);
        Assert.True(shelf.shelfPreview!.IsAlive);
        Assert.False(shelf.shelfPreview.ActiveSelf);
        Assert.False(MyHelper.InPlacementMode);
        Assert.False(world.MoveButton.ActiveSelf);
        Assert.False(world.Blocker.ActiveSelf);

        // The preview is reused, not rebuilt, so it has to have survived the exit for a second
        // move to work.
        shelf.ChangeShelfPlacement(); // and it can be moved again
        Assert.True(shelf.shelfPreview.ActiveSelf);
    }
}
