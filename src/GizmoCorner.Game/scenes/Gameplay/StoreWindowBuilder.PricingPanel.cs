/*
 * Builds the hidden panel where the player sets a product's price, and wires its controls to one
 * ItemPriceHandler. The handler is created first so that the buttons and slider can call it, and
 * it is given its picture, labels and slider as they are made. No product is chosen here: the
 * texts start empty and the panel is published through UiManager.panel_shelfPrice. The slider and
 * the − and + buttons feed the handler while the price is being changed, and SaveValues runs only
 * from the save button or its shortcut.
 */
using System.Numerics;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>The pricing panel a price tag opens.</summary>
public static partial class StoreWindowBuilder
{
    private static void BuildPricingPanel(GameplayContext ctx)
    {
        var panel = UiKit.Backdrop(ctx.PanelLayer, PricePanelName, active: false);
        var card = UiKit.Panel(panel, "PriceCard", UiKit.Center, Vector2.Zero, new Vector2(860, 840), PanelOpaque);
        var handler = new ItemPriceHandler();

        UiKit.Label(card, "Title", "SET PRICE", UiKit.TopLeft, new Vector2(40, -28), new Vector2(500, 60),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        var close = UiKit.IconButton(card, "PriceCloseButton", IconShape.Cross, UiKit.TopRight, new Vector2(-28, -28), 68f, UiStyle.Bad);
        // Click handlers run in the order they are added, so the click effect is played before the
        // panel is hidden.
        close.OnClick += handler.PlayButtonClickEffect;
        close.OnClick += () => panel.SetActive(false); // closing this way commits nothing
        KeyShortcuts.BindIcon(close, Settings.GameActions.Menu);

        var tile = UiKit.Panel(card, "PictureTile", UiKit.TopLeft, new Vector2(40, -118), new Vector2(200, 200), UiStyle.AppPictureTile, 24f);
        handler.image_item = UiKit.Decor(tile, "Picture", UiKit.Center, Vector2.Zero, new Vector2(150, 150));
        handler.text_itemName = UiKit.Label(card, "ItemName", "", UiKit.TopLeft, new Vector2(270, -120), new Vector2(560, 70),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        handler.text_itemCost = UiKit.Label(card, "ItemCost", "", UiKit.TopLeft, new Vector2(270, -200), new Vector2(560, 50),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        handler.text_marketPrice = UiKit.Label(card, "MarketPrice", "", UiKit.TopLeft, new Vector2(270, -256), new Vector2(560, 50),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.Warn, bold: true);

        var readout = UiKit.Panel(card, "Readout", UiKit.Top, new Vector2(0, -346), new Vector2(780, 170), UiStyle.CardBg);
        // The price takes 14 to 94 from the top of the 170 high readout, and the profit starts at
        // 170 - 16 - 60 = 94. They meet exactly, so making either one taller makes them overlap.
        handler.text_price = UiKit.Label(readout, "Price", "", UiKit.Top, new Vector2(0, -14), new Vector2(740, 80),
            60f, TextAlignment.Center, UiStyle.Text, bold: true);
        handler.text_profit = UiKit.Label(readout, "Profit", "", UiKit.Bottom, new Vector2(0, 16), new Vector2(740, 60),
            UiStyle.Heading, TextAlignment.Center, UiStyle.Good, bold: true);

        // The slider reaches 260 either side of the centre and the buttons' inner edges are at 340
        // - 42 = 298, which leaves 38 free on each side.
        var slider = UiKit.Slider(card, "PriceSlider", UiKit.Top, new Vector2(0, -564), new Vector2(520, 44), 0f, 100f, 0f);
        slider.FillColor = UiStyle.Accent;
        // Added after the slider has its starting value, so building the panel does not trigger a
        // price change. The value passed is dropped, which is why the handler is also given the
        // slider itself.
        slider.OnValueChanged += _ => handler.OnValueChanged();
        handler._slider = slider;

        var minus = UiKit.IconButton(card, "PriceDecreaseButton", IconShape.Minus, UiKit.Top, new Vector2(-340, -546), 84f, UiStyle.Neutral);
        // Press and release are used instead of a click, so the handler knows how long the button
        // is held. Both halves are needed: without the release call the decrease would stay
        // switched on.
        minus.OnPress += () => handler.ToggleDecreasePrice(true);
        minus.OnRelease += () => handler.ToggleDecreasePrice(false);
        var plus = UiKit.IconButton(card, "PriceIncreaseButton", IconShape.Plus, UiKit.Top, new Vector2(340, -546), 84f, UiStyle.Accent);
        plus.OnPress += () => handler.ToggleIncreasePrice(true);
        plus.OnRelease += () => handler.ToggleIncreasePrice(false);
        UiKit.Label(card, "Hint", "Drag the slider, or hold − and + with the mouse to move the price a cent at a time.", UiKit.Top,
            new Vector2(0, -640), new Vector2(780, 40), UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted);

        KeyShortcuts.Bind(UiKit.Button(card, PriceSaveButtonName, "SAVE PRICE", UiKit.Bottom, new Vector2(0, 34), new Vector2(440, 92),
            UiStyle.Good, UiStyle.Heading, handler.SaveValues), Settings.GameActions.Confirm);

        // Attached after every field above is filled, so code that runs on attaching finds them
        // all set.
        panel.AddComponent(handler);
        ctx.UiManager.panel_shelfPrice = panel;
    }
}
