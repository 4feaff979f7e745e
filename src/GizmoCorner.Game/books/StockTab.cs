/*
 * Shows the live stock of shelves and crates in rows that the scene has laid out beforehand.
 * Refresh runs on enabling and whenever Update's countdown runs out; it has StockReport read the
 * scene afresh, then binds list entry i to row i and switches off the rows left over. Shelf rows
 * are filled by Show, crate rows in the loop itself. ShownShelves and ShownCrates hold the full
 * lists of the last refresh, including entries for which there was no row.
 */
using System.Globalization;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Books;

/// <summary>One shelf row of the Stock tab, built by the scene.</summary>
public sealed class ShelfStockRow
{
    public SceneObject? row;
    public Image? mark;
    public Image? fill;
    public Label? name, items, price, status;
}

/// <summary>One crate row of the Stock tab.</summary>
public sealed class CrateStockRow
{
    public SceneObject? row;
    public Label? name, count;
}

/// <summary>
/// The store computer's Stock tab: every placed shelf with its product, items against capacity and price
/// against cost and market price (empty and low shelves marked), and the crates waiting in the store.
/// Read afresh when shown and twice a second while open, since customers take from the shelves meanwhile.
/// </summary>
public class StockTab : Behaviour
{
    public const float RefreshInterval = 0.5f;

    public List<BookProduct> products = new();
    public List<ShelfStockRow> shelfRows = new();
    public List<CrateStockRow> crateRows = new();
    public Label? text_shelvesMore;
    public Label? text_noCrates;
    public Label? text_summary;
    public Color okColor = Color.Hex("#1e9e57");
    public Color lowColor = Color.Hex("#d98a00");
    public Color emptyColor = Color.Hex("#d0392b");

    public List<ShelfStock> ShownShelves { get; private set; } = new();
    public List<CrateStock> ShownCrates { get; private set; } = new();

    private float _next;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        // Unscaled time keeps the half-second pace independent of the game's time scale.
        _next -= Engine.Time.Clock.UnscaledDeltaTime;
        if (_next <= 0f) Refresh();
    }

    public void Refresh()
    {
        // Reset here rather than in Update, so a refresh from OnEnable or from another caller also
        // starts a full interval and is not followed at once by a second one.
        _next = RefreshInterval;
        ShownShelves = StockReport.Shelves(SceneObject.FindAll<ShelfInteractable>(), products);
        ShownCrates = StockReport.Crates(SceneObject.FindAll<CrateInteractable>(), products);

        for (int i = 0; i < shelfRows.Count; i++)
        {
            var r = shelfRows[i];
            bool used = i < ShownShelves.Count;
            r.row?.SetActive(used);
            if (used) Show(r, ShownShelves[i]);
        }
        // With 12 shelves and 10 rows this gives 2. StockReport sorts empty shelves first, then
        // low ones, so the shelves left without a row are those least in need of stock.
        int hidden = Math.Max(0, ShownShelves.Count - shelfRows.Count);
        if (text_shelvesMore != null)
        {
            text_shelvesMore.Object.SetActive(hidden > 0);
            text_shelvesMore.Text = "+" + hidden.ToString(CultureInfo.InvariantCulture) + " more shelves";
        }

        for (int i = 0; i < crateRows.Count; i++)
        {
            var r = crateRows[i];
            bool used = i < ShownCrates.Count;
            r.row?.SetActive(used);
            if (!used) continue;
            var c = ShownCrates[i];
            if (r.name != null) r.name.Text = c.Name;
            if (r.count != null)
                r.count.Text = c.Crates.ToString(CultureInfo.InvariantCulture) + (c.Crates == 1 ? " crate · " : " crates · ") +
                               c.Items.ToString(CultureInfo.InvariantCulture) + " items";
        }
        text_noCrates?.Object.SetActive(ShownCrates.Count == 0);

        if (text_summary != null)
        {
            // Counted over the whole list and not over the rows, so shelves hidden behind the
            // "more shelves" note are included.
            int empty = ShownShelves.Count(s => s.Level == StockLevel.Empty), low = ShownShelves.Count(s => s.Level == StockLevel.Low);
            text_summary.Text = ShownShelves.Count.ToString(CultureInfo.InvariantCulture) + " shelves · " +
                                empty.ToString(CultureInfo.InvariantCulture) + " empty · " +
                                low.ToString(CultureInfo.InvariantCulture) + " below a quarter";
        }
    }

    private void Show(ShelfStockRow r, ShelfStock s)
    {
        // One colour serves the mark, the bar and the status text. The low limit is strict: 5
        // items of 24 give 20 < 24 and count as low, while 6 give 24 and are still OK.
        var color = s.Level switch { StockLevel.Empty => emptyColor, StockLevel.Low => lowColor, _ => okColor };
        if (r.mark != null) r.mark.Color = color;
        if (r.fill != null)
        {
            // The cast keeps this from being an integer division, which would give 0 for every
            // partly filled shelf: 6 of 24 must give 0.25. Capacity is the shelf's number of stack
            // points, and a shelf with none gets an empty bar instead of a division by zero.
            r.fill.FillAmount = s.Capacity > 0 ? s.Items / (float)s.Capacity : 0f;
            r.fill.Color = color;
        }
        if (r.name != null) r.name.Text = s.Name;
        if (r.items != null) r.items.Text = s.Items.ToString(CultureInfo.InvariantCulture) + " / " + s.Capacity.ToString(CultureInfo.InvariantCulture);
        // A price of zero is worded as "no price". Cost and market price have no such wording:
        // they read as zero amounts when the shelf's item is not in the products list.
        if (r.price != null)
            r.price.Text = (s.Price > 0f ? BooksReport.Cents(s.Price) : "no price") + "  cost " + BooksReport.Cents(s.Cost) +
                           "  market " + BooksReport.Cents(s.MarketPrice);
        if (r.status != null)
        {
            r.status.Text = s.Level switch { StockLevel.Empty => "EMPTY", StockLevel.Low => "LOW", _ => "OK" };
            r.status.Color = color;
        }
    }
}
