using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// Buying and pricing: the order computer at the back of the store, its store window (an ordering app with
/// Store, Manage and Bank sections), the pricing panel, and a price tag on the front of every shelf.
/// Runs after the stock builder, whose shelf templates get their tags here.
/// </summary>
public static class StoreWindowBuilder
{
    public const string StoreWindowName = "StoreWindow";
    public const string PricePanelName = "PricePanel";
    public const string PriceTagName = "PriceTag";
    public const string PriceTagMountName = ShelfTemplate.PriceTagMountName;

    // The window's frame, in reference pixels.
    private const float WindowWidth = 1640f, WindowHeight = 940f;
    private const float TopBarHeight = 90f, SidebarWidth = 230f;
    private const float ContentWidth = WindowWidth - SidebarWidth, ContentHeight = WindowHeight - TopBarHeight;
    private const float TabBarHeight = 100f, FooterHeight = 120f, ListInset = 24f;
    private const float ListWidth = ContentWidth - 2 * ListInset;
    /// <summary>Two columns of eight rows hold the whole catalogue on one page.</summary>
    private const int Columns = 2, RowsPerColumn = 8;
    private const float RowHeight = 70f, RowGap = 8f, ColumnGap = 18f;
    private const float RowWidth = (ListWidth - ColumnGap) / Columns;

    // The ordering app's own light theme, so it reads as a screen and not as the heads-up display.
    private static readonly Color AppBg = Color.Hex("#eef2f7");
    private static readonly Color RowBg = Color.White;
    private static readonly Color TabIdle = Color.Hex("#dfe5ee");
    private static readonly Color SidebarTabColor = Color.Hex("#26324a");
    private static readonly Color Highlight = new(1f, 1f, 1f, 0.10f);
    private static readonly Color PictureTile = Color.Hex("#1f2a3d");
    private static readonly Color LockChip = Color.Hex("#fff1d6");
    private static readonly Color LockText = Color.Hex("#a86a00");
    private static readonly Color Muted = Color.Hex("#5d6b82");
    private static readonly Color PanelOpaque = UiStyle.PanelBg with { A = 1f };

    public static void Build(GameplayContext ctx)
    {
        var assets = BuildProductAssets();
        BuildOrderComputer(ctx);
        BuildPricingPanel(ctx);
        BuildStoreWindow(ctx);
        AddPriceTags(ctx, assets);
    }

    // ---- products ----

    /// <summary>One product asset per product for this scene: every price tag of a product shares it.</summary>
    private static Dictionary<ItemType, ItemScriptable> BuildProductAssets()
    {
        var assets = new Dictionary<ItemType, ItemScriptable>();
        foreach (var p in Catalogue.Products)
        {
            assets[p.Type] = new ItemScriptable
            {
                itemID = p.ItemId,
                sprite_item = ProductIcons.For(p.Type),
                ItemName = p.ItemName,
                itemCost = p.ItemCost,
                itemPrice = p.ItemCost,
                marketPrice = p.MarketPrice,
                sliderMinValue = 0f,
                sliderMaxValue = p.SliderMax,
            };
        }
        return assets;
    }

    // ---- the order computer ----

    private static void BuildOrderComputer(GameplayContext ctx)
    {
        var root = new SceneObject("OrderComputer", ctx.Environment.Node)
        {
            Tag = "Interactable",
            Layer = GameplayContext.InteractableLayer,
        };
        root.Node.LocalPosition = StoreLayout.OrderComputer;
        root.Node.LocalRotation = MathX.Euler(0f, 180f, 0f); // the screen faces into the store

        var wood = new Material(Color.Hex("#c8915a"), "Desk");
        var metal = new Material(Color.Hex("#3a4150"), "Desk legs");
        var casing = new Material(Color.Hex("#1d2230"), "Monitor");
        var screen = new Material(Color.Hex("#2f9bff"), "Screen") { Unlit = true, Emission = 1f };
        var keys = new Material(Color.Hex("#e8ebf0"), "Keyboard");

        Part(root, "DeskTop", new Vector3(0f, 0.75f, 0f), new Vector3(1.4f, 0.06f, 0.7f), wood);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.64f : 0.64f, z = i < 2 ? -0.29f : 0.29f;
            Part(root, "Leg" + i, new Vector3(x, 0.36f, z), new Vector3(0.06f, 0.72f, 0.06f), metal);
        }
        Part(root, "Stand", new Vector3(0f, 0.88f, -0.16f), new Vector3(0.08f, 0.2f, 0.06f), casing);
        Part(root, "MonitorCase", new Vector3(0f, 1.18f, -0.16f), new Vector3(0.78f, 0.48f, 0.05f), casing);
        Part(root, "Screen", new Vector3(0f, 1.18f, -0.132f), new Vector3(0.72f, 0.42f, 0.01f), screen);
        Part(root, "Keyboard", new Vector3(0f, 0.79f, 0.12f), new Vector3(0.46f, 0.02f, 0.15f), keys);
        Part(root, "Mouse", new Vector3(0.34f, 0.79f, 0.12f), new Vector3(0.06f, 0.025f, 0.09f), keys);

        // The screen reads from the desk's front, like every fixed label.
        ScreenText(root, "ScreenTitle", "ORDER", new Vector3(0f, 1.22f, -0.125f), 0.13f, Color.White);
        ScreenText(root, "ScreenSubtitle", "stock & shelves", new Vector3(0f, 1.09f, -0.125f), 0.045f, Color.Hex("#d8ecff"));

        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.4f, 1.45f, 0.75f);
        collider.Center = new Vector3(0f, 0.72f, 0f);
        var outline = root.AddComponent<OutlineEffect>();
        root.AddComponent(new InteractableOutline { itemOutline = outline });
        root.AddComponent(new OrderComputerInteractable { _clip = new AudioClip("computer beep", 0.12f) });

        // Customers walk round the desk; a little inside the usable box so the view ray meets the computer first.
        var obstacle = new SceneObject("DeskObstacle", root.Node) { Layer = GameplayContext.ObstacleLayer };
        obstacle.Node.LocalPosition = new Vector3(0f, 0.45f, 0f);
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 0.9f, 0.6f);
    }

    private static void Part(SceneObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var part = new SceneObject(name, parent.Node);
        part.Node.LocalPosition = position;
        var mesh = part.AddComponent<MeshRenderer>();
        mesh.Shape = Primitive.Box;
        mesh.Size = size;
        mesh.SharedMaterial = material;
    }

    private static Label3D ScreenText(SceneObject parent, string name, string text, Vector3 position, float size, Color color)
    {
        var obj = new SceneObject(name, parent.Node);
        obj.Node.LocalPosition = position;
        var label = obj.AddComponent<Label3D>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    // ---- price tags ----

    /// <summary>
    /// Every shelf template, and every shelf already standing in the scene, gets a tag for its product on its
    /// mount. Shelves copied from a template later carry the tag with them.
    /// </summary>
    private static void AddPriceTags(GameplayContext ctx, Dictionary<ItemType, ItemScriptable> assets)
    {
        var shelves = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var spawner = ctx.ShelfSpawner;
        if (spawner != null)
        {
            foreach (var record in spawner.shelfs)
                if (record?.shelfPrefab != null) shelves.Add(record.shelfPrefab);
            foreach (var shelf in spawner.preSpawnedShelfs)
                if (shelf != null) shelves.Add(shelf);
        }
        foreach (var root in ctx.Scene.Roots)
            foreach (var shelf in root.GetComponentsInChildren<ShelfInteractable>(includeInactive: true))
                shelves.Add(shelf.Object);
        foreach (var shelf in shelves)
        {
            var interactable = shelf.GetComponentInChildren<ShelfInteractable>(includeInactive: true);
            var mount = shelf.Node.FindDeep(PriceTagMountName);
            if (interactable == null || mount == null || mount.Find(PriceTagName) != null) continue;
            if (!assets.TryGetValue(interactable._itemType, out var asset)) continue;
            AddPriceTag(mount.Object, asset);
        }
    }

    /// <summary>A tag card on the mount, facing the way the mount faces; its label is kept by the tag's manager.</summary>
    public static PriceTagInteractable AddPriceTag(SceneObject mount, ItemScriptable asset)
    {
        var tag = new SceneObject(PriceTagName, mount.Node)
        {
            Tag = "PriceTag",
            Layer = GameplayContext.InteractableLayer,
        };
        var card = tag.AddComponent<MeshRenderer>();
        card.Shape = Primitive.Box;
        card.Size = new Vector3(0.26f, 0.12f, 0.012f);
        card.SharedMaterial = new Material(Color.Hex("#ffe14d"), "Price tag");
        var stripe = new SceneObject("Stripe", tag.Node);
        stripe.Node.LocalPosition = new Vector3(0f, 0.049f, 0.0005f);
        var stripeMesh = stripe.AddComponent<MeshRenderer>();
        stripeMesh.Shape = Primitive.Box;
        stripeMesh.Size = new Vector3(0.26f, 0.022f, 0.013f);
        stripeMesh.SharedMaterial = new Material(Color.Hex("#e03c31"), "Price tag stripe");

        ScreenText(tag, "ProductName", asset.ItemName, new Vector3(0f, 0.049f, 0.007f), 0.018f, Color.White);
        var price = ScreenText(tag, "PriceLabel", "", new Vector3(0f, -0.012f, 0.007f), 0.062f, Color.Hex("#1b2333"));

        var collider = tag.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.26f, 0.12f, 0.04f);
        var outline = tag.AddComponent<OutlineEffect>();
        outline.OutlineWidth = 0.008f;
        tag.AddComponent(new InteractableOutline { itemOutline = outline });
        var manager = tag.AddComponent(new PriceTagManager { _item = asset, _texts = new[] { price } });
        return tag.AddComponent(new PriceTagInteractable { _priceManager = manager });
    }

    // ---- the pricing panel ----

    private static void BuildPricingPanel(GameplayContext ctx)
    {
        var panel = UiKit.Backdrop(ctx.PanelLayer, PricePanelName, active: false);
        var card = UiKit.Panel(panel, "PriceCard", UiKit.Center, Vector2.Zero, new Vector2(860, 840), PanelOpaque);
        var handler = new ItemPriceHandler();

        UiKit.Label(card, "Title", "SET PRICE", UiKit.TopLeft, new Vector2(40, -28), new Vector2(500, 60),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        var close = UiKit.IconButton(card, "PriceCloseButton", IconShape.Cross, UiKit.TopRight, new Vector2(-28, -28), 68f, UiStyle.Bad);
        close.OnClick += handler.PlayButtonClickEffect;
        close.OnClick += () => panel.SetActive(false); // closing this way commits nothing
        KeyShortcuts.BindIcon(close, Settings.GameActions.Menu);

        var tile = UiKit.Panel(card, "PictureTile", UiKit.TopLeft, new Vector2(40, -118), new Vector2(200, 200), PictureTile, 24f);
        handler.image_item = UiKit.Image(tile, "Picture", UiKit.Center, Vector2.Zero, new Vector2(150, 150));
        handler.image_item.RaycastTarget = false;
        handler.text_itemName = UiKit.Label(card, "ItemName", "", UiKit.TopLeft, new Vector2(270, -120), new Vector2(560, 70),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        handler.text_itemCost = UiKit.Label(card, "ItemCost", "", UiKit.TopLeft, new Vector2(270, -200), new Vector2(560, 50),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        handler.text_marketPrice = UiKit.Label(card, "MarketPrice", "", UiKit.TopLeft, new Vector2(270, -256), new Vector2(560, 50),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.Warn, bold: true);

        var readout = UiKit.Panel(card, "Readout", UiKit.Top, new Vector2(0, -346), new Vector2(780, 170), UiStyle.CardBg);
        handler.text_price = UiKit.Label(readout, "Price", "", UiKit.Top, new Vector2(0, -14), new Vector2(740, 80),
            60f, TextAlignment.Center, UiStyle.Text, bold: true);
        handler.text_profit = UiKit.Label(readout, "Profit", "", UiKit.Bottom, new Vector2(0, 16), new Vector2(740, 60),
            UiStyle.Heading, TextAlignment.Center, UiStyle.Good, bold: true);

        var slider = UiKit.Slider(card, "PriceSlider", UiKit.Top, new Vector2(0, -564), new Vector2(520, 44), 0f, 100f, 0f);
        slider.FillColor = UiStyle.Accent;
        slider.OnValueChanged += _ => handler.OnValueChanged();
        handler._slider = slider;

        var minus = UiKit.IconButton(card, "PriceDecreaseButton", IconShape.Minus, UiKit.Top, new Vector2(-340, -546), 84f, UiStyle.Neutral);
        minus.OnPress += () => handler.ToggleDecreasePrice(true);
        minus.OnRelease += () => handler.ToggleDecreasePrice(false);
        var plus = UiKit.IconButton(card, "PriceIncreaseButton", IconShape.Plus, UiKit.Top, new Vector2(340, -546), 84f, UiStyle.Accent);
        plus.OnPress += () => handler.ToggleIncreasePrice(true);
        plus.OnRelease += () => handler.ToggleIncreasePrice(false);
        UiKit.Label(card, "Hint", "Drag the slider, or hold − and + with the mouse to move the price a cent at a time.", UiKit.Top,
            new Vector2(0, -640), new Vector2(780, 40), UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted);

        KeyShortcuts.Bind(UiKit.Button(card, "PriceSaveButton", "SAVE PRICE", UiKit.Bottom, new Vector2(0, 34), new Vector2(440, 92),
            UiStyle.Good, UiStyle.Heading, handler.SaveValues), Settings.GameActions.Confirm);

        panel.AddComponent(handler);
        ctx.UiManager.panel_shelfPrice = panel;
    }

    // ---- the store window ----

    private static void BuildStoreWindow(GameplayContext ctx)
    {
        var ui = ctx.UiManager;
        var backdrop = UiKit.Backdrop(ctx.PanelLayer, StoreWindowName, active: false);
        var window = UiKit.Panel(backdrop, "Window", UiKit.Center, Vector2.Zero, new Vector2(WindowWidth, WindowHeight), AppBg, 24f);
        var store = new StoreHandler { buyClip = new AudioClip("order cash register", 0.5f) };

        BuildTopBar(window, store, ui);
        var sidebar = UiKit.Panel(window, "Sidebar", UiKit.TopLeft, new Vector2(0, -TopBarHeight),
            new Vector2(SidebarWidth, ContentHeight), UiStyle.CardBg, 0f);
        SidebarTab(sidebar, "StoreTab", "Store", IconShape.Cart, 0, store.StoreButtonClick);
        SidebarTab(sidebar, "ManageTab", "Manage", IconShape.Gear, 1, store.ManageButtonClick);
        SidebarTab(sidebar, "BankTab", "Bank", IconShape.Banknote, 2, store.BankButtonClick);

        store.panel_store = Section(window, "StoreSection", 0, active: true);
        store.panel_manage = Section(window, "ManageSection", 1, active: false);
        store.panel_bank = Section(window, "BankSection", 2, active: false);

        BuildStoreSection(store);
        BuildManageSection(store);
        BuildBankSection(store.panel_bank);

        backdrop.AddComponent(store);
        ctx.StoreHandler = store;
        ui.panel_storeHandler = backdrop;
        ui.text_storeCash = store.text_cash;
    }

    private static void BuildTopBar(SceneObject window, StoreHandler store, UIManager ui)
    {
        var bar = UiKit.Panel(window, "TopBar", UiKit.Top, Vector2.Zero, new Vector2(WindowWidth, TopBarHeight), UiStyle.Accent, 24f);
        bar.GetComponent<Image>()!.RaycastTarget = false;
        // Square off the bar's lower corners where it meets the sidebar and the content.
        UiKit.Image(bar, "BarBase", UiKit.Bottom, Vector2.Zero, new Vector2(WindowWidth, TopBarHeight / 2f), UiStyle.Accent).RaycastTarget = false;
        Icon(bar, "AppIcon", IconShape.Shop, UiKit.Left, new Vector2(28, 0), 58f, Color.White);
        UiKit.Label(bar, "AppTitle", "GIZMO SUPPLY", UiKit.Left, new Vector2(104, 12), new Vector2(520, 50),
            40f, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        UiKit.Label(bar, "AppSubtitle", "Wholesale orders · delivered to your store at once", UiKit.Left, new Vector2(104, -22),
            new Vector2(700, 34), UiStyle.Small, TextAlignment.MiddleLeft, Color.Hex("#dcecff"));

        var pill = UiKit.Panel(bar, "CashPill", UiKit.Right, new Vector2(-116, 0), new Vector2(330, 62), Color.White, 31f);
        pill.GetComponent<Image>()!.RaycastTarget = false;
        Icon(pill, "CoinIcon", IconShape.Coin, UiKit.Left, new Vector2(14, 0), 42f, UiStyle.Warn);
        store.text_cash = UiKit.Label(pill, "StoreCash", UIManager.Money(Persistence.PrefKeys.Cash), UiKit.Right, new Vector2(-22, 0),
            new Vector2(250, 54), UiStyle.Heading, TextAlignment.MiddleRight, UiStyle.TextDark, bold: true);

        var close = UiKit.IconButton(bar, "StoreCloseButton", IconShape.Cross, UiKit.Right, new Vector2(-24, 0), 64f, UiStyle.Bad);
        close.OnClick += () => ui.ToggleStorePanel(false);
        close.OnClick += store.CloseStoreWindow;
        close.OnClick += () => AudioManager.a_OnPlayButtonClick?.Invoke();
        KeyShortcuts.BindIcon(close, Settings.GameActions.Menu);
    }

    private static void SidebarTab(SceneObject sidebar, string name, string text, IconShape shape, int index, Action onClick)
    {
        var tab = UiKit.Button(sidebar, name, "", UiKit.Top, new Vector2(0, -24 - index * 112), new Vector2(200, 96), SidebarTabColor, onClick: onClick);
        Icon(tab.Object, "Icon", shape, UiKit.Left, new Vector2(18, 0), 46f, Color.White);
        UiKit.Label(tab.Object, "Text", text, UiKit.Left, new Vector2(76, 0), new Vector2(120, 60),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
    }

    /// <summary>
    /// A section fills the content area. It carries the marker of its own sidebar tab, so showing a section
    /// also marks its tab without any code keeping track of which tab is current.
    /// </summary>
    private static SceneObject Section(SceneObject window, string name, int tabIndex, bool active)
    {
        var section = UiKit.Rect(window, name, UiKit.TopLeft, new Vector2(SidebarWidth, -TopBarHeight), new Vector2(ContentWidth, ContentHeight));
        var marker = UiKit.Image(section, "TabMarker", UiKit.TopLeft, new Vector2(-SidebarWidth + 15, -24 - tabIndex * 112),
            new Vector2(200, 96), Highlight, rounded: UiStyle.Rounded);
        marker.RaycastTarget = false;
        var strip = UiKit.Image(marker.Object, "Strip", UiKit.Left, Vector2.Zero, new Vector2(8, 96), UiStyle.Warn, rounded: 4f);
        strip.RaycastTarget = false;
        section.SetActive(active);
        return section;
    }

    private static void SubTab(SceneObject section, string name, string text, int index, Action onClick)
    {
        var tab = UiKit.Button(section, name, text, UiKit.TopLeft, new Vector2(ListInset + index * 240, -20), new Vector2(224, 60),
            TabIdle, UiStyle.Body, onClick, UiStyle.TextDark);
        tab.HoverColor = new Color(0.95f, 0.95f, 0.95f);
    }

    /// <summary>A list area below the sub-tabs; it carries the underline of its own sub-tab.</summary>
    private static SceneObject ListArea(SceneObject section, string name, int tabIndex, float height, bool active)
    {
        var list = UiKit.Rect(section, name, UiKit.TopLeft, new Vector2(ListInset, -TabBarHeight), new Vector2(ListWidth, height));
        var underline = UiKit.Image(list, "TabUnderline", UiKit.TopLeft, new Vector2(tabIndex * 240 + 22, 28), new Vector2(180, 6),
            UiStyle.Accent, rounded: 3f);
        underline.RaycastTarget = false;
        list.SetActive(active);
        return list;
    }

    private static void BuildStoreSection(StoreHandler store)
    {
        var section = store.panel_store!;
        SubTab(section, "ProductsTab", "Products", 0, store.ProductButtonClick);
        SubTab(section, "FurnitureTab", "Furniture", 1, store.FurnitureButtonClick);
        UiKit.Label(section, "ListHint", "A crate holds 12 items · a shelf comes boxed", UiKit.TopRight, new Vector2(-ListInset, -20),
            new Vector2(640, 60), UiStyle.Small, TextAlignment.MiddleRight, Muted);

        float listHeight = ContentHeight - TabBarHeight - FooterHeight - 10f;
        store.panel_products = ListArea(section, "ProductList", 0, listHeight, active: true);
        store.panel_furniture = ListArea(section, "FurnitureList", 1, listHeight, active: false);

        var products = Catalogue.Products;
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            EntryRow(store, store.panel_products, i, p.Type, p.ItemName, InteractableType.Crate, p.CratePrice, p.LicenseLevel,
                "Crate of " + ProductSpec.ItemsPerCrate);
            EntryRow(store, store.panel_furniture, i, p.Type, p.ItemName, InteractableType.Shelf, p.ShelfPrice,
                p.LicenseLevel, "Shelf, boxed");
        }

        var footer = UiKit.Panel(section, "CartBar", UiKit.Bottom, Vector2.Zero, new Vector2(ContentWidth, FooterHeight), RowBg, 0f);
        Icon(footer, "CartIcon", IconShape.Cart, UiKit.Left, new Vector2(ListInset + 6, 0), 56f, UiStyle.Accent);
        UiKit.Label(footer, "CartCaption", "CART TOTAL", UiKit.Left, new Vector2(ListInset + 84, 22), new Vector2(300, 34),
            UiStyle.Small, TextAlignment.MiddleLeft, Muted, bold: true);
        store.text_addToCartAmt = UiKit.Label(footer, "CartTotal", "$0", UiKit.Left, new Vector2(ListInset + 84, -14),
            new Vector2(400, 56), 50f, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
        UiKit.Button(footer, "StoreBuyButton", "BUY", UiKit.Right, new Vector2(-ListInset, 0), new Vector2(300, 84), UiStyle.Good,
            UiStyle.Title, store.BuyItemsInCart);
    }

    /// <summary>
    /// One entry: picture, name, what a unit is and the licence it needs, the unit price, and either the
    /// amount with − and + (unlocked) or a lock chip (locked). The + lives only in the unlocked panel, so a
    /// locked entry cannot be added to the cart.
    /// </summary>
    private static void EntryRow(StoreHandler store, SceneObject list, int index, ItemType type, string name,
        InteractableType kind, float price, int licence, string unit)
    {
        int column = index / RowsPerColumn, row = index % RowsPerColumn;
        var pos = new Vector2(column * (RowWidth + ColumnGap), -row * (RowHeight + RowGap));
        string entryName = type + (kind == InteractableType.Shelf ? "ShelfEntry" : "Entry");
        var entry = UiKit.Panel(list, entryName, UiKit.TopLeft, pos, new Vector2(RowWidth, RowHeight), RowBg, 12f);

        var tile = UiKit.Panel(entry, "PictureTile", UiKit.Left, new Vector2(8, 0), new Vector2(54, 54), PictureTile, 10f);
        tile.GetComponent<Image>()!.RaycastTarget = false;
        var picture = UiKit.Image(tile, "Picture", UiKit.Center, Vector2.Zero, new Vector2(kind == InteractableType.Shelf ? 34 : 42,
            kind == InteractableType.Shelf ? 34 : 42), Color.White, ProductIcons.For(type));
        picture.RaycastTarget = false;
        UiKit.Label(entry, "Name", name, UiKit.Left, new Vector2(74, 13), new Vector2(290, 34),
            UiStyle.Small + 2f, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
        string needs = licence <= 0 ? "no licence" : "licence " + licence.ToString(CultureInfo.InvariantCulture);
        UiKit.Label(entry, "Details", unit + " · " + needs, UiKit.Left, new Vector2(74, -16), new Vector2(290, 28),
            20f, TextAlignment.MiddleLeft, Muted);
        UiKit.Label(entry, "Price", "$" + price.ToString("F0", CultureInfo.InvariantCulture), UiKit.Right, new Vector2(-200, 0),
            new Vector2(110, 44), UiStyle.Body, TextAlignment.MiddleRight, UiStyle.TextDark, bold: true);

        var unlocked = UiKit.Rect(entry, "Unlocked", UiKit.Right, new Vector2(-8, 0), new Vector2(180, 56));
        var minus = UiKit.IconButton(unlocked, entryName + "Remove", IconShape.Minus, UiKit.Left, Vector2.Zero, 52f, UiStyle.Neutral);
        var amount = UiKit.Label(unlocked, "Amount", "0", UiKit.Center, Vector2.Zero, new Vector2(70, 52),
            UiStyle.Body, TextAlignment.Center, UiStyle.TextDark, bold: true);
        var plus = UiKit.IconButton(unlocked, entryName + "Add", IconShape.Plus, UiKit.Right, Vector2.Zero, 52f, UiStyle.Accent);

        var locked = UiKit.Panel(entry, "Locked", UiKit.Right, new Vector2(-8, 0), new Vector2(180, 52), LockChip, 26f);
        Icon(locked, "LockIcon", IconShape.Lock, UiKit.Left, new Vector2(14, 0), 30f, LockText);
        UiKit.Label(locked, "LockText", "LICENCE " + licence.ToString(CultureInfo.InvariantCulture), UiKit.Right, new Vector2(-14, 0),
            new Vector2(124, 44), 22f, TextAlignment.MiddleRight, LockText, bold: true);

        var item = new StoreItem
        {
            _interactableType = kind,
            _type = type,
            price = price,
            text_amount = amount,
            panel_locked = locked,
            panel_unlocked = unlocked,
            requireLicenseLevel = licence,
        };
        entry.AddComponent(item);
        plus.OnClick += () => store.AddItemToCart(item);
        minus.OnClick += () => store.RemoveItemFromCart(item);
    }

    private static void BuildManageSection(StoreHandler store)
    {
        var section = store.panel_manage!;
        SubTab(section, "LicensesTab", "Licences", 0, store.LicenseButtonClick);
        SubTab(section, "GrowthTab", "Growth", 1, store.GrowthButtonClick);
        UiKit.Label(section, "ManageHint", "Licences open new products · growth enlarges the store", UiKit.TopRight,
            new Vector2(-ListInset, -20), new Vector2(700, 60), UiStyle.Small, TextAlignment.MiddleRight, Muted);
        // The entries come from progression; both lists are left empty here.
        float height = ContentHeight - TabBarHeight - ListInset;
        store.panel_licenses = ListArea(section, "LicenseList", 0, height, active: true);
        store.panel_growth = ListArea(section, "GrowthList", 1, height, active: false);
    }

    private static void BuildBankSection(SceneObject section)
    {
        var bank = new StoreBankPanel();
        UiKit.Label(section, "BankTitle", "Bank", UiKit.TopLeft, new Vector2(ListInset + 8, -20), new Vector2(400, 60),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);

        var balance = UiKit.Panel(section, "BalanceCard", UiKit.Top, new Vector2(0, -100), new Vector2(ListWidth, 200), UiStyle.CardBg);
        Icon(balance, "BalanceIcon", IconShape.Banknote, UiKit.Left, new Vector2(40, 0), 110f, UiStyle.Good);
        UiKit.Label(balance, "BalanceCaption", "BALANCE", UiKit.Left, new Vector2(190, 40), new Vector2(500, 40),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        bank.text_balance = UiKit.Label(balance, "BalanceValue", "", UiKit.Left, new Vector2(190, -22), new Vector2(800, 90),
            80f, TextAlignment.MiddleLeft, UiStyle.Good, bold: true);

        UiKit.Label(section, "TodayTitle", "Today", UiKit.TopLeft, new Vector2(ListInset + 8, -330), new Vector2(400, 50),
            UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
        float tileWidth = (ListWidth - 3 * 20f) / 4f;
        bank.text_income = BankTile(section, "Income", "INCOME", IconShape.Coin, UiStyle.Good, 0, tileWidth);
        bank.text_otherCosts = BankTile(section, "OtherCosts", "OTHER COSTS", IconShape.Banknote, UiStyle.Bad, 1, tileWidth);
        bank.text_totalProfit = BankTile(section, "TotalProfit", "PROFIT ON SALES", IconShape.ArrowUp, UiStyle.Accent, 2, tileWidth);
        bank.text_checkouts = BankTile(section, "Checkouts", "CHECKOUTS", IconShape.Cart, UiStyle.Warn, 3, tileWidth);
        UiKit.Label(section, "BankHint", "Today's figures start again when the next day begins.", UiKit.TopLeft,
            new Vector2(ListInset + 8, -600), new Vector2(1000, 40), UiStyle.Small, TextAlignment.MiddleLeft, Muted);

        section.AddComponent(bank);
    }

    private static Label BankTile(SceneObject section, string name, string caption, IconShape shape, Color accent, int index, float width)
    {
        var tile = UiKit.Panel(section, name + "Tile", UiKit.TopLeft, new Vector2(ListInset + index * (width + 20f), -390),
            new Vector2(width, 180), RowBg);
        Icon(tile, "Icon", shape, UiKit.TopLeft, new Vector2(22, -22), 48f, accent);
        UiKit.Label(tile, "Caption", caption, UiKit.TopLeft, new Vector2(84, -26), new Vector2(width - 100, 40),
            UiStyle.Small, TextAlignment.MiddleLeft, Muted, bold: true);
        return UiKit.Label(tile, "Value", "", UiKit.BottomLeft, new Vector2(24, 22), new Vector2(width - 48, 70),
            54f, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
    }

    private static Image Icon(SceneObject parent, string name, IconShape shape, Vector2 anchor, Vector2 pos, float size, Color tint)
    {
        var icon = UiKit.Image(parent, name, anchor, pos, new Vector2(size, size), Color.White, new Sprite(name, tint, shape));
        icon.RaycastTarget = false;
        return icon;
    }
}
