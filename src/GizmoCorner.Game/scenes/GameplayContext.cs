using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// What the Gameplay scene's builders share while they author the scene: the roots, the player's nodes,
/// the canvas layers and the layers' indices. Each builder adds its own objects and wires the components
/// that earlier builders created; each slot below names the builder that fills it. Reading a slot before
/// its builder has run throws, naming the slot and the builder, so a builder moved too early in the order
/// fails at once instead of wiring nothing.
/// </summary>
public sealed class GameplayContext
{
    public GameplayContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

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

    // ---- filled by RoomBuilder ----

    /// <summary>Active root for the scene's managers (DataHandler, spawners, day and level managers).</summary>
    public SceneObject Systems { get => Filled(_systems, nameof(Gameplay.RoomBuilder)); set => _systems = value; }
    private SceneObject? _systems;

    /// <summary>The store environment's root, authored inactive (SceneInitializer activates it).</summary>
    public SceneObject Environment { get => Filled(_environment, nameof(Gameplay.RoomBuilder)); set => _environment = value; }
    private SceneObject? _environment;

    /// <summary>The right wall, a separate object so larger store sections can move it outwards.</summary>
    public SceneObject RightWall { get => Filled(_rightWall, nameof(Gameplay.RoomBuilder)); set => _rightWall = value; }
    private SceneObject? _rightWall;

    // ---- filled by PlayerBuilder ----

    /// <summary>The player's root, authored inactive (activated on SceneInitializer's first frame).</summary>
    public SceneObject Player { get => Filled(_player, nameof(Gameplay.PlayerBuilder)); set => _player = value; }
    private SceneObject? _player;

    public Node PlayerBody { get => Filled(_playerBody, nameof(Gameplay.PlayerBuilder)); set => _playerBody = value; }
    private Node? _playerBody;

    public Node CameraNode { get => Filled(_cameraNode, nameof(Gameplay.PlayerBuilder)); set => _cameraNode = value; }
    private Node? _cameraNode;

    public Camera Camera { get => Filled(_camera, nameof(Gameplay.PlayerBuilder)); set => _camera = value; }
    private Camera? _camera;

    public Node CamDefaultPos { get => Filled(_camDefaultPos, nameof(Gameplay.PlayerBuilder)); set => _camDefaultPos = value; }
    private Node? _camDefaultPos;

    public Node StackPoint { get => Filled(_stackPoint, nameof(Gameplay.PlayerBuilder)); set => _stackPoint = value; }
    private Node? _stackPoint;

    /// <summary>The player's interaction detector (the HUD wires its hand pointer and the E button).</summary>
    public Interaction.Detector Detector { get => Filled(_detector, nameof(Gameplay.PlayerBuilder)); set => _detector = value; }
    private Interaction.Detector? _detector;

    // ---- filled by HudBuilder ----

    /// <summary>The heads-up canvas (screen space, 1920×1080 reference).</summary>
    public SceneObject Canvas { get => Filled(_canvas, nameof(Gameplay.HudBuilder)); set => _canvas = value; }
    private SceneObject? _canvas;

    /// <summary>Always-visible HUD layer (crosshair, cash, buttons).</summary>
    public SceneObject HudLayer { get => Filled(_hudLayer, nameof(Gameplay.HudBuilder)); set => _hudLayer = value; }
    private SceneObject? _hudLayer;

    /// <summary>Layer for full-screen windows and panels, drawn above the HUD.</summary>
    public SceneObject PanelLayer { get => Filled(_panelLayer, nameof(Gameplay.HudBuilder)); set => _panelLayer = value; }
    private SceneObject? _panelLayer;

    /// <summary>Layer for notices drawn above everything.</summary>
    public SceneObject NoticeLayer { get => Filled(_noticeLayer, nameof(Gameplay.HudBuilder)); set => _noticeLayer = value; }
    private SceneObject? _noticeLayer;

    /// <summary>The heads-up display; later builders set the panels they bring on it.</summary>
    public Presentation.UIManager UiManager { get => Filled(_uiManager, nameof(Gameplay.HudBuilder)); set => _uiManager = value; }
    private Presentation.UIManager? _uiManager;

    // ---- filled by StockBuilder ----

    /// <summary>Delivers the crates the store computer buys.</summary>
    public Stock.CrateSpawner CrateSpawner { get => Filled(_crateSpawner, nameof(Gameplay.StockBuilder)); set => _crateSpawner = value; }
    private Stock.CrateSpawner? _crateSpawner;

    /// <summary>Creates shelves and shelf boxes; holds the shelf templates and the initial shelves.</summary>
    public Stock.ShelfSpawner ShelfSpawner { get => Filled(_shelfSpawner, nameof(Gameplay.StockBuilder)); set => _shelfSpawner = value; }
    private Stock.ShelfSpawner? _shelfSpawner;

    /// <summary>Places new shelves and moves placed ones.</summary>
    public Stock.ObjectPlacer ObjectPlacer { get => Filled(_objectPlacer, nameof(Gameplay.StockBuilder)); set => _objectPlacer = value; }
    private Stock.ObjectPlacer? _objectPlacer;

    // ---- filled by StoreWindowBuilder ----

    /// <summary>The store window; progression fills its <c>panel_licenses</c> and <c>panel_growth</c> lists.</summary>
    public Stock.StoreHandler StoreHandler { get => Filled(_storeHandler, nameof(Gameplay.StoreWindowBuilder)); set => _storeHandler = value; }
    private Stock.StoreHandler? _storeHandler;

    // ---- filled by CustomerBuilder ----

    /// <summary>Brings customers in; the checkout builder sets its <c>_cashCounter</c>.</summary>
    public Customers.CustomerSpawner CustomerSpawner { get => Filled(_customerSpawner, nameof(Gameplay.CustomerBuilder)); set => _customerSpawner = value; }
    private Customers.CustomerSpawner? _customerSpawner;

    /// <summary>The customers' walkable area; bake it again after changing floors or walls.</summary>
    public Engine.Navigation.NavSurface NavSurface { get => Filled(_navSurface, nameof(Gameplay.CustomerBuilder)); set => _navSurface = value; }
    private Engine.Navigation.NavSurface? _navSurface;

    /// <summary>The open/closed sign at the entrance (the tutorial turns the view to it).</summary>
    public Progression.ShopSignInteractable ShopSign { get => Filled(_shopSign, nameof(Gameplay.CustomerBuilder)); set => _shopSign = value; }
    private Progression.ShopSignInteractable? _shopSign;

    /// <summary>The business day: clock, day-end button and panel.</summary>
    public Progression.DayManager DayManager { get => Filled(_dayManager, nameof(Gameplay.CustomerBuilder)); set => _dayManager = value; }
    private Progression.DayManager? _dayManager;

    // ---- filled by CheckoutBuilder ----

    /// <summary>The cash counter, with its queue and desk positions (the tutorial points at it).</summary>
    public Customers.CashCounterInteractable CashCounter { get => Filled(_cashCounter, nameof(Gameplay.CheckoutBuilder)); set => _cashCounter = value; }
    private Customers.CashCounterInteractable? _cashCounter;

    /// <summary>The counter computer and payment terminal.</summary>
    public Customers.BillManager BillManager { get => Filled(_billManager, nameof(Gameplay.CheckoutBuilder)); set => _billManager = value; }
    private Customers.BillManager? _billManager;

    /// <summary>
    /// The shelf spawner if the stock builder has run: the price tags also go on shelves standing in a scene
    /// built without it.
    /// </summary>
    public Stock.ShelfSpawner? ShelfSpawnerIfBuilt => _shelfSpawner;

    private static T Filled<T>(T? value, string filledBy, [System.Runtime.CompilerServices.CallerMemberName] string slot = "")
        where T : class =>
        value ?? throw new InvalidOperationException(
            $"GameplayContext.{slot} is read before {filledBy} has filled it: run {filledBy} earlier, or fill {slot} in the test's context.");
}
