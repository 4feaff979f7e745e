using GizmoCorner.Engine.Ui;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Game.Books;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Stock;
using Xunit.Abstractions;
using Collider = GizmoCorner.Engine.Physics.Collider;
using Rigidbody = GizmoCorner.Engine.Physics.Rigidbody;

namespace GizmoCorner.Game.Tests.Playthrough;

/// <summary>
/// A new player's first days in the real game, played only through the keys, the mouse and the on-screen buttons:
/// the loading screen, the consent form and the controls card, the twelve tutorial steps, a whole business day of
/// customers served at the counter (cash with exact and with too much change, cards with a wrong amount corrected),
/// the day-end figures against the shopkeeper's own notes, a second day that buys a licence and a store section and
/// places and moves shelves, then a quit and a fresh start on the same data folder that finds it all as it was.
/// </summary>
public sealed class FirstDaysPlaythroughTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gizmo-firstdays-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;
    private HeadlessHost? _host;
    private PlayerDriver _p = null!;

    public FirstDaysPlaythroughTests(ITestOutputHelper output) => _out = output;

    private string DataFolder => Path.Combine(_root, "GizmoCorner");

    [Fact]
    public void A_new_players_first_days_play_through_and_come_back_after_a_restart()
    {
        var wall = Stopwatch.StartNew();
        StartGame(newPlayer: true);
        PlayTheTutorial();
        ServeTheFirstDay();
        _out.WriteLine($"day 1: {_ledger.Checkouts} checkouts, income {_ledger.Income}, profit {_ledger.Profit}, " +
                       $"cash {PrefKeys.Cash}, shop level {Level.shopLevel}; {_watch.Summary}; " +
                       $"{_host!.SimulatedSeconds:0} s simulated, {wall.Elapsed.TotalSeconds:0.0} s wall");
        CheckTheDayEndPanel();
        GrowTheShopOnTheSecondDay();
        var saved = Snapshot.Take();
        _host.Dispose(); // an orderly quit: everything saves itself on the way out

        StartGame(newPlayer: false);
        _p.Wait(2f); // restored crates are put back a little above where they lay and drop into place
        Snapshot.Take().AssertSameAs(saved);
        CheckTheStoreWindowAfterTheRestart();
        CheckTheBooksAfterTheRestart();
        _out.WriteLine($"all done in {wall.Elapsed.TotalSeconds:0.0} s wall");
    }

    // ---- start-up ----

    private void StartGame(bool newPlayer)
    {
        GameStatics.ResetForNewRun();
        _host = new HeadlessHost(dataFolder: DataFolder);
        _p = new PlayerDriver(_host);
        GameScenes.RegisterAll();
        _host.Start(GameScenes.Splash);
        _p.WaitUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Gameplay, 10f, "the store to load after the splash");
        _p.Frames(3);
        _p.Attach();

        var menu = SceneObject.FindFirst<PauseMenu>()!;
        if (newPlayer)
        {
            // A new player is asked for consent once and shown the controls once, and answers both with a click.
            _p.WaitUntil(() => World.FindWithName(ServiceOverlays.ConsentFormName) != null, 5f, "the consent form");
            _p.Click(ServiceOverlays.ConsentButtonName);
            Assert.Null(World.FindWithName(ServiceOverlays.ConsentFormName));
            _p.WaitUntil(() => menu.IsFirstStartControlsShown, 4f, "the controls card");
            _p.Click(PauseMenuBuilder.FirstStartCloseButtonName);
            Assert.False(menu.IsFirstStartControlsShown);
        }
        else
        {
            _p.Wait(3f);
            Assert.Null(World.FindWithName(ServiceOverlays.ConsentFormName));
            Assert.False(menu.IsFirstStartControlsShown);
        }
        // The saved records are read a second into the scene.
        _p.WaitUntil(() => Level.IsRestored, 3f, "the shop level to be restored");
    }

    // ---- the tutorial ----

    private const float PhonePrice = 79f;

    private void PlayTheTutorial()
    {
        var tutorial = SceneObject.FindFirst<TutorialManager>()!;
        void At(int step)
        {
            Assert.Equal(step, PrefKeys.TutorialStep);
            Assert.Equal(KeyHints.Expand(Catalogue.TutorialSteps[step]), tutorial.text_instruction!.Text);
        }

        // 0: the order computer at the back.
        At(0);
        OpenTheStoreWindow();

        // 1-3: a crate of phones into the cart, bought, and the store window closed.
        At(1);
        _p.Click(TutorialBuilder.AddPhoneButton);
        At(2);
        _p.Click(TutorialBuilder.BuyButton);
        _ledger.Balance -= (decimal)Catalogue.Get(ItemType.Phone).CratePrice;
        Assert.Equal((float)_ledger.Balance, PrefKeys.Cash);
        At(3);
        _p.Click(TutorialBuilder.CloseStoreButton);

        // 4: the crate on the delivery mat, picked up.
        At(4);
        var crate = SceneObject.FindAll<CrateInteractable>().Single();
        PickUp(crate);

        // 5: opened with the on-screen button.
        At(5);
        _p.Click(TutorialBuilder.OpenCrateButton);
        Assert.True(crate.isOpen);

        // 6: E held at the phone shelf until the crate is empty.
        At(6);
        var shelf = ShelfOf(ItemType.Phone);
        StockFrom(crate, shelf);
        Assert.Equal(ProductSpec.ItemsPerCrate, shelf.totalItems);

        // 7: the empty crate into the bin.
        At(7);
        ThrowAwayCarriedCrate();

        // 8-9: the shelf's price tag; a price dragged on the slider and saved.
        At(8);
        var tag = TagOf(shelf);
        _p.WalkTo(InFrontOf(shelf));
        _p.Use(tag.Node.Position, tag);
        At(9);
        SetPriceOnPanel(PhonePrice);
        _tagPrices[ItemType.Phone] = TagPrice(shelf);

        // 10: the sign by the entrance opens the shop and starts the clock.
        At(10);
        UseTheSign();
        Assert.True(MyHelper.IsShopOpen);
        Assert.True(Day.startDayFlag);

        // 11: the counter, with empty hands: the tutorial is over and the first sale target shows.
        At(11);
        TakeCounter();
        Assert.Equal((1, 12), (PrefKeys.IsTutorialComplete, PrefKeys.TutorialStep));
        Assert.Equal(Catalogue.TutorialComplete, tutorial.text_instruction!.Text);
        _p.Wait(TutorialManager.CompleteMessageSeconds + 0.1f);
        Assert.False(tutorial.panel_tutorial!.ActiveSelf);
        Assert.True(World.FindAnyWithName(ProgressionBuilder.SaleTargetPanelName)!.ActiveInHierarchy);
        Assert.Equal("0 / " + Catalogue.FirstSaleTarget, Level.text_saleTarget!.Text);
    }

    // ---- the first day at the counter ----

    /// <summary>What the shopkeeper notes of each sale: the bills paid, the change given away, the margin on the goods, the money in hand.</summary>
    private sealed class Ledger
    {
        public decimal Income, OtherCosts, Profit, Balance = (decimal)Catalogue.StartingCash;
        public int Checkouts, Items, ExactChange, OverpaidChange, CardCorrected, CardFirstTime;

        /// <summary>Tags show cents; the price behind a dragged slider has more places, up to half a cent an item.</summary>
        public float ProfitTolerance => 0.01f + 0.005f * Items;
    }

    private readonly Ledger _ledger = new();
    private readonly CustomerWatch _watch = new();
    /// <summary>Each product's selling price as its price tag reads.</summary>
    private readonly Dictionary<ItemType, decimal> _tagPrices = new();
    private readonly Dictionary<ItemType, int> _sold = new();

    /// <summary>The products of a new shop and the prices this player asks, well above cost.</summary>
    private static readonly (ItemType Type, float Price)[] FirstShelves =
    {
        (ItemType.Phone, PhonePrice), (ItemType.Headphones_Cat, 25f), (ItemType.Smartphone_Covers, 13f),
    };

    /// <summary>From this hour no more stock is bought: what stands on the shelves at closing is money not yet back.</summary>
    private const int LastRestockHour = 19;

    /// <summary>Sums of a hundred single-precision bills may drift by a few cents; a missed or doubled sale is dollars.</summary>
    private const float SumTolerance = 0.05f;

    private static CashCounterInteractable Counter => SceneObject.FindFirst<CashCounterInteractable>()!;
    private static BillManager Bill => SceneObject.FindFirst<BillManager>()!;
    private static DayManager Day => SceneObject.FindFirst<DayManager>()!;
    private static ShopLevelManager Level => SceneObject.FindFirst<ShopLevelManager>()!;

    /// <summary>Serves whoever comes to the desk until 21:00, leaving the counter to restock when a shelf runs low.</summary>
    private void ServeTheFirstDay()
    {
        Customer? last = null;
        while (PrefKeys.IsDayEnd == 0)
        {
            _watch.Look(_host!.SimulatedSeconds);
            if (Day.minutes < LastRestockHour && NeedsStock(out var order))
            {
                LeaveCounter();
                Restock(order);
                TakeCounter();
                continue;
            }
            var next = CustomerReadyAtDesk(last);
            if (next == null)
            {
                _p.Wait(0.25f);
                continue;
            }
            Serve(next);
            last = next;
        }

        // 21:00: the clock stops there and the shop closes itself.
        Assert.Equal(DayManager.DayEndMinutes, Day.timeCounter);
        Assert.Equal("09:00 PM", Day.text_time!.Text);
        Assert.False(MyHelper.IsShopOpen);
        Assert.True(_ledger is { ExactChange: >= 1, OverpaidChange: 1, CardCorrected: 1, CardFirstTime: >= 1 },
            $"cash with exact change {_ledger.ExactChange}, with too much {_ledger.OverpaidChange}; " +
            $"cards corrected {_ledger.CardCorrected}, right first time {_ledger.CardFirstTime}");
        _watch.AssertNobodyStuck(_host!.SimulatedSeconds);
    }

    /// <summary>The customer being served, once the goods lie still on the desk; null while there is none.</summary>
    private static Customer? CustomerReadyAtDesk(Customer? served)
    {
        var c = Counter._currentCustomer;
        if (c is not { IsAlive: true } || c == served || c.customerItems.Count == 0) return null;
        foreach (var item in c.customerItems)
            if (!item.ActiveSelf || item.Node.Parent != null || Tween.IsTweening(item.Node)) return null;
        return c;
    }

    /// <summary>Clicks each item on the desk, then the note or card in the customer's hand, and settles the payment.</summary>
    private void Serve(Customer customer)
    {
        var goods = customer.customerItems.ToArray();
        decimal expected = 0m;
        foreach (var g in goods)
        {
            var type = Enum.Parse<ItemType>(g.GetComponent<Item>()!.itemID);
            decimal price = _tagPrices[type];
            expected += price;
            _ledger.Profit += price - (decimal)Catalogue.Get(type).ItemCost;
            _ledger.Items++;
            _sold[type] = _sold.GetValueOrDefault(type) + 1;
            int left = customer.customerItems.Count;
            _p.ClickInWorld(g.GetComponent<Collider>()!.Bounds.Center);
            Assert.True(customer.customerItems.Count == left - 1, $"the click on {g.Name} scanned nothing");
        }
        decimal bill = Money(Bill.text_totalAmt!.Text);
        Assert.True(Math.Abs(bill - expected) <= 0.01m * goods.Length, $"the bill reads {bill}, the tags add up to {expected}");
        var payment = customer.cash!;
        Assert.True(payment.ActiveSelf, "the customer shows no cash or card after the last scan");
        _p.ClickInWorld(payment.GetComponent<Collider>()!.Bounds.Center);

        if (payment.CompareTag(BillingItemDetection.CashTag)) PayCash(bill);
        else PayByCard(bill);

        _ledger.Income += bill;
        _ledger.Balance += bill;
        _ledger.Checkouts++;
        Assert.True(customer.goToExit, "a paid customer walks out");
        Assert.Equal(_ledger.Checkouts, PrefKeys.CheckoutsPerformed);
        Assert.Equal((float)_ledger.Income, PrefKeys.Income, SumTolerance);
        Assert.Equal("$0.00", Bill.text_totalAmt!.Text);
        AssertShopLevelFollowsCheckouts();
        // A new level is announced over everything; the player reads it and plays on.
        if (World.FindWithName(ProgressionBuilder.LevelUpPanelName) != null) _p.Click(ProgressionBuilder.KeepPlayingButtonName);
    }

    /// <summary>Hands the change shown on the screen, largest pieces first; the second cash customer gets a dollar too many.</summary>
    private void PayCash(decimal bill)
    {
        Assert.True(World.FindWithName(CheckoutBuilder.GiveChangePanelName) != null, "no change panel after taking the note");
        Assert.Equal(bill, Money(Bill.text_totalBillAmt!.Text));
        decimal change = Money(Bill.text_changeAmt!.Text);
        Assert.Equal(Money(Bill.text_receivedAmt!.Text) - bill, change);
        bool overpay = _ledger is { ExactChange: >= 1, OverpaidChange: 0 };
        int cents = (int)(change * 100m);
        for (int i = 0; i < CheckoutBuilder.Notes.Length; i++)
            for (int c = (int)MathF.Round(CheckoutBuilder.Notes[i].Amount * 100f); cents >= c; cents -= c)
                _p.Click(CheckoutBuilder.NoteButtonPrefix + i);
        for (int i = 0; i < CheckoutBuilder.Coins.Length; i++)
            for (int c = (int)MathF.Round(CheckoutBuilder.Coins[i].Amount * 100f); cents >= c; cents -= c)
                _p.Click(CheckoutBuilder.CoinButtonPrefix + i);
        Assert.Equal(change, Money(Bill.text_givingAmt!.Text));
        decimal extra = 0m;
        if (overpay)
        {
            _p.Click(CheckoutBuilder.NoteButtonPrefix + (CheckoutBuilder.Notes.Length - 1));
            extra = (decimal)CheckoutBuilder.Notes[^1].Amount;
            _ledger.OverpaidChange++;
        }
        else _ledger.ExactChange++;
        _ledger.OtherCosts += extra;
        _ledger.Balance -= extra;

        float cash = PrefKeys.Cash;
        _p.Click(CheckoutBuilder.CashOkButtonName);
        Assert.Equal(cash + (float)(bill - extra), PrefKeys.Cash, 0.01f);
        Assert.Equal((float)_ledger.OtherCosts, PrefKeys.OtherCosts, 0.001f);
        Assert.Null(World.FindWithName(CheckoutBuilder.GiveChangePanelName));
    }

    /// <summary>Types the amount due on the terminal; for the first card customer a dollar too much is typed first.</summary>
    private void PayByCard(decimal bill)
    {
        Assert.True(World.FindWithName(CheckoutBuilder.KeypadPanelName) != null, "no keypad after taking the card");
        Assert.Equal(bill, Money(Bill.text_cardTotalAmt!.Text));
        float cash = PrefKeys.Cash;
        if (_ledger.CardCorrected == 0)
        {
            Type(bill + 1m);
            _p.Click(CheckoutBuilder.CardOkKeyName);
            Assert.Equal(BillManager.IncorrectAmountText, Bill.text_alert!.Text);
            Assert.Equal(cash, PrefKeys.Cash);
            Assert.NotNull(World.FindWithName(CheckoutBuilder.KeypadPanelName));
            _p.Click(CheckoutBuilder.ClearKeyName);
            _ledger.CardCorrected++;
        }
        else _ledger.CardFirstTime++;
        Type(bill);
        _p.Click(CheckoutBuilder.CardOkKeyName);
        Assert.Equal(cash + (float)bill, PrefKeys.Cash, 0.01f);
        Assert.Null(World.FindWithName(CheckoutBuilder.KeypadPanelName));
    }

    /// <summary>Types an amount on the keypad: its digits and the decimal key.</summary>
    private void Type(decimal amount)
    {
        foreach (char ch in amount.ToString("0.00", CultureInfo.InvariantCulture))
            _p.Click(ch == '.' ? CheckoutBuilder.DecimalKeyName : CheckoutBuilder.KeyButtonPrefix + ch);
    }

    /// <summary>Levels of 20, 30, 40 … customers: the level, the bar and the target follow the checkouts made.</summary>
    private void AssertShopLevelFollowsCheckouts()
    {
        int level = 1, target = Catalogue.FirstSaleTarget, dealt = _ledger.Checkouts;
        while (dealt >= target && level < Catalogue.LastShopLevel)
        {
            dealt -= target;
            level++;
            target += Catalogue.SaleTargetStep;
        }
        var shop = Level;
        Assert.Equal((level, dealt, target), (shop.shopLevel, shop.customersDealt, shop.customersToDeal));
        Assert.Equal(ShopLevelManager.LevelPrefix + level, shop.text_shopLvl!.Text);
        Assert.Equal(target, shop._shopLvlSlider!.MaxValue);
    }

    /// <summary>Screen money: "$12.34", "12.34", "+$7", "-$0.4".</summary>
    private static decimal Money(string text) =>
        decimal.Parse(text.TrimStart('+', '-', '$'), NumberStyles.Number, CultureInfo.InvariantCulture);

    private static decimal TagPrice(ShelfInteractable shelf) => Money(TagOf(shelf)._priceManager!._texts[0].Text);

    /// <summary>
    /// Notes every customer that comes in and fails the day if one walks through a shelf, or stays in the store far
    /// longer than shopping takes unless it is waiting for an empty shelf to be refilled (as customers do) or in line.
    /// </summary>
    private sealed class CustomerWatch
    {
        private const float LongestVisit = 240f;
        private readonly Dictionary<Customer, float> _arrived = new();
        private readonly HashSet<Customer> _leftEmpty = new();

        public string Summary => $"{_arrived.Count} customers came in, {_leftEmpty.Count} left without buying";

        public void Look(float now)
        {
            var shelves = SceneObject.FindAll<ShelfInteractable>().Where(s => s._root is { ActiveInHierarchy: true })
                .Select(s => s._root!.GetComponent<Collider>()!.Bounds).ToList();
            foreach (var c in SceneObject.FindAll<Customer>())
            {
                _arrived.TryAdd(c, now);
                if (c.IsLeaving && c.customerItems.Count == 0) _leftEmpty.Add(c);
                var at = c.Node.Position;
                foreach (var b in shelves)
                    Assert.False(at.X > b.Min.X + 0.05f && at.X < b.Max.X - 0.05f && at.Z > b.Min.Z + 0.05f && at.Z < b.Max.Z - 0.05f,
                        $"a customer walks through the shelf at {b.Center}: it stands at {at}");
            }
            AssertNobodyStuck(now);
        }

        public void AssertNobodyStuck(float now)
        {
            foreach (var (c, since) in _arrived)
            {
                if (!c.IsAlive || now - since < LongestVisit) continue;
                bool waitingForStock = !c.isPickingItem && c._shelfInteractable is { itemList.Count: 0 } && c.customerItems.Count > 0;
                bool inLine = Counter.l_customers.Contains(c);
                Assert.True(waitingForStock || inLine,
                    $"a customer has been in the store {now - since:0} s, now at {c.Node.Position}: approaching {c.isApproachingShelf}, " +
                    $"picking {c.isPickingItem}, leaving {c.goToExit}, holding {c.customerItems.Count} of {c._customerOrder?.totalOrderAmt}");
            }
        }
    }

    // ---- restocking ----

    /// <summary>Crates to buy: enough to refill every shelf that runs low, as far as the cash allows.</summary>
    private static bool NeedsStock(out Dictionary<ItemType, int> order)
    {
        order = new();
        float cash = PrefKeys.Cash, total = 0f;
        foreach (var (type, _) in FirstShelves)
        {
            var shelf = ShelfOf(type);
            int free = shelf._stackPoints.Count - shelf.totalItems;
            if (shelf.totalItems > 4 || free < ProductSpec.ItemsPerCrate) continue;
            int crates = free / ProductSpec.ItemsPerCrate;
            float price = Catalogue.Get(type).CratePrice;
            while (crates > 0 && total + crates * price > cash) crates--;
            if (crates == 0) continue;
            order[type] = crates;
            total += crates * price;
        }
        return order.Count > 0;
    }

    private void Restock(Dictionary<ItemType, int> order)
    {
        BuyAtComputer(null, order.Select(o => (o.Key + "Entry", o.Value)).ToArray());
        while (PickUpACrate() is { } crate)
        {
            var shelf = ShelfOf(crate._itemType);
            _p.Click(TutorialBuilder.OpenCrateButton);
            StockFrom(crate, shelf);
            if (!_tagPrices.ContainsKey(crate._itemType)) PriceAtTag(shelf, FirstShelves.Single(s => s.Type == shelf._itemType).Price);
            ThrowAwayCarriedCrate();
        }
    }

    /// <summary>
    /// Crates bought together all appear at the delivery point and the physics pushes them apart: they pile up, and a
    /// pile may tip. The player goes for the top one, or any other in sight, and takes the crate in front of the eyes.
    /// Null once no crate with goods is left.
    /// </summary>
    private CrateInteractable? PickUpACrate()
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var crates = SceneObject.FindAll<CrateInteractable>().Where(c => c.Object.ActiveInHierarchy && c.items.Count > 0)
                .OrderByDescending(c => c.Node.Position.Y).ToList();
            if (crates.Count == 0) return null;
            _p.WaitUntil(() => crates.All(c => c.GetComponent<Rigidbody>() is not { } b || b.IsSleeping || b.Velocity.LengthSquared() < 1e-4f),
                4f, "the delivery to settle");
            foreach (var target in crates)
            {
                var aim = target.GetComponent<Collider>()!.Bounds.Center;
                if (!_p.TryViewpointFor(target, aim, out var spot)) continue;
                try { _p.WalkTo(spot); }
                catch (PlayerDriver.StuckException) { break; } // a crate rolled into the way: look again from here
                _p.LookAt(aim);
                if (_p.Detector.CurrentInteractable is CrateInteractable seen && seen.items.Count > 0)
                {
                    _p.Use(aim, seen);
                    Assert.Same(seen.Object, MyHelper.stackItem);
                    return seen;
                }
                break;
            }
        }
        throw new Xunit.Sdk.XunitException("no crate of the delivery could be reached");
    }

    /// <summary>Carries the open crate to the shelf and holds E there until it is empty (customers may take from it meanwhile).</summary>
    private void StockFrom(CrateInteractable crate, ShelfInteractable shelf)
    {
        _p.WalkTo(InFrontOf(shelf));
        _p.HoldUse(ShelfMiddle(shelf), () => crate.items.Count == 0, 5f, $"the crate to be emptied onto the {crate._itemType} shelf");
        Assert.InRange(shelf.totalItems, 1, shelf._stackPoints.Count);
    }

    private void OpenTheStoreWindow()
    {
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        _p.WalkTo(StoreLayout.OrderComputer + new Vector3(0f, 0f, -1.3f));
        _p.Use(computer.Node.Find("Screen")!.Position, computer);
        Assert.NotNull(World.FindWithName(StoreWindowBuilder.StoreWindowName));
    }

    /// <summary>At the order computer: <paramref name="manage"/> first, then the cart filled with the + buttons and bought.</summary>
    private void BuyAtComputer(Action? manage, (string Entry, int Count)[] cart)
    {
        OpenTheStoreWindow();
        manage?.Invoke();
        _p.Click("StoreTab");
        float cash = PrefKeys.Cash, total = 0f;
        foreach (var (entry, count) in cart)
        {
            var item = World.FindAnyWithName(entry)!.GetComponent<StoreItem>()!;
            if (!item.panel_unlocked!.ActiveInHierarchy)
                _p.Click(item._interactableType == InteractableType.Shelf ? "FurnitureTab" : "ProductsTab");
            for (int i = 0; i < count; i++) _p.Click(entry + "Add");
            total += count * item.price;
        }
        _p.Click(TutorialBuilder.BuyButton);
        Assert.Equal(cash - total, PrefKeys.Cash, 0.01f);
        _ledger.Balance -= (decimal)total;
        _p.Click(TutorialBuilder.CloseStoreButton);
        Assert.Null(World.FindWithName(StoreWindowBuilder.StoreWindowName));
    }

    /// <summary>
    /// Walks up to a crate or box lying about, where nothing stands in the way, looks at it and picks it up. A crate
    /// of a fresh stack may still tip over while the player walks up; then the player looks for it again.
    /// </summary>
    private void PickUp(Interactable thing)
    {
        var body = thing.GetComponent<Rigidbody>();
        for (int attempt = 0; ; attempt++)
        {
            _p.WaitUntil(() => body == null || body.IsSleeping || body.Velocity.LengthSquared() < 1e-4f, 4f, "the delivery to settle");
            var aim = thing.GetComponent<Collider>()!.Bounds.Center;
            _p.WalkTo(_p.ViewpointFor(thing, aim));
            _p.LookAt(aim);
            if (ReferenceEquals(_p.Detector.CurrentInteractable, thing) || attempt == 2) break;
        }
        _p.Use(thing.GetComponent<Collider>()!.Bounds.Center, thing);
        Assert.Same(thing.Object, MyHelper.stackItem);
    }

    private void ThrowAwayCarriedCrate()
    {
        var bin = SceneObject.FindFirst<TrashBinInteractable>()!;
        _p.WalkTo(bin.Node.Position + new Vector3(0f, 0f, -1.2f));
        _p.Use(bin.Node.Position + new Vector3(0f, 0.5f, 0f), bin);
        _p.WaitUntil(() => MyHelper.stackItem == null, 3f, "the crate to land in the bin");
    }

    private void PriceAtTag(ShelfInteractable shelf, float price)
    {
        var tag = TagOf(shelf);
        _p.Use(tag.Node.Position, tag);
        SetPriceOnPanel(price);
        _tagPrices[shelf._itemType] = TagPrice(shelf);
    }

    /// <summary>The pricing panel is open: drags the slider to about <paramref name="price"/> and saves.</summary>
    private void SetPriceOnPanel(float price)
    {
        var panel = SceneObject.FindFirst<ItemPriceHandler>()!;
        _p.DragSlider(panel._slider!, price);
        Assert.InRange(panel.price, price - 0.5f, price + 0.5f);
        _p.Click("PriceSaveButton");
        Assert.False(panel.Object.ActiveSelf);
    }

    private void UseTheSign()
    {
        var sign = SceneObject.FindFirst<ShopSignInteractable>()!;
        _p.WalkTo(new Vector3(sign.Node.Position.X, 0f, -4.4f));
        _p.Use(sign.Node.Position, sign);
    }

    private void TakeCounter()
    {
        var counter = Counter;
        // Behind the desk, where the cashier stands.
        _p.WalkTo(new Vector3(StoreLayout.Counter.X - 1.1f, 0f, StoreLayout.Counter.Z));
        _p.Use(counter.Node.Position + new Vector3(0f, 0.9f, 0f), counter);
        _p.Wait(0.6f);
        Assert.True(counter.IsAtCounter);
    }

    private void LeaveCounter()
    {
        _p.Click("LeaveCounterButton");
        _p.Wait(1.1f); // the view flies back to the player's eyes
        Assert.False(Counter.IsAtCounter);
    }

    // ---- stations ----

    private static ShelfInteractable ShelfOf(ItemType type) =>
        SceneObject.FindAll<ShelfInteractable>().First(s => s._itemType == type && s.Object.ActiveInHierarchy);

    /// <summary>Where a player stands to reach a shelf: in the aisle, square in front of it.</summary>
    private static Vector3 InFrontOf(ShelfInteractable shelf)
    {
        var p = shelf.Node.Position + Vector3.Transform(new Vector3(0f, 0f, 1.3f), shelf.Node.Rotation);
        return new Vector3(p.X, 0f, p.Z);
    }

    private static Vector3 ShelfMiddle(ShelfInteractable shelf) => shelf.Node.Position + new Vector3(0f, 1f, 0f);

    private static PriceTagInteractable TagOf(ShelfInteractable shelf) => shelf.Object.GetComponentInChildren<PriceTagInteractable>()!;

    // ---- the end of the day ----

    private void CheckTheDayEndPanel()
    {
        Assert.True(PlayerDriver.CanClick("EndDayButton"));
        Assert.Null(World.FindWithName("DayEndPanel"));
        _p.Click("EndDayButton");
        Assert.NotNull(World.FindWithName("DayEndPanel"));

        // The figures as the game keeps them and as the panel shows them, against the shopkeeper's own notes.
        Assert.Equal(_ledger.Checkouts, PrefKeys.CheckoutsPerformed);
        Assert.Equal((float)_ledger.Income, PrefKeys.Income, SumTolerance);
        Assert.Equal((float)_ledger.OtherCosts, PrefKeys.OtherCosts, 0.001f);
        Assert.Equal((float)_ledger.Profit, PrefKeys.TotalProfit, _ledger.ProfitTolerance);
        Assert.Equal((float)_ledger.Balance, PrefKeys.Cash, SumTolerance);
        Assert.Equal(UIManager.Money(PrefKeys.Cash), SceneObject.FindFirst<UIManager>()!.text_cash!.Text);

        var day = Day;
        Assert.Equal("Day 1", day.text_dayStats!.Text);
        Assert.Equal(_ledger.Checkouts.ToString(CultureInfo.InvariantCulture), day.text_satisfiedCustomers!.Text);
        AssertFigure("+$", _ledger.Income, day.text_income!.Text, SumTolerance);
        AssertFigure("-$", _ledger.OtherCosts, day.text_otherCosts!.Text, 0.001f);
        AssertFigure("+$", _ledger.Profit, day.text_totalProfit!.Text, _ledger.ProfitTolerance);
        AssertFigure("$", _ledger.Balance, day.text_balance!.Text, SumTolerance);
        Assert.True(_ledger.Profit > 0m && _ledger.Income > _ledger.Profit);
        CheckTheBooksOfTheFirstDay();
    }

    private static void AssertFigure(string prefix, decimal expected, string label, float tolerance)
    {
        Assert.StartsWith(prefix, label);
        decimal shown = decimal.Parse(label[prefix.Length..], NumberStyles.Number, CultureInfo.CurrentCulture);
        Assert.True(Math.Abs(shown - expected) <= (decimal)tolerance, $"the panel shows {label}, the sales add up to {expected}");
    }

    // ---- the second day ----

    /// <summary>The licence's first product, on sale once the licence is bought.</summary>
    private const ItemType NewProduct = ItemType.Fastgen_Charger;

    private void GrowTheShopOnTheSecondDay()
    {
        _p.Click("StartNextDayButton");
        Assert.Null(World.FindWithName("DayEndPanel"));
        Assert.Equal(("Day 2", "09:00 AM"), (Day.text_day!.Text, Day.text_time!.Text));
        Assert.Equal((0, 0f, 0f, 0f), (PrefKeys.CheckoutsPerformed, PrefKeys.Income, PrefKeys.OtherCosts, PrefKeys.TotalProfit));
        Assert.False(MyHelper.IsShopOpen);
        Assert.False(Day.startDayFlag);
        LeaveCounter();

        // At the computer: a licence and a store section in the Manage section, then two shelves and a crate of a licensed product.
        var licence = Catalogue.Licenses[0];
        var section = Catalogue.Sections[0];
        Assert.True(Level.shopLevel >= Math.Max(licence.StoreLevel, section.RequiredStoreLevel), $"only shop level {Level.shopLevel} after the first day");
        var rightWall = World.FindAnyWithName("Wall_Right")!.Node;
        BuyAtComputer(manage: () =>
        {
            _p.Click("ManageTab");
            _p.Click("LicensesTab");
            float cash = PrefKeys.Cash;
            _p.Click(ProgressionBuilder.LicenseBuyPrefix + licence.LicenseLevel);
            Assert.Equal(cash - licence.Cost, PrefKeys.Cash, 0.01f);
            _ledger.Balance -= licence.Cost;
            Assert.Equal(licence.LicenseLevel, DataHandler.licenseLevel);
            Assert.False(PlayerDriver.CanClick(ProgressionBuilder.LicenseBuyPrefix + licence.LicenseLevel));

            _p.Click("GrowthTab");
            cash = PrefKeys.Cash;
            _p.Click(ProgressionBuilder.SectionBuyPrefix + section.SectionLevel);
            Assert.Equal(cash - section.Cost, PrefKeys.Cash, 0.01f);
            _ledger.Balance -= section.Cost;
            Assert.Equal(section.SectionLevel, DataHandler.sectionLevel);
            Assert.False(PlayerDriver.CanClick(ProgressionBuilder.SectionBuyPrefix + section.SectionLevel));
        }, cart: new[] { (NewProduct + "ShelfEntry", 2), (NewProduct + "Entry", 1) });
        CheckTheStockTab();
        Assert.Equal(StoreLayout.MaxXBySection[1] + StoreLayout.WallThickness / 2f, rightWall.Position.X, 0.001f);
        Assert.Equal((float)_ledger.Balance, PrefKeys.Cash, SumTolerance);

        // One of the two boxes becomes a shelf in the new wing, facing the entrance like the others; the other stays boxed.
        _p.WaitUntil(() => SceneObject.FindAll<ShelfBoxInteractable>().Count == 2, 2f, "two shelf boxes");
        var box = SceneObject.FindAll<ShelfBoxInteractable>().OrderBy(b => b.uniqueID).First();
        PickUp(box);
        _p.Click(TutorialBuilder.OpenCrateButton);
        PlaceAhead(new Vector3(9f, 0f, 4.3f), new Vector3(9f, PlayerDriver.EyeHeight, -6f), "PlaceShelfButton");
        var added = SceneObject.FindAll<ShelfInteractable>().Single(s => s._itemType == NewProduct);
        Assert.Equal(4, added.shelfUniqueID);
        Assert.False(box.IsAlive);
        Assert.Single(SceneObject.FindAll<ShelfBoxInteractable>());

        // A crate of the new product: five of it on its shelf, the crate put down in the aisle with the rest, a price set.
        var crate = SceneObject.FindAll<CrateInteractable>().Single(c => c._itemType == NewProduct);
        PickUp(crate);
        _p.Click(TutorialBuilder.OpenCrateButton);
        _p.WalkTo(InFrontOf(added));
        _p.HoldUse(ShelfMiddle(added), () => added.totalItems >= 5, 3f, "five items on the new shelf");
        Assert.InRange(crate.items.Count, 1, ProductSpec.ItemsPerCrate - 5);
        _p.LookAt(InFrontOf(added) + new Vector3(-3f, 0.3f, 0f));
        _p.Drop();
        Assert.Null(MyHelper.stackItem);
        _p.LookAt(ShelfMiddle(added));
        PriceAtTag(added, 16f);

        // The covers shelf moves into the new wing too, with what stands on it.
        var covers = ShelfOf(ItemType.Smartphone_Covers);
        int onCovers = covers.totalItems;
        _p.WalkTo(InFrontOf(covers));
        _p.LookAt(ShelfMiddle(covers));
        _p.Click("MoveShelfButton");
        PlaceAhead(new Vector3(9.5f, 0f, 0.6f), new Vector3(9.5f, PlayerDriver.EyeHeight, -6f), "ConfirmMoveButton");
        Assert.True(covers.Node.Position.X > StoreLayout.MaxXBySection[0], $"the covers shelf stands at {covers.Node.Position}");
        Assert.Equal(onCovers, covers.totalItems);

        // The shop opens and the clock runs a little before the player quits.
        UseTheSign();
        Assert.True(MyHelper.IsShopOpen);
        for (int i = 0; i < 40; i++)
        {
            _p.Wait(0.5f);
            _watch.Look(_host!.SimulatedSeconds);
        }
        Assert.True(Day.timeCounter > DayManager.DayStartMinutes + 15f);
    }

    /// <summary>In placement: stands at a spot, looks the way the shelf should face, and places it once the preview shows free.</summary>
    private void PlaceAhead(Vector3 stand, Vector3 lookTowards, string placeButton)
    {
        var placer = SceneObject.FindFirst<ObjectPlacer>()!;
        Assert.True(placer._inPlacementMode, "not placing a shelf");
        _p.WalkTo(stand);
        _p.LookAt(lookTowards);
        _p.Frames(2);
        Assert.True(placer._validPreviewState, $"the preview at {placer._currentPlacementPosition} shows blocked");
        _p.Click(placeButton);
        Assert.False(placer._inPlacementMode);
    }

    // ---- after the restart ----

    /// <summary>Everything a player would find again after quitting: the store's goods and furniture, the money, the clock and the progress.</summary>
    private sealed record Snapshot(
        List<(int Id, ItemType Type, int Items, Vector3 Position)> Crates,
        List<(int Id, ItemType Type, int Items, int Standing, Vector3 Position, Quaternion Rotation)> Shelves,
        List<(int Id, ItemType Type)> Boxes,
        List<(string Product, string Tag, float Price)> Prices,
        (float Cash, string Label) Cash,
        (int Day, float Counter, int Hour, int Minute, string DayLabel, string TimeLabel, bool Running) Clock,
        (int Level, int Dealt, int ToDeal, string Label, float BarMax, bool TargetShown) Shop,
        (int Complete, int Step, bool PanelShown) Tutorial,
        (int Level, bool ProductUnlocked) Licence,
        (int Level, string Floor, float WallX) Section)
    {
        /// <summary>Items customers held (unpaid) per shelf id when the snapshot was taken.</summary>
        public Dictionary<int, int> Held { get; init; } = new();

        public int HeldBy(int shelfId) => Held.GetValueOrDefault(shelfId);

        public static Snapshot Take()
        {
            var held = new Dictionary<int, int>();
            foreach (var c in SceneObject.FindAll<Customer>())
                if (c._shelfInteractable is { } from)
                    held[from.shelfUniqueID] = held.GetValueOrDefault(from.shelfUniqueID) + c.customerItems.Count(i => i.IsAlive);
            var day = Day;
            var level = Level;
            var floor = SceneObject.FindFirst<StoreSectionManager>()!.sections.Single(f => f.ActiveSelf);
            return new Snapshot(
                SceneObject.FindAll<CrateInteractable>().Where(c => c.Object.ActiveInHierarchy).OrderBy(c => c.crateID)
                    .Select(c => (c.crateID, c._itemType, c.items.Count, c.Node.Position)).ToList(),
                SceneObject.FindAll<ShelfInteractable>().Where(s => s.Object.ActiveInHierarchy).OrderBy(s => s.shelfUniqueID)
                    .Select(s => (s.shelfUniqueID, s._itemType, s.totalItems, s.itemList.Count(i => i.IsAlive), s.Node.Position, s.Node.Rotation))
                    .ToList(),
                SceneObject.FindAll<ShelfBoxInteractable>().OrderBy(b => b.uniqueID).Select(b => (b.uniqueID, b._itemType)).ToList(),
                SceneObject.FindAll<PriceTagManager>().Where(t => t.Object.ActiveInHierarchy)
                    .Select(t => (t._item!.itemID, t._texts[0].Text, MyHelper.GetItemPrice(t._item.itemID)))
                    .Distinct().OrderBy(t => t.itemID).ToList(),
                (PrefKeys.Cash, SceneObject.FindFirst<UIManager>()!.text_cash!.Text),
                (day.day, day.timeCounter, day.minutes, day.seconds, day.text_day!.Text, day.text_time!.Text, day.startDayFlag),
                (level.shopLevel, level.customersDealt, level.customersToDeal, level.text_shopLvl!.Text, level._shopLvlSlider!.MaxValue,
                    level.panel_saleTarget!.ActiveSelf),
                (PrefKeys.IsTutorialComplete, PrefKeys.TutorialStep, World.FindWithName(TutorialBuilder.PanelName) != null),
                (DataHandler.licenseLevel, !World.FindAnyWithName(NewProduct + "Entry")!.GetComponent<StoreItem>()!.IsLocked),
                (DataHandler.sectionLevel, floor.Name, World.FindAnyWithName("Wall_Right")!.Node.Position.X)) { Held = held };
        }

        public void AssertSameAs(Snapshot saved)
        {
            Assert.Equal(saved.Crates.Select(c => (c.Id, c.Type, c.Items)), Crates.Select(c => (c.Id, c.Type, c.Items)));
            for (int i = 0; i < Crates.Count; i++)
                Assert.True(PlayerDriver.Flat(Crates[i].Position - saved.Crates[i].Position) < 0.1f,
                    $"crate {Crates[i].Id} lies at {Crates[i].Position}, it was left at {saved.Crates[i].Position}");
            // What customers held unpaid at the quit went back onto their shelves.
            Assert.Equal(saved.Shelves.Select(s => (s.Id, s.Type, s.Items + saved.HeldBy(s.Id), s.Standing + saved.HeldBy(s.Id))),
                Shelves.Select(s => (s.Id, s.Type, s.Items, s.Standing)));
            for (int i = 0; i < Shelves.Count; i++)
            {
                Assert.True(Vector3.Distance(Shelves[i].Position, saved.Shelves[i].Position) < 0.001f, $"shelf {Shelves[i].Id} moved");
                Assert.True(MathX.Angle(Shelves[i].Rotation, saved.Shelves[i].Rotation) < 0.05f, $"shelf {Shelves[i].Id} turned");
            }
            Assert.Equal(saved.Boxes, Boxes);
            Assert.Equal(saved.Prices, Prices);
            Assert.Equal(saved.Cash, Cash);
            // The clock comes back where it stood, but stopped: the shop opens again with the sign.
            Assert.True(saved.Clock.Running);
            Assert.Equal(saved.Clock with { Running = false }, Clock);
            Assert.Equal(saved.Shop, Shop);
            Assert.Equal(saved.Tutorial, Tutorial);
            Assert.Equal(saved.Licence, Licence);
            Assert.Equal(saved.Section, Section);
            Assert.False(MyHelper.IsShopOpen);
        }
    }

    /// <summary>What is owned is no longer on sale, what is not yet owned is, and the licensed product can still be ordered.</summary>
    private void CheckTheStoreWindowAfterTheRestart()
    {
        int crates = SceneObject.FindAll<CrateInteractable>().Count(c => c._itemType == NewProduct);
        BuyAtComputer(manage: () =>
        {
            _p.Click("ManageTab");
            _p.Click("LicensesTab");
            Assert.False(PlayerDriver.CanClick(ProgressionBuilder.LicenseBuyPrefix + 1));
            Assert.True(PlayerDriver.CanClick(ProgressionBuilder.LicenseBuyPrefix + 2));
            _p.Click("GrowthTab");
            Assert.False(PlayerDriver.CanClick(ProgressionBuilder.SectionBuyPrefix + 1));
            Assert.True(PlayerDriver.CanClick(ProgressionBuilder.SectionBuyPrefix + 2));
        }, cart: new[] { (NewProduct + "Entry", 1) });
        Assert.Equal(crates + 1, SceneObject.FindAll<CrateInteractable>().Count(c => c._itemType == NewProduct));
    }

    // ---- the books ----

    private static ShopLedger Books => SceneObject.FindFirst<ShopLedger>()!;
    private DayRecord? _firstDay;

    /// <summary>The books' page of the day against the day-end panel's figures and the shopkeeper's own notes.</summary>
    private void CheckTheBooksOfTheFirstDay()
    {
        var d = Books.Today;
        Assert.Equal(1, d.day);
        Assert.Equal((_ledger.Checkouts, PrefKeys.CheckoutsPerformed), (d.customersServed, d.customersServed));
        Assert.Equal((float)_ledger.Income, d.income, SumTolerance);
        Assert.Equal(PrefKeys.Income, d.income);
        Assert.Equal((float)_ledger.OtherCosts, d.otherCosts, 0.001f);
        Assert.Equal(PrefKeys.OtherCosts, d.otherCosts);
        Assert.Equal((float)_ledger.Profit, d.profit, _ledger.ProfitTolerance);
        Assert.Equal(PrefKeys.TotalProfit, d.profit);
        Assert.Equal((4000f, PrefKeys.Cash), (d.balanceOpen, d.balanceClose));
        Assert.Equal((float)_ledger.Balance, d.balanceClose, SumTolerance);
        // Day one bought crates only; every dollar that left is on the page.
        Assert.Equal((0f, 0f, 0f, 0f), (d.spentFurniture, d.spentLicences, d.spentSections, d.videoRewards));
        Assert.Equal(d.balanceOpen + d.income - d.otherCosts - d.spentStock, d.balanceClose, SumTolerance);
        Assert.True(d.spentStock >= Catalogue.Get(ItemType.Phone).CratePrice);
        // Per product: what the test handed over the counter, item for item.
        Assert.Equal(_sold.OrderBy(k => k.Key.ToString()).Select(k => (k.Key.ToString(), k.Value)),
            d.products.Where(p => p.sold > 0).OrderBy(p => p.itemID).Select(p => (p.itemID, p.sold)));
        Assert.Equal(d.income, d.products.Sum(p => p.income), SumTolerance);
        Assert.Equal(d.profit, d.products.Sum(p => p.profit), _ledger.ProfitTolerance);
        Assert.True(d.ended);
        Assert.Equal(d.LeftWithoutBuying, d.leftNoStandingPoint + d.leftShelfEmpty + d.leftQueueFull);

        // The panel's lines from the books: no day before to compare with, the best seller, who left.
        var panel = SceneObject.FindFirst<DayEndComparison>()!;
        Assert.Equal("", panel.text_incomeChange!.Text);
        var best = _sold.OrderByDescending(k => k.Value).First();
        Assert.StartsWith("Best seller: ", panel.text_bestSeller!.Text);
        Assert.Contains(" · " + best.Value + " sold · ", panel.text_bestSeller.Text);
        Assert.Equal(d.LeftWithoutBuying == 0 ? "Every customer bought something" : BooksReport.MissedCustomers(d, BooksBuilder.Products()),
            panel.text_missed!.Text);
        if (d.LeftWithoutBuying > 0) Assert.StartsWith(d.LeftWithoutBuying + " left: ", panel.text_missed.Text);
        _out.WriteLine($"day 1 books: {d.customersServed} served, {d.LeftWithoutBuying} left ({d.leftShelfEmpty} at an empty shelf, " +
                       $"{d.leftNoStandingPoint} without a place), stock {d.spentStock}");
        _firstDay = d;
    }

    /// <summary>After a day of stocking and selling: the Stock tab lists every shelf as it stands, and the crate just bought.</summary>
    private void CheckTheStockTab()
    {
        OpenTheStoreWindow();
        _p.Click(StockTabBuilder.StockTabName);
        Assert.NotNull(World.FindWithName(StockTabBuilder.StockSectionName));
        Assert.Null(World.FindWithName("StoreSection"));
        var tab = SceneObject.FindFirst<StockTab>()!;
        var shelves = SceneObject.FindAll<ShelfInteractable>();
        Assert.Equal(shelves.OrderBy(s => s.shelfUniqueID).Select(s => (s.shelfUniqueID, s.totalItems, s._stackPoints.Count)),
            tab.ShownShelves.OrderBy(s => s.ShelfId).Select(s => (s.ShelfId, s.Items, s.Capacity)));
        for (int i = 0; i < tab.ShownShelves.Count; i++)
        {
            var shown = tab.ShownShelves[i];
            Assert.Equal(shown.Items + " / " + shown.Capacity, tab.shelfRows[i].items!.Text);
            Assert.Equal(shown.Items == 0 ? "EMPTY" : shown.Items * 4 < shown.Capacity ? "LOW" : "OK", tab.shelfRows[i].status!.Text);
            Assert.StartsWith(UIManager.Money(MyHelper.GetItemPrice(shown.ItemId)), tab.shelfRows[i].price!.Text);
        }
        var waiting = SceneObject.FindAll<CrateInteractable>().Where(c => c.items.Count > 0 && !c.IsThrownAway).ToList();
        Assert.Equal(waiting.GroupBy(c => c._itemType.ToString()).OrderBy(g => g.Key).Select(g => (g.Key, g.Count(), g.Sum(c => c.items.Count))),
            tab.ShownCrates.OrderBy(c => c.ItemId).Select(c => (c.ItemId, c.Crates, c.Items)));
        Assert.Contains(tab.ShownCrates, c => c.ItemId == NewProduct.ToString() && c.Items == ProductSpec.ItemsPerCrate);
        _p.Click("StoreTab");
        Assert.Null(World.FindWithName(StockTabBuilder.StockSectionName));
        _p.Click(TutorialBuilder.CloseStoreButton);
    }

    /// <summary>Both days' pages came back from the file; the second day's purchases are all on it, and its panel compares with day one.</summary>
    private void CheckTheBooksAfterTheRestart()
    {
        var first = Books.Days.Single(d => d.day == 1);
        var saved = _firstDay!;
        Assert.Equal((saved.customersServed, saved.income, saved.otherCosts, saved.profit, saved.spentStock, saved.balanceClose),
            (first.customersServed, first.income, first.otherCosts, first.profit, first.spentStock, first.balanceClose));
        var second = Books.Today;
        var licence = Catalogue.Licenses[0];
        var section = Catalogue.Sections[0];
        var product = Catalogue.Get(NewProduct);
        Assert.Equal((2, first.balanceClose), (second.day, second.balanceOpen));
        Assert.Equal(((float)licence.Cost, (float)section.Cost, 2 * product.ShelfPrice, 2 * product.CratePrice),
            (second.spentLicences, second.spentSections, second.spentFurniture, second.spentStock));
        Assert.Equal(PrefKeys.Cash, second.balanceClose);

        // Closing time on day two: each figure beside its change against day one.
        var day = Day;
        day.timeCounter = DayManager.DayEndMinutes - 0.1f;
        day.startDayFlag = true;
        _p.WaitUntil(() => PlayerDriver.CanClick("EndDayButton"), 2f, "the end of the second day");
        _p.Click("EndDayButton");
        var panel = SceneObject.FindFirst<DayEndComparison>()!;
        var (served, servedSign) = BooksReport.Change(PrefKeys.CheckoutsPerformed, first.customersServed, money: false);
        Assert.Equal(served, panel.text_servedChange!.Text);
        Assert.Equal(servedSign < 0 ? panel.badColor : servedSign > 0 ? panel.goodColor : panel.sameColor, panel.text_servedChange.Color);
        // Nobody was served on day two: income fell by all of day one's.
        Assert.Equal(0f, PrefKeys.Income);
        Assert.Equal("\u25BC -$" + Math.Round((decimal)first.income, 2).ToString("0.00", CultureInfo.InvariantCulture), panel.text_incomeChange!.Text);
        Assert.Equal(panel.badColor, panel.text_incomeChange.Color);
        Assert.Equal(BooksReport.Change(PrefKeys.Cash, first.balanceClose, money: true).Text, panel.text_balanceChange!.Text);
        Assert.Equal(panel.badColor, panel.text_balanceChange.Color); // day two spent on the shop's growth
    }

    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
