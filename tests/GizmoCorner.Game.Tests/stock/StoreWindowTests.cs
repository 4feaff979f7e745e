/*
 * Checks the store window, the pricing panel and the shelf price tags by building them on a fresh
 * scene and reading back what a player would see. Tests call Build, reach StoreHandler through the
 * UI manager's store panel, then drive the UI with Host.Click on object names or Interact on world
 * objects. Labels, active flags and screen rectangles are then compared with Catalogue. Saved
 * state such as PrefKeys and the licence level is set in the middle of a test, so its place among
 * the clicks matters. The last test needs no scene and checks the catalogue's arithmetic alone.
 */
using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>The authored store window, pricing panel and tags, built on just the objects they need.</summary>
public class StoreWindowTests : GameTest
{
    /// <summary>
    /// The canvas, panel layer and UI manager are put on the context before
    /// StoreWindowBuilder.Build receives it. The hook runs between the two, so whatever a test adds
    /// there, such as a shelf spawner, is already present when the builder works.
    /// </summary>
    private GameplayContext Build(Action<GameplayContext>? before = null)
    {
        var scene = NewScene("Store build");
        var ctx = new GameplayContext(scene) { Environment = scene.Create("Environment") };
        ctx.Canvas = UiKit.Canvas(scene, "HUD Canvas", 10);
        ctx.PanelLayer = UiKit.Layer(ctx.Canvas, "PanelLayer");
        ctx.UiManager = ctx.Canvas.AddComponent<UIManager>();
        before?.Invoke(ctx);
        StoreWindowBuilder.Build(ctx);
        Host.StepFrames(1);
        return ctx;
    }

    private static StoreHandler Store(GameplayContext ctx) => ctx.UiManager.panel_storeHandler!.GetComponent<StoreHandler>()!;

    private static List<StoreItem> Entries(SceneObject list)
    {
        // Looks at direct children only and skips those without a StoreItem. Child order is kept,
        // and the tests rely on it to match entries to catalogue positions.
        var items = new List<StoreItem>();
        foreach (var child in list.Node.Children)
            if (child.Object.GetComponent<StoreItem>() is { } item) items.Add(item);
        return items;
    }

    /// <summary>The text of a label found by name under <paramref name="root"/>; "Tile/Value" steps down by name.</summary>
    private static string Text(SceneObject root, string path)
    {
        var node = root.Node;
        // Each name is searched for beneath the node found before it, so "IncomeTile/Value" reads
        // the Value inside IncomeTile and not the one in CheckoutsTile. A name that is not found
        // ends the test with a null reference.
        foreach (var name in path.Split('/')) node = node.FindDeep(name)!;
        return node.Object.GetComponent<Label>()!.Text;
    }

    [Fact]
    public void The_lists_offer_every_product_as_a_crate_and_a_shelf_at_the_catalogues_prices()
    {
        var store = Store(Build());
        var crates = Entries(store.panel_products!);
        var shelves = Entries(store.panel_furniture!);

        // Comparing whole sequences fixes both count and order, which lets the loop below pair
        // crates[i] and shelves[i] with Catalogue.Products[i].
        Assert.Equal(Catalogue.Products.Select(p => p.Type), crates.Select(e => e._type));
        Assert.Equal(Catalogue.Products.Select(p => p.Type), shelves.Select(e => e._type));
        Assert.All(crates, e => Assert.Equal(InteractableType.Crate, e._interactableType));
        Assert.All(shelves, e => Assert.Equal(InteractableType.Shelf, e._interactableType));
        for (int i = 0; i < crates.Count; i++)
        {
            var p = Catalogue.Products[i];
            // A crate entry is priced for its full contents, a shelf entry as one piece. The
            // product is a float calculation, so it is compared to three decimals.
            Assert.Equal(p.ItemCost * ProductSpec.ItemsPerCrate, crates[i].price, 3);
            Assert.Equal(p.ShelfPrice, shelves[i].price);
            Assert.Equal(p.LicenseLevel, crates[i].requireLicenseLevel);
        }
        Assert.Equal("$540", Text(crates[0].Object, "Price"));
        Assert.Equal("Phone", Text(crates[0].Object, "Name"));
    }

    [Fact]
    public void All_sixteen_entries_fit_the_window_without_overlapping_at_1280_by_720()
    {
        var ctx = Build();
        var store = Store(ctx);
        ctx.UiManager.ToggleStorePanel(true);
        var window = ctx.UiManager.panel_storeHandler!.Node.Find("Window")!.Object.GetComponent<RectNode>()!.GetScreenRect(1280, 720);
        Assert.True(window.X >= 0 && window.Y >= 0 && window.Right <= 1280 && window.Bottom <= 720, $"window {window}");

        foreach (var list in new[] { store.panel_products!, store.panel_furniture! })
        {
            // The list has to be shown before it is measured, as the tabs are not clicked here.
            // The first list stays active during the second pass, which does no harm because
            // overlaps are checked within one list only.
            list.SetActive(true);
            var rects = Entries(list).Select(e => e.GetComponent<RectNode>()!.GetScreenRect(1280, 720)).ToList();
            // Rows must end above the cart bar, not merely inside the window. Y grows downwards,
            // so the bar's top edge is the lower limit.
            var footer = store.panel_store!.Node.Find("CartBar")!.Object.GetComponent<RectNode>()!.GetScreenRect(1280, 720);
            Assert.Equal(16, rects.Count);
            for (int i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                Assert.True(r.X >= window.X && r.Right <= window.Right && r.Y >= window.Y && r.Bottom <= footer.Y, $"entry {i} at {r}");
                Assert.True(r.Height >= 40f, "rows stay big enough to read and tap");
                // Starting at i + 1 tests each pair once. The comparisons are strict, so rows that
                // share an edge do not count as overlapping.
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(r.X < rects[j].Right && rects[j].X < r.Right && r.Y < rects[j].Bottom && rects[j].Y < r.Bottom,
                        $"entries {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void At_the_starting_licence_only_the_starter_products_can_be_added()
    {
        var ctx = Build();
        ctx.UiManager.ToggleStorePanel(true);
        var store = Store(ctx);

        foreach (var entry in Entries(store.panel_products!))
        {
            // The test runs at licence level 0, so any higher requirement means locked. The button
            // is found by suffixing the entry's name: PhoneEntry gives PhoneEntryAdd.
            bool locked = entry.requireLicenseLevel > 0;
            Assert.Equal(locked, entry.panel_locked!.ActiveInHierarchy);
            var add = World.FindAnyWithName(entry.Name + "Add")!.GetComponent<Button>()!;
            Assert.Equal(!locked, add.IsInteractable);
        }

        Host.Click("PhoneEntryAdd");
        Host.Click("PhoneEntryAdd");
        Host.Click("Smartphone_CoversEntryAdd");
        Assert.Throws<InvalidOperationException>(() => Host.Click("NexpodEntryAdd"));
        // Two phone crates at $540 make $1080, and the covers crate brings the remaining $72. The
        // total is read after the refused click, which shows that the locked product added
        // nothing.
        Assert.Equal("$1152", store.text_addToCartAmt!.Text);
        Assert.Equal("2", Text(World.FindAnyWithName("PhoneEntry")!, "Amount"));

        // The licence bought while the window is open shows the next time the list is shown.
        DataHandler.SaveLicenseLevelToJSON(1);
        Host.Click("FurnitureTab");
        Host.Click("ProductsTab");
        Host.Click("NexpodEntryAdd");
        // Two phones, one covers and one Nexpod: the cart holds one element per added crate, so
        // repeats are not merged.
        Assert.Equal(4, store._storeItems.Count);
    }

    [Fact]
    public void The_computer_opens_the_window_and_the_close_button_hides_it_and_reports_to_the_tutorial()
    {
        var ctx = Build();
        var computer = ctx.Environment.Node.Find("OrderComputer")!.Object;
        Assert.Equal("Interactable", computer.Tag);
        Assert.Equal(GameplayContext.InteractableLayer, computer.Layer);
        Assert.Equal("ORDER", computer.Node.Find("ScreenTitle")!.Object.GetComponent<Label3D>()!.Text);

        computer.GetComponent<OrderComputerInteractable>()!.Interact();
        var window = ctx.UiManager.panel_storeHandler!;
        Assert.True(window.ActiveSelf);
        Assert.Equal("$4000.00", ctx.UiManager.text_storeCash!.Text);

        PrefKeys.TutorialStep = 3;
        // The counter is attached after the window has opened, so a report raised by opening it
        // would not be counted towards the one expected from closing.
        int reports = 0;
        TutorialManager.a_OnTutorialStepComplete += () => reports++;
        Host.Click("StoreCloseButton");
        Assert.False(window.ActiveSelf);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void The_tabs_switch_sections_and_the_bank_shows_todays_figures()
    {
        var ctx = Build();
        ctx.UiManager.ToggleStorePanel(true);
        var store = Store(ctx);
        // These figures are written when the window is already built and open, so the bank can
        // pass only by reading them when its tab is clicked.
        PrefKeys.Income = 812.4f;
        PrefKeys.CheckoutsPerformed = 9;

        Host.Click("BankTab");
        Assert.True(store.panel_bank!.ActiveSelf);
        Assert.False(store.panel_store!.ActiveSelf);
        Assert.Equal("$812.40", Text(store.panel_bank, "IncomeTile/Value"));
        Assert.Equal("9", Text(store.panel_bank, "CheckoutsTile/Value"));

        Host.Click("ManageTab");
        Host.Click("GrowthTab");
        // ActiveInHierarchy also requires the parents to be shown, whereas ActiveSelf below reads
        // the licence panel's own flag, so a hidden parent cannot make that check pass.
        Assert.True(store.panel_growth!.ActiveInHierarchy);
        Assert.False(store.panel_licenses!.ActiveSelf);
    }

    [Fact]
    public void Every_shelf_template_gets_a_tag_for_its_product_and_the_tag_opens_the_pricing_panel()
    {
        SceneObject template = null!;
        var ctx = Build(c =>
        {
            // The template gets only an empty mount, no tag. The tag found on the spawned copy
            // must therefore have been put on the template by the builder, through the spawner's
            // shelf list.
            template = new SceneObject("Shelf");
            var body = new SceneObject("Body", template.Node);
            body.AddComponent(new ShelfInteractable { _itemType = ItemType.Headphones_Cat, _root = template });
            new SceneObject(StoreWindowBuilder.PriceTagMountName, template.Node);
            var spawner = c.Scene.Create("ShelfSpawner");
            spawner.SetActive(false);
            c.ShelfSpawner = spawner.AddComponent(new ShelfSpawner
            {
                shelfs = new[] { new ShelfPrefabs { _shelfType = ItemType.Headphones_Cat, shelfPrefab = template } },
            });
        });

        var shelf = ctx.Scene.Spawn(template, new Vector3(0, 0, 2), Quaternion.Identity);
        var tag = shelf.Node.FindDeep(StoreWindowBuilder.PriceTagName)!.Object;
        Assert.Equal("PriceTag", tag.Tag);
        Assert.Equal("$12.00", tag.Node.Find("PriceLabel")!.Object.GetComponent<Label3D>()!.Text);

        tag.GetComponent<PriceTagInteractable>()!.Interact();
        Host.StepFrames(1);
        var panel = ctx.UiManager.panel_shelfPrice!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Cat Ear Headphones", Text(panel, "ItemName"));
        Assert.Equal("MARKET PRICE: $17.00", Text(panel, "MarketPrice"));

        Host.Click("PriceSaveButton");
        Assert.False(panel.ActiveSelf);
        // The slider was not moved, so saving stores the $12 already on the tag, under the item
        // type's name as text.
        Assert.Equal(12f, MyHelper.GetItemPrice("Headphones_Cat"));
    }

    [Fact]
    public void The_starting_cash_fills_the_first_shelves_and_selling_them_near_market_pays_back_more_than_it_cost()
    {
        float spent = 0f, takings = 0f;
        foreach (var type in Catalogue.StartingShelves)
        {
            var p = Catalogue.Get(type);
            int capacity = ShelfTemplate.PerBoard(p.Look) * ShelfTemplate.BoardHeights.Length;
            // Rounds up to whole crates: if a crate held 8, a shelf for 20 would need (20 + 7) / 8
            // = 3.
            int crates = (capacity + ProductSpec.ItemsPerCrate - 1) / ProductSpec.ItemsPerCrate;
            spent += crates * p.CratePrice;
            // Counts only what fits on the shelf, while spent covers full crates, so leftovers in
            // the last crate make the comparison stricter.
            takings += capacity * p.MarketPrice * 0.95f; // a little under market
            Assert.Equal(0, p.LicenseLevel);
        }
        Assert.True(spent <= Catalogue.StartingCash * 0.6f, $"full starting shelves cost {spent}");
        Assert.True(takings > spent, $"selling {takings} against {spent} spent");
        foreach (var p in Catalogue.Products)
        {
            // For an item costing $10, the market price must be above $12.50 and at most $20; at
            // $20 the slider must reach at least $30.
            Assert.True(p.MarketPrice > p.ItemCost * 1.25f && p.MarketPrice <= p.ItemCost * 2f, $"{p.Type}: margin at market");
            Assert.True(p.SliderMax >= p.MarketPrice * 1.5f, $"{p.Type}: the slider reaches well past market");
        }
    }
}
