using static GizmoCorner.Game.Scenes.Parts;
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The checkout: the counter desk by the entrance with its computer (scanning, cash and card screens), the
/// scanner, the cash register and the card terminal; where the queue stands and where items are laid; the
/// cashier's view; and, on screen while the player serves, the give-change panel and the terminal keypad.
/// The counter's own frame has the cashier on its -X side looking +X at the customers, +Z on the right.
/// This file wires the pieces together; the desk, the computer, the devices and the on-screen controls
/// each have a file of their own.
/// </summary>
public static partial class CheckoutBuilder
{
    public const string CounterName = "CashCounter";
    public const string ControlsName = "CounterControls";
    public const string GiveChangePanelName = "GiveChangePanel";
    public const string KeypadPanelName = "TerminalKeypad";
    public const string NoteButtonPrefix = "ChangeNote";
    public const string CoinButtonPrefix = "ChangeCoin";
    public const string UndoButtonName = "ChangeUndo";
    public const string CashOkButtonName = "ChangeOk";
    public const string KeyButtonPrefix = "TerminalKey";
    public const string DecimalKeyName = "TerminalKeyDecimal";
    public const string BackspaceKeyName = "TerminalBackspace";
    public const string ClearKeyName = "TerminalClear";
    public const string CardOkKeyName = "TerminalOk";

    /// <summary>Change never reaches $49, so these notes and coins make any amount to the cent.</summary>
    public static readonly (float Amount, string Text, Color Paper, Color Print)[] Notes =
    {
        (20f, "$20", Color.Hex("#4fae5c"), Color.Hex("#2d6e37")),
        (10f, "$10", Color.Hex("#3f9fc4"), Color.Hex("#23617a")),
        (5f, "$5", Color.Hex("#9b7be0"), Color.Hex("#5b449a")),
        (2f, "$2", Color.Hex("#e49a4a"), Color.Hex("#9a5a1c")),
        (1f, "$1", Color.Hex("#8fb26a"), Color.Hex("#56733a")),
    };

    public static readonly (float Amount, string Text, float Diameter, Color Metal)[] Coins =
    {
        (0.5f, "$0.50", 0.031f, Color.Hex("#d9b649")),
        (0.25f, "$0.25", 0.027f, Color.Hex("#c9ccd3")),
        (0.1f, "$0.10", 0.021f, Color.Hex("#b8bcc4")),
        (0.05f, "$0.05", 0.024f, Color.Hex("#a9adb5")),
        (0.01f, "$0.01", 0.019f, Color.Hex("#c07a4a")),
    };

    // ---- the counter's frame (metres, relative to StoreLayout.Counter) ----

    private const float DeskTop = 0.95f;
    private static readonly Vector3 DeskSize = new(0.9f, DeskTop, 2.6f);
    private static readonly Vector3 CameraSpot = new(-1.3f, 1.75f, 0f);
    private const float CameraPitch = 18f;
    private static readonly Vector3 MonitorSpot = new(-0.25f, DeskTop, -0.62f);
    // Square to the cashier, so its lines run level in the view however far aside it stands.
    private const float MonitorYaw = -90f;
    private static readonly Vector3 ScannerSpot = new(-0.26f, DeskTop, -0.22f);
    private static readonly Vector3 RegisterSpot = new(-0.28f, DeskTop, 0.66f);
    private static readonly Vector3 TerminalSpot = new(-0.26f, DeskTop, 0.2f);
    private static readonly Vector3 ChangeLanding = new(0.16f, DeskTop + NoteTemplate.PaperSize.Y / 2f + 0.0005f, 0.02f);
    /// <summary>
    /// One place per item of the largest order (4), on the customers' half of the desk. They start clear of the
    /// monitor's side: from the cashier's eye a spot level with the monitor lies behind its screen.
    /// </summary>
    private static readonly Vector3[] DeskSpots =
    {
        new(0.2f, DeskTop, -0.25f), new(0.2f, DeskTop, 0.1f), new(0.2f, DeskTop, 0.45f), new(0.2f, DeskTop, 0.8f),
    };
    /// <summary>The line: three places along the desk's front, then a turn into the store, clear of the door.</summary>
    private static readonly (Vector3 Spot, float Yaw)[] QueueSpots =
    {
        (new(0.85f, 0f, 0f), -90f), (new(1.65f, 0f, 0f), -90f), (new(2.45f, 0f, 0f), -90f),
        (new(2.45f, 0f, 0.8f), 180f), (new(2.45f, 0f, 1.6f), 180f),
        // Room for everyone the shop lets in (the spawner admits no more than this): on along the front of the
        // store and back towards the wall, clear of the shelves' standing points.
        (new(2.45f, 0f, 2.4f), 180f), (new(1.65f, 0f, 2.4f), 90f), (new(0.85f, 0f, 2.4f), 90f),
        (new(0.05f, 0f, 2.4f), 90f), (new(-0.75f, 0f, 2.4f), 90f), (new(-1.55f, 0f, 2.4f), 90f), (new(-1.55f, 0f, 3.2f), 180f),
    };
    private static readonly Vector3 DetectorSize = new(0.7f, 1.8f, 1.0f);
    /// <summary>From the cashier's eye to the desk and the customer's hand, short of the shelves.</summary>
    private const float CheckoutReach = 3f;

    // ---- materials ----

    private static readonly Material Wood = new(Color.Hex("#d8a86a"), "CounterTop");
    private static readonly Material Cabinet = new(UiStyle.StoreBlue, "CounterCabinet");
    private static readonly Material CabinetTrim = new(UiStyle.StoreYellow, "CounterTrim");
    private static readonly Material Plinth = new(Color.Hex("#2b3240"), "CounterPlinth");
    private static readonly Material Casing = new(UiStyle.Casing, "PosCasing");
    private static readonly Material Grey = new(Color.Hex("#59616f"), "PosGrey");
    private static readonly Material KeyMat = new(Color.Hex("#d9dee6"), "PosKey");
    private static readonly Material ScanGlass = new(Color.Hex("#ff3344"), "ScannerGlass") { Emission = 0.9f };
    private static readonly Material Lcd = new(Color.Hex("#9fe3a8"), "TerminalLcd") { Emission = 0.6f };
    private static readonly Material QueueMark = new(UiStyle.StoreYellow, "QueueMark") { Emission = 0.15f };
    private static readonly Material ScanScreenBg = new(Color.Hex("#13294b"), "ScreenScan") { Unlit = true };
    private static readonly Material CashScreenBg = new(Color.Hex("#123d2a"), "ScreenCash") { Unlit = true };
    private static readonly Material CardScreenBg = new(Color.Hex("#2a1f4d"), "ScreenCard") { Unlit = true };
    private static readonly Material ScreenHeader = new(UiStyle.Accent, "ScreenHeader") { Unlit = true };

    private static readonly Color ScreenText = Color.White;
    private static readonly Color ScreenMuted = Color.Hex("#9fb3cf");
    private static readonly Color ScreenMoney = UiStyle.MoneyGlow;
    private static readonly Color ScreenWarn = UiStyle.StoreYellow;

    public static void Build(GameplayContext ctx)
    {
        var counterObj = BuildDesk(ctx);
        var counter = new CashCounterInteractable
        {
            _interactableType = InteractableType.CashCounter,
            _itemType = ItemType.CashCounter,
            _clip = new AudioClip("counter_tap", 0.08f),
            _camTransform = ctx.CameraNode,
        };
        counter.camPos = Marker(counterObj, "CounterCameraPos", CameraSpot,
            MathX.Euler(0f, 90f, 0f) * MathX.Euler(CameraPitch, 0f, 0f));
        BuildQueue(ctx, counterObj, counter);
        for (int i = 0; i < DeskSpots.Length; i++)
            counter.itemDeskPos.Add(Marker(counterObj, "ItemDeskPos " + i, DeskSpots[i], MathX.Euler(0f, -90f, 0f)));

        var bill = new BillManager();
        BuildMonitor(counterObj, bill);
        counter.itemBillPos = BuildScanner(counterObj);
        BuildRegister(counterObj, bill);
        counter.cardPos = BuildTerminal(counterObj);
        BuildDenominations(bill);
        BuildClips(bill);

        var controls = BuildControls(ctx, bill);
        counter._canvasGroup = controls;
        counterObj.AddComponent(counter);
        new SceneObject("Computer", counterObj.Node).AddComponent(bill);

        var ray = new BillingItemDetection
        {
            distance = CheckoutReach,
            m_mask = Layers.GetMask("Item"),
            enableBillingDetection = false,
        };
        new SceneObject("CheckoutRay", counterObj.Node).AddComponent(ray);

        // The counter's outline would ring the whole view while serving; the detector lights it again on the next focus.
        // At the counter: the checkout ray, the counter's controls and the way out; leaving undoes all three and
        // flies the view back to the player's eyes.
        var outline = counterObj.GetComponent<InteractableOutline>()!;
        OnEnter(counterObj, counter, outline, nameof(InteractableOutline.DisableOutline));
        OnEnter(counterObj, counter, ray, nameof(BillingItemDetection.StartDetection));
        OnEnter(counterObj, counter, counter, nameof(CashCounterInteractable.ShowControls));
        OnEnter(counterObj, counter, counter, nameof(CashCounterInteractable.ShowExitButton));
        OnExit(counterObj, counter, ray, nameof(BillingItemDetection.StopDetection));
        OnExit(counterObj, counter, counter, nameof(CashCounterInteractable.HideControls));
        OnExit(counterObj, counter, counter, nameof(CashCounterInteractable.HideExitButton));
        OnExit(counterObj, counter, counter, nameof(CashCounterInteractable.ResetView));

        ctx.CustomerSpawner._cashCounter = counter;
        ctx.CashCounter = counter;
        ctx.BillManager = bill;
    }

    // ---- helpers ----

    private static void OnEnter(SceneObject counterObj, CashCounterInteractable counter, Component target, string method) =>
        SceneCall.Add(counterObj, counter.OnEnterCounter, target, method);

    private static void OnExit(SceneObject counterObj, CashCounterInteractable counter, Component target, string method) =>
        SceneCall.Add(counterObj, counter.OnExitCounter, target, method);
}
