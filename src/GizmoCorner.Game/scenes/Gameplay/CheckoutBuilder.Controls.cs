/*
 * Builds the two on-screen panels the player works at the till with, giving change and typing a
 * card amount. Build calls BuildControls once bill exists but before bill joins the scene, then
 * hands the returned CanvasGroup to the counter. The panels keep no state of their own: their
 * buttons call methods on bill, and the builders store the panels and the terminal's two text
 * labels in bill's fields. The note and coin buttons are laid out from the Notes and Coins tables
 * and pass back a table index, not an amount.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Settings;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>On screen while the player serves: the give-change panel and the terminal keypad.</summary>
public static partial class CheckoutBuilder
{
    // ---- on-screen panels (reference pixels) ----

    private static readonly Vector2 PanelSize = new(540, 660);
    /// <summary>
    /// Measured from the right-hand anchor: 30 pixels in from the edge and 30 up. Both panels use
    /// it with the same size, so if both were active one would cover the other.
    /// </summary>
    private static readonly Vector2 PanelPos = new(-30, 30);
    private static readonly Color TerminalBody = Color.Hex("#20252f");
    private static readonly Color KeyColor = Color.Hex("#3a4252");
    private static readonly Color LcdColor = Color.Hex("#b8f0c0");
    // ---- on screen while serving ----

    /// <summary>The counter's controls, invisible until the player takes the counter; each panel shows with its payment.</summary>
    private static CanvasGroup BuildControls(GameplayContext ctx, BillManager bill)
    {
        var layer = UiKit.Layer(ctx.HudLayer, ControlsName);
        var group = layer.AddComponent<CanvasGroup>();
        // Two conditions govern what is seen: this alpha hides the whole layer at once, and each
        // panel below also starts inactive. Raising the alpha alone shows neither panel.
        group.Alpha = 0f;
        // "Click the items to scan them" speaks of the counter's view: under this group it shows only while the player serves,
        // not in the middle of the screen wherever the player is when the first customer reaches the desk.
        ctx.UiManager.clickOnItemPointer?.Node.SetParent(layer.Node, keepWorldPose: false);
        bill.panel_giveChange = BuildGiveChange(layer, bill);
        bill.panel_addPayment = BuildKeypad(layer, bill);
        return group;
    }

    private static SceneObject BuildGiveChange(SceneObject layer, BillManager bill)
    {
        var panel = UiKit.Panel(layer, GiveChangePanelName, UiKit.Right, PanelPos, PanelSize, active: false);
        UiKit.Decor(panel, "Stripe", UiKit.Top, Vector2.Zero, new Vector2(PanelSize.X, 14), UiStyle.Good, rounded: 7f);
        UiKit.Label(panel, "Title", "Give Change", UiKit.Top, new Vector2(0, -30), new Vector2(500, 56),
            UiStyle.Heading, TextAlignment.Center, UiStyle.Text, bold: true);
        UiKit.Label(panel, "Hint", "Hand back the change shown on the screen", UiKit.Top, new Vector2(0, -80), new Vector2(500, 36),
            UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted);

        UiKit.Label(panel, "NotesCaption", "Notes", UiKit.TopLeft, new Vector2(24, -122), new Vector2(200, 36),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        var noteSize = new Vector2(156, 78);
        // BuildDenominations fills bill.currencyNote from this same array in the same order, so
        // button i and list entry i are the same note. Reordering Notes moves both together.
        for (int i = 0; i < Notes.Length; i++)
        {
            // The lambda below needs its own copy. A for loop has one i shared by all its lambdas,
            // so without the copy each button would pass the final value, 5, which is past the
            // last note.
            int index = i;
            // Three notes to a row. The $1 note has i = 4, giving column 1, row 1 and the position
            // (24 + 168, -164 - 90) = (192, -254). Two rows end at -332, just above the coin
            // caption at -348; a seventh note would open a third row across it.
            int col = i % 3, row = i / 3;
            var button = UiKit.Button(panel, NoteButtonPrefix + i, Notes[i].Text, UiKit.TopLeft,
                new Vector2(24 + col * (noteSize.X + 12), -164 - row * (noteSize.Y + 12)), noteSize, Notes[i].Paper, UiStyle.Heading,
                () => bill.GiveNote(index));
            // The offset is from the button's centre: -78 + 26 = -52, which is 26 pixels in from
            // the left edge and leaves the middle to the text.
            UiKit.Icon(button.Object, "Icon", IconShape.Banknote, UiKit.Center, new Vector2(-noteSize.X / 2f + 26, 0), 30f, Color.White);
        }

        UiKit.Label(panel, "CoinsCaption", "Coins", UiKit.TopLeft, new Vector2(24, -348), new Vector2(200, 36),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        const float coin = 90f;
        // Coins stay on one row. Five take 5 * 90 + 4 * 9 = 486 pixels from x = 24 and end at 510
        // of the panel's 540; a sixth would run past the edge.
        for (int i = 0; i < Coins.Length; i++)
        {
            int index = i;
            var button = UiKit.Button(panel, CoinButtonPrefix + i, Coins[i].Text, UiKit.TopLeft,
                new Vector2(24 + i * (coin + 9), -390), new Vector2(coin, coin), Coins[i].Metal, UiStyle.Small,
                () => bill.GiveCoin(index), UiStyle.TextDark);
            // A corner radius of half the side turns the square button into a disc.
            button.Object.GetComponent<Image>()!.Rounded = coin / 2f;
        }

        // Erase and Confirm are also bound on the keypad, to backspace and its OK, so the two
        // panels share keys as well as their place on the screen.
        KeyShortcuts.Bind(UiKit.Button(panel, UndoButtonName, "Undo", UiKit.BottomLeft, new Vector2(24, 26), new Vector2(236, 96),
            UiStyle.Warn, UiStyle.Small, bill.UndoLastAmount, UiStyle.TextDark), GameActions.Erase);
        KeyShortcuts.Bind(UiKit.Button(panel, CashOkButtonName, "OK", UiKit.BottomRight, new Vector2(-24, 26), new Vector2(236, 96),
            UiStyle.Good, UiStyle.Small, bill.CashOkButtonClick), GameActions.Confirm);
        return panel;
    }

    private static SceneObject BuildKeypad(SceneObject layer, BillManager bill)
    {
        var panel = UiKit.Panel(layer, KeypadPanelName, UiKit.Right, PanelPos, PanelSize, TerminalBody, 28f, active: false);
        UiKit.Label(panel, "Title", "Card Terminal", UiKit.Top, new Vector2(0, -22), new Vector2(500, 48),
            UiStyle.Body, TextAlignment.Center, UiStyle.TextMuted, bold: true);

        var lcd = UiKit.DecorPanel(panel, "Display", UiKit.Top, new Vector2(0, -78), new Vector2(480, 110), LcdColor, 10f);
        var typed = UiKit.Label(lcd, "MachineText", "", UiKit.Right, new Vector2(-20, 8), new Vector2(440, 70),
            UiStyle.Title, TextAlignment.MiddleRight, UiStyle.TextDark, bold: true);
        // An amount stays on one line however long it grows; a second line would not fit the
        // display's height.
        typed.WordWrap = false;
        bill.text_machineText = typed;
        bill.text_alert = UiKit.Label(lcd, "AlertText", "", UiKit.BottomLeft, new Vector2(14, 4), new Vector2(300, 32),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.AlertInk, bold: true);

        // 1 2 3 / 4 5 6 / 7 8 9 / separator 0 backspace; the decimal key types this machine's own separator.
        var key = new Vector2(148, 78);
        string[] labels = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };
        for (int i = 0; i < labels.Length; i++)
        {
            // Declared inside the loop, so each lambda keeps its own digit. The i + 1 below needs
            // no such copy because it is worked out at once: index 0 carries the label "1" and the
            // action for digit 1.
            string digit = labels[i];
            var digitKey = KeypadKey(panel, KeyButtonPrefix + digit, digit, i % 3, i / 3, key, KeyColor, () => bill.EnterBill(digit));
            digitKey.Object.AddComponent<ButtonShortcut>().Action = GameActions.KeypadDigit(i + 1);
        }
        // The full stop, the comma and the number pad's decimal key all press it; it types this machine's separator.
        KeypadKey(panel, DecimalKeyName, BillManager.DecimalSeparator, 0, 3, key, KeyColor,
            () => bill.EnterBill(BillManager.DecimalSeparator)).Object.AddComponent<ButtonShortcut>().Action = GameActions.KeypadDecimal;
        KeypadKey(panel, KeyButtonPrefix + "0", "0", 1, 3, key, KeyColor, () => bill.EnterBill("0"))
            .Object.AddComponent<ButtonShortcut>().Action = GameActions.KeypadDigit(0);
        var back = KeypadKey(panel, BackspaceKeyName, "", 2, 3, key, UiStyle.Neutral, bill.Backspace);
        UiKit.Icon(back.Object, "Icon", IconShape.ArrowLeft, UiKit.Center, new Vector2(0, 8), 34f, Color.White);
        // Lifts the key hint clear of the panel's default spot for it. BindIcon has to run first,
        // as the hint is looked up on the button it returns; if the hint or its RectNode is not
        // found, building stops with an exception.
        SceneLookup.Child(KeyShortcuts.BindIcon(back, GameActions.Erase).Object, KeyShortcuts.KeyHintName).GetComponent<RectNode>()!.AnchoredPosition =
            new Vector2(0, 14);

        KeyShortcuts.Bind(UiKit.Button(panel, ClearKeyName, "Clear", UiKit.BottomLeft, new Vector2(24, 24), new Vector2(236, 84),
            UiStyle.Warn, UiStyle.Small, bill.Clear, UiStyle.TextDark), GameActions.ClearEntry);
        KeyShortcuts.Bind(UiKit.Button(panel, CardOkKeyName, "OK", UiKit.BottomRight, new Vector2(-24, 24), new Vector2(236, 84),
            UiStyle.Good, UiStyle.Small, bill.CardOkButtonClick), GameActions.Confirm);
        return panel;
    }

    /// <summary>
    /// Turns a grid cell into a position from the panel's top left. Key "5" is column 1, row 1: (24
    /// + 160, -206 - 88) = (184, -294). Row 3 ends at -548 and the Clear and OK buttons start at
    /// -552, so taller keys or wider gaps would overlap them.
    /// </summary>
    private static Button KeypadKey(SceneObject panel, string name, string text, int col, int row, Vector2 size, Color color, Action onClick) =>
        UiKit.Button(panel, name, text, UiKit.TopLeft, new Vector2(24 + col * (size.X + 12), -206 - row * (size.Y + 10)), size,
            color, UiStyle.Title, onClick);
}
