/*
 * Builds the progression part of the game scene: interface objects are created here and their
 * references handed to the managers that drive them. Build runs the steps in order, and it needs a
 * context whose systems object, interface layers, UI manager, environment, right wall and first
 * floor are already set. The shop level manager is made first because the level-up panel fills in
 * more of its fields and binds a button to it. Panels that appear on an event are built inactive
 * and kept by reference, so showing one is a matter of activating it.
 */
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// How the shop grows: the level badge and bar on the heads-up display, the sale target, the level-up panel
/// with its reward cards, the licence and growth lists in the store window's Manage section, the larger
/// shop floors of each store section, and the offer to watch a video for cash beside the cash readout.
/// </summary>
public static partial class ProgressionBuilder
{
    /// <summary>
    /// These names are given to the scene objects built below. Whatever finds an object by name
    /// depends on the exact text, so use the constant instead of typing the name again.
    /// </summary>
    public const string LevelUpPanelName = "LevelUpPanel";
    public const string KeepPlayingButtonName = "KeepPlayingButton";
    public const string SaleTargetPanelName = "SaleTargetPanel";
    public const string GetCashButtonName = "GetCashButton";
    public const string GetCashPanelName = "GetCashPanel";
    public const string WatchVideoButtonName = "WatchVideoButton";
    public const string CashRewardPanelName = "CashRewardPanel";

    /// <summary>Below the level badge; the tutorial's card takes this place until the sale target shows.</summary>
    public static readonly Vector2 BelowBadge = new(30, -140);

    private static readonly Color Gold = UiStyle.StoreYellow;
    /// <summary>
    /// The usual panel colour made fully opaque, so what lies behind a card does not show through
    /// its text.
    /// </summary>
    private static readonly Color PanelOpaque = UiStyle.PanelBg with { A = 1f };

    public static void Build(GameplayContext ctx)
    {
        // The returned manager is already in the scene, but its level-up fields stay empty until
        // the next call has run.
        var levels = BuildShopLevel(ctx);
        BuildLevelUpPanel(ctx, levels);
        var sections = new SceneObject("StoreSectionManager", ctx.Systems.Node).AddComponent<StoreSectionManager>();
        // Reads the right wall, the environment and floor 0 from the context, so the room must
        // have been built before this.
        BuildSectionFloors(ctx, sections);
        BuildManageLists(ctx);
        BuildGetCash(ctx);
    }

    // ---- the shop level on the heads-up display ----

    private static ShopLevelManager BuildShopLevel(GameplayContext ctx)
    {
        // Created by hand rather than through AddComponent<T>(), so that the catalogue's numbers
        // and the display references are in place before it is attached at the end of the method.
        var manager = new ShopLevelManager
        {
            totalCustomersToDeal = Catalogue.FirstSaleTarget,
            customerIncrementValue = Catalogue.SaleTargetStep,
            maxShopLevel = Catalogue.LastShopLevel,
            _levels = Catalogue.LevelRewards(),
        };

        var badge = UiKit.DecorPanel(ctx.HudLayer, "ShopLevelBadge", UiKit.TopLeft, new Vector2(30, -30), new Vector2(420, 96));
        UiKit.Icon(badge, "StarIcon", IconShape.Star, UiKit.Left, new Vector2(16, 0), 62f, Gold);
        manager.text_shopLvl = UiKit.Label(badge, "ShopLevelText", ShopLevelManager.LevelPrefix + "1", UiKit.TopLeft,
            new Vector2(94, -8), new Vector2(310, 48), UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        // The bar's upper end is the first sale target, the same number the manager starts with,
        // so a full bar and a reached target mean the same thing at level 1.
        var bar = UiKit.Slider(badge, "ShopLevelBar", UiKit.BottomLeft, new Vector2(96, 16), new Vector2(300, 20), 0f,
            Catalogue.FirstSaleTarget, 0f);
        // The bar only displays progress: without input and without a handle the player cannot
        // drag it.
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.FillColor = Gold;
        bar.TrackColor = UiStyle.Shade;
        manager._shopLvlSlider = bar;

        // Shown from the tutorial's end until the first level-up.
        var target = UiKit.DecorPanel(ctx.HudLayer, SaleTargetPanelName, UiKit.TopLeft, BelowBadge, new Vector2(420, 92), active: false);
        UiKit.Icon(target, "TargetIcon", IconShape.Cart, UiKit.Left, new Vector2(18, 0), 52f, UiStyle.Good);
        UiKit.Label(target, "Caption", "SALE TARGET · SERVED", UiKit.TopLeft, new Vector2(94, -8), new Vector2(300, 32),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        // The invariant culture keeps the number's format independent of the player's system
        // settings.
        manager.text_saleTarget = UiKit.Label(target, "SaleTargetText", "0 / " + Catalogue.FirstSaleTarget.ToString(CultureInfo.InvariantCulture),
            UiKit.BottomLeft, new Vector2(94, 8), new Vector2(150, 48), UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        UiKit.Label(target, "Unit", "customers", UiKit.BottomLeft, new Vector2(248, 10), new Vector2(160, 44),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        manager.panel_saleTarget = target;

        // Attached last, after the badge, bar and sale target references above are set.
        new SceneObject("ShopLevelManager", ctx.Systems.Node).AddComponent(manager);
        return manager;
    }

    private static void BuildLevelUpPanel(GameplayContext ctx, ShopLevelManager manager)
    {
        // The backdrop is the panel's root and starts inactive; the card and all its contents
        // appear and vanish with it.
        var panel = UiKit.Backdrop(ctx.PanelLayer, LevelUpPanelName, active: false);
        var card = UiKit.Panel(panel, "Card", UiKit.Center, Vector2.Zero, new Vector2(860, 720), PanelOpaque, 28f);
        var ribbon = UiKit.DecorPanel(card, "Ribbon", UiKit.Top, Vector2.Zero, new Vector2(860, 110), Gold, 28f);
        UiKit.Icon(ribbon, "StarLeft", IconShape.Star, UiKit.Left, new Vector2(40, 0), 70f, Color.White);
        UiKit.Icon(ribbon, "StarRight", IconShape.Star, UiKit.Right, new Vector2(-40, 0), 70f, Color.White);
        UiKit.Label(ribbon, "Title", "LEVEL UP!", UiKit.Center, Vector2.Zero, new Vector2(600, 90), 64f,
            TextAlignment.Center, UiStyle.TextDark, bold: true);

        manager.text_levelUpShopLevel = UiKit.Label(card, "LevelUpShopLevelText", ShopLevelManager.LevelPrefix + "1", UiKit.Top,
            new Vector2(0, -130), new Vector2(760, 80), 60f, TextAlignment.Center, Gold, bold: true, outline: true);
        UiKit.Label(card, "Subtitle", "Your customers keep coming back: the shop has reached a new level.", UiKit.Top,
            new Vector2(0, -214), new Vector2(760, 44), UiStyle.Body, TextAlignment.Center, UiStyle.TextMuted);

        // The three reward cards start hidden, and the manager gets a reference to each. Offsets
        // count down from the card's top: this one takes 280 to 400, the next 420 to 540, which
        // leaves 44 pixels above the button.
        manager.panel_newLicense = RewardCard(card, "NewLicensePanel", -280, UiStyle.Accent, IconShape.Lock,
            "New product licence available!", "Buy it on the computer: Manage, then Licences.");
        manager.panel_newExpansion = RewardCard(card, "NewExpansionPanel", -420, UiStyle.Good, IconShape.Shop,
            "New store expansion available!", "Make the shop bigger on the computer: Manage, then Growth.");
        // Shares the licence card's place at -280, so the two must not be shown together.
        manager.panel_noRewards = RewardCard(card, "NoRewardsPanel", -280, UiStyle.Neutral, IconShape.Heart,
            "No new unlocks at this level", "Keep serving customers: more is waiting at the next levels.");

        // The confirm key is bound to the button itself, so key and click both end in
        // KeepPlayingBtnClick.
        KeyShortcuts.Bind(UiKit.Button(card, KeepPlayingButtonName, "KEEP PLAYING", UiKit.Bottom, new Vector2(0, 40), new Vector2(520, 96),
            UiStyle.Good, UiStyle.Title, manager.KeepPlayingBtnClick), Settings.GameActions.Confirm);
        // Set once the whole panel is built; the manager needs this root, not the card, to show or
        // hide the backdrop too.
        manager.panel_levelUp = panel;
    }

    private static SceneObject RewardCard(SceneObject card, string name, float y, Color colour, IconShape shape, string title, string body)
    {
        // Built inactive and returned to the caller, which stores it in the manager. The y offset
        // is measured from the top of the parent card, negative going down.
        var reward = UiKit.DecorPanel(card, name, UiKit.Top, new Vector2(0, y), new Vector2(760, 120), UiStyle.CardBg, 18f, active: false);
        var tile = UiKit.DecorPanel(reward, "IconTile", UiKit.Left, new Vector2(14, 0), new Vector2(92, 92), colour, 18f);
        UiKit.Icon(tile, "Icon", shape, UiKit.Center, Vector2.Zero, 58f, Color.White);
        // The icon tile ends at 14 + 92 = 106, so text at 126 keeps 20 pixels clear of it, and a
        // width of 620 ends 14 short of the card's right edge.
        UiKit.Label(reward, "Title", title, UiKit.TopLeft, new Vector2(126, -12), new Vector2(620, 50),
            UiStyle.Body + 2f, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        UiKit.Label(reward, "Body", body, UiKit.BottomLeft, new Vector2(126, 12), new Vector2(620, 44),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        return reward;
    }

    // ---- watch a video for cash ----

    private static void BuildGetCash(GameplayContext ctx)
    {
        // Everything below goes through this manager: ToggleGetCash opens and closes the offer,
        // WatchVideoToGetCash answers the video button, and the two panel fields set further down
        // tell it which objects to show. The click handlers capture it, so it must already be in
        // the context.
        var ui = ctx.UiManager;
        // Beside the cash readout, which stands 30 px in from the top right and is 330 px wide.
        var open = UiKit.IconButton(ctx.HudLayer, GetCashButtonName, IconShape.Plus, UiKit.TopRight, new Vector2(-372, -30), 84f, UiStyle.Good);
        // Its key must not open the offer over a window or panel that covers the button.
        open.OnClick += () => { if (OnTop(open)) ui.ToggleGetCash(true); };
        // Bind the key before the hint label is looked up by name below; the lookup does not check
        // for a missing label.
        KeyShortcuts.BindIcon(open, Settings.GameActions.GetCash);
        // Over the store, not a panel: bright and outlined like the other words on the view.
        var hint = SceneLookup.Child(open.Object, KeyShortcuts.KeyHintName).GetComponent<Label>()!;
        hint.Color = UiStyle.Text;
        hint.Outline = true;
        hint.FontSize = UiStyle.Small;

        // The offer sits on the panel layer with a backdrop, while the reward notice further down
        // goes on the notice layer without one.
        var panel = UiKit.Backdrop(ctx.PanelLayer, GetCashPanelName, active: false);
        var card = UiKit.Panel(panel, "Card", UiKit.Center, Vector2.Zero, new Vector2(800, 560), PanelOpaque, 28f);
        UiKit.Label(card, "Title", "Need more cash?", UiKit.TopLeft, new Vector2(40, -30), new Vector2(600, 64),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        var close = UiKit.IconButton(card, "GetCashCloseButton", IconShape.Cross, UiKit.TopRight, new Vector2(-28, -28), 68f, UiStyle.Bad);
        close.OnClick += () => ui.ToggleGetCash(false);
        KeyShortcuts.BindIcon(close, Settings.GameActions.Menu);

        var tile = UiKit.DecorPanel(card, "CashTile", UiKit.Top, new Vector2(0, -120), new Vector2(220, 160), UiStyle.CardBg, 24f);
        UiKit.Icon(tile, "Banknote", IconShape.Banknote, UiKit.Center, new Vector2(0, 14), 110f, UiStyle.Good);
        // The amount is plain text here, in the sentence below and in the reward notice's title.
        // None of them reads the sum actually paid, so a new amount means changing all three.
        UiKit.Label(tile, "Amount", "+$100", UiKit.Bottom, new Vector2(0, 8), new Vector2(200, 44), UiStyle.Heading,
            TextAlignment.Center, Gold, bold: true);
        UiKit.Label(card, "Body", "Watch a short video and get $100 for your shop.", UiKit.Top,
            new Vector2(0, -300), new Vector2(720, 50), UiStyle.Body, TextAlignment.Center, UiStyle.TextMuted);
        KeyShortcuts.Bind(UiKit.Button(card, WatchVideoButtonName, "WATCH VIDEO", UiKit.Bottom, new Vector2(0, 40), new Vector2(560, 100),
            UiStyle.Good, UiStyle.Title, ui.WatchVideoToGetCash), Settings.GameActions.Confirm);
        ui.panel_getCash = panel;

        var reward = UiKit.Panel(ctx.NoticeLayer, CashRewardPanelName, UiKit.Center, Vector2.Zero, new Vector2(680, 300), PanelOpaque, 28f,
            active: false);
        UiKit.Icon(reward, "Coin", IconShape.Coin, UiKit.Top, new Vector2(0, -30), 90f, Gold);
        UiKit.Label(reward, "Title", "+$100.00 added to your cash!", UiKit.Top, new Vector2(0, -130), new Vector2(640, 56),
            UiStyle.Heading, TextAlignment.Center, UiStyle.Good, bold: true);
        var ok = UiKit.Button(reward, "CashRewardOkButton", "OK", UiKit.Bottom, new Vector2(0, 28), new Vector2(240, 80),
            UiStyle.Accent, UiStyle.Heading);
        // Hides the notice without destroying it, so the same object can be shown again for the
        // next reward.
        ok.OnClick += () => reward.SetActive(false);
        KeyShortcuts.Bind(ok, Settings.GameActions.Confirm);
        reward.AddComponent<AutoClose>().closeTime = 4f;
        ui.panel_cashReward = reward;
    }

    /// <summary>Whether a click at the button's middle would reach it: nothing (a window's backdrop, a panel) lies over it.</summary>
    private static bool OnTop(Button button)
    {
        // The button's rectangle and the hit test must use the same screen size, or the tested
        // point would not be the button's middle.
        int w = Engine.Input.Input.ScreenWidth, h = Engine.Input.Input.ScreenHeight;
        var rect = button.Object.GetComponent<RectNode>()?.GetScreenRect(w, h);
        // Without a rectangle there is no point to test, so the button counts as reachable and its
        // key keeps working.
        if (rect == null) return true;
        // The hit may be a child of the button, such as its icon, so the search climbs through the
        // parents. Icon, then button, gives true; a backdrop's parents never include the button,
        // so a covered one ends at null and gives false.
        for (var o = UiSystem.HitTest(rect.Value.Center, w, h); o != null; o = o.Node.Parent?.Object)
            if (ReferenceEquals(o, button.Object)) return true;
        return false;
    }
}
