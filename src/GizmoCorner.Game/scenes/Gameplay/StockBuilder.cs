using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Scenes.Templates;
using static GizmoCorner.Game.Scenes.Parts;
using static GizmoCorner.Game.Scenes.Templates.StockParts;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// Stock and furniture: a template of every product's item, crate, shelf, preview and shelf box; the
/// delivery point and its crate spawner; the trash bin; the shelf spawner with the three shelves of a new
/// game; the object placer with its placement panel, move controls and the blocker shown while placing.
/// </summary>
public static class StockBuilder
{
    public const string CratePoolKey = "CRATEPOOL_";
    public const string ShelfPoolKey = "SHELFPOOL_";

    private static readonly Color ValidTint = new(0.25f, 0.95f, 0.4f, 0.42f);
    private static readonly Color InvalidTint = new(1f, 0.25f, 0.2f, 0.42f);
    private const float PlacementDistance = 2.6f;
    private const float ProbeLift = 0.5f;
    private const float ProbeLength = 5f;
    /// <summary>The way in through the door that no shelf may block.</summary>
    private const float DoorwayMargin = 0.4f;
    private const float DoorwayDepth = 1.8f;

    public static void Build(GameplayContext ctx)
    {
        var previewMaterial = ShelfPreviewTemplate.NewPreviewMaterial(ValidTint);
        int blocking = BlockingLayers();
        var pickup = new AudioClip("crate_pickup_tap", 0.1f);
        var lid = new AudioClip("crate_lid_open", 0.3f);
        var place = new AudioClip("item_place", 0.12f);

        var crates = new List<CratePrefabs>();
        var shelves = new List<ShelfPrefabs>();
        var boxes = new List<ShelfPrefabs>();
        var itemTemplates = new Dictionary<ItemType, SceneObject>();
        foreach (var product in Catalogue.Products)
        {
            var item = ItemTemplate.Build(product);
            itemTemplates[product.Type] = item;
            crates.Add(new CratePrefabs { _crateType = product.Type, cratePrefab = CrateTemplate.Build(product, item, pickup, lid) });
            var shelf = ShelfTemplate.Build(product, item, place, previewMaterial, blocking);
            shelves.Add(new ShelfPrefabs { _shelfType = product.Type, shelfPrefab = shelf });
            var preview = ShelfPreviewTemplate.Build("ShelfPreview " + product.ItemId, previewMaterial, blocking);
            boxes.Add(new ShelfPrefabs { _shelfType = product.Type, shelfPrefab = ShelfBoxTemplate.Build(product, shelf, preview) });
        }

        var env = ctx.Environment;
        var crateDrop = Marker(env, "CrateDeliveryPoint", StoreLayout.DeliveryPoint, Quaternion.Identity);
        var boxDrop = Marker(env, "ShelfBoxDeliveryPoint", StoreLayout.ShelfBoxDeliveryPoint, Quaternion.Identity);
        BuildDeliveryMat(env);
        BuildTrashBin(env);

        var crateSpawner = new SceneObject("CrateSpawner", ctx.Systems.Node).AddComponent<CrateSpawner>();
        crateSpawner._KEY = CratePoolKey;
        crateSpawner.crates = crates.ToArray();
        crateSpawner.crateSpawnPos = crateDrop;
        crateSpawner.pileCells = StoreLayout.DeliveryPileCells;
        crateSpawner.pileHeight = StoreLayout.DeliveryPileHeight;
        crateSpawner.floorMask = Layers.GetMask("Floor");
        // Restored crates that would stand inside each other go to the strip behind the shelves, clear of the stations.
        crateSpawner.spreadAreaMin = new Vector3(StoreLayout.MinX + 0.6f, 0f, StoreLayout.StartingShelves[0].Z + 0.9f);
        crateSpawner.spreadAreaMax = new Vector3(StoreLayout.MaxXBySection[0] - 0.6f, 0f, StoreLayout.MaxZ - 0.5f);
        crateSpawner.spreadBlockMask = Layers.GetMask("Obstacle", "Interactable", "Counter");
        ctx.CrateSpawner = crateSpawner;

        var shelfSpawner = new SceneObject("ShelfSpawner", ctx.Systems.Node).AddComponent<ShelfSpawner>();
        shelfSpawner._KEY = ShelfPoolKey;
        shelfSpawner.shelfBoxPos = boxDrop;
        shelfSpawner.shelfs = shelves.ToArray();
        shelfSpawner.shelfBoxs = boxes.ToArray();
        shelfSpawner.preSpawnedShelfs = BuildStartingShelves(env, itemTemplates, place, previewMaterial, blocking);
        ctx.ShelfSpawner = shelfSpawner;

        BuildPlacement(ctx, shelfSpawner, previewMaterial);
    }

    /// <summary>What a preview must not overlap: walls and furniture, stations and crates, people.</summary>
    public static int BlockingLayers() =>
        Layers.GetMask("Obstacle", "Interactable", "Counter", "Customer", "Player");

    /// <summary>
    /// The initial shelves stand where a new game's shelves belong, inactive: the spawner activates copies of
    /// them on a new game and recreates saved shelves from the templates on a continued one.
    /// </summary>
    private static SceneObject[] BuildStartingShelves(SceneObject env, Dictionary<ItemType, SceneObject> items,
        AudioClip place, Material previewMaterial, int blocking)
    {
        var types = Catalogue.StartingShelves;
        var result = new SceneObject[Math.Min(types.Length, StoreLayout.StartingShelves.Length)];
        for (int i = 0; i < result.Length; i++)
        {
            var product = Catalogue.Get(types[i]);
            var shelf = ShelfTemplate.Build(product, items[product.Type], place, previewMaterial, blocking);
            shelf.Name = "StartingShelf " + i + " " + product.ItemId;
            shelf.SetActive(false);
            shelf.Node.LocalPosition = StoreLayout.StartingShelves[i];
            shelf.Node.LocalRotation = MathX.Euler(0f, StoreLayout.ShelfFacingYaw, 0f);
            shelf.Node.SetParent(env.Node, keepWorldPose: false);
            result[i] = shelf;
        }
        return result;
    }

    private static void BuildDeliveryMat(SceneObject env)
    {
        var a = StoreLayout.DeliveryPoint;
        var b = StoreLayout.ShelfBoxDeliveryPoint;
        var centre = new Vector3((a.X + b.X) / 2f, 0.006f, (a.Z + b.Z) / 2f);
        var mat = new SceneObject("DeliveryMat", env.Node);
        mat.Node.LocalPosition = centre;
        float width = MathF.Abs(a.X - b.X) + 1.5f;
        Box(mat, "Stripe", Vector3.Zero, new Vector3(width, 0.01f, 1.5f), Mat(UiStyle.Warn));
        Box(mat, "Inner", new Vector3(0f, 0.002f, 0f), new Vector3(width - 0.14f, 0.01f, 1.36f), Mat(Color.Hex("#39404d")));
        // Read from the store's side: the player walks up to it from the entrance.
        Sign(mat, "Text", "DELIVERY", new Vector3(0f, 0.009f, -0.45f), MathX.Euler(-90f, 180f, 0f),
            0.2f, UiStyle.Warn);
    }

    private static void BuildTrashBin(SceneObject env)
    {
        const float height = 0.85f, width = 0.55f;
        var bin = new SceneObject("TrashBin", env.Node);
        bin.Node.LocalPosition = StoreLayout.TrashBin;
        MakeInteractable(bin, "Interactable");
        Collider(bin, new Vector3(0f, height / 2f, 0f), new Vector3(width, height, width));
        var trash = bin.AddComponent<TrashBinInteractable>();
        trash._interactableType = InteractableType.TrashBin;
        trash._itemType = ItemType.Trashbin;
        trash._clip = new AudioClip("trash_drop", 0.25f);

        var green = Mat(Color.Hex("#2f8f5b"));
        var dark = Mat(Color.Hex("#1f5c3b"));
        Part(bin, "Can", Primitive.Cylinder, new Vector3(0f, height / 2f, 0f), new Vector3(width, height, width), green);
        Part(bin, "Rim", Primitive.Cylinder, new Vector3(0f, height, 0f), new Vector3(width + 0.04f, 0.04f, width + 0.04f), dark);
        Part(bin, "Hole", Primitive.Cylinder, new Vector3(0f, height + 0.021f, 0f), new Vector3(width - 0.08f, 0.005f, width - 0.08f),
            Mat(Color.Hex("#10261a")));
        Sign(bin, "Label", "TRASH", new Vector3(0f, height * 0.6f, width / 2f + 0.004f), Quaternion.Identity, 0.09f, Color.White);
        Sign(bin, "LabelFront", "TRASH", new Vector3(0f, height * 0.6f, -width / 2f - 0.004f), MathX.Euler(0f, 180f, 0f), 0.09f, Color.White);

        // Customers walk round it.
        var footprint = new SceneObject("Footprint", bin.Node) { Layer = GameplayContext.ObstacleLayer };
        Collider(footprint, new Vector3(0f, height / 2f - 0.02f, 0f), new Vector3(width - 0.04f, height - 0.04f, width - 0.04f));
    }

    private static void BuildPlacement(GameplayContext ctx, ShelfSpawner spawner, Material previewMaterial)
    {
        var placerObj = new SceneObject("ObjectPlacer", ctx.Systems.Node);
        var placer = placerObj.AddComponent<ObjectPlacer>();
        placer._shelfSpawner = spawner;
        placer.playerCamera = ctx.Camera;
        placer.placementSurfaceLayerMask = Layers.GetMask("Floor");
        placer.previewMaterial = previewMaterial;
        placer.validColor = ValidTint;
        placer.invalidColor = InvalidTint;
        placer.objectDistanceFromPlayer = PlacementDistance;
        placer.raycastStartVerticalOffset = ProbeLift;
        placer.raycastDistance = ProbeLength;
        ctx.ObjectPlacer = placer;
        var area = placerObj.AddComponent<PlacementArea>();
        // The context's own list: the progression builder adds the larger stores' floors to it later.
        area.storeFloors = ctx.SectionFloors;
        float door = StoreLayout.DoorHalfWidth + DoorwayMargin;
        area.keepClearAreas.Add(new Vector4(-door, StoreLayout.MinZ, door, StoreLayout.MinZ + DoorwayDepth));

        var panels = ctx.PanelLayer;
        var blocker = BuildBlocker(panels);
        placerObj.AddComponent<ObjectPreviewBlocker>().previewBlocker = blocker;

        var placement = UiKit.Panel(panels, "ShelfPlacementPanel", UiKit.Bottom, new Vector2(0, 36), new Vector2(640, 128), active: false);
        // The buttons name the placement keys in force and are pressed by them.
        KeyShortcuts.Bind(UiKit.Button(placement, "PlaceShelfButton", "Place", UiKit.Left, new Vector2(16, 0), new Vector2(296, 96),
            UiStyle.Good, UiStyle.Heading, placer.PlaceObject), Settings.GameActions.PlacementPlace);
        KeyShortcuts.Bind(UiKit.Button(placement, "CancelPlacementButton", "Cancel", UiKit.Right, new Vector2(-16, 0), new Vector2(296, 96),
            UiStyle.Bad, UiStyle.Heading, placer.CancelPlacement), Settings.GameActions.PlacementCancel);
        spawner.panel_shelfPlacement = placement;

        var move = UiKit.Panel(panels, "ChangePlacementButton", UiKit.Bottom, new Vector2(0, 36), new Vector2(640, 128), active: false);
        KeyShortcuts.Bind(UiKit.Button(move, "ConfirmMoveButton", "Confirm Move", UiKit.Left, new Vector2(16, 0), new Vector2(296, 96),
            UiStyle.Good, UiStyle.Body, placer.ChangePlacementButtonClick), Settings.GameActions.PlacementPlace);
        KeyShortcuts.Bind(UiKit.Button(move, "CancelMoveButton", "Cancel", UiKit.Right, new Vector2(-16, 0), new Vector2(296, 96),
            UiStyle.Bad, UiStyle.Heading, placer.CancelPlacement), Settings.GameActions.PlacementCancel);
        placer.changePlacementBtn = move;
    }

    /// <summary>
    /// Shown while placing: a hint at the top, and covers over the use and move buttons so the hands stay on
    /// the shelf being placed. The view can still be turned: the middle of the screen is left free.
    /// </summary>
    private static SceneObject BuildBlocker(SceneObject panels)
    {
        var blocker = UiKit.Layer(panels, "PreviewBlocker", active: false);
        var banner = UiKit.DecorPanel(blocker, "PlacementHint", UiKit.Top, new Vector2(0, -112), new Vector2(900, 70));
        UiKit.Caption(banner, "Text", "Aim at the floor:  green = free,  red = blocked", UiStyle.Body, TextAlignment.Center,
            UiStyle.Text, bold: true);
        // Nearly opaque: a see-through cover let "Use  [E]" show through its lock.
        var cover = UiStyle.LockedCover;
        var use = UiKit.Panel(blocker, "UseCover", UiKit.BottomRight, new Vector2(-40, 40), new Vector2(260, 96), cover);
        UiKit.Decor(use, "Lock", UiKit.Center, Vector2.Zero, new Vector2(56, 56), UiStyle.TextMuted,
            new Sprite("Lock", Color.White, IconShape.Lock));
        var moveCover = UiKit.Panel(blocker, "MoveCover", UiKit.BottomRight, new Vector2(-320, 40), new Vector2(260, 96), cover);
        UiKit.Decor(moveCover, "Lock", UiKit.Center, Vector2.Zero, new Vector2(56, 56), UiStyle.TextMuted,
            new Sprite("Lock", Color.White, IconShape.Lock));
        return blocker;
    }
}
