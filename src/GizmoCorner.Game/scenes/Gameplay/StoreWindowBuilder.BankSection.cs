/*
 * Fills the Bank section with a balance card, a heading and a row of four figure tiles, hung at
 * fixed offsets from the section's top. The labels whose text changes are created empty and handed
 * to one StoreBankPanel, which is attached to the section at the end. BuildStoreWindow calls
 * BuildBankSection after Section has made the node, and BankTile builds each tile and returns the
 * label for its figure.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>The store window's Bank section: the balance and today's figures.</summary>
public static partial class StoreWindowBuilder
{
    private static void BuildBankSection(SceneObject section)
    {
        var bank = new StoreBankPanel();
        UiKit.Label(section, "BankTitle", "Bank", UiKit.TopLeft, new Vector2(ListInset + 8, -20), new Vector2(400, 60),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);

        var balance = UiKit.Panel(section, "BalanceCard", UiKit.Top, new Vector2(0, -100), new Vector2(ListWidth, 200), UiStyle.CardBg);
        UiKit.Icon(balance, "BalanceIcon", IconShape.Banknote, UiKit.Left, new Vector2(40, 0), 110f, UiStyle.Good);
        UiKit.Label(balance, "BalanceCaption", "BALANCE", UiKit.Left, new Vector2(190, 40), new Vector2(500, 40),
            UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        bank.text_balance = UiKit.Label(balance, "BalanceValue", "", UiKit.Left, new Vector2(190, -22), new Vector2(800, 90),
            80f, TextAlignment.MiddleLeft, UiStyle.Good, bold: true);

        UiKit.Label(section, "TodayTitle", "Today", UiKit.TopLeft, new Vector2(ListInset + 8, -330), new Vector2(400, 50),
            UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
        // Four tiles and the three 20 pixel gaps between them fill ListWidth: (1362 - 60) / 4 =
        // 325.5. The same 20 is used in BankTile's offset, so change both together or the row no
        // longer ends level with the balance card.
        float tileWidth = (ListWidth - 3 * 20f) / 4f;
        bank.text_income = BankTile(section, "Income", "INCOME", IconShape.Coin, UiStyle.Good, 0, tileWidth);
        bank.text_otherCosts = BankTile(section, "OtherCosts", "OTHER COSTS", IconShape.Banknote, UiStyle.Bad, 1, tileWidth);
        bank.text_totalProfit = BankTile(section, "TotalProfit", "PROFIT ON SALES", IconShape.ArrowUp, UiStyle.Accent, 2, tileWidth);
        bank.text_checkouts = BankTile(section, "Checkouts", "CHECKOUTS", IconShape.Cart, UiStyle.Warn, 3, tileWidth);
        UiKit.Label(section, "BankHint", "Today's figures start again when the next day begins.", UiKit.TopLeft,
            new Vector2(ListInset + 8, -600), new Vector2(1000, 40), UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.AppMuted);

        // Attached only once its five labels are set, so nothing that runs on attaching the panel
        // can meet a missing one.
        section.AddComponent(bank);
    }

    /// <summary>
    /// The index counts from the left: index 2 gives x = 24 + 2 * 345.5 = 715. Only the value label
    /// is returned, because it is the one part the bank panel has to hold.
    /// </summary>
    private static Label BankTile(SceneObject section, string name, string caption, IconShape shape, Color accent, int index, float width)
    {
        var tile = UiKit.Panel(section, name + "Tile", UiKit.TopLeft, new Vector2(ListInset + index * (width + 20f), -390),
            new Vector2(width, 180), UiStyle.AppRow);
        UiKit.Icon(tile, "Icon", shape, UiKit.TopLeft, new Vector2(22, -22), 48f, accent);
        UiKit.Label(tile, "Caption", caption, UiKit.TopLeft, new Vector2(84, -26), new Vector2(width - 100, 40),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.AppMuted, bold: true);
        return UiKit.Label(tile, "Value", "", UiKit.BottomLeft, new Vector2(24, 22), new Vector2(width - 48, 70),
            54f, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
    }
}
