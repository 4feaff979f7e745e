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
using GizmoCorner.Game.Settings;
using GizmoCorner.Game.Scenes.Templates;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The checkout: the counter desk by the entrance with its computer (scanning, cash and card screens), the
/// scanner, the cash register and the card terminal; where the queue stands and where items are laid; the
/// cashier's view; and, on screen while the player serves, the give-change panel and the terminal keypad.
/// The counter's own frame has the cashier on its -X side looking +X at the customers, +Z on the right.
/// </summary>
public static class CheckoutBuilder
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
    };
    private static readonly Vector3 DetectorSize = new(0.7f, 1.8f, 1.0f);
    /// <summary>From the cashier's eye to the desk and the customer's hand, short of the shelves.</summary>
    private const float CheckoutReach = 3f;

    // ---- materials ----

    private static readonly Material Wood = new(Color.Hex("#d8a86a"), "CounterTop");
    private static readonly Material Cabinet = new(Color.Hex("#2f7de1"), "CounterCabinet");
    private static readonly Material CabinetTrim = new(Color.Hex("#ffd23f"), "CounterTrim");
    private static readonly Material Plinth = new(Color.Hex("#2b3240"), "CounterPlinth");
    private static readonly Material Casing = new(Color.Hex("#1d2230"), "PosCasing");
    private static readonly Material Grey = new(Color.Hex("#59616f"), "PosGrey");
    private static readonly Material KeyMat = new(Color.Hex("#d9dee6"), "PosKey");
    private static readonly Material ScanGlass = new(Color.Hex("#ff3344"), "ScannerGlass") { Emission = 0.9f };
    private static readonly Material Lcd = new(Color.Hex("#9fe3a8"), "TerminalLcd") { Emission = 0.6f };
    private static readonly Material QueueMark = new(Color.Hex("#ffd23f"), "QueueMark") { Emission = 0.15f };
    private static readonly Material ScanScreenBg = new(Color.Hex("#13294b"), "ScreenScan") { Unlit = true };
    private static readonly Material CashScreenBg = new(Color.Hex("#123d2a"), "ScreenCash") { Unlit = true };
    private static readonly Material CardScreenBg = new(Color.Hex("#2a1f4d"), "ScreenCard") { Unlit = true };
    private static readonly Material ScreenHeader = new(Color.Hex("#2f9bff"), "ScreenHeader") { Unlit = true };

    private static readonly Color ScreenText = Color.White;
    private static readonly Color ScreenMuted = Color.Hex("#9fb3cf");
    private static readonly Color ScreenMoney = Color.Hex("#7dffa0");
    private static readonly Color ScreenWarn = Color.Hex("#ffd23f");

    // ---- on-screen panels (reference pixels) ----

    private static readonly Vector2 PanelSize = new(540, 660);
    private static readonly Vector2 PanelPos = new(-30, 30);
    private static readonly Color TerminalBody = Color.Hex("#20252f");
    private static readonly Color KeyColor = Color.Hex("#3a4252");
    private static readonly Color LcdColor = Color.Hex("#b8f0c0");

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
        var outline = counterObj.GetComponent<OutlineEffect>()!;
        counter.OnEnterCounter.Add(() => outline.Enabled = false);
        // At the counter: the checkout ray, the counter's controls and the way out; leaving undoes all three and
        // flies the view back to the player's eyes.
        counter.OnEnterCounter.Add(() => ray.ToggleBillingDetection(true));
        counter.OnEnterCounter.Add(() => counter.ToggleCanvasGroup(1));
        counter.OnEnterCounter.Add(() => UIManager.a_OnToggleCashCounterExit?.Invoke(true));
        counter.OnExitCounter.Add(() => ray.ToggleBillingDetection(false));
        counter.OnExitCounter.Add(() => counter.ToggleCanvasGroup(0));
        counter.OnExitCounter.Add(() => UIManager.a_OnToggleCashCounterExit?.Invoke(false));
        counter.OnExitCounter.Add(() => PlayerStateHandler.a_OnResetCameraPosAndRot?.Invoke());

        if (ctx.CustomerSpawner != null) ctx.CustomerSpawner._cashCounter = counter;
        ctx.CashCounter = counter;
        ctx.BillManager = bill;
    }

    // ---- the desk ----

    private static SceneObject BuildDesk(GameplayContext ctx)
    {
        // The root is what the player's view ray selects: a shell just around the desk, so it is met before
        // the solid desk that customers walk round.
        var root = new SceneObject(CounterName, ctx.Environment.Node)
        {
            Tag = "CashCounter",
            Layer = GameplayContext.InteractableLayer,
        };
        root.Node.Position = StoreLayout.Counter;
        var shell = root.AddComponent<BoxCollider>();
        shell.Size = DeskSize + new Vector3(0.04f, 0.04f, 0.04f);
        shell.Center = new Vector3(0f, DeskTop / 2f, 0f);
        root.AddComponent<InteractableOutline>().itemOutline = root.AddComponent<OutlineEffect>();

        var solid = new SceneObject("DeskBody", root.Node) { Layer = GameplayContext.ObstacleLayer };
        solid.Node.LocalPosition = new Vector3(0f, DeskTop / 2f, 0f);
        solid.AddComponent<BoxCollider>().Size = DeskSize;

        Box(root, "Plinth", new Vector3(0f, 0.05f, 0f), new Vector3(DeskSize.X - 0.06f, 0.1f, DeskSize.Z - 0.06f), Plinth);
        Box(root, "Cabinet", new Vector3(0f, 0.5f, 0f), new Vector3(DeskSize.X - 0.04f, 0.8f, DeskSize.Z - 0.04f), Cabinet);
        Box(root, "Trim", new Vector3(DeskSize.X / 2f - 0.015f, 0.78f, 0f), new Vector3(0.02f, 0.06f, DeskSize.Z - 0.04f), CabinetTrim);
        Box(root, "Top", new Vector3(0.02f, DeskTop - 0.025f, 0f), new Vector3(DeskSize.X + 0.06f, 0.05f, DeskSize.Z + 0.06f), Wood);

        var sign = new SceneObject("CheckoutSign", root.Node);
        sign.Node.LocalPosition = new Vector3(DeskSize.X / 2f + 0.001f, 0.48f, 0f);
        sign.Node.LocalRotation = MathX.Euler(0f, 90f, 0f); // reads from the customers' side
        sign.AddComponent(new Label3D { Text = "CHECKOUT", FontSize = 0.16f, Color = Color.White });
        return root;
    }

    private static void BuildQueue(GameplayContext ctx, SceneObject counterObj, CashCounterInteractable counter)
    {
        // Footprints on the floor, so the line reads as a line; apart from the desk, which lights up when in view.
        var marks = new SceneObject("QueueMarks", ctx.Environment.Node);
        marks.Node.Position = counterObj.Node.Position;
        for (int i = 0; i < QueueSpots.Length; i++)
        {
            var (spot, yaw) = QueueSpots[i];
            counter.billingQue.Add(Marker(counterObj, "BillingQue " + i, spot, MathX.Euler(0f, yaw, 0f)));
            Box(marks, "Mark " + i, spot + new Vector3(0f, 0.004f, 0f), new Vector3(0.38f, 0.006f, 0.38f), QueueMark).CastShadows = false;
        }

        var detector = new SceneObject("CustomerDetector", counterObj.Node) { Layer = GameplayContext.CounterLayer };
        detector.Node.LocalPosition = QueueSpots[0].Spot + new Vector3(0f, DetectorSize.Y / 2f, 0f);
        var trigger = detector.AddComponent<BoxCollider>();
        trigger.Size = DetectorSize;
        trigger.IsTrigger = true;
        detector.AddComponent(new CustomerDetector { _cashCounter = counter });
    }

    // ---- the computer ----

    private static void BuildMonitor(SceneObject counterObj, BillManager bill)
    {
        var monitor = new SceneObject("Monitor", counterObj.Node);
        monitor.Node.LocalPosition = MonitorSpot;
        monitor.Node.LocalRotation = MathX.Euler(0f, MonitorYaw, 0f);
        Box(monitor, "Foot", new Vector3(0f, 0.01f, -0.04f), new Vector3(0.22f, 0.02f, 0.16f), Casing);
        Box(monitor, "Neck", new Vector3(0f, 0.13f, -0.05f), new Vector3(0.05f, 0.24f, 0.04f), Casing);

        // The screen leans back a little, towards the cashier's eye.
        var head = new SceneObject("Head", monitor.Node);
        head.Node.LocalPosition = new Vector3(0f, 0.42f, 0f);
        head.Node.LocalRotation = MathX.Euler(-10f, 0f, 0f);
        Box(head, "Bezel", Vector3.Zero, new Vector3(0.62f, 0.42f, 0.035f), Casing);

        var scan = Screen(head, "ScanningScreen", ScanScreenBg, "CHECKOUT");
        ScreenLabel(scan, "LastItemCaption", "Last item", new Vector2(-0.27f, 0.11f), 0.02f, ScreenMuted);
        bill.text_itemDetail = ScreenLabel(scan, "ItemDetail", "", new Vector2(-0.27f, 0.075f), 0.022f, ScreenText);
        ScreenLabel(scan, "TotalCaption", "TOTAL", new Vector2(-0.27f, -0.06f), 0.032f, ScreenMuted);
        bill.text_totalAmt = ScreenLabel(scan, "TotalAmount", "$0.00", new Vector2(0.27f, -0.045f), 0.075f, ScreenMoney,
            TextAlignment.TopRight);
        bill.panel_scanningScreen = scan;

        var cash = Screen(head, "CashPaymentScreen", CashScreenBg, "CASH PAYMENT");
        ScreenLabel(cash, "ReceivedCaption", "Received", new Vector2(-0.27f, 0.11f), 0.03f, ScreenMuted);
        bill.text_receivedAmt = ScreenLabel(cash, "ReceivedAmount", "0.00", new Vector2(0.27f, 0.11f), 0.034f, ScreenText, TextAlignment.TopRight);
        ScreenLabel(cash, "BillCaption", "Total", new Vector2(-0.27f, 0.045f), 0.03f, ScreenMuted);
        bill.text_totalBillAmt = ScreenLabel(cash, "BillAmount", "0.00", new Vector2(0.27f, 0.045f), 0.034f, ScreenText, TextAlignment.TopRight);
        ScreenLabel(cash, "ChangeCaption", "Change", new Vector2(-0.27f, -0.02f), 0.03f, ScreenMuted);
        bill.text_changeAmt = ScreenLabel(cash, "ChangeAmount", "$0.00", new Vector2(0.27f, -0.02f), 0.034f, ScreenWarn, TextAlignment.TopRight);
        ScreenLabel(cash, "GivingCaption", "Giving", new Vector2(-0.27f, -0.09f), 0.036f, ScreenText);
        bill.text_givingAmt = ScreenLabel(cash, "GivingAmount", "$0.00", new Vector2(0.27f, -0.085f), 0.05f, ScreenText, TextAlignment.TopRight);
        cash.SetActive(false);
        bill.panel_cashPaymentScreen = cash;

        var card = Screen(head, "CardPaymentScreen", CardScreenBg, "CARD PAYMENT");
        ScreenLabel(card, "DueCaption", "Amount due", new Vector2(0f, 0.1f), 0.03f, ScreenMuted, TextAlignment.TopCenter);
        bill.text_cardTotalAmt = ScreenLabel(card, "CardTotalAmount", "$0.00", new Vector2(0f, 0.055f), 0.085f, ScreenMoney,
            TextAlignment.TopCenter);
        ScreenLabel(card, "CardHint", "Type it on the terminal or the keyboard", new Vector2(0f, -0.1f), 0.024f, ScreenText, TextAlignment.TopCenter);
        card.SetActive(false);
        bill.panel_cardPaymentScreen = card;
    }

    /// <summary>One of the computer's screens: a coloured face with a header strip and its title.</summary>
    private static SceneObject Screen(SceneObject head, string name, Material background, string title)
    {
        var screen = new SceneObject(name, head.Node);
        screen.Node.LocalPosition = new Vector3(0f, 0f, 0.019f);
        Box(screen, "Face", Vector3.Zero, new Vector3(0.58f, 0.38f, 0.003f), background).CastShadows = false;
        Box(screen, "Header", new Vector3(0f, 0.165f, 0.002f), new Vector3(0.58f, 0.05f, 0.002f), ScreenHeader).CastShadows = false;
        ScreenLabel(screen, "Title", title, new Vector2(-0.27f, 0.183f), 0.026f, ScreenText);
        return screen;
    }

    private static Label3D ScreenLabel(SceneObject screen, string name, string text, Vector2 at, float size, Color color,
        TextAlignment align = TextAlignment.TopLeft)
    {
        var obj = new SceneObject(name, screen.Node);
        obj.Node.LocalPosition = new Vector3(at.X, at.Y, 0.004f);
        var label = obj.AddComponent<Label3D>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    // ---- scanner, register, terminal ----

    private static Node BuildScanner(SceneObject counterObj)
    {
        var scanner = new SceneObject("Scanner", counterObj.Node);
        scanner.Node.LocalPosition = ScannerSpot;
        Box(scanner, "Base", new Vector3(0f, 0.02f, 0f), new Vector3(0.2f, 0.04f, 0.2f), Casing);
        Box(scanner, "Glass", new Vector3(0f, 0.041f, 0f), new Vector3(0.14f, 0.004f, 0.14f), ScanGlass).CastShadows = false;
        // Scanned items hop onto the glass and vanish there.
        return Marker(scanner, "ScanPos", new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
    }

    private static void BuildRegister(SceneObject counterObj, BillManager bill)
    {
        var register = new SceneObject("CashRegister", counterObj.Node);
        register.Node.LocalPosition = RegisterSpot;
        Box(register, "Drawer", new Vector3(0f, 0.04f, 0f), new Vector3(0.26f, 0.08f, 0.3f), Grey);
        Box(register, "Keys", new Vector3(-0.02f, 0.095f, 0f), new Vector3(0.18f, 0.03f, 0.24f), Casing);
        Box(register, "Display", new Vector3(0.06f, 0.14f, 0f), new Vector3(0.02f, 0.06f, 0.16f), Lcd).CastShadows = false;
        bill.cashStartPoint = Marker(register, "CashStartPoint", new Vector3(0f, 0.12f, 0f), Quaternion.Identity);
        bill.cashEndPoint = Marker(counterObj, "CashEndPoint", ChangeLanding, Quaternion.Identity);
    }

    private static Node BuildTerminal(SceneObject counterObj)
    {
        var terminal = new SceneObject("CardTerminal", counterObj.Node);
        terminal.Node.LocalPosition = TerminalSpot;
        Box(terminal, "Body", new Vector3(0f, 0.025f, 0f), new Vector3(0.12f, 0.05f, 0.2f), Casing);
        Box(terminal, "Lcd", new Vector3(-0.02f, 0.051f, -0.055f), new Vector3(0.06f, 0.002f, 0.07f), Lcd).CastShadows = false;
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
            Box(terminal, "Key", new Vector3(-0.045f + col * 0.025f, 0.051f, 0.0f + row * 0.028f),
                new Vector3(0.018f, 0.004f, 0.02f), KeyMat).CastShadows = false;
        // The card stands in the slot at the far end, upright, its face to the cashier.
        Box(terminal, "Slot", new Vector3(0.045f, 0.052f, 0f), new Vector3(0.012f, 0.006f, 0.07f), Grey);
        return Marker(terminal, "CardSlot", new Vector3(0.045f, 0.085f, 0f), MathX.Euler(0f, 0f, 90f));
    }

    // ---- what the till hands out ----

    private static void BuildDenominations(BillManager bill)
    {
        foreach (var note in Notes)
            bill.currencyNote.Add(new CurrencyNote { currency = NoteTemplate.Build(note.Text, note.Paper, note.Print), amount = note.Amount });
        foreach (var coin in Coins)
            bill.currencyCoin.Add(new CurrencyCoin { currency = CoinTemplate.Build(coin.Text, coin.Diameter, coin.Metal), amount = coin.Amount });
    }

    private static void BuildClips(BillManager bill)
    {
        bill._noteClip = new AudioClip("note_paper", 0.15f);
        bill._coinClip = new AudioClip("coin_clink", 0.15f);
        bill._cashRegisterOkClip = new AudioClip("till_register_ok", 0.6f);
        bill._cardButtonClip = new AudioClip("terminal_key_click", 0.06f);
        bill._cardOkClip = new AudioClip("card_ok_beep", 0.3f);
    }

    // ---- on screen while serving ----

    /// <summary>The counter's controls, invisible until the player takes the counter; each panel shows with its payment.</summary>
    private static CanvasGroup BuildControls(GameplayContext ctx, BillManager bill)
    {
        var layer = UiKit.Layer(ctx.HudLayer, ControlsName);
        var group = layer.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // "Tap the items" speaks of the counter's view: under this group it shows only while the player serves,
        // not in the middle of the screen wherever the player is when the first customer reaches the desk.
        ctx.UiManager.clickOnItemPointer?.Node.SetParent(layer.Node, keepWorldPose: false);
        bill.panel_giveChange = BuildGiveChange(layer, bill);
        bill.panel_addPayment = BuildKeypad(layer, bill);
        return group;
    }

    private static SceneObject BuildGiveChange(SceneObject layer, BillManager bill)
    {
        var panel = UiKit.Panel(layer, GiveChangePanelName, UiKit.Right, PanelPos, PanelSize, active: false);
        UiKit.Image(panel, "Stripe", UiKit.Top, Vector2.Zero, new Vector2(PanelSize.X, 14), UiStyle.Good, rounded: 7f).RaycastTarget = false;
        UiKit.Label(panel, "Title", "Give Change", UiKit.Top, new Vector2(0, -30), new Vector2(500, 56),
            UiStyle.Heading, TextAlignment.Center, UiStyle.Text, bold: true);
        UiKit.Label(panel, "Hint", "Hand back the change shown on the screen", UiKit.Top, new Vector2(0, -80), new Vector2(500, 36),
            UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted);

        UiKit.Label(panel, "NotesCaption", "Notes", UiKit.TopLeft, new Vector2(24, -122), new Vector2(200, 36),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        var noteSize = new Vector2(156, 78);
        for (int i = 0; i < Notes.Length; i++)
        {
            int index = i;
            int col = i % 3, row = i / 3;
            var button = UiKit.Button(panel, NoteButtonPrefix + i, Notes[i].Text, UiKit.TopLeft,
                new Vector2(24 + col * (noteSize.X + 12), -164 - row * (noteSize.Y + 12)), noteSize, Notes[i].Paper, UiStyle.Heading,
                () => bill.GiveNote(index));
            AddIcon(button.Object, IconShape.Banknote, new Vector2(-noteSize.X / 2f + 26, 0), 30f);
        }

        UiKit.Label(panel, "CoinsCaption", "Coins", UiKit.TopLeft, new Vector2(24, -348), new Vector2(200, 36),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        const float coin = 90f;
        for (int i = 0; i < Coins.Length; i++)
        {
            int index = i;
            var button = UiKit.Button(panel, CoinButtonPrefix + i, Coins[i].Text, UiKit.TopLeft,
                new Vector2(24 + i * (coin + 9), -390), new Vector2(coin, coin), Coins[i].Metal, UiStyle.Small,
                () => bill.GiveCoin(index), UiStyle.TextDark);
            button.Object.GetComponent<Image>()!.Rounded = coin / 2f;
        }

        KeyShortcuts.Bind(UiKit.Button(panel, UndoButtonName, "Undo", UiKit.BottomLeft, new Vector2(24, 26), new Vector2(236, 96),
            UiStyle.Warn, UiStyle.Small, bill.UndoLastAmount, UiStyle.TextDark), GameActions.Erase);
        KeyShortcuts.Bind(UiKit.Button(panel, CashOkButtonName, "OK", UiKit.BottomRight, new Vector2(-24, 26), new Vector2(236, 96),
            UiStyle.Good, UiStyle.Small, bill.CashOkButtonClick), GameActions.Confirm);
        return panel;
    }

    private static SceneObject BuildKeypad(SceneObject layer, BillManager bill)
    {
        var panel = UiKit.Panel(layer, KeypadPanelName, UiKit.Right, PanelPos, PanelSize, TerminalBody, 28f, active: false);
        UiKit.Label(panel, "Title", "Card Terminal", UiKit.Top, new Vector2(0, -22), new Vector2(500, 48),
            UiStyle.Body, TextAlignment.Center, UiStyle.TextMuted, bold: true);

        var lcd = UiKit.Panel(panel, "Display", UiKit.Top, new Vector2(0, -78), new Vector2(480, 110), LcdColor, 10f);
        lcd.GetComponent<Image>()!.RaycastTarget = false;
        var typed = UiKit.Label(lcd, "MachineText", "", UiKit.Right, new Vector2(-20, 8), new Vector2(440, 70),
            UiStyle.Title, TextAlignment.MiddleRight, UiStyle.TextDark, bold: true);
        typed.WordWrap = false;
        bill.text_machineText = typed;
        bill.text_alert = UiKit.Label(lcd, "AlertText", "", UiKit.BottomLeft, new Vector2(14, 4), new Vector2(300, 32),
            UiStyle.Small, TextAlignment.MiddleLeft, Color.Hex("#c0262d"), bold: true);

        // 1 2 3 / 4 5 6 / 7 8 9 / separator 0 backspace; the decimal key types this machine's own separator.
        var key = new Vector2(148, 78);
        string[] labels = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };
        for (int i = 0; i < labels.Length; i++)
        {
            string digit = labels[i];
            var digitKey = KeypadKey(panel, KeyButtonPrefix + digit, digit, i % 3, i / 3, key, KeyColor, () => bill.EnterBill(digit));
            digitKey.Object.AddComponent<ButtonShortcut>().Action = GameActions.KeypadDigit(i + 1);
        }
        // The full stop, the comma and the number pad's decimal key all press it; it types this machine's separator.
        KeypadKey(panel, DecimalKeyName, BillManager.DecimalSeparator, 0, 3, key, KeyColor,
            () => bill.EnterBill(BillManager.DecimalSeparator)).Object.AddComponent<ButtonShortcut>().Action = GameActions.KeypadDecimal;
        KeypadKey(panel, KeyButtonPrefix + "0", "0", 1, 3, key, KeyColor, () => bill.EnterBill("0"))
            .Object.AddComponent<ButtonShortcut>().Action = GameActions.KeypadDigit(0);
        var back = KeypadKey(panel, BackspaceKeyName, "", 2, 3, key, UiStyle.Neutral, bill.Backspace);
        AddIcon(back.Object, IconShape.ArrowLeft, new Vector2(0, 8), 34f);
        KeyShortcuts.BindIcon(back, GameActions.Erase).Object.Node.Find("KeyHint")!.Object.GetComponent<RectNode>()!.AnchoredPosition =
            new Vector2(0, 14);

        KeyShortcuts.Bind(UiKit.Button(panel, ClearKeyName, "Clear", UiKit.BottomLeft, new Vector2(24, 24), new Vector2(236, 84),
            UiStyle.Warn, UiStyle.Small, bill.Clear, UiStyle.TextDark), GameActions.ClearEntry);
        KeyShortcuts.Bind(UiKit.Button(panel, CardOkKeyName, "OK", UiKit.BottomRight, new Vector2(-24, 24), new Vector2(236, 84),
            UiStyle.Good, UiStyle.Small, bill.CardOkButtonClick), GameActions.Confirm);
        return panel;
    }

    private static Button KeypadKey(SceneObject panel, string name, string text, int col, int row, Vector2 size, Color color, Action onClick) =>
        UiKit.Button(panel, name, text, UiKit.TopLeft, new Vector2(24 + col * (size.X + 12), -206 - row * (size.Y + 10)), size,
            color, UiStyle.Title, onClick);

    private static void AddIcon(SceneObject button, IconShape shape, Vector2 pos, float size)
    {
        var icon = UiKit.Image(button, "Icon", UiKit.Center, pos, new Vector2(size, size), Color.White,
            new Sprite(shape.ToString(), Color.White, shape));
        icon.RaycastTarget = false;
    }

    // ---- helpers ----

    private static Node Marker(SceneObject parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.Node.LocalPosition = localPosition;
        obj.Node.LocalRotation = localRotation;
        return obj.Node;
    }

    private static MeshRenderer Box(SceneObject parent, string name, Vector3 localCenter, Vector3 size, Material material)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.Node.LocalPosition = localCenter;
        var r = obj.AddComponent<MeshRenderer>();
        r.Size = size;
        r.SharedMaterial = material;
        return r;
    }
}
