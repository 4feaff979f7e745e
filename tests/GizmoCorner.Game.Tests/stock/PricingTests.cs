/*
 * Tests the pricing panel together with the price tags, the saved prices and the tutorial reports.
 * BuildPanel assembles the panel by hand and binds its controls, AddTag puts a tag for a product
 * into the scene, and Open interacts with the tag and steps a frame so that the panel shows that
 * product. From there the tests move the slider, press buttons or call the panel directly, then
 * compare the panel's texts, the tag labels, the MyHelper dictionaries and the save file. The
 * panel has to be built before a tag is opened, since the tag shows it through the UIManager.
 */
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>
/// Scenes and frames come from the GameTest base: NewScene supplies the scene, and time passes only
/// when a test steps Host.
/// </summary>
public class PricingTests : GameTest
{
    /// <summary>
    /// Compared by exact equality with the colour of the profit text, so the panel must use
    /// precisely these values.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Each call makes a separate product object, even for the same id. Tags that should share one
    /// product in memory must be given the same instance. With the default cost of 12.50 the market
    /// price is 12.50 * 1.4 = 17.50.
    /// </summary>
    private static ItemScriptable Product(string id = "Phone", float cost = 12.5f, float max = 40f) => new()
    {
        itemID = id,
        ItemName = id + " name",
        itemCost = cost,
        marketPrice = cost * 1.4f,
        sliderMaxValue = max,
        sprite_item = new Sprite(id, Color.White, IconShape.Phone),
    };

    /// <summary>
    /// The handles a test needs after BuildPanel: the scene to add tags to, the panel to read, and
    /// the controls to operate.
    /// </summary>
    private sealed class Fixture
    {
        public required Scene Scene;
        public required ItemPriceHandler Panel;
        public required Slider Slider;
        public required Button Increase;
        public required Button Decrease;
        public required Button Save;
        public required Button Close;
    }

    /// <summary>The pricing panel, hidden, shown by the heads-up display's channel, with its buttons bound as in the store.</summary>
    private Fixture BuildPanel()
    {
        var scene = NewScene();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectNode>().Stretch();

        var panelObj = new SceneObject("PricePanel", canvas.Node);
        panelObj.AddComponent<RectNode>();
        Label L(string name) => new SceneObject(name, panelObj.Node).AddComponent<Label>();
        Button B(string name) => new SceneObject(name, panelObj.Node).AddComponent<Button>();
        var slider = new SceneObject("Slider", panelObj.Node).AddComponent<Slider>();
        // The panel's references are filled in before it is attached below, so it has its labels
        // and slider from the moment it becomes a component.
        var panel = new ItemPriceHandler
        {
            image_item = new SceneObject("Picture", panelObj.Node).AddComponent<Image>(),
            text_itemName = L("Name"), text_itemCost = L("Cost"), text_profit = L("Profit"), text_price = L("Price"),
            _slider = slider, text_marketPrice = L("Market"),
        };
        panelObj.AddComponent(panel);
        // Setting Slider.Value in a test reaches the panel through this binding; without it the
        // price and profit texts would not follow the slider.
        slider.OnValueChanged += _ => panel.OnValueChanged();
        var inc = B("Increase");
        // Press starts the repeated price steps and release stops them, so these two buttons are
        // driven by OnPress and OnRelease, while Save and Close act on a complete click.
        inc.OnPress += () => panel.ToggleIncreasePrice(true);
        inc.OnRelease += () => panel.ToggleIncreasePrice(false);
        var dec = B("Decrease");
        dec.OnPress += () => panel.ToggleDecreasePrice(true);
        dec.OnRelease += () => panel.ToggleDecreasePrice(false);
        var save = B("Save");
        save.OnClick += panel.SaveValues;
        var close = B("Close");
        // Close just hides the panel and calls nothing on it, so whatever the slider held is not
        // committed.
        close.OnClick += () => panelObj.SetActive(false);
        // Hidden before the canvas joins the scene, so the panel first becomes active when a tag
        // opens it.
        panelObj.SetActive(false);

        var hud = new SceneObject("HUD");
        // The tag has no reference to the panel; this field is the link through which the panel
        // gets shown.
        hud.AddComponent(new UIManager { panel_shelfPrice = panelObj });
        scene.AddRoot(canvas);
        scene.AddRoot(hud);
        return new Fixture { Scene = scene, Panel = panel, Slider = slider, Increase = inc, Decrease = dec, Save = save, Close = close };
    }

    /// <summary>
    /// Adds a tag whose labels already carry the price when the method returns, as tests read them
    /// without stepping a frame. The product and the label array therefore have to be in place
    /// before AddRoot.
    /// </summary>
    private static PriceTagInteractable AddTag(Scene scene, ItemScriptable item, string name, int labels = 1)
    {
        var obj = new SceneObject(name) { Tag = "PriceTag" };
        var texts = new Label3D[labels];
        for (int i = 0; i < labels; i++) texts[i] = new SceneObject(name + " label " + i, obj.Node).AddComponent<Label3D>();
        var manager = obj.AddComponent(new PriceTagManager { _item = item, _texts = texts });
        var tag = obj.AddComponent(new PriceTagInteractable { _priceManager = manager });
        scene.AddRoot(obj);
        return tag;
    }

    private static string Label(PriceTagInteractable tag, int i = 0) => tag._priceManager!._texts[i].Text;

    /// <summary>
    /// The extra frame lets the panel and slider take over the product's figures before a test
    /// reads or changes them.
    /// </summary>
    private void Open(PriceTagInteractable tag)
    {
        tag.Interact();
        Host.StepFrames(1);
    }

    [Fact]
    public void A_product_never_priced_sells_at_cost_and_opens_at_zero_profit_in_green()
    {
        var f = BuildPanel();
        var item = Product();
        item.itemPrice = 99f; // whatever the asset held: without a saved price it is reset to its cost
        item.itemProfit = 5f;
        var tag = AddTag(f.Scene, item, "Tag", labels: 2);

        Assert.Equal("$12.50", Label(tag, 0));
        Assert.Equal("$12.50", Label(tag, 1));
        Assert.Equal(12.5f, MyHelper.PriceDictionary["Phone"]);
        // At start-up a product without a saved price gets an entry in the price dictionary but
        // none in the profit dictionary.
        Assert.False(MyHelper.ProfitDictionary.ContainsKey("Phone"));

        Open(tag);
        Assert.True(f.Panel.Object.ActiveSelf);
        // Opening a tag also makes its product the current one in MyHelper, as the same object and
        // not a copy.
        Assert.Same(item, MyHelper._itemScriptable);
        Assert.Equal("Phone name", f.Panel.text_itemName!.Text);
        Assert.Same(item.sprite_item, f.Panel.image_item!.Sprite);
        Assert.Equal("COST: $12.50", f.Panel.text_itemCost!.Text);
        Assert.Equal("MARKET PRICE: $17.50", f.Panel.text_marketPrice!.Text);
        Assert.Equal("PRICE: $12.50", f.Panel.text_price!.Text);
        Assert.Equal("PROFIT: $0.00", f.Panel.text_profit!.Text);
        Assert.Equal(Green, f.Panel.text_profit.Color);
        Assert.Equal(40f, f.Slider.MaxValue);
        Assert.Equal(12.5f, f.Slider.Value);
    }

    /// <summary>
    /// Cost is 12.50 in each row. Ten steps of 0.01 give 12.60. From 0.03, three steps reach 0 and
    /// the other three change nothing, leaving a profit of 0 - 12.50 = -12.50. In the last row the
    /// starting profit of 3 deliberately differs from 40 - 12.50 = 27.50, so a step at the limit
    /// that recomputed the profit would be noticed.
    /// </summary>
    public static TheoryData<string, float, float, bool, int, float, float, float> Steps => new()
    {
        // direction, start price, start profit, increase?, calls, price after, profit after, slider after
        { "ten steps up from 12.50", 12.5f, 0f, true, 10, 12.6f, 0.1f, 12.6f },
        { "down from 0.03 stops at exactly 0", 0.03f, -12.47f, false, 6, 0f, -12.5f, 0f },
        { "up at the maximum stays there, profit untouched", 40f, 3f, true, 3, 40f, 3f, 40f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_moves_the_price_by_one_cent_between_zero_and_the_slider_maximum(
        string _, float startPrice, float startProfit, bool up, int calls, float priceAfter, float profitAfter, float sliderAfter)
    {
        var f = BuildPanel();
        var item = Product();
        var tag = AddTag(f.Scene, item, "Tag");
        // Set after AddTag, whose start-up resets an unsaved price to cost, and before Open, which
        // copies the figures into the panel. In any other order the start values would be lost.
        item.itemPrice = startPrice;
        item.itemProfit = startProfit;
        Open(tag);

        for (int i = 0; i < calls; i++)
            if (up) f.Panel.IncreasePrice(); else f.Panel.DecreasePrice();
        Host.StepFrames(1);

        // Repeated float steps of 0.01 pick up small errors, so values are compared to four
        // decimals, which is still far finer than one cent.
        Assert.Equal(priceAfter, f.Panel.price, 4);
        Assert.Equal(profitAfter, f.Panel.profit, 4);
        Assert.Equal(sliderAfter, f.Slider.Value, 4);
        Assert.Equal("PRICE: $" + priceAfter.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), f.Panel.text_price!.Text);
    }

    [Fact]
    public void Holding_a_button_repeats_every_frame_until_it_is_released()
    {
        var f = BuildPanel();
        var tag = AddTag(f.Scene, Product(), "Tag");
        Open(tag);

        f.Increase.Press();
        Host.StepFrames(10);
        float held = f.Panel.price;
        // Ten steps give 12.60. The range from 12.585 to 12.615 also accepts nine or eleven steps,
        // so one frame more or less at the start of the hold does not matter.
        Assert.InRange(held, 12.5f + 0.085f, 12.5f + 0.115f); // one cent per frame at 60 frames a second
        f.Increase.Release(click: true);
        Host.StepFrames(10);
        // Exact equality is right here: after the release no further step may happen, so the float
        // must be unchanged.
        Assert.Equal(held, f.Panel.price);

        f.Decrease.Press();
        Host.StepFrames(5);
        f.Panel.Object.SetActive(false); // closed while held: the repeat must stop too
        Assert.False(f.Panel.IsInvoking());
    }

    /// <summary>
    /// Profit is price minus the cost of 12.50: 11 gives -1.50 and 20 gives 7.50. Exactly zero
    /// counts as green, and the minus sign stands after the dollar sign.
    /// </summary>
    public static TheoryData<float, string, bool> Profits => new()
    {
        { 11f, "PROFIT: $-1.50", true },
        { 12.5f, "PROFIT: $0.00", false },
        { 20f, "PROFIT: $7.50", false },
    };

    [Theory]
    [MemberData(nameof(Profits))]
    public void Dragging_the_slider_shows_the_profit_live_in_green_or_red(float dragTo, string shown, bool red)
    {
        var f = BuildPanel();
        var tag = AddTag(f.Scene, Product(), "Tag");
        Open(tag);
        // The slider opens at 12.50, which is also the value of the middle row. Going to 30 first,
        // a profit of 17.50, makes each row a real change of the slider.
        f.Slider.Value = 30f;
        Host.StepFrames(1);

        f.Slider.Value = dragTo;
        Host.StepFrames(1);

        Assert.Equal(shown, f.Panel.text_profit!.Text);
        Assert.Equal(red ? Red : Green, f.Panel.text_profit.Color);
        Assert.Equal(dragTo, f.Panel.currentSliderValue);
    }

    [Fact]
    public void Saving_updates_every_enabled_tag_of_the_product_and_only_those()
    {
        var f = BuildPanel();
        // The three phone tags share this one object, while the Nexpod tag has a product of its
        // own.
        var phone = Product();
        var a1 = AddTag(f.Scene, phone, "Phone A");
        var a2 = AddTag(f.Scene, phone, "Phone B");
        var asleep = AddTag(f.Scene, phone, "Phone C");
        var other = AddTag(f.Scene, Product("Nexpod", 30f, 90f), "Nexpod");
        // Disabled before the save, so this tag misses the notification and keeps its old text,
        // although the shared product behind it changes.
        asleep.Object.SetActive(false);

        Open(a1);
        f.Slider.Value = 15f;
        // No frame passes between moving the slider and saving, so the save has to pick up the new
        // value straight away: 15 - 12.50 = 2.50 profit.
        f.Save.SimulateClick();

        Assert.False(f.Panel.Object.ActiveSelf);
        Assert.Equal("$15.00", Label(a1));
        Assert.Equal("$15.00", Label(a2));
        Assert.Equal("$12.50", Label(asleep)); // it heard nothing while disabled
        Assert.Equal("$30.00", Label(other));
        Assert.Equal(15f, MyHelper.GetItemPrice("Phone"));
        Assert.Equal(2.5f, MyHelper.GetItemProfit("Phone"));
        Assert.Equal(30f, MyHelper.GetItemPrice("Nexpod"));
        // The saved record is the product itself, stored under its item id in the shelf price
        // file.
        Assert.Equal(15f, SaveFiles.Load<ItemScriptable>("Phone", FilePathContainer.GetSavePathForShelfPrices()).itemPrice);

        // Shown again, it reads the saved price; opened at another tag, the panel has the saved figures.
        asleep.Object.SetActive(true);
        Assert.Equal("$15.00", Label(asleep));
        Open(a2);
        Assert.Equal("PRICE: $15.00", f.Panel.text_price!.Text);
        Assert.Equal("PROFIT: $2.50", f.Panel.text_profit!.Text);
    }

    [Fact]
    public void Closing_without_saving_commits_nothing()
    {
        var f = BuildPanel();
        var item = Product();
        var tag = AddTag(f.Scene, item, "Tag");
        Open(tag);
        f.Slider.Value = 30f;
        f.Close.SimulateClick();

        // The 30 from the slider lived in the panel alone: the product, the tag, the profit
        // dictionary and the disk are as they were before opening.
        Assert.Equal(12.5f, item.itemPrice);
        Assert.Equal("$12.50", Label(tag));
        Assert.False(MyHelper.ProfitDictionary.ContainsKey("Phone"));
        Assert.False(SaveFiles.FileExists(FilePathContainer.GetSavePathForShelfPrices()));
    }

    [Fact]
    public void After_a_restart_the_tag_and_the_panel_show_the_saved_price_and_profit_and_keep_the_picture()
    {
        var f = BuildPanel();
        var tag = AddTag(f.Scene, Product(), "Tag");
        Open(tag);
        f.Slider.Value = 11f;
        f.Save.SimulateClick();

        // A new run: the statics start over, the scene is built again from authored assets, the file stays.
        GameStatics.ResetForNewRun();
        var again = BuildPanel();
        // A new object without the 11 that was set before, so the price on the label below can
        // only have come from the file.
        var authored = Product();
        var reborn = AddTag(again.Scene, authored, "Tag again");
        var sibling = AddTag(again.Scene, authored, "Second tag");

        Assert.Equal("$11.00", Label(reborn));
        Assert.Equal(11f, MyHelper.GetItemPrice("Phone"));
        // 11 - 12.50 = -1.50. It is available before any panel is opened, which matters because a
        // sale may come first.
        Assert.Equal(-1.5f, MyHelper.GetItemProfit("Phone")); // what a sale books after the restart
        Open(reborn);
        Assert.Equal("PRICE: $11.00", again.Panel.text_price!.Text);
        Assert.Equal("PROFIT: $-1.50", again.Panel.text_profit!.Text);
        Assert.Equal(Red, again.Panel.text_profit.Color);
        // The picture belongs to the authored product, and loading the saved record over it must
        // not leave the sprite empty.
        Assert.NotNull(again.Panel.image_item!.Sprite);

        // Both tags loaded the saved record: a price saved at one is what the panel shows at the other.
        again.Slider.Value = 14f;
        again.Save.SimulateClick();
        // Both tags were given the same product object, so the sibling must show 14 - 12.50 = 1.50
        // as well; a tag that had switched to a loaded copy of its own would still show the old
        // price.
        Open(sibling);
        Assert.Equal("PRICE: $14.00", again.Panel.text_price!.Text);
        Assert.Equal("PROFIT: $1.50", again.Panel.text_profit!.Text);
    }

    /// <summary>
    /// Columns are the action, the tutorial step, the completed flag and whether a report is
    /// expected. The tag reports at step 8 and the save at step 9; one step earlier, or with the
    /// tutorial already completed, nothing is raised.
    /// </summary>
    public static TheoryData<string, int, int, bool> TutorialGates => new()
    {
        { "tag", 8, 0, true }, { "tag", 7, 0, false }, { "tag", 8, 1, false },
        { "save", 9, 0, true }, { "save", 8, 0, false },
    };

    [Theory]
    [MemberData(nameof(TutorialGates))]
    public void The_tag_and_the_save_report_their_tutorial_step_only_at_that_step(string action, int step, int complete, bool raised)
    {
        var f = BuildPanel();
        var tag = AddTag(f.Scene, Product(), "Tag");
        // Opening the panel is itself a tag interaction, so it is done before the step is set and
        // the counter subscribed; otherwise its report could be counted as the save's.
        if (action == "save") Open(tag);
        PrefKeys.TutorialStep = step;
        PrefKeys.IsTutorialComplete = complete;
        int reports = 0;
        TutorialManager.a_OnTutorialStepComplete += () => reports++;

        if (action == "tag") tag.Interact(); else f.Panel.SaveValues();

        Assert.Equal(raised ? 1 : 0, reports);
    }
}
