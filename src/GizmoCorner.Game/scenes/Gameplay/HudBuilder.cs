using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Settings;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The heads-up canvas: crosshair, cash, the information panel, the on-screen buttons that mirror the
/// keys, and the notices. Later builders put their windows on <see cref="GameplayContext.PanelLayer"/>
/// and set their panels on <see cref="GameplayContext.UiManager"/>.
/// </summary>
public static class HudBuilder
{
    public const int CanvasSortOrder = 10;
    public const string OpenCrateButtonName = "OpenButton";

    private static readonly Vector2 ButtonSize = new(260, 96);
    private static readonly Color CashGreen = UiStyle.MoneyGlow;

    public static void Build(GameplayContext ctx)
    {
        var canvas = UiKit.Canvas(ctx.Scene, "HUD Canvas", CanvasSortOrder);
        ctx.Canvas = canvas;
        ctx.HudLayer = UiKit.Layer(canvas, "HudLayer");
        ctx.PanelLayer = UiKit.Layer(canvas, "PanelLayer");
        ctx.NoticeLayer = UiKit.Layer(canvas, "NoticeLayer");

        var ui = new UIManager();
        BuildCrosshair(ctx.HudLayer);
        BuildCash(ctx.HudLayer, ui);
        BuildInfoPanel(ctx.HudLayer, ui);
        BuildButtons(ctx, ui);
        BuildNotices(ctx, ui);

        canvas.AddComponent(ui);
        ctx.UiManager = ui;
    }

    private static void BuildCrosshair(SceneObject hud)
    {
        // A dark rim keeps the dot visible on white walls and floors.
        var rim = UiKit.Decor(hud, "CrosshairRim", UiKit.Center, Vector2.Zero, new Vector2(24, 24), UiStyle.Shade,
            new Sprite("CrosshairRim", Color.White, IconShape.Circle));
        var image = UiKit.Decor(hud, "Crosshair", UiKit.Center, Vector2.Zero, new Vector2(16, 16), Color.White,
            new Sprite("Crosshair", Color.White, IconShape.Circle));
        image.Object.AddComponent<Crosshair>()._image = image;
    }

    private static void BuildCash(SceneObject hud, UIManager ui)
    {
        var panel = UiKit.DecorPanel(hud, "CashPanel", UiKit.TopRight, new Vector2(-30, -30), new Vector2(330, 84));
        var coin = UiKit.Decor(panel, "CoinIcon", UiKit.Left, new Vector2(18, 0), new Vector2(52, 52), Color.White,
            new Sprite("Coin", UiStyle.Warn, IconShape.Coin));
        ui.text_cash = UiKit.Label(panel, "CashText", UIManager.Money(PrefKeys.Cash), UiKit.Right, new Vector2(-22, 0),
            new Vector2(240, 70), UiStyle.Title, TextAlignment.MiddleRight, CashGreen, bold: true);

        var added = UiKit.Label(hud, "CashAddedText", "+$0.00", UiKit.TopRight, new Vector2(-40, -122), new Vector2(300, 60),
            UiStyle.Heading, TextAlignment.MiddleRight, UiStyle.Good, bold: true, outline: true);
        added.Object.SetActive(false);
        ui.text_cashAdded = added;
    }

    private static void BuildInfoPanel(SceneObject hud, UIManager ui)
    {
        // Beside the crosshair, so it reads as a label of what is in view.
        var panel = UiKit.DecorPanel(hud, "CrateInfoPanel", UiKit.Center, new Vector2(250, 90), new Vector2(380, 130), active: false);
        var frame = UiKit.DecorPanel(panel, "PictureFrame", UiKit.Left, new Vector2(14, 0), new Vector2(102, 102), UiStyle.CardBgLight, 12f);
        var picture = UiKit.Decor(frame, "ItemImage", UiKit.Center, Vector2.Zero, new Vector2(80, 80), Color.White);
        ui.itemImage = picture;
        ui.text_itemName = UiKit.Label(panel, "ItemName", "", UiKit.TopLeft, new Vector2(130, -14), new Vector2(236, 56),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        UiKit.Label(panel, "AmountCaption", "Amount", UiKit.BottomLeft, new Vector2(130, 14), new Vector2(120, 44),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        ui.text_itemAmt = UiKit.Label(panel, "ItemAmount", "0", UiKit.BottomLeft, new Vector2(250, 14), new Vector2(110, 44),
            UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.Warn, bold: true);
        ui.panel_crateInfo = panel;
    }

    private static void BuildButtons(GameplayContext ctx, UIManager ui)
    {
        var hud = ctx.HudLayer;

        // Pressing acts at once, as the E key going down does; letting go ends stocking, as the key going up does.
        var use = UiKit.Button(hud, "InteractButton", "Use  [{" + GameActions.Interact + "}]", UiKit.BottomRight, new Vector2(-40, 40), ButtonSize,
            UiStyle.Accent, UiStyle.Heading);
        KeyShortcuts.Hints(UiKit.ButtonText(use));
        use.OnPress += ui.DoInteractionClick;
        use.OnRelease += ctx.Detector.StopInteraction;

        // Open and close are read by the display as the "Open" and "Close" virtual buttons.
        var crateButtons = UiKit.Rect(hud, "CrateButtons", UiKit.BottomRight, new Vector2(-40, 156), new Vector2(260, 96));
        // One key toggles the crate; both buttons name it.
        var open = UiKit.Button(crateButtons, OpenCrateButtonName, "Open", UiKit.Left, Vector2.Zero, new Vector2(125, 96), UiStyle.Good,
            UiStyle.Small);
        open.VirtualButtonName = "Open";
        var close = UiKit.Button(crateButtons, "CloseButton", "Close", UiKit.Right, Vector2.Zero, new Vector2(125, 96), UiStyle.Neutral,
            UiStyle.Small);
        close.VirtualButtonName = "Close";
        foreach (var b in new[] { open, close })
            KeyShortcuts.Hints(UiKit.ButtonText(b)).Text += "\n[{" + GameActions.OpenClose + "}]";
        crateButtons.SetActive(false);
        ui.panel_crateInteractionButtons = crateButtons;

        var move = UiKit.Button(hud, "MoveShelfButton", "Move Shelf", UiKit.BottomRight, new Vector2(-320, 40), ButtonSize,
            UiStyle.Warn, UiStyle.Heading, textColor: UiStyle.TextDark, active: false);
        move.VirtualButtonName = "ChangePlacement";
        KeyShortcuts.Bind(move, GameActions.MoveShelf);
        ui.button_shelfPlacement = move.Object;

        var leave = UiKit.Button(hud, "LeaveCounterButton", "Leave Counter", UiKit.Bottom, new Vector2(0, 40), new Vector2(420, 96),
            UiStyle.Bad, UiStyle.Heading, ui.ExitCashCounter, active: false);
        KeyShortcuts.Bind(leave, GameActions.LeaveCounter);
        ui.button_cashCounterExit = leave.Object;

        // Tutorial hint: points at the Use button from its left while something usable is in view. The move-shelf
        // button shares that spot but only appears once the tutorial is over, when the hint no longer shows.
        var hand = UiKit.Decor(hud, "HandPointer", UiKit.BottomRight, new Vector2(-312, 42), new Vector2(92, 92), Color.White,
            new Sprite("Hand", Color.White, IconShape.Hand)).Object;
        hand.SetActive(false);
        ctx.Detector.handPointer = hand;

        // Where to tap the items at the counter: just below the middle of the view, over the desk.
        var tap = UiKit.Decor(hud, "ClickOnItemPointer", UiKit.Center, new Vector2(0, -190), new Vector2(110, 110), Color.White,
            new Sprite("Hand", Color.White, IconShape.Hand)).Object;
        UiKit.Label(tap, "Hint", "Click the items to scan them", UiKit.Bottom, new Vector2(0, -50), new Vector2(460, 44),
            UiStyle.Body, TextAlignment.Center, UiStyle.Text, bold: true, outline: true);
        tap.SetActive(false);
        ui.clickOnItemPointer = tap;
    }

    private static void BuildNotices(GameplayContext ctx, UIManager ui)
    {
        var notice = UiKit.DecorPanel(ctx.NoticeLayer, "OrderDeliveredNotice", UiKit.Top, new Vector2(0, -140), new Vector2(720, 120),
            UiStyle.PanelBg, active: false);
        var icon = UiKit.Decor(notice, "CrateIcon", UiKit.Left, new Vector2(24, 0), new Vector2(76, 76), Color.White,
            new Sprite("Crate", UiStyle.Warn, IconShape.Crate));
        UiKit.Label(notice, "Title", "Order delivered!", UiKit.TopLeft, new Vector2(124, -12), new Vector2(560, 52),
            UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.Good, bold: true);
        UiKit.Label(notice, "Body", "Your crates are waiting at the delivery point.", UiKit.BottomLeft, new Vector2(124, 12),
            new Vector2(580, 44), UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        notice.AddComponent<AutoClose>().closeTime = 3f;
        ui.panel_orderDelivered = notice;
    }
}
