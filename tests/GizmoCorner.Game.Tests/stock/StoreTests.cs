/*
 * Tests the store window's cart, purchases, licence locks, tabs, bank figures and tutorial reports
 * on small hand-built windows. BuildStore makes a window with one card per entry, and its Fixture
 * hands back the store, labels, entries and add buttons by name. The constructor listens to the
 * static delivery, notice and cash events, so a test can check what a purchase announced without
 * any spawner present. Cash, licence level and tutorial step are shared static state, which tests
 * set before the action that reads them.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

public class StoreTests : GameTest
{
    /// <summary>
    /// Kept in the order the events arrive, so tests can compare the delivery order as well as the
    /// count.
    /// </summary>
    private readonly List<string> _delivered = new();
    private int _notices;
    private int _hudCashRefreshes;

    private sealed class Fixture
    {
        public required Scene Scene;
        public required StoreHandler Store;
        public required Label Total;
        public required Label Cash;
        public readonly Dictionary<string, StoreItem> Entries = new();
        public readonly Dictionary<string, Button> AddButtons = new();
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so the list and counters start empty each
    /// time. The handlers are attached before a test acts, so no event is missed.
    /// </summary>
    public StoreTests()
    {
        CrateSpawner.a_OnSpawnCrate += t => _delivered.Add("crate " + t);
        ShelfSpawner.a_OnSpawnShelfBox += t => _delivered.Add("shelf " + t);
        UIManager.a_OnOrderDelivered += () => _notices++;
        UIManager.a_OnUpdateCashOnScreen += () => _hudCashRefreshes++;
    }

    /// <summary>A window with one list; each entry's add button sits in its unlocked panel, as in the store.</summary>
    private Fixture BuildStore(params (string Name, InteractableType Kind, ItemType Type, float Price, int Licence)[] entries)
    {
        var scene = NewScene();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectNode>().Stretch();
        var window = new SceneObject("Store Window", canvas.Node);
        window.AddComponent<RectNode>().Stretch();
        var list = new SceneObject("Products", window.Node);
        list.AddComponent<RectNode>().Stretch();
        var total = new SceneObject("Total", window.Node).AddComponent<Label>();
        var cash = new SceneObject("Cash", window.Node).AddComponent<Label>();
        var store = window.AddComponent(new StoreHandler
        {
            panel_products = list, text_addToCartAmt = total, text_cash = cash, buyClip = new AudioClip("buy cash"),
        });
        var f = new Fixture { Scene = scene, Store = store, Total = total, Cash = cash };

        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var card = new SceneObject(e.Name, list.Node);
            // Cards are 100 high and 120 apart, leaving a gap of 20: the first starts at y = -20,
            // the second at -140. Real rectangles are needed because the licence test hit-tests
            // the add button.
            card.AddComponent<RectNode>().SetAnchored(new Vector2(0, 1), new Vector2(20, -20 - 120 * i), new Vector2(400, 100));
            var locked = new SceneObject(e.Name + " Locked", card.Node);
            locked.AddComponent<RectNode>().Stretch();
            var unlocked = new SceneObject(e.Name + " Unlocked", card.Node);
            unlocked.AddComponent<RectNode>().Stretch();
            var add = new SceneObject(e.Name + " Add", unlocked.Node);
            add.AddComponent<RectNode>().SetAnchored(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(80, 80));
            add.AddComponent<Image>();
            var item = card.AddComponent(new StoreItem
            {
                _interactableType = e.Kind, _type = e.Type, price = e.Price, requireLicenseLevel = e.Licence,
                text_amount = new SceneObject(e.Name + " Amount", unlocked.Node).AddComponent<Label>(),
                panel_locked = locked, panel_unlocked = unlocked,
            });
            var button = add.AddComponent<Button>();
            // The item is declared inside the loop, so each button's handler keeps its own entry.
            button.OnClick += () => store.AddItemToCart(item);
            f.Entries[e.Name] = item;
            f.AddButtons[e.Name] = button;
        }
        // The tree joins the scene only now, when the fields, children and handlers are all set.
        scene.AddRoot(canvas);
        return f;
    }

    /// <summary>
    /// The second price is a cent below a whole number, which shows that the total label rounds
    /// while the payment does not.
    /// </summary>
    private Fixture TwoProducts() => BuildStore(
        ("A", InteractableType.Crate, ItemType.Phone, 150f, 0),
        ("B", InteractableType.Crate, ItemType.Nexpod, 999.99f, 0));

    /// <summary>
    /// Counts by clip name, so it relies on the "click" clip that AudioManagerForClicks sets up.
    /// </summary>
    private static int Clicks() => AudioSystem.Played.Count(p => p.Clip == "click");

    [Fact]
    public void Buying_pays_the_total_and_delivers_every_unit_in_the_order_added()
    {
        AudioManagerForClicks();
        var f = TwoProducts();
        Assert.Equal("$4000.00", f.Cash.Text);

        for (int i = 0; i < 3; i++) f.AddButtons["A"].SimulateClick();
        f.AddButtons["B"].SimulateClick();
        // 3 × 150 + 999.99 = 1449.99, which the label shows in whole dollars.
        Assert.Equal("$1450", f.Total.Text);
        Assert.Equal("3", f.Entries["A"].text_amount!.Text);
        Assert.Equal(4, Clicks());

        f.Store.BuyItemsInCart();

        // The exact total is paid, not the rounded one on the label: 4000 - 1449.99 = 2550.01. Two
        // decimals are compared because the amounts are floats.
        Assert.Equal(2550.01f, PrefKeys.Cash, 2);
        Assert.Equal("$2550.01", f.Cash.Text);
        // A purchase resets the label to "$0.00", whereas a cart emptied by removing items shows
        // "$0".
        Assert.Equal("$0.00", f.Total.Text);
        Assert.Equal("0", f.Entries["A"].text_amount!.Text);
        Assert.Equal("0", f.Entries["B"].text_amount!.Text);
        Assert.Equal(0f, f.Store.totalCartPrice);
        Assert.Empty(f.Store._storeItems);
        Assert.Equal(new[] { "crate Phone", "crate Phone", "crate Phone", "crate Nexpod" }, _delivered);
        Assert.Equal(1, _notices);
        Assert.Equal(1, _hudCashRefreshes);
        Assert.Equal("buy cash", AudioSystem.Played[^1].Clip);
    }

    /// <summary>
    /// The text in each row only names the case in the test output. The rows sit on both sides of
    /// the limit: a total of 500 fails against 499.99 and passes against 500, and a total of 0
    /// passes with no cash at all.
    /// </summary>
    public static TheoryData<string, float, int, bool> Purchases => new()
    {
        // cash, units of a 500 entry, accepted?
        { "a cent short", 499.99f, 1, false },
        { "exactly enough", 500f, 1, true },
        { "an empty cart", 0f, 0, true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_total_above_the_cash_is_refused_and_one_equal_to_it_accepted(string _, float cash, int units, bool accepted)
    {
        PrefKeys.Cash = cash;
        var f = BuildStore(("Shelf", InteractableType.Shelf, ItemType.Phone, 500f, 0));
        for (int i = 0; i < units; i++) f.Store.AddItemToCart(f.Entries["Shelf"]);
        string totalBefore = f.Total.Text;

        f.Store.BuyItemsInCart();

        if (accepted)
        {
            Assert.Equal(cash - 500f * units, PrefKeys.Cash);
            Assert.Equal(units, _delivered.Count);
            Assert.All(_delivered, d => Assert.Equal("shelf Phone", d));
            Assert.Equal(1, _notices); // an empty cart still shows the notice
        }
        else
        {
            // A refusal must leave cash, cart, total and unit count untouched and announce
            // nothing. The literal "1" holds because the only refused row has one unit.
            Assert.Equal(cash, PrefKeys.Cash);
            Assert.Empty(_delivered);
            Assert.Equal(0, _notices);
            Assert.Equal(totalBefore, f.Total.Text);
            Assert.Equal(units, f.Store._storeItems.Count);
            Assert.Equal("1", f.Entries["Shelf"].text_amount!.Text);
        }
    }

    [Fact]
    public void Removing_takes_the_first_unit_of_the_entry_out_so_the_rest_keep_their_order()
    {
        var f = TwoProducts();
        var a = f.Entries["A"];
        var b = f.Entries["B"];
        f.Store.AddItemToCart(a);
        f.Store.AddItemToCart(b);
        f.Store.AddItemToCart(a);
        f.Store.RemoveItemFromCart(a);

        // From a, b, a the first a goes, leaving b, a; taking the last one instead would leave a,
        // b and change the delivery order.
        Assert.Equal(new[] { b, a }, f.Store._storeItems);
        // 999.99 + 150 = 1149.99, shown rounded.
        Assert.Equal("$1150", f.Total.Text);
        f.Store.BuyItemsInCart();
        Assert.Equal(new[] { "crate Nexpod", "crate Phone" }, _delivered);
    }

    [Fact]
    public void Removing_from_an_empty_entry_does_nothing_and_an_emptied_cart_totals_exactly_zero()
    {
        AudioManagerForClicks();
        var f = BuildStore(("Cheap", InteractableType.Crate, ItemType.Phone, 0.1f, 0), ("Odd", InteractableType.Crate, ItemType.Nexpod, 0.7f, 0));
        // With no units in the cart the removal must stay silent and must not push the count below
        // zero.
        f.Store.RemoveItemFromCart(f.Entries["Cheap"]);
        Assert.Equal(0, Clicks());
        Assert.Equal(0, f.Entries["Cheap"].itemAmt);

        // Float sums that would not cancel if added and subtracted in turn.
        for (int i = 0; i < 7; i++) f.Store.AddItemToCart(f.Entries["Cheap"]);
        for (int i = 0; i < 3; i++) f.Store.AddItemToCart(f.Entries["Odd"]);
        for (int i = 0; i < 7; i++) f.Store.RemoveItemFromCart(f.Entries["Cheap"]);
        for (int i = 0; i < 3; i++) f.Store.RemoveItemFromCart(f.Entries["Odd"]);

        Assert.Equal(0f, f.Store.totalCartPrice);
        Assert.Equal("$0", f.Total.Text);
        // With no cash, even a tiny positive remainder in the total would be refused, so the
        // notice below proves that the total is truly zero.
        PrefKeys.Cash = 0f;
        f.Store.BuyItemsInCart();
        Assert.Equal(0f, PrefKeys.Cash);
        Assert.Equal(1, _notices);
    }

    /// <summary>
    /// Columns are the licence held, the licence required and whether the entry is locked. Equal
    /// levels unlock: 2 against 2 is open, 1 against 2 is not.
    /// </summary>
    public static TheoryData<int, int, bool> Licences => new()
    {
        { 1, 2, true }, { 2, 2, false }, { 3, 2, false }, { 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Licences))]
    public void An_entry_above_the_licence_is_locked_and_its_add_control_cannot_be_reached(int licence, int required, bool locked)
    {
        // Set before the window is built, because an entry reads the level when it is shown.
        DataHandler.licenseLevel = licence;
        var f = BuildStore(("Tablet", InteractableType.Crate, ItemType.Nixxpad, 1800f, required));
        var entry = f.Entries["Tablet"];
        var add = f.AddButtons["Tablet"];
        Host.StepFrames(1);

        Assert.Equal(locked, entry.panel_locked!.ActiveSelf);
        Assert.Equal(!locked, entry.panel_unlocked!.ActiveSelf);
        // The rectangle and the hit test must use the same screen size, or the centre would point
        // somewhere else.
        var centre = add.GetComponent<RectNode>()!.GetScreenRect(1920, 1080).Center;
        var hit = UiSystem.HitTest(centre, 1920, 1080);
        if (locked)
        {
            // The locked entry is tried three ways: the hit test misses the button, a click by
            // name throws, and even a click simulated on the button itself adds nothing to the
            // cart.
            Assert.NotSame(add.Object, hit);
            Assert.Throws<InvalidOperationException>(() => Host.Click("Tablet Add"));
            add.SimulateClick();
            Assert.Empty(f.Store._storeItems);
        }
        else
        {
            Assert.Same(add.Object, hit);
            Host.Click("Tablet Add");
            Assert.Single(f.Store._storeItems);
        }
    }

    [Fact]
    public void A_licence_bought_while_the_list_is_shown_unlocks_the_entry_the_next_time_it_is_shown()
    {
        var f = BuildStore(("Tablet", InteractableType.Crate, ItemType.Nixxpad, 1800f, 1));
        var entry = f.Entries["Tablet"];
        Assert.True(entry.panel_locked!.ActiveSelf);

        // Saving a new level does not refresh an entry already on screen, so it stays locked for
        // now.
        DataHandler.SaveLicenseLevelToJSON(1);
        Assert.True(entry.panel_locked.ActiveSelf);

        // Hiding and showing the list makes the entry compare its requirement with the licence
        // again.
        f.Store.panel_products!.SetActive(false);
        f.Store.panel_products.SetActive(true);
        Assert.False(entry.panel_locked.ActiveSelf);
        Assert.True(entry.panel_unlocked!.ActiveSelf);
    }

    [Fact]
    public void The_cart_survives_closing_and_reopening_and_the_cash_is_read_again_on_opening()
    {
        var f = TwoProducts();
        f.Store.AddItemToCart(f.Entries["B"]);
        var window = f.Store.Object;
        window.SetActive(false);
        // Changed while the window is closed, so the new text can only come from reopening it.
        PrefKeys.Cash = 1234.5f;
        window.SetActive(true);

        Assert.Equal("$1234.50", f.Cash.Text);
        Assert.Equal("$1000", f.Total.Text);
        Assert.Single(f.Store._storeItems);
    }

    [Fact]
    public void Tabs_show_only_their_own_section_or_list()
    {
        // This store is attached to no object; the tab methods need only the panel fields. All
        // seven panels start active.
        var store = new StoreHandler
        {
            panel_store = new SceneObject("Store"), panel_manage = new SceneObject("Manage"), panel_bank = new SceneObject("Bank"),
            panel_products = new SceneObject("Products"), panel_furniture = new SceneObject("Furniture"),
            panel_licenses = new SceneObject("Licences"), panel_growth = new SceneObject("Growth"),
        };
        // Names come out in this fixed order whichever tab was clicked last, so plain strings can
        // be compared.
        string Shown() => string.Join(",", new[] { store.panel_store, store.panel_manage, store.panel_bank, store.panel_products,
            store.panel_furniture, store.panel_licenses, store.panel_growth }.Where(p => p!.ActiveSelf).Select(p => p!.Name));

        // The panels form three independent groups: store, manage and bank; products and
        // furniture; licences and growth. A click hides only the others in its own group, so after
        // Bank the four lists all remain.
        store.BankButtonClick();
        Assert.Equal("Bank,Products,Furniture,Licences,Growth", Shown());
        store.ManageButtonClick();
        store.GrowthButtonClick();
        Assert.Equal("Manage,Products,Furniture,Growth", Shown());
        store.StoreButtonClick();
        store.FurnitureButtonClick();
        Assert.Equal("Store,Furniture,Growth", Shown());
        store.LicenseButtonClick();
        store.ProductButtonClick();
        Assert.Equal("Store,Products,Licences", Shown());
    }

    [Fact]
    public void The_bank_section_reads_the_days_figures_each_time_it_is_shown()
    {
        var bank = new SceneObject("Bank");
        Label L(string n) => new SceneObject(n, bank.Node).AddComponent<Label>();
        var panel = bank.AddComponent(new StoreBankPanel
        {
            text_balance = L("Balance"), text_income = L("Income"), text_otherCosts = L("Other"),
            text_totalProfit = L("Profit"), text_checkouts = L("Checkouts"),
        });
        // Joining the scene counts as the first showing, which fills the labels with the starting
        // figures.
        NewScene().AddRoot(bank);
        Assert.Equal("$4000.00", panel.text_balance!.Text);
        Assert.Equal("0", panel.text_checkouts!.Text);

        // The figures change while the section is hidden, so the new texts prove that showing it
        // again reads them afresh.
        bank.SetActive(false);
        PrefKeys.Cash = 4321.5f;
        PrefKeys.Income = 321.5f;
        PrefKeys.OtherCosts = 2.25f;
        PrefKeys.TotalProfit = 95f;
        PrefKeys.CheckoutsPerformed = 7;
        bank.SetActive(true);

        Assert.Equal(new[] { "$4321.50", "$321.50", "$2.25", "$95.00", "7" },
            new[] { panel.text_balance.Text, panel.text_income!.Text, panel.text_otherCosts!.Text, panel.text_totalProfit!.Text, panel.text_checkouts.Text });
    }

    /// <summary>
    /// Columns are the action, the tutorial step, the completed flag and whether a report is
    /// expected. Opening the computer, adding, buying and closing belong to steps 0, 1, 2 and 3,
    /// and a completed tutorial silences the report even at the matching step.
    /// </summary>
    public static TheoryData<string, int, int, bool> TutorialGates => new()
    {
        { "computer", 0, 0, true }, { "computer", 0, 1, false }, { "computer", 1, 0, false },
        { "add", 1, 0, true }, { "add", 2, 0, false },
        { "buy", 2, 0, true }, { "buy", 3, 0, false },
        { "close", 3, 0, true }, { "close", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(TutorialGates))]
    public void Each_store_step_reports_to_the_tutorial_only_at_its_own_step(string action, int step, int complete, bool raised)
    {
        var f = TwoProducts();
        var computer = f.Scene.Create("Computer").AddComponent<OrderComputerInteractable>();
        bool opened = false;
        UIManager.a_OnToggleStorePanel += v => opened = v;
        PrefKeys.TutorialStep = step;
        PrefKeys.IsTutorialComplete = complete;
        // Counting starts after the setup, so only the action under test can add to it.
        int reports = 0;
        TutorialManager.a_OnTutorialStepComplete += () => reports++;

        switch (action)
        {
            // The window must open in each computer row, including those without a report: the
            // gate holds back the report, not the action.
            case "computer": computer.Interact(); Assert.True(opened); break;
            case "add": f.Store.AddItemToCart(f.Entries["A"]); break;
            // The cart is empty here, and an empty purchase is still accepted, so it completes the
            // buying step.
            case "buy": f.Store.BuyItemsInCart(); break;
            case "close": f.Store.CloseStoreWindow(); break;
        }
        Assert.Equal(raised ? 1 : 0, reports);
    }

    /// <summary>
    /// Must be called before the clicks a test wants to count. The manager sits in a scene of its
    /// own, apart from the store's.
    /// </summary>
    private void AudioManagerForClicks()
    {
        var obj = new SceneObject("Audio");
        var source = obj.AddComponent<AudioSource>();
        obj.AddComponent(new AudioManager { _audioSource = source, _buttonClick = new AudioClip("click") });
        NewScene("Audio").AddRoot(obj);
    }
}
