/*
 * Extends screens that other builders have already made, so it has to run after them. Build makes
 * one product list and one ShopLedger. The list goes to the day-end comparison, the chart, the
 * table, the export and the Stock tab; the ledger goes on the systems object and to the export.
 * Each helper lays out labels and panels, stores them in the fields of a component such as
 * BankHistoryChart or ProductTable, then adds that component to its panel. Layout is settled here,
 * and the figures are left blank for those components to fill.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Books;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The shop's books: the ledger on the systems object, the comparisons on the day-end panel, and in the
/// store window's Bank section the 14-day chart, the 7-day product table and the CSV export. Runs after
/// the store window and the day-end panel exist; adds to them without moving what they show. The Stock
/// tab and the empty-shelf note are built by <see cref="StockTabBuilder"/>.
/// </summary>
public static class BooksBuilder
{
    public const string TodayViewButton = "BankTodayButton";
    public const string HistoryViewButton = "BankHistoryButton";
    public const string ProductsViewButton = "BankProductsButton";
    public const string ExportButton = "BankExportButton";
    public const string HistoryViewName = "BankHistory";
    public const string ProductsViewName = "BankProducts";
    /// <summary>
    /// Followed by a day number that counts from 1, while the chart's slots count from 0:
    /// "ChartDay1" pins slot 0.
    /// </summary>
    public const string ChartSlotPrefix = "ChartDay";

    // The store window's content area, as the store window lays it out.
    internal const float ContentWidth = StoreWindowBuilder.ContentWidth, ContentHeight = StoreWindowBuilder.ContentHeight,
        Inset = StoreWindowBuilder.ListInset;

    // The chart's colours: the grid in the app's tab grey, the bars in the house's good, bad and accent.
    internal static readonly Color GridLine = UiStyle.AppTabIdle;
    internal static readonly Color IncomeBar = UiStyle.Good;
    internal static readonly Color SpendingBar = UiStyle.Bad;
    internal static readonly Color ProfitBar = UiStyle.Accent;
    /// <summary>
    /// Shared by the legend key, the line dots and the larger day dots, so the legend matches the
    /// plot only while all three use this field.
    /// </summary>
    internal static readonly Color BalanceLine = Color.Hex("#c77d00");

    /// <summary>
    /// The day-end panel and the Bank section are each extended only if their handler holds one;
    /// the ledger and the Stock tab are set up either way.
    /// </summary>
    public static void Build(GameplayContext ctx)
    {
        var products = Products();
        // This same instance is handed to the CSV export below, so the export reads the ledger
        // that sits on the systems object.
        var ledger = new ShopLedger();
        ctx.Systems.AddComponent(ledger);
        if (ctx.DayManager.panel_dayEnd is { } dayEnd) ExtendDayEndPanel(dayEnd, products);
        if (ctx.StoreHandler.panel_bank is { } bank) ExtendBankSection(bank, products, ledger);
        StockTabBuilder.Build(ctx, products);
    }

    /// <summary>
    /// Copies four fields of each catalogue entry into a new list, in catalogue order; Phone
    /// becomes ("Phone", "Phone", 45, 62). ItemId is the enum member's name, so renaming an
    /// ItemType member changes the id the books use.
    /// </summary>
    public static List<BookProduct> Products() =>
        Catalogue.Products.Select(p => new BookProduct(p.ItemId, p.ItemName, p.ItemCost, p.MarketPrice)).ToList();

    // ---- the day-end panel ----

    private static void ExtendDayEndPanel(SceneObject panel, List<BookProduct> products)
    {
        // Card, stripe, figures and rows are all found by the names CustomerBuilder exposes, so a
        // change to that panel's structure has to be matched here.
        var card = SceneLookup.Child(panel, CustomerBuilder.DayEndCardName);
        var rows = SceneLookup.Child(card, CustomerBuilder.DayEndFiguresName);
        // Wider and taller, for a column of changes beside the figures and two lines below them.
        card.GetComponent<RectNode>()!.SizeDelta = new Vector2(1000, 800);
        // The stripe is given the card's new width of 1000; left alone it would no longer match
        // the card.
        SceneLookup.Child(card, CustomerBuilder.DayEndStripeName).GetComponent<RectNode>()!.SizeDelta = new Vector2(1000, 18);
        rows.GetComponent<RectNode>()!.SizeDelta = new Vector2(920, 380);

        var compare = new DayEndComparison { products = products };
        Label Change(string caption)
        {
            // The caption is part of the row's object name, so the strings passed to Change below
            // must equal the row captions letter for letter.
            var row = SceneLookup.Child(rows, CustomerBuilder.DayEndRowPrefix + caption);
            // Shifts the row from where it already stands to make room on its right. The move is
            // relative, so a second run would push the row another 130 to the left. The new label
            // is a child of the row and moves with it.
            row.GetComponent<RectNode>()!.AnchoredPosition += new Vector2(-130, 0);
            return UiKit.Label(row, "Change", "", UiKit.Right, new Vector2(260, 0), new Vector2(250, 60),
                26f, TextAlignment.MiddleLeft, UiStyle.TextMuted, bold: true);
        }
        compare.text_servedChange = Change("Customers served");
        compare.text_incomeChange = Change("Income");
        compare.text_otherCostsChange = Change("Other costs");
        compare.text_profitChange = Change("Profit");
        compare.text_balanceChange = Change("Balance");
        UiKit.Label(card, "ChangeCaption", "vs the day before", UiKit.Top, new Vector2(330, -130), new Vector2(250, 32),
            UiStyle.Small - 2f, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        // The two lines are stacked below the figures: this one starts 562 down and is 44 high,
        // ending at 606, and the next starts at 610. Both begin empty.
        compare.text_bestSeller = UiKit.Label(card, "BestSeller", "", UiKit.Top, new Vector2(0, -562), new Vector2(920, 44),
            UiStyle.Body - 2f, TextAlignment.Center, UiStyle.Text);
        compare.text_missed = UiKit.Label(card, "MissedCustomers", "", UiKit.Top, new Vector2(0, -610), new Vector2(920, 44),
            UiStyle.Body - 2f, TextAlignment.Center, UiStyle.Bad, bold: true);
        panel.AddComponent(compare);
    }

    // ---- the Bank section ----

    private static void ExtendBankSection(SceneObject bank, List<BookProduct> products, ShopLedger ledger)
    {
        // Both views start hidden and take the same rectangle, beginning 100 down so that the
        // button row, which ends at 80, stays clear of them. Today has no panel of its own: it is
        // the Bank's existing content, seen when both views are off.
        var history = UiKit.Panel(bank, HistoryViewName, UiKit.TopLeft, new Vector2(0, -100), new Vector2(ContentWidth, 740), UiStyle.AppBg, 0f,
            active: false);
        var table = UiKit.Panel(bank, ProductsViewName, UiKit.TopLeft, new Vector2(0, -100), new Vector2(ContentWidth, 740), UiStyle.AppBg, 0f,
            active: false);
        BuildChart(history, products);
        BuildProductTable(table, products);

        // Sets both flags on every call, so switching straight from one view to the other cannot
        // leave the two showing together. The click sound is skipped when nothing has subscribed
        // to it.
        void ShowView(bool showHistory, bool showTable)
        {
            history.SetActive(showHistory);
            table.SetActive(showTable);
            AudioManager.a_OnPlayButtonClick?.Invoke();
        }
        // The numbers count places leftwards from the Export button, so Today, with 3, stands
        // leftmost.
        ViewButton(bank, TodayViewButton, "Today", 3, () => ShowView(false, false));
        ViewButton(bank, HistoryViewButton, "14 days", 2, () => ShowView(true, false));
        ViewButton(bank, ProductsViewButton, "Products", 1, () => ShowView(false, true));
        // Each visit to the Bank starts on today's figures, as it always has.
        bank.AddComponent(new BankViewReset { views = { history, table } });

        // Made after the two views because it reaches 108 down and so overlaps their top edge by
        // 8; as a later sibling it is drawn over them.
        var status = UiKit.Label(bank, "ExportStatus", "", UiKit.TopRight, new Vector2(-Inset, -82), new Vector2(1000, 26),
            20f, TextAlignment.MiddleRight, UiStyle.AppMuted);
        var export = new BooksExport { _ledger = ledger, text_status = status, products = products };
        bank.AddComponent(export);
        UiKit.Button(bank, ExportButton, "Export CSV", UiKit.TopRight, new Vector2(-Inset, -20), new Vector2(200, 60),
            UiStyle.Good, UiStyle.Body - 2f, export.Export);
    }

    private static void ViewButton(SceneObject bank, string name, string text, int fromRight, Action onClick)
    {
        // The 220 is the Export button's 200 plus a gap of 20. Each further place adds 200, a
        // 190-wide button and a gap of 10, so place 3 lies at -Inset - 620.
        var button = UiKit.Button(bank, name, text, UiKit.TopRight, new Vector2(-Inset - 220 - (fromRight - 1) * 200, -20),
            new Vector2(190, 60), UiStyle.AppTabIdle, UiStyle.Body - 2f, onClick, UiStyle.TextDark);
        button.HoverColor = UiStyle.AppTabHover;
    }

    /// <summary>
    /// Creates every piece the chart works with up front, in drawing order: grid, zero line, day
    /// highlight, bars, balance line, then day dots and hover areas. Later siblings cover earlier
    /// ones, so moving a block changes what hides what.
    /// </summary>
    private static void BuildChart(SceneObject view, List<BookProduct> products)
    {
        // The plot object below is sized from plotSize, which keeps the chart's own sums and the
        // drawn area in step. Changing it also means resizing PlotBg by hand.
        var chart = new BankHistoryChart { products = products, plotSize = new Vector2(1110, 430) };
        chart.text_title = UiKit.Label(view, "ChartTitle", "", UiKit.TopLeft, new Vector2(Inset, -8), new Vector2(800, 40),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.AppMuted, bold: true);
        Legend(view, 0, "Income", IncomeBar, false);
        Legend(view, 1, "Spending", SpendingBar, false);
        Legend(view, 2, "Profit", ProfitBar, false);
        Legend(view, 3, "Balance", BalanceLine, true);

        // The backing is larger than the plot by 10 at each side and 8 above and below: 1130 =
        // 1110 + 20 and 446 = 430 + 16.
        var plotBg = UiKit.DecorPanel(view, "PlotBg", UiKit.TopLeft, new Vector2(140, -62), new Vector2(1130, 446), Color.White, 10f);
        var plot = UiKit.Rect(view, "Plot", UiKit.TopLeft, new Vector2(150, -70), chart.plotSize);

        // Grid line k and money label k share an index, so the two lists must stay the same
        // length.
        for (int k = 0; k < 9; k++)
        {
            chart.gridLines.Add(Piece(plot, "Grid" + k, GridLine));
            chart.moneyAxis.Add(AxisLabel(plot, "MoneyAxis" + k, TextAlignment.MiddleRight));
        }
        for (int k = 0; k < 8; k++) chart.balanceAxis.Add(AxisLabel(plot, "BalanceAxis" + k, TextAlignment.MiddleLeft));
        chart.zeroLine = Piece(plot, "ZeroLine", UiStyle.AppMuted);
        var highlight = Piece(plot, "DayHighlight", new Color(0.18f, 0.61f, 1f, 0.12f));
        chart.highlight = highlight;
        for (int i = 0; i < BankHistoryChart.DaysShown; i++)
        {
            chart.slots.Add(new ChartSlot
            {
                income = Piece(plot, "Income" + i, IncomeBar),
                spending = Piece(plot, "Spending" + i, SpendingBar),
                profit = Piece(plot, "Profit" + i, ProfitBar),
                dayLabel = AxisLabel(plot, "DayLabel" + i, TextAlignment.Center),
            });
        }
        // The balance line is drawn from a fixed stock of 650 small rounded pieces, all hidden at
        // first.
        for (int k = 0; k < 650; k++) chart.lineDots.Add(Piece(plot, "Line" + k, BalanceLine, rounded: 2.5f));
        for (int i = 0; i < BankHistoryChart.DaysShown; i++)
        {
            // Needs the slots added by the earlier loop. It is a separate loop so that the dots
            // come after all bars and line pieces, and therefore lie over them.
            chart.slots[i].balanceDot = Piece(plot, "BalanceDot" + i, BalanceLine, rounded: 8f);
            // Hover areas on top of everything, one per day; a click keeps the day shown.
            var hit = UiKit.Rect(plot, ChartSlotPrefix + (i + 1), Vector2.Zero, Vector2.Zero, Vector2.One);
            var button = hit.AddComponent<Button>();
            // A for loop has one variable for all its passes, so the handler needs its own copy;
            // capturing i would make every day pin DaysShown, one past the last slot.
            int slot = i;
            button.OnClick += () => chart.Pin(slot);
            chart.slots[i].hit = button;
        }
        UiKit.Label(view, "DayAxisCaption", "Day", UiKit.TopLeft, new Vector2(40, -502), new Vector2(100, 34),
            UiStyle.Small, TextAlignment.MiddleRight, UiStyle.AppMuted, bold: true);

        var details = UiKit.DecorPanel(view, "DayDetails", UiKit.TopLeft, new Vector2(Inset, -572), new Vector2(ContentWidth - 2 * Inset, 150),
            Color.White, 12f);
        chart.text_details = UiKit.Label(details, "DetailsLine", "", UiKit.TopLeft, new Vector2(24, -14), new Vector2(1310, 44),
            UiStyle.Body - 2f, TextAlignment.MiddleLeft, UiStyle.TextDark, bold: true);
        chart.text_detailsMore = UiKit.Label(details, "DetailsMore", "", UiKit.TopLeft, new Vector2(24, -62), new Vector2(1310, 76),
            UiStyle.Small - 1f, TextAlignment.TopLeft, UiStyle.AppMuted);
        view.AddComponent(chart);
    }

    private static void Legend(SceneObject view, int index, string text, Color color, bool line)
    {
        // Entries are laid out from the right in steps of 170: index 3 sits at -Inset and index 0
        // at -Inset - 510. A fifth entry would need the 3 changed.
        float x = -Inset - (3 - index) * 170;
        // The key ends 8 to the left of its 120-wide text. The two heights put both shapes on one
        // centre line: 18 + 12 for the square and 26 + 4 for the bar both give 30.
        var key = UiKit.Decor(view, "Legend" + text, UiKit.TopRight, new Vector2(x - 128, line ? -26 : -18), line ? new Vector2(26, 8) : new Vector2(24, 24),
            color, rounded: line ? 4f : 4f);
        UiKit.Label(view, "Legend" + text + "Text", text, UiKit.TopRight, new Vector2(x, -8), new Vector2(120, 40),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.TextDark);
    }

    /// <summary>
    /// Starts hidden at 1 by 1 in the plot's origin corner, so a piece shows only once it has been
    /// placed and switched on. Returning the RectNode gives the chart what it needs to move and
    /// size it.
    /// </summary>
    private static RectNode Piece(SceneObject parent, string name, Color color, float rounded = 0f)
    {
        var image = UiKit.Decor(parent, name, Vector2.Zero, Vector2.Zero, Vector2.One, color, rounded: rounded);
        image.Object.SetActive(false);
        return image.Object.GetComponent<RectNode>()!;
    }

    /// <summary>
    /// Unlike Piece, this stays active; it is invisible only because its text is empty.
    /// </summary>
    private static Label AxisLabel(SceneObject parent, string name, TextAlignment align)
    {
        var label = UiKit.Label(parent, name, "", Vector2.Zero, Vector2.Zero, new Vector2(100, 30), UiStyle.Small - 2f, align, UiStyle.AppMuted);
        return label;
    }

    /// <summary>
    /// X is measured from the view's left edge, not the row's, which is why header and cells
    /// subtract Inset. Columns must not overlap: Product ends at 404 and Sold begins at 410.
    /// </summary>
    private static readonly (string Caption, float X, float Width, TextAlignment Align)[] Columns =
    {
        ("Product", 40, 364, TextAlignment.MiddleLeft),
        ("Sold", 410, 100, TextAlignment.MiddleRight),
        ("Income", 520, 170, TextAlignment.MiddleRight),
        ("Profit / item", 700, 160, TextAlignment.MiddleRight),
        ("Avg price vs market", 870, 320, TextAlignment.MiddleRight),
        ("Profit", 1200, 160, TextAlignment.MiddleRight),
    };

    private static void BuildProductTable(SceneObject view, List<BookProduct> products)
    {
        var table = new ProductTable { products = products };
        table.text_title = UiKit.Label(view, "TableTitle", "", UiKit.TopLeft, new Vector2(Inset, -8), new Vector2(900, 40),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.AppMuted, bold: true);
        var header = UiKit.Panel(view, "TableHeader", UiKit.TopLeft, new Vector2(Inset, -56), new Vector2(ContentWidth - 2 * Inset, 48),
            UiStyle.CardBg, 10f);
        foreach (var c in Columns)
            UiKit.Label(header, "Head" + c.Caption, c.Caption, UiKit.Left, new Vector2(c.X - Inset, 0), new Vector2(c.Width, 40),
                UiStyle.Small, c.Align, UiStyle.Text, bold: true);
        // Rows are 48 high in steps of 52. The twelfth starts at 110 + 11 * 52 = 682 and ends at
        // 730, just inside the view's 740, so another row would not fit.
        for (int i = 0; i < 12; i++)
        {
            var row = UiKit.Panel(view, "ProductRow" + i, UiKit.TopLeft, new Vector2(Inset, -110 - i * 52), new Vector2(ContentWidth - 2 * Inset, 48),
                i % 2 == 0 ? Color.White : Color.Hex("#f6f8fb"), 8f);
            // Position, width and alignment come from the same Columns entry as the heading, so a
            // column moves as a whole. The numbers passed below are indexes into Columns and
            // depend on its order.
            Label Cell(int col, bool bold = false) => UiKit.Label(row, "Cell" + col, "", UiKit.Left, new Vector2(Columns[col].X - Inset, 0),
                new Vector2(Columns[col].Width, 40), UiStyle.Small + 2f, Columns[col].Align, UiStyle.TextDark, bold);
            table.rows.Add(new ProductRow
            {
                row = row, name = Cell(0, bold: true), sold = Cell(1), income = Cell(2), perItem = Cell(3), margin = Cell(4), profit = Cell(5, bold: true),
            });
        }
        // Takes the place of the first row, so it is meant to be seen only when no rows are.
        table.text_empty = UiKit.Label(view, "TableEmpty", "Nothing sold in the last 7 days yet.", UiKit.TopLeft, new Vector2(Inset, -120),
            new Vector2(900, 44), UiStyle.Body, TextAlignment.MiddleLeft, UiStyle.AppMuted);
        view.AddComponent(table);
    }
}
