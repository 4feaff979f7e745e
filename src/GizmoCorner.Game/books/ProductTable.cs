/*
 * Fills a fixed set of table rows with per-product sales figures from the shop's books. Enabling
 * the component calls Refresh, which takes the covered days from the ledger, has BooksReport turn
 * them into summaries and writes summary i into row i through Set. Rows past the last summary are
 * switched off, and summaries past the last row stay in Shown without being drawn. Nothing here
 * polls, so figures booked while the table is open appear at the next Refresh.
 */
using System.Globalization;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Books;

/// <summary>One row of the product table, built by the scene.</summary>
public sealed class ProductRow
{
    public SceneObject? row;
    public Label? name, sold, income, perItem, margin, profit;
}

/// <summary>
/// The Bank tab's table of products over the last 7 days, best (most profit) first: items sold, income,
/// profit per item, and the average price against the market price.
/// </summary>
public class ProductTable : Behaviour
{
    public const int DaysCovered = 7;

    public ShopLedger? _ledger;
    public List<BookProduct> products = new();
    public List<ProductRow> rows = new();
    public Label? text_title;
    public Label? text_empty;
    public Color goodColor = Color.Hex("#1e9e57");
    public Color badColor = Color.Hex("#d0392b");
    public Color textColor = Color.Hex("#1b2333");

    /// <summary>The summaries last shown, best first.</summary>
    public List<ProductSummary> Shown { get; private set; } = new();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // Without a ledger the table keeps whatever it showed before. With one, LastDays opens the
        // books itself if they are not open yet, so this may run before the ledger's own start
        // routine has.
        var ledger = SceneObject.FindFirstCached(ref _ledger);
        if (ledger == null) return;
        var days = ledger.LastDays(DaysCovered);
        Shown = BooksReport.Products(days, products);
        // Same window as LastDays, cut off at day 1 for the title: on day 10 it reads 4 to 10, on
        // day 3 it reads 1 to 3.
        int today = ledger.Today.day, first = Math.Max(1, today - DaysCovered + 1);
        if (text_title != null)
            text_title.Text = "Products, days " + first.ToString(CultureInfo.InvariantCulture) + "–" +
                              today.ToString(CultureInfo.InvariantCulture) + " · best first";
        if (text_empty != null) text_empty.Object.SetActive(Shown.Count == 0);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            bool used = i < Shown.Count;
            r.row?.SetActive(used);
            if (!used) continue;
            var s = Shown[i];
            Set(r.name, s.Name, textColor);
            Set(r.sold, s.Sold.ToString(CultureInfo.InvariantCulture), textColor);
            Set(r.income, BooksReport.Cents(s.Income), textColor);
            Set(r.perItem, BooksReport.Cents(s.ProfitPerItem), s.ProfitPerItem >= 0 ? textColor : badColor);
            // A product without a market price has nothing to compare with, so only its average
            // price is shown. Otherwise the margin is a fraction: 0.12 becomes "+12%", while a
            // negative value brings its own minus sign.
            string margin = s.MarketPrice > 0
                ? (s.MarginVsMarket >= 0 ? "+" : "") + (s.MarginVsMarket * 100).ToString("0", CultureInfo.InvariantCulture) + "% · " +
                  BooksReport.Cents(s.AveragePrice) + " / " + BooksReport.Cents(s.MarketPrice)
                : BooksReport.Cents(s.AveragePrice);
            Set(r.margin, margin, textColor);
            Set(r.profit, BooksReport.Cents(s.Profit), s.Profit >= 0 ? goodColor : badColor);
        }
    }

    private static void Set(Label? label, string text, Color color)
    {
        if (label == null) return;
        label.Text = text;
        label.Color = color;
    }
}
