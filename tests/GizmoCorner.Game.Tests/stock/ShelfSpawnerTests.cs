/*
 * Tests how the shelf spawner registers initial shelves, restores saved shelves and boxes, hands
 * out ids, and shows the placement preview for a carried box. ShelfWorld.Build wires spawner,
 * placer, camera and templates into a scene, and ShelfSpawnerTests.Build adds the first frame, in
 * which the spawner does its start-up work. Saved records and PrefKeys values that a test wants
 * restored must therefore be written before Build. Results are read from the live scene through
 * LiveShelves and Boxes, and from the save files and PrefKeys.
 */
using System.Numerics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>The shelf spawner with real Phone and Headphones templates, three initial shelves, and the object placer.</summary>
internal sealed class ShelfWorld
{
    public required ShelfSpawner Spawner;
    public required ObjectPlacer Placer;
    public required Camera Camera;
    public required SceneObject Panel;
    public required SceneObject MoveButton;
    public required SceneObject Blocker;
    public required Material PreviewMaterial;

    /// <summary>
    /// Also the expected positions in the first-start test, so the order here has to match the
    /// order in which ids are given.
    /// </summary>
    public static readonly Vector3[] StartSpots = { new(-3f, 0f, 3f), new(0f, 0f, 3f), new(3f, 0f, 3f) };

    public static ShelfWorld Build(Scene scene)
    {
        StockFixture.Floor(scene);
        // The same material instance goes to the shelf and preview templates and to the placer,
        // which holds the valid and invalid colours for it.
        var preview = ShelfPreviewTemplate.NewPreviewMaterial(Color.Green);
        int blocking = Game.Scenes.Gameplay.StockBuilder.BlockingLayers();
        // The spawner knows templates for these two products only. Tests use Gamestation5 as a
        // product without a template, so adding it here would defeat them.
        var types = new[] { ItemType.Phone, ItemType.Headphones_Cat };
        var shelfs = new List<ShelfPrefabs>();
        var boxes = new List<ShelfPrefabs>();
        foreach (var type in types)
        {
            var shelf = StockFixture.ShelfTemplate(type, preview);
            shelfs.Add(new ShelfPrefabs { _shelfType = type, shelfPrefab = shelf });
            var previewTemplate = ShelfPreviewTemplate.Build("Preview " + type, preview, blocking);
            // A box template carries both the finished shelf and the preview of its product, so
            // those two have to be built first.
            boxes.Add(new ShelfPrefabs { _shelfType = type, shelfPrefab = ShelfBoxTemplate.Build(Catalogue.Get(type), shelf, previewTemplate) });
        }

        var root = scene.Create("Stock");
        var environment = new SceneObject("Starting", root.Node);
        var starting = new SceneObject[StartSpots.Length];
        for (int i = 0; i < starting.Length; i++)
        {
            // The middle shelf holds headphones and the outer two hold phones, the order Phone,
            // Headphones_Cat, Phone that the first-start test expects.
            var shelf = StockFixture.ShelfTemplate(i == 1 ? ItemType.Headphones_Cat : ItemType.Phone, preview);
            // Switched off before it is parented into the live scene, so it does not act as a
            // shelf itself; it only serves the spawner as a model to copy.
            shelf.SetActive(false);
            shelf.Node.LocalPosition = StartSpots[i];
            shelf.Node.LocalRotation = MathX.Euler(0f, 180f, 0f);
            // The local pose set above is kept as it is. The parent has not been moved, so local
            // and world positions are the same and StartSpots can be compared with world
            // positions.
            shelf.Node.SetParent(environment.Node, keepWorldPose: false);
            starting[i] = shelf;
        }
        var drop = new SceneObject("BoxDrop", root.Node);
        drop.Node.Position = new Vector3(-6f, 0.5f, -4f);
        var panel = new SceneObject("Panel", root.Node);
        panel.SetActive(false);
        var move = new SceneObject("MoveButton", root.Node);
        move.SetActive(false);
        var blocker = new SceneObject("Blocker", root.Node);
        blocker.SetActive(false);

        // The component joins a live scene before its fields are filled. They must all be set
        // before the first frame is stepped, which is why this method steps none itself.
        var spawner = new SceneObject("ShelfSpawner", root.Node).AddComponent<ShelfSpawner>();
        spawner._KEY = "SHELFPOOL_";
        spawner.preSpawnedShelfs = starting;
        spawner.shelfBoxPos = drop.Node;
        spawner.shelfs = shelfs.ToArray();
        spawner.shelfBoxs = boxes.ToArray();
        spawner.panel_shelfPlacement = panel;

        var cameraObj = scene.Create("PlayerCamera");
        cameraObj.Node.Position = new Vector3(0f, 1.6f, -3f);
        var camera = cameraObj.AddComponent<Camera>();

        var placerObj = new SceneObject("ObjectPlacer", root.Node);
        var placer = placerObj.AddComponent<ObjectPlacer>();
        placer._shelfSpawner = spawner;
        placer.changePlacementBtn = move;
        placer.playerCamera = camera;
        // Only the Floor layer counts as a surface to place on, so placement depends on the floor
        // created at the top of this method.
        placer.placementSurfaceLayerMask = Layers.GetMask("Floor");
        placer.previewMaterial = preview;
        placer.validColor = Color.Green;
        placer.invalidColor = Color.Red;
        placer.objectDistanceFromPlayer = 2.5f;
        placer.raycastStartVerticalOffset = 0.5f;
        placer.raycastDistance = 5f;
        placerObj.AddComponent<ObjectPreviewBlocker>().previewBlocker = blocker;

        return new ShelfWorld
        {
            Spawner = spawner, Placer = placer, Camera = camera, Panel = panel, MoveButton = move, Blocker = blocker,
            PreviewMaterial = preview,
        };
    }

    /// <summary>
    /// The active filter leaves out the switched-off starting shelves, and sorting by id makes
    /// comparisons independent of the order in which objects are found.
    /// </summary>
    public static List<ShelfInteractable> LiveShelves() =>
        SceneObject.FindAll<ShelfInteractable>().Where(s => s.Object.ActiveInHierarchy).OrderBy(s => s.shelfUniqueID).ToList();

    public static List<ShelfBoxInteractable> Boxes() =>
        SceneObject.FindAll<ShelfBoxInteractable>().OrderBy(b => b.uniqueID).ToList();

    /// <summary>
    /// Takes yaw first, whereas MathX.Euler expects pitch first; keep the swap in mind when passing
    /// both.
    /// </summary>
    public void Look(float yaw, float pitch = 0f) => Camera.Node.Rotation = MathX.Euler(pitch, yaw, 0f);
}

public class ShelfSpawnerTests : GameTest
{
    private int _customerUpdates;

    /// <summary>
    /// Subscribed in the constructor, before a scene exists, so updates raised during the spawner's
    /// start-up are counted too.
    /// </summary>
    public ShelfSpawnerTests() => CustomerSpawner.a_OnUpdateCustomersToSpawn += () => _customerUpdates++;

    private static string BoxPath => FilePathContainer.GetSavePathForShelfBox();

    /// <summary>
    /// Returns after one frame, when the spawner has read the saved data. Anything saved after this
    /// call comes too late to be restored.
    /// </summary>
    private ShelfWorld Build()
    {
        var world = ShelfWorld.Build(NewScene());
        Host.StepFrames(1);
        return world;
    }

    [Fact]
    public void The_first_start_registers_the_three_initial_shelves_with_ids_1_to_3()
    {
        var world = Build();
        // A second frame, so that the shelves created during the first one get a frame of their
        // own.
        Host.StepFrames(1);

        var shelves = ShelfWorld.LiveShelves();
        Assert.Equal(new[] { 1, 2, 3 }, shelves.Select(s => s.shelfUniqueID));
        Assert.Equal(ShelfWorld.StartSpots, shelves.Select(s => s.Node.Position));
        Assert.Equal(new[] { ItemType.Phone, ItemType.Headphones_Cat, ItemType.Phone }, shelves.Select(s => s._itemType));
        Assert.All(world.Spawner.preSpawnedShelfs, s => Assert.False(s.ActiveSelf)); // copies stand in the store, not these
        Assert.Equal(3, world.Spawner.shelfPoolCounter);
        Assert.Equal(3, SaveFiles.Load<int>("SHELFPOOL_", FilePathContainer.GetSavePathForShelfPool()));
        // ShelfUniqueID is the last id given out, and IsFirstShelf turns to 1 once the initial
        // shelves are registered.
        Assert.Equal((3, 1), (PrefKeys.ShelfUniqueID, PrefKeys.IsFirstShelf));
        // One customer update per registered shelf.
        Assert.Equal(3, _customerUpdates);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-3)]
    [InlineData(0)]
    [InlineData(7)]
    public void The_shelf_records_win_over_a_missing_damaged_or_negative_count(int? count)
    {
        // Each of these counts once hid the saved shelves (a negative one too); the records rebuild it.
        PrefKeys.IsFirstShelf = 1;
        // The null row writes nothing and so stands for a missing count. The other rows store a
        // count that disagrees with the two shelf records below.
        if (count is { } n) SaveFiles.Save("SHELFPOOL_", n, FilePathContainer.GetSavePathForShelfPool());
        SaveFiles.Save("SHELF_1", new ShelfData(1, 2, new Vector3(1f, 0f, 1f), Quaternion.Identity, ItemType.Phone),
            FilePathContainer.GetSavePathForShelfData());
        SaveFiles.Save("SHELF_4", new ShelfData(4, 0, new Vector3(-1f, 0f, 1f), Quaternion.Identity, ItemType.Phone),
            FilePathContainer.GetSavePathForShelfData());
        var world = Build();
        Host.StepFrames(1);
        // Ids 1 and 4 are kept, not renumbered. The rebuilt count is therefore 2, the number of
        // records, while ShelfUniqueID becomes 4, the highest id; using the count for new ids
        // would sooner or later collide with shelf 4.
        Assert.Equal(new[] { 1, 4 }, ShelfWorld.LiveShelves().Select(s => s.shelfUniqueID));
        Assert.Equal(2, world.Spawner.shelfPoolCounter);
        Assert.Equal(2, SaveFiles.Load("SHELFPOOL_", FilePathContainer.GetSavePathForShelfPool(), -1));
        // A new shelf takes an id no saved shelf has.
        Assert.Equal(4, PrefKeys.ShelfUniqueID);
    }

    [Fact]
    public void Bought_boxes_get_consecutive_ids_and_are_kept_until_placed()
    {
        // The value is the last id given out, not the next free one, so the two boxes get 5 and 6.
        PrefKeys.ShelfboxUniqueID = 4;
        Build();
        ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Phone);
        ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Phone);
        Host.StepFrames(1);

        Assert.Equal(new[] { 5, 6 }, ShelfWorld.Boxes().Select(b => b.uniqueID));
        Assert.Equal(6, PrefKeys.ShelfboxUniqueID);
        // Box records are stored under the bare id, without a prefix, unlike the shelf records.
        Assert.Equal(new[] { "5", "6" }, SaveFiles.GetKeys(BoxPath));
        Assert.Equal(ItemType.Phone, SaveFiles.Load<ShelfBoxData>("6", BoxPath)._itemType);
    }

    [Fact]
    public void Saved_boxes_come_back_at_the_delivery_point_and_unknown_products_keep_their_record()
    {
        // Marks the initial shelves as already registered, so the start takes the path of a
        // returning store.
        PrefKeys.IsFirstShelf = 1;
        SaveFiles.Save("2", new ShelfBoxData(ItemType.Headphones_Cat, 2), BoxPath);
        // No template exists for this product, so box 3 cannot appear. Its record must still
        // survive the start, or the player would lose the box for good.
        SaveFiles.Save("3", new ShelfBoxData(ItemType.Gamestation5, 3), BoxPath);
        SaveFiles.Save("4", new ShelfBoxData(ItemType.Headphones_Cat, 4), BoxPath);
        Build();
        Host.StepFrames(1);

        var boxes = ShelfWorld.Boxes();
        Assert.Equal(new[] { 2, 4 }, boxes.Select(b => b.uniqueID));
        Assert.All(boxes, b => Assert.Equal(ItemType.Headphones_Cat, b._itemType));
        Assert.Equal(new[] { "2", "3", "4" }, SaveFiles.GetKeys(BoxPath));
        // The next box must not take a saved one's id (and so its record).
        Assert.Equal(4, PrefKeys.ShelfboxUniqueID);
    }

    [Fact]
    public void Saved_shelves_of_a_product_without_a_template_are_skipped_and_kept()
    {
        PrefKeys.IsFirstShelf = 1;
        SaveFiles.Save("SHELFPOOL_", 2, FilePathContainer.GetSavePathForShelfPool());
        string data = FilePathContainer.GetSavePathForShelfData();
        // Shelf 1 has no template while shelf 2 has one, so the skipped record comes first and
        // must not keep the next one from loading.
        SaveFiles.Save("SHELF_1", new ShelfData(1, 4, new Vector3(5f, 0f, 5f), Quaternion.Identity, ItemType.Gamestation5), data);
        SaveFiles.Save("SHELF_2", new ShelfData(2, 3, new Vector3(-5f, 0f, 5f), Quaternion.Identity, ItemType.Phone), data);
        Build();
        Host.StepFrames(1);

        var shelves = ShelfWorld.LiveShelves();
        Assert.Equal(new[] { 2 }, shelves.Select(s => s.shelfUniqueID));
        Assert.Equal((new Vector3(-5f, 0f, 5f), 3), (shelves[0].Node.Position, shelves[0].totalItems));
        // No live shelf stands behind this record, so nothing may have rewritten it with an empty
        // stock.
        Assert.Equal(4, SaveFiles.Load<ShelfData>("SHELF_1", data).totalItems);
        Assert.Equal(2, PrefKeys.ShelfUniqueID); // raised to the saved ids, so no new shelf takes one
    }

    [Fact]
    public void Opening_and_closing_a_carried_box_shows_and_hides_the_preview_and_changes_no_file()
    {
        var world = Build();
        ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Phone);
        Host.StepFrames(1);
        var box = ShelfWorld.Boxes()[0];
        StockFixture.Hold(box);
        box.Interact();
        // Copied before the preview opens, to prove at the end that opening and closing leaves the
        // box records alone.
        var keysBefore = SaveFiles.GetKeys(BoxPath).ToList();

        box.ToggleObjectPlacementMode(true);
        Host.StepFrames(1);
        Assert.False(box.mesh!.ActiveSelf);
        Assert.NotNull(world.Placer._previewObject);
        Assert.True(world.Panel.ActiveSelf);
        Assert.True(world.Blocker.ActiveSelf);
        Assert.True(MyHelper.InPlacementMode);

        box.ToggleObjectPlacementMode(false);
        Host.StepFrames(1);
        Assert.True(box.mesh.ActiveSelf);
        Assert.Null(world.Placer._previewObject);
        // Looks for active preview checkers only, so it holds whether the preview was destroyed or
        // merely switched off.
        Assert.DoesNotContain(SceneObject.FindAll<PreviewObjectValidChecker>(), c => c.Object.ActiveInHierarchy);
        Assert.False(world.Panel.ActiveSelf);
        Assert.False(world.Blocker.ActiveSelf);
        Assert.False(MyHelper.InPlacementMode);
        Assert.Equal(keysBefore, SaveFiles.GetKeys(BoxPath));
        // One box was bought and three initial shelves were registered. Showing a preview creates
        // a shelf-like object, but it must not use up a shelf id.
        Assert.Equal((1, 3), (PrefKeys.ShelfboxUniqueID, PrefKeys.ShelfUniqueID));
    }
}
