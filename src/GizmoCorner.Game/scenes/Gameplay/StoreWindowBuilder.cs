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
/// One surface a file: this one holds the window's frame (top bar, sidebar, sections, Manage); the order
/// computer, the price tags, the pricing panel and the Store and Bank sections have files of their own.
/// </summary>
public static partial class StoreWindowBuilder
{
    public const string StoreWindowName = "StoreWindow";
    public const string PricePanelName = "PricePanel";
    public const string PriceTagName = "PriceTag";
    public const string PriceTagMountName = ShelfTemplate.PriceTagMountName;
    public const string CloseButtonName = "StoreCloseButton";
    public const string BuyButtonName = "StoreBuyButton";
    public const string PriceSaveButtonName = "PriceSaveButton";
    /// <summary>A list entry is named for its product and kind ("PhoneEntry", "PhoneShelfEntry"); its buttons add "Add" and "Remove".</summary>
    public const string CrateEntrySuffix = "Entry", ShelfEntrySuffix = "ShelfEntry", AddSuffix = "Add", RemoveSuffix = "Remove";

    public const string SidebarName = "Sidebar";
    public const string StoreTabName = "StoreTab", ManageTabName = "ManageTab", BankTabName = "BankTab";

    // The window's frame, in reference pixels. What other builders add to the window lines up with these.
    private const float WindowWidth = 1640f, WindowHeight = 940f;
    public const float TopBarHeight = 90f, SidebarWidth = 230f;
    public const float ContentWidth = WindowWidth - SidebarWidth, ContentHeight = WindowHeight - TopBarHeight;
    /// <summary>How far the sidebar's tabs stand apart; a tab's index counts from the top.</summary>
    public const float SidebarTabStep = 112f;
    private const float TabBarHeight = 100f, FooterHeight = 120f;
    public const float ListInset = 24f;
    /// <summary>The width of a section's lists; the Manage lists that progression fills span it.</summary>
    public const float ListWidth = ContentWidth - 2 * ListInset;
    /// <summary>Two columns of eight rows hold the whole catalogue on one page.</summary>
    private const int Columns = 2, RowsPerColumn = 8;
    private const float RowHeight = 70f, RowGap = 8f, ColumnGap = 18f;
    private const float RowWidth = (ListWidth - ColumnGap) / Columns;

    // The ordering app's light theme is UiStyle's App colours.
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

    // ---- the store window ----

    private static void BuildStoreWindow(GameplayContext ctx)
    {
        var ui = ctx.UiManager;
        var backdrop = UiKit.Backdrop(ctx.PanelLayer, StoreWindowName, active: false);
        var window = UiKit.Panel(backdrop, "Window", UiKit.Center, Vector2.Zero, new Vector2(WindowWidth, WindowHeight), UiStyle.AppBg, 24f);
        window.AddComponent<FitToCanvas>(); // a larger UI scale must not push it off the screen
        var store = new StoreHandler { buyClip = new AudioClip("order cash register", 0.5f) };

        BuildTopBar(window, store, ui);
        var sidebar = UiKit.Panel(window, SidebarName, UiKit.TopLeft, new Vector2(0, -TopBarHeight),
            new Vector2(SidebarWidth, ContentHeight), UiStyle.CardBg, 0f);
        SidebarTab(sidebar, StoreTabName, "Store", IconShape.Cart, 0, store.StoreButtonClick);
        SidebarTab(sidebar, ManageTabName, "Manage", IconShape.Gear, 1, store.ManageButtonClick);
        SidebarTab(sidebar, BankTabName, "Bank", IconShape.Banknote, 2, store.BankButtonClick);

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
        var bar = UiKit.DecorPanel(window, "TopBar", UiKit.Top, Vector2.Zero, new Vector2(WindowWidth, TopBarHeight), UiStyle.Accent, 24f);
        // Square off the bar's lower corners where it meets the sidebar and the content.
        UiKit.Decor(bar, "BarBase", UiKit.Bottom, Vector2.Zero, new Vector2(WindowWidth, TopBarHeight / 2f), UiStyle.Accent);
        UiKit.Icon(bar, "AppIcon", IconShape.Shop, UiKit.Left, new Vector2(28, 0), 58f, Color.White);
        UiKit.Label(bar, "AppTitle", "GIZMO SUPPLY", UiKit.Left, new Vector2(104, 12), new Vector2(520, 50),
            40f, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        UiKit.Label(bar, "AppSubtitle", "Wholesale orders · delivered to your store at once", UiKit.Left, new Vector2(104, -22),
            new Vector2(700, 34), UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.AppBarSubtitle);

        var pill = UiKit.DecorPanel(bar, "CashPill", UiKit.Right, new Vector2(-116, 0), new Vector2(330, 62), Color.White, 31f);
        UiKit.Icon(pill, "CoinIcon", IconShape.Coin, UiKit.Left, new Vector2(14, 0), 42f, UiStyle.Warn);
        store.text_cash = UiKit.Label(pill, "StoreCash", UIManager.Money(Persistence.PrefKeys.Cash), UiKit.Right, new Vector2(-22, 0),
            new Vector2(250, 54), UiStyle.Heading, TextAlignment.MiddleRight, UiStyle.TextDark, bold: true);

        var close = UiKit.IconButton(bar, CloseButtonName, IconShape.Cross, UiKit.Right, new Vector2(-24, 0), 64f, UiStyle.Bad);
        close.OnClick += () => ui.ToggleStorePanel(false);
        close.OnClick += store.CloseStoreWindow;
        close.OnClick += () => AudioManager.a_OnPlayButtonClick?.Invoke();
        KeyShortcuts.BindIcon(close, Settings.GameActions.Menu);
    }

    /// <summary>A tab of the sidebar; other builders add theirs below the window's own three.</summary>
    internal static Button SidebarTab(SceneObject sidebar, string name, string text, IconShape shape, int index, Action onClick)
    {
        var tab = UiKit.Button(sidebar, name, "", UiKit.Top, new Vector2(0, -24 - index * SidebarTabStep), new Vector2(200, 96), UiStyle.AppSidebarTab, onClick: onClick);
        UiKit.Icon(tab.Object, "Icon", shape, UiKit.Left, new Vector2(18, 0), 46f, Color.White);
        UiKit.Label(tab.Object, "Text", text, UiKit.Left, new Vector2(76, 0), new Vector2(120, 60),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        return tab;
    }

    /// <summary>
    /// A section fills the content area. It carries the marker of its own sidebar tab, so showing a section
    /// also marks its tab without any code keeping track of which tab is current.
    /// </summary>
    internal static SceneObject Section(SceneObject window, string name, int tabIndex, bool active)
    {
        var section = UiKit.Rect(window, name, UiKit.TopLeft, new Vector2(SidebarWidth, -TopBarHeight), new Vector2(ContentWidth, ContentHeight));
        var marker = UiKit.Decor(section, "TabMarker", UiKit.TopLeft, new Vector2(-SidebarWidth + 15, -24 - tabIndex * SidebarTabStep),
            new Vector2(200, 96), UiStyle.AppHighlight, rounded: UiStyle.Rounded);
        UiKit.Decor(marker.Object, "Strip", UiKit.Left, Vector2.Zero, new Vector2(8, 96), UiStyle.Warn, rounded: 4f);
        section.SetActive(active);
        return section;
    }

    private static void SubTab(SceneObject section, string name, string text, int index, Action onClick)
    {
        var tab = UiKit.Button(section, name, text, UiKit.TopLeft, new Vector2(ListInset + index * 240, -20), new Vector2(224, 60),
            UiStyle.AppTabIdle, UiStyle.Body, onClick, UiStyle.TextDark);
        tab.HoverColor = UiStyle.AppTabHover;
    }

    /// <summary>A list area below the sub-tabs; it carries the underline of its own sub-tab.</summary>
    private static SceneObject ListArea(SceneObject section, string name, int tabIndex, float height, bool active)
    {
        var list = UiKit.Rect(section, name, UiKit.TopLeft, new Vector2(ListInset, -TabBarHeight), new Vector2(ListWidth, height));
        var underline = UiKit.Decor(list, "TabUnderline", UiKit.TopLeft, new Vector2(tabIndex * 240 + 22, 28), new Vector2(180, 6),
            UiStyle.Accent, rounded: 3f);
        list.SetActive(active);
        return list;
    }

    private static void BuildManageSection(StoreHandler store)
    {
        var section = store.panel_manage!;
        SubTab(section, "LicensesTab", "Licences", 0, store.LicenseButtonClick);
        SubTab(section, "GrowthTab", "Growth", 1, store.GrowthButtonClick);
        UiKit.Label(section, "ManageHint", "Licences open new products · growth enlarges the store", UiKit.TopRight,
            new Vector2(-ListInset, -20), new Vector2(700, 60), UiStyle.Small, TextAlignment.MiddleRight, UiStyle.AppMuted);
        // The entries come from progression; both lists are left empty here.
        float height = ContentHeight - TabBarHeight - ListInset;
        store.panel_licenses = ListArea(section, "LicenseList", 0, height, active: true);
        store.panel_growth = ListArea(section, "GrowthList", 1, height, active: false);
    }
}
