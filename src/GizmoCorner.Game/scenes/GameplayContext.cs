using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// What the Gameplay scene's builders share while they author the scene: the roots, the player's nodes,
/// the canvas layers and the layers' indices. Each builder adds its own objects and wires the components
/// that earlier builders created.
/// </summary>
public sealed class GameplayContext
{
    public GameplayContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Active root for the scene's managers (DataHandler, spawners, day and level managers).</summary>
    public SceneObject Systems = null!;
    /// <summary>The store environment's root, authored inactive (SceneInitializer activates it).</summary>
    public SceneObject Environment = null!;
    /// <summary>The player's root, authored inactive (activated on SceneInitializer's first frame).</summary>
    public SceneObject Player = null!;

    public Node PlayerBody = null!;
    public Node CameraNode = null!;
    public Camera Camera = null!;
    public Node CamDefaultPos = null!;
    public Node StackPoint = null!;

    /// <summary>The heads-up canvas (screen space, 1920×1080 reference).</summary>
    public SceneObject Canvas = null!;
    /// <summary>Always-visible HUD layer (crosshair, cash, buttons).</summary>
    public SceneObject HudLayer = null!;
    /// <summary>Layer for full-screen windows and panels, drawn above the HUD.</summary>
    public SceneObject PanelLayer = null!;
    /// <summary>Layer for notices drawn above everything.</summary>
    public SceneObject NoticeLayer = null!;

    /// <summary>Floor pieces by section level (0 = the first store); the progression builder swaps them.</summary>
    public readonly List<SceneObject> SectionFloors = new();

    public static int InteractableLayer => Layers.NameToLayer("Interactable");
    public static int FloorLayer => Layers.NameToLayer("Floor");
    public static int ObstacleLayer => Layers.NameToLayer("Obstacle");
    public static int PlayerLayer => Layers.NameToLayer("Player");
    public static int CustomerLayer => Layers.NameToLayer("Customer");
    public static int ItemLayer => Layers.NameToLayer("Item");
    public static int PreviewLayer => Layers.NameToLayer("Preview");
    public static int CounterLayer => Layers.NameToLayer("Counter");

    /// <summary>The right wall, a separate object so larger store sections can move it outwards.</summary>
    public SceneObject RightWall = null!;
    /// <summary>The heads-up display; later builders set the panels they bring on it.</summary>
    public Presentation.UIManager UiManager = null!;
    /// <summary>The player's interaction detector (the HUD wires its hand pointer and the E button).</summary>
    public Interaction.Detector Detector = null!;
    /// <summary>Delivers the crates the store computer buys.</summary>
    public Stock.CrateSpawner CrateSpawner = null!;
    /// <summary>Creates shelves and shelf boxes; holds the shelf templates and the initial shelves.</summary>
    public Stock.ShelfSpawner ShelfSpawner = null!;
    /// <summary>Places new shelves and moves placed ones.</summary>
    public Stock.ObjectPlacer ObjectPlacer = null!;
    /// <summary>Brings customers in; the checkout builder sets its <c>_cashCounter</c>.</summary>
    public Customers.CustomerSpawner CustomerSpawner = null!;
    /// <summary>The open/closed sign at the entrance (the tutorial turns the view to it).</summary>
    public Progression.ShopSignInteractable ShopSign = null!;
    /// <summary>The business day: clock, day-end button and panel.</summary>
    public Progression.DayManager DayManager = null!;
    /// <summary>The customers' walkable area; bake it again after changing floors or walls.</summary>
    public Engine.Navigation.NavSurface NavSurface = null!;
    /// <summary>The store window; progression fills its <c>panel_licenses</c> and <c>panel_growth</c> lists.</summary>
    public Stock.StoreHandler StoreHandler = null!;
    /// <summary>The cash counter, with its queue and desk positions (the tutorial points at it).</summary>
    public Customers.CashCounterInteractable CashCounter = null!;
    /// <summary>The counter computer and payment terminal.</summary>
    public Customers.BillManager BillManager = null!;
}
