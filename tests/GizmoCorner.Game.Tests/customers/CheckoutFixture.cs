/*
 * Builds the smallest scene in which the checkout can run, and lets tests drive it by touch. The
 * constructor wires camera, ray, counter and bill screens, subscribes recorders to the static
 * channels, and steps one frame. Tests then place items or payments, tap them through simulated
 * touches, and read the lists and counters to see what the checkout announced.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Tests.Customers;

/// <summary>
/// The checkout without a store: a camera looking down +Z at a strip of desk, the checkout ray, the counter
/// (scan position, card slot), the computer with every screen and label, and a till handing out
/// $5, $2, $1 notes and 50¢, 10¢ coins. Records what the checkout tells the rest of the game.
/// </summary>
public sealed class CheckoutFixture
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly Camera Camera;
    public readonly BillingItemDetection Ray;
    public readonly CashCounterInteractable Counter;
    public readonly BillManager Bill;
    public readonly Node CashStart, CashEnd;

    /// <summary>
    /// The channels hold Add methods bound to these very lists, so a test may clear a list between
    /// steps and recording carries on.
    /// </summary>
    public readonly List<bool> ExitButton = new();
    public readonly List<bool> HandPointer = new();
    public readonly List<(float Amount, bool Extra)> CashAdded = new();
    public readonly List<string> Clips = new();
    public int ScanClips, CashCollected, CustomerFree, ShopLevel, CashScreenUpdates;
    public readonly List<Node> CardsCollected = new();

    /// <summary>
    /// The till is filled in this order, notes from 5 down to 1 and coins from 0.5 to 0.1, so tests
    /// can use these arrays to know which piece was added when.
    /// </summary>
    public static readonly float[] NoteValues = { 5f, 2f, 1f };
    public static readonly float[] CoinValues = { 0.5f, 0.1f };

    public CheckoutFixture(HeadlessHost host, Scene scene)
    {
        Host = host;
        Scene = scene;
        var cam = scene.Create("Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();

        // The mask covers only the "Item" layer, so anything a test wants to tap must be on that
        // layer. Detection is switched on from the start, and no test has to open the counter
        // first.
        Ray = new BillingItemDetection { m_mask = Layers.GetMask("Item"), enableBillingDetection = true };
        scene.Create("CheckoutRay").AddComponent(Ray);

        var counterObj = scene.Create("Counter");
        // Fields are filled before the component is attached, so they are already set when its
        // lifecycle methods run.
        Counter = new CashCounterInteractable
        {
            itemBillPos = Marker("ScanPos", new Vector3(-1f, 0f, 2f)),
            cardPos = Marker("CardSlot", new Vector3(1f, 0.2f, 2f), MathX.Euler(0f, 0f, 90f)),
        };
        counterObj.AddComponent(Counter);

        CashStart = Marker("CashStart", new Vector3(-0.5f, -0.5f, 2f));
        CashEnd = Marker("CashEnd", new Vector3(0.5f, -0.5f, 2f));
        // The scanning screen starts active while the cash, change and card panels start inactive,
        // so a test begins in the state where items are being scanned.
        Bill = new BillManager
        {
            panel_scanningScreen = scene.Create("ScanningScreen"),
            text_itemDetail = Label3D("ItemDetail"),
            text_totalAmt = Label3D("TotalAmt"),
            panel_cashPaymentScreen = Inactive("CashScreen"),
            text_receivedAmt = Label3D("ReceivedAmt"),
            text_totalBillAmt = Label3D("TotalBillAmt"),
            text_changeAmt = Label3D("ChangeAmt"),
            text_givingAmt = Label3D("GivingAmt"),
            panel_giveChange = Inactive("GiveChange"),
            cashStartPoint = CashStart,
            cashEndPoint = CashEnd,
            panel_cardPaymentScreen = Inactive("CardScreen"),
            panel_addPayment = Inactive("AddPayment"),
            text_cardTotalAmt = Label3D("CardTotalAmt"),
            text_machineText = scene.Create("MachineText").AddComponent<Label>(),
            text_alert = scene.Create("Alert").AddComponent<Label>(),
            _noteClip = new AudioClip("note", 0.1f),
            _coinClip = new AudioClip("coin", 0.1f),
            _cashRegisterOkClip = new AudioClip("till", 0.1f),
            _cardButtonClip = new AudioClip("key", 0.1f),
            _cardOkClip = new AudioClip("card ok", 0.1f),
        };
        // Templates must be in the lists before the manager is attached below. Each gets its face
        // value from the matching array entry.
        foreach (var value in NoteValues) Bill.currencyNote.Add(new CurrencyNote { currency = Piece("Note " + value), amount = value });
        foreach (var value in CoinValues) Bill.currencyCoin.Add(new CurrencyCoin { currency = Piece("Coin " + value), amount = value });
        scene.Create("Computer").AddComponent(Bill);

        // These channels are static, so the recorders hear raises from any object, not only from
        // those built here.
        UIManager.a_OnToggleCashCounterExit += ExitButton.Add;
        UIManager.a_OnToggleHandPointer += HandPointer.Add;
        UIManager.a_OnShowCashAdded += (amount, extra) => CashAdded.Add((amount, extra));
        UIManager.a_OnUpdateCashOnScreen += () => CashScreenUpdates++;
        AudioManager.a_OnItemScanClip += () => ScanClips++;
        AudioManager.a_OnPlayClip += clip => Clips.Add(clip.Name);
        BillManager.a_OnCashCollected += () => CashCollected++;
        BillManager.a_OnCardCollected += CardsCollected.Add;
        CashCounterInteractable.a_OnCustomerIsFree += () => CustomerFree++;
        Game.Progression.ShopLevelManager.a_OnUpdateShopLevel += () => ShopLevel++;
        // Runs after subscribing, so anything raised during this first frame is already in the
        // lists and counters when a test begins.
        host.StepFrames(1);
    }

    /// <summary>
    /// Makes an empty object that only supplies a position and rotation; no rotation given means
    /// identity.
    /// </summary>
    public Node Marker(string name, Vector3 position, Quaternion? rotation = null)
    {
        var obj = Scene.Create(name);
        obj.Node.Position = position;
        obj.Node.Rotation = rotation ?? Quaternion.Identity;
        return obj.Node;
    }

    private Label3D Label3D(string name) => Scene.Create(name).AddComponent<Label3D>();

    private SceneObject Inactive(string name)
    {
        var obj = Scene.Create(name);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A note or coin template: detached until the till copies it.</summary>
    private static SceneObject Piece(string name)
    {
        // Created without a scene, so the template itself never shows up among the scene's
        // objects.
        var template = new SceneObject(name);
        template.AddComponent<CurrencyItemHandler>();
        return template;
    }

    /// <summary>A product lying in front of the camera, priced in the shared table.</summary>
    public Item Item(string id, float price, float profit, Vector3 position, Node? parent = null)
    {
        // Prices live in a table keyed by id, not on the item. A second item with the same id
        // therefore changes the price of the first as well.
        MyHelper.SetItemPrice(id, price);
        MyHelper.SetItemProfit(id, profit);
        // With a parent the object is created beneath it; otherwise it goes into the fixture's
        // scene.
        var obj = parent == null ? Scene.Create("Item " + id) : new SceneObject("Item " + id, parent);
        obj.Tag = "Item";
        obj.LayerName = "Item";
        obj.Node.Position = position;
        // The ray needs a collider to hit, so an item without one could not be tapped.
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var item = obj.AddComponent<Item>();
        item.itemID = id;
        item.itemName = id;
        return item;
    }

    /// <summary>A tappable object with only a tag: the customer's cash note or card.</summary>
    public SceneObject Payment(string tag, Vector3 position)
    {
        var obj = Scene.Create(tag);
        obj.Tag = tag;
        // Payments share the item layer because that is what the ray's mask lets through; the tag
        // tells them apart from products.
        obj.LayerName = "Item";
        obj.Node.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        return obj;
    }

    /// <summary>
    /// Projects with the same screen size that the input reports, so a touch placed here lines up
    /// with the world point. The third component of the projection is dropped.
    /// </summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world, Input.ScreenWidth, Input.ScreenHeight);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A finger touching down on the object and lifting again.</summary>
    public void Tap(Vector3 world)
    {
        // One frame sees the finger go down and a second sees no touch, so each tap advances the
        // game by two frames and the next tap starts afresh.
        Host.SetTouches(new Touch { FingerId = 0, Position = ScreenPoint(world), Phase = TouchPhase.Began });
        Host.StepFrames(1);
        Host.ClearTouches();
        Host.StepFrames(1);
    }

    /// <summary>
    /// Reads the position at the moment of the call, so an object that has moved is tapped where it
    /// is now.
    /// </summary>
    public void Tap(Component target) => Tap(target.Node.Position);

    public void Tap(SceneObject target) => Tap(target.Node.Position);

    /// <summary>A bill of <paramref name="total"/> rung up by scanning one item of that price.</summary>
    public void RingUp(float total, Vector3 at)
    {
        // The id is built from the total, so 12.5 gives "Bill12.5" under any system culture.
        // Profit is zero, and the scan happens through a real tap, so the point must be visible to
        // the camera and not covered by another collider.
        var item = Item("Bill" + total.ToString(System.Globalization.CultureInfo.InvariantCulture), total, 0f, at);
        Tap(item);
    }
}
