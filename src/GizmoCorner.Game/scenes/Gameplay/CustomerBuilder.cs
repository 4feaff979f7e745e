using static GizmoCorner.Game.Scenes.Parts;
using System.Collections;
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The business day and its customers: the customer templates and the spawner with its spawn points and
/// exit on the sidewalk, the walkable area the customers use, the open/closed sign at the entrance, and the
/// day manager with the clock on the heads-up display, the end-day button and the day-end panel.
/// </summary>
public static class CustomerBuilder
{
    /// <summary>Game minutes per real second: the 720 minutes from 09:00 to 21:00 take 12 real minutes.</summary>
    public const float TimerSpeed = 1f;
    /// <summary>No spawning run starts while this many customers are in the shop.</summary>
    public const int CustomersThreshold = 20;

    public const string SignClip = "door bell";
    /// <summary>The day-end panel's card, its stripe and its figures; a figure's row is the prefix and its caption.</summary>
    public const string DayEndCardName = "Card", DayEndStripeName = "Stripe", DayEndFiguresName = "Figures", DayEndRowPrefix = "Row ";

    private static readonly Color OpenGreen = Color.Hex("#2ee66b");
    private static readonly Color ClosedRed = Color.Hex("#ff3b3b");
    private static readonly Material SignBoard = new(Color.Hex("#14213d"), "ShopSignBoard");
    private static readonly Material SignChain = new(Color.Hex("#9aa4b2"), "ShopSignChain");

    public static void Build(GameplayContext ctx)
    {
        BuildSpawner(ctx);
        BuildNavigation(ctx);
        BuildShopSign(ctx);
        BuildDay(ctx);
    }

    // ---- customers ----

    private static void BuildSpawner(GameplayContext ctx)
    {
        CustomerTemplates.BuildAndFile(GameplayContext.CustomerLayer, GameplayContext.ItemLayer);

        // Its own root: the spawner lives on across scene changes, with its points and voice.
        var obj = ctx.Scene.Create("CustomerSpawner");
        var spawner = new CustomerSpawner
        {
            _shelfSpawner = ctx.ShelfSpawner,
            folderPath = CustomerTemplates.Folder,
            customersThreshold = CustomersThreshold,
            _audioSource = obj.AddComponent<AudioSource>(),
        };
        for (int i = 0; i < L.CustomerSpawnPoints.Length; i++)
        {
            var point = new SceneObject("CustomerSpawnPoint " + i, obj.Node);
            point.Node.Position = L.CustomerSpawnPoints[i];
            point.Node.Rotation = Quaternion.Identity; // facing the shop
            spawner.customerSpawnPoints.Add(point.Node);
        }
        var exit = new SceneObject("CustomerExitPoint", obj.Node);
        exit.Node.Position = L.CustomerExit;
        spawner.customerExitPoint = exit.Node;
        obj.AddComponent(spawner);
        ctx.CustomerSpawner = spawner;
    }

    /// <summary>The store floor and the sidewalk, with walls, shelves and the counter as obstacles.</summary>
    private static void BuildNavigation(GameplayContext ctx)
    {
        var obj = new SceneObject("Navigation", ctx.Systems.Node);
        float minX = L.MinX - 1f, maxX = L.MaxXBySection[^1] + 1f;
        float minZ = L.SidewalkMinZ - 0.5f, maxZ = L.MaxZ + 0.5f;
        var surface = obj.AddComponent<NavSurface>();
        surface.Area = new Bounds(new Vector3((minX + maxX) / 2f, 1f, (minZ + maxZ) / 2f), new Vector3(maxX - minX, 4f, maxZ - minZ));
        surface.CellSize = 0.2f;
        surface.FloorMask = Layers.GetMask("Floor");
        surface.ObstacleMask = Layers.GetMask("Obstacle");
        surface.AgentRadius = CustomerTemplates.AgentRadius;
        surface.AgentHeight = 1.8f;
        obj.AddComponent<StoreNavigation>().surface = surface;
        ctx.NavSurface = surface;
    }

    // ---- the sign at the entrance ----

    private static void BuildShopSign(GameplayContext ctx)
    {
        var sign = new SceneObject("ShopSign", ctx.Environment.Node)
        {
            Tag = "Interactable",
            Layer = GameplayContext.InteractableLayer,
        };
        sign.Node.Position = L.ShopSign;
        sign.Node.Rotation = Quaternion.Identity; // reads from inside the shop (+Z)
        var collider = sign.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.0f, 0.62f, 0.1f);
        var outline = sign.AddComponent<OutlineEffect>();
        sign.AddComponent<InteractableOutline>().itemOutline = outline;

        // Hung from the wall on two chains.
        for (int side = -1; side <= 1; side += 2)
        {
            var chain = Part(sign, "Chain" + (side < 0 ? "L" : "R"), Primitive.Cylinder, new Vector3(0.36f * side, 0.5f, -0.02f),
                new Vector3(0.015f, 0.4f, 0.015f), SignChain);
            chain.CastShadows = false;
        }
        var border = Part(sign, "Border", Primitive.Box, new Vector3(0f, 0f, -0.01f), new Vector3(1.0f, 0.62f, 0.05f),
            new Material(ClosedRed, "ShopSignBorder") { Emission = 0.35f });
        Part(sign, "Board", Primitive.Box, new Vector3(0f, 0f, 0.01f), new Vector3(0.9f, 0.52f, 0.05f), SignBoard);

        var open = Face(sign, "OpenSign", "OPEN", "Come on in!", OpenGreen);
        open.SetActive(false);
        var closed = Face(sign, "CloseSign", "CLOSED", "Press {" + Settings.GameActions.Interact + "} to open the shop", ClosedRed);

        var interactable = new ShopSignInteractable
        {
            _interactableType = InteractableType.ShopSign,
            _itemType = ItemType.ShopSign,
            _clip = new AudioClip(SignClip, 0.5f),
            border = border,
            openSign = open,
            closeSign = closed,
            _collider = collider,
        };
        sign.AddComponent(interactable);
        ctx.ShopSign = interactable;
    }

    private static SceneObject Face(SceneObject sign, string name, string word, string line, Color color)
    {
        var face = new SceneObject(name, sign.Node);
        face.Node.LocalPosition = new Vector3(0f, 0f, 0.04f);
        Sign(face, "Word", word, new Vector3(0f, 0.05f, 0f), 0.2f, color);
        var hint = Sign(face, "Line", line, new Vector3(0f, -0.15f, 0f), 0.055f, Color.White);
        if (line.Contains('{')) hint.Object.AddComponent<KeyHintLabel>(); // names the key in force
        return face;
    }

    // ---- the day: clock, end-day button, day-end panel ----

    private static void BuildDay(GameplayContext ctx)
    {
        var day = new DayManager { timerSpeed = TimerSpeed };

        var clock = UiKit.DecorPanel(ctx.HudLayer, "DayClock", UiKit.Top, new Vector2(0, -24), new Vector2(440, 84));
        var sun = UiKit.Decor(clock, "ClockIcon", UiKit.Left, new Vector2(16, 0), new Vector2(50, 50), Color.White,
            new Sprite("Clock", UiStyle.Warn, IconShape.Clock));
        day.text_day = UiKit.Label(clock, "DayText", "Day 1", UiKit.Left, new Vector2(78, 0), new Vector2(150, 64),
            UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        day.text_time = UiKit.Label(clock, "TimeText", "09:00 AM", UiKit.Right, new Vector2(-20, 0), new Vector2(190, 64),
            UiStyle.Heading, TextAlignment.MiddleRight, UiStyle.Text, bold: true);

        var endDay = UiKit.Button(ctx.HudLayer, "EndDayButton", "End Day", UiKit.Top, new Vector2(0, -124), new Vector2(380, 84),
            UiStyle.Warn, UiStyle.Heading, day.OnDayEndButtonClick, UiStyle.TextDark, active: false);
        KeyShortcuts.Bind(endDay, Settings.GameActions.Confirm);
        day.endDayBtn = endDay.Object;

        BuildDayEndPanel(ctx, day);

        ctx.Systems.AddComponent(day);
        ctx.DayManager = day;
    }

    private static void BuildDayEndPanel(GameplayContext ctx, DayManager day)
    {
        var panel = UiKit.Backdrop(ctx.PanelLayer, "DayEndPanel", active: false);
        var card = UiKit.Panel(panel, DayEndCardName, UiKit.Center, Vector2.Zero, new Vector2(760, 700));
        UiKit.Decor(card, DayEndStripeName, UiKit.Top, Vector2.Zero, new Vector2(760, 18), UiStyle.Warn, rounded: 9f);
        UiKit.Label(card, "Title", "Shop closed!", UiKit.Top, new Vector2(0, -40), new Vector2(700, 60),
            UiStyle.Title, TextAlignment.Center, UiStyle.Text, bold: true);
        day.text_dayStats = UiKit.Label(card, "DayStatsText", "Day 1", UiKit.Top, new Vector2(0, -100), new Vector2(700, 44),
            UiStyle.Heading, TextAlignment.Center, UiStyle.Warn, bold: true);

        var rows = UiKit.Panel(card, DayEndFiguresName, UiKit.Top, new Vector2(0, -164), new Vector2(680, 380), UiStyle.CardBg, 14f);
        day.text_satisfiedCustomers = Row(rows, 0, "Customers served", "0", UiStyle.Text);
        day.text_income = Row(rows, 1, "Income", "+$0", UiStyle.Good);
        day.text_otherCosts = Row(rows, 2, "Other costs", "-$0", UiStyle.Bad);
        day.text_totalProfit = Row(rows, 3, "Profit", "+$0", UiStyle.Good);
        day.text_balance = Row(rows, 4, "Balance", "$0", UiStyle.Warn);

        KeyShortcuts.Bind(UiKit.Button(card, "StartNextDayButton", "Start Next Day", UiKit.Bottom, new Vector2(0, 36), new Vector2(520, 96),
            UiStyle.Good, UiStyle.Heading, day.OnDayStartButtonClick), Settings.GameActions.Confirm);
        day.panel_dayEnd = panel;
    }

    private static Label Row(SceneObject rows, int index, string caption, string value, Color valueColor)
    {
        const float rowHeight = 72f;
        var row = UiKit.Rect(rows, DayEndRowPrefix + caption, UiKit.Top, new Vector2(0, -10 - index * rowHeight), new Vector2(640, rowHeight));
        UiKit.Label(row, "Caption", caption, UiKit.Left, new Vector2(10, 0), new Vector2(360, 60),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        return UiKit.Label(row, "Value", value, UiKit.Right, new Vector2(-10, 0), new Vector2(280, 60),
            UiStyle.Heading, TextAlignment.MiddleRight, valueColor, bold: true);
    }

    // ---- a staged view for looking at customers in the window ----

    /// <summary>
    /// The store with stocked shelves and the shop opened by itself: the entrance and shelves for 20 s, then
    /// the line at the counter, then the clock wound on to closing and the day-end panel opened.
    /// </summary>
    public const string ShowcaseScene = "CustomerShowcase";

    public static void BuildShowcase(Scene scene)
    {
        GameplayScene.Build(scene);
        scene.Create("ShowcaseDirector").AddComponent<ShowcaseDirector>();
    }

    private sealed class ShowcaseDirector : Behaviour
    {
        // Two views: the entrance and the shelves while customers come in, then the line at the counter.
        private static readonly (Vector3 Stand, float Eye, Vector3 LookAt)[] Views =
        {
            (new Vector3(3.6f, 0f, -4.6f), 2.3f, new Vector3(-0.4f, 0.9f, 0.6f)),
            (new Vector3(1.3f, 0f, -2.4f), 2.0f, new Vector3(-3.4f, 0.8f, -3.0f)),
        };
        private const float SecondViewAfter = 20f;
        private const float PanelAfter = 3f;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return MyHelper.GetWait(1.2f);
            SceneObject.FindFirst<Presentation.PauseMenu>()?.CloseFirstStartControls();
            foreach (var shelf in SceneObject.FindAll<ShelfInteractable>())
            {
                shelf.SpawnShelfItems(shelf._stackPoints.Count);
                shelf.stackPointCounter = shelf.totalItems = shelf._stackPoints.Count;
            }
            SceneObject.FindFirst<ShopSignInteractable>()?.Interact();
            SceneObject.FindFirst<FirstPersonController>()?.Freeze();
            ShowView(0);
            yield return MyHelper.GetWait(SecondViewAfter);
            ShowView(1);

            // Then the clock is wound on to just before closing, and the day-end panel opened.
            yield return MyHelper.GetWait(SecondViewAfter);
            var day = SceneObject.FindFirst<DayManager>();
            if (day == null) yield break;
            day.timeCounter = DayManager.DayEndMinutes - 0.5f;
            yield return MyHelper.GetWait(PanelAfter);
            if (day.endDayBtn is { ActiveSelf: true }) day.OnDayEndButtonClick();
        }

        private static void ShowView(int index)
        {
            var look = SceneObject.FindFirst<MouseLook>();
            if (look?.Body == null || look.CameraNode == null) return;
            var view = Views[index];
            look.Body.Position = view.Stand;
            look.CameraNode.LocalPosition = new Vector3(0f, view.Eye, 0f);
            look.LookAt(view.LookAt);
        }
    }
}
