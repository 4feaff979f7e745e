/*
 * Fills a fixed window of consecutive days from the shop ledger, then positions ready-made widgets
 * over it. Refresh matches day records to slots first, because both layout passes and the details
 * text read those slots. The bars and the closing balance are scaled separately, so equal heights
 * on the two axes don't mean equal money. Each frame Update passes the hovered slot, or else the
 * pinned one, to Select, which rewrites the highlight and details only when the slot changes.
 */
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Books;

/// <summary>One day's column of the chart: the bars, the balance point, the day number and the hover area.</summary>
public sealed class ChartSlot
{
    public Button? hit;
    public RectNode? income, spending, profit, balanceDot;
    public Label? dayLabel;
}

/// <summary>
/// The Bank tab's chart of the last 14 days: income, spending and profit as bars on a dollar axis, the closing
/// balance as a line on its own axis at the right, day numbers below. The day under the pointer (or the last
/// one clicked, today at first) is written out in full beneath. The scene builds the widgets; this lays them
/// out from the books each time the chart shows.
/// </summary>
public class BankHistoryChart : Behaviour
{
    public const int DaysShown = 14;

    public ShopLedger? _ledger;
    public List<BookProduct> products = new();
    public Vector2 plotSize;
    public List<ChartSlot> slots = new();
    public List<Label> moneyAxis = new();
    public List<RectNode> gridLines = new();
    public List<Label> balanceAxis = new();
    public List<RectNode> lineDots = new();
    public RectNode? zeroLine;
    public RectNode? highlight;
    public Label? text_title;
    public Label? text_details;
    public Label? text_detailsMore;

    /// <summary>
    /// Slot i holds the record for day _dayOf[i], or null when the ledger has none for it. Both
    /// arrays are refilled together in Refresh and share their index.
    /// </summary>
    private readonly DayRecord?[] _shown = new DayRecord?[DaysShown];
    private readonly int[] _dayOf = new int[DaysShown];
    /// <summary>
    /// Both are slot indexes, not day numbers. A _selected of -1 means nothing is written out yet,
    /// which also makes the next Select go through.
    /// </summary>
    private int _pinned = DaysShown - 1, _selected = -1;

    /// <summary>The day the details show now (for tests and pictures).</summary>
    public int SelectedDay => _selected >= 0 ? _dayOf[_selected] : 0;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        int hovered = -1;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].hit is { IsHovered: true }) { hovered = i; break; }
        // With no column hovered the details fall back to the pinned day. This runs every frame
        // and relies on Select returning early for an unchanged slot.
        Select(hovered >= 0 ? hovered : _pinned);
    }

    /// <summary>A click (or tap) on a column keeps it shown when the pointer moves away.</summary>
    public void Pin(int slot)
    {
        _pinned = Math.Clamp(slot, 0, DaysShown - 1);
        Select(_pinned);
    }

    /// <summary>
    /// Rebuilds the window, both axes and the details from the ledger. Without a ledger it returns
    /// and leaves the widgets as they were.
    /// </summary>
    public void Refresh()
    {
        var ledger = SceneObject.FindFirstCached(ref _ledger);
        if (ledger == null) return;
        int today = ledger.Today.day;
        // The window ends on today once enough days have passed, and before that starts at day 1
        // with empty slots to the right. On day 20 it covers 7 to 20; on day 5 it covers 1 to 14.
        int first = Math.Max(1, today - DaysShown + 1);
        var days = ledger.Days;
        for (int i = 0; i < DaysShown; i++)
        {
            _dayOf[i] = first + i;
            _shown[i] = null;
            foreach (var d in days)
                if (d.day == first + i) { _shown[i] = d; break; }
        }
        // Any earlier pin is dropped in favour of today's slot: 13 in a full window, 4 on day 5.
        _pinned = today - first;
        if (text_title != null)
            text_title.Text = "Days " + first.ToString(CultureInfo.InvariantCulture) + "–" +
                              (first + DaysShown - 1).ToString(CultureInfo.InvariantCulture) + " · bars in dollars, balance at the right";

        LayOutBars(today);
        LayOutBalance();
        // The same slot may now stand for another day or hold new figures, so the selection is
        // cleared; otherwise Select would return early and keep the old text.
        _selected = -1;
        Select(_pinned);
    }

    private void LayOutBars(int today)
    {
        // Starting from 1 and 0 keeps the zero line on the axis and the span at least 1, even with
        // no records, so Y never divides by zero.
        double top = 1, bottom = 0;
        foreach (var d in _shown)
        {
            if (d == null) continue;
            top = Math.Max(top, Math.Max(d.income, Math.Max(d.Spending, d.profit)));
            bottom = Math.Min(bottom, d.profit);
        }
        // The axis ends are widened to whole steps. With a top of 430 and a bottom of -60, the
        // span of 490 gives a step of 100 and an axis from -100 to 500.
        double step = BooksReport.NiceStep(top - bottom, 5);
        double axisMax = Math.Ceiling(top / step) * step, axisMin = Math.Floor(bottom / step) * step;
        float Y(double v) => (float)((v - axisMin) / (axisMax - axisMin) * plotSize.Y);

        for (int k = 0; k < moneyAxis.Count; k++)
        {
            double value = axisMin + k * step;
            // The hundredth of a step absorbs floating-point error, so the topmost label isn't
            // lost when its value lands just above axisMax.
            bool used = value <= axisMax + step * 0.01;
            moneyAxis[k].Object.SetActive(used);
            if (k < gridLines.Count) gridLines[k].Object.SetActive(used);
            if (!used) continue;
            float y = Y(value);
            moneyAxis[k].Text = BooksReport.Dollars(value);
            Place(moneyAxis[k].Object.GetComponent<RectNode>()!, new Vector2(-122, y - 16), new Vector2(112, 32));
            if (k < gridLines.Count) Place(gridLines[k], new Vector2(0, y - 1), new Vector2(plotSize.X, 2));
        }
        if (zeroLine != null) Place(zeroLine, new Vector2(0, Y(0) - 1.5f), new Vector2(plotSize.X, 3));

        // Three bars of 24% follow a 12% margin, with one unit between them. A slot 50 wide has
        // bars 12 wide at 6, 19 and 32, ending at 44.
        float slotWidth = plotSize.X / DaysShown, bar = slotWidth * 0.24f;
        for (int i = 0; i < slots.Count && i < DaysShown; i++)
        {
            var s = slots[i];
            var d = _shown[i];
            float left = i * slotWidth + slotWidth * 0.12f;
            Bar(s.income, left, bar, d?.income ?? 0, Y);
            Bar(s.spending, left + bar + 1, bar, d?.Spending ?? 0, Y);
            Bar(s.profit, left + 2 * (bar + 1), bar, d?.profit ?? 0, Y);
            if (s.hit != null) Place(s.hit.Object.GetComponent<RectNode>()!, new Vector2(i * slotWidth, 0), new Vector2(slotWidth, plotSize.Y));
            if (s.dayLabel != null)
            {
                s.dayLabel.Text = _dayOf[i].ToString(CultureInfo.InvariantCulture);
                s.dayLabel.Bold = _dayOf[i] == today;
                s.dayLabel.Color = d == null ? new Engine.Rendering.Color(0.6f, 0.65f, 0.72f) : _dayOf[i] == today
                    ? Engine.Rendering.Color.Hex("#2f9bff") : Engine.Rendering.Color.Hex("#1b2333");
                Place(s.dayLabel.Object.GetComponent<RectNode>()!, new Vector2(i * slotWidth, -40), new Vector2(slotWidth, 34));
            }
        }
    }

    /// <summary>
    /// A day without a record arrives here as 0 and its bar is hidden, like a true zero.
    /// </summary>
    private static void Bar(RectNode? bar, float x, float width, double value, Func<double, float> y)
    {
        if (bar == null) return;
        bar.Object.SetActive(value != 0);
        if (value == 0) return;
        float a = y(0), b = y(value);
        // Taking the lower of the two heights lets a loss hang below the zero line. Tiny amounts
        // still get a bar 2 units tall.
        Place(bar, new Vector2(x, Math.Min(a, b)), new Vector2(width, Math.Max(2f, Math.Abs(b - a))));
    }

    private void LayOutBalance()
    {
        double lo = double.MaxValue, hi = double.MinValue;
        foreach (var d in _shown)
        {
            if (d == null) continue;
            lo = Math.Min(lo, d.balanceClose);
            hi = Math.Max(hi, d.balanceClose);
        }
        // With no records lo keeps its huge starting value above hi; a 0 to 1 range then keeps the
        // arithmetic finite while the labels stay hidden.
        bool any = lo <= hi;
        if (!any) { lo = 0; hi = 1; }
        // This axis need not include zero, so small movements of a large balance stay visible.
        // Closings from 1,210 to 1,390 give a step of 50 and an axis from 1,200 to 1,400.
        double step = BooksReport.NiceStep(Math.Max(hi - lo, 1), 4);
        double axisMin = Math.Floor(lo / step) * step, axisMax = Math.Ceiling(hi / step) * step;
        // A flat balance sitting exactly on a step would give an axis of zero height and a
        // division by zero in Y. Two steps are the minimum.
        if (axisMax - axisMin < step * 2) axisMax = axisMin + step * 2;
        float Y(double v) => (float)((v - axisMin) / (axisMax - axisMin) * plotSize.Y);

        for (int k = 0; k < balanceAxis.Count; k++)
        {
            double value = axisMin + k * step;
            bool shown = any && value <= axisMax + step * 0.01;
            balanceAxis[k].Object.SetActive(shown);
            if (!shown) continue;
            balanceAxis[k].Text = BooksReport.Dollars(value);
            Place(balanceAxis[k].Object.GetComponent<RectNode>()!, new Vector2(plotSize.X + 10, Y(value) - 16), new Vector2(130, 32));
        }

        float slotWidth = plotSize.X / DaysShown;
        // Needs a record in slot i, so callers check for null first.
        Vector2 Point(int i) => new(i * slotWidth + slotWidth / 2f, Y(_shown[i]!.balanceClose));
        for (int i = 0; i < slots.Count && i < DaysShown; i++)
        {
            var dot = slots[i].balanceDot;
            if (dot == null) continue;
            dot.Object.SetActive(_shown[i] != null);
            if (_shown[i] != null) Place(dot, Point(i) - new Vector2(8, 8), new Vector2(16, 16));
        }

        // The line between neighbouring days is drawn as small dots close enough to read as a line.
        int used = 0;
        for (int i = 0; i + 1 < DaysShown; i++)
        {
            // A missing day breaks the line instead of being bridged.
            if (_shown[i] == null || _shown[i + 1] == null) continue;
            var a = Point(i);
            var b = Point(i + 1);
            // One dot per 4 units, leaving out both ends because the balance points stand there:
            // days 60 units apart get n = 15 and 14 dots. All segments draw on the one lineDots
            // pool from left to right, so if it runs out the later days go without.
            int n = Math.Clamp((int)(Vector2.Distance(a, b) / 4f), 1, 80);
            for (int k = 1; k < n && used < lineDots.Count; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)n);
                var dot = lineDots[used++];
                dot.Object.SetActive(true);
                Place(dot, p - new Vector2(2.5f, 2.5f), new Vector2(5, 5));
            }
        }
        // Dots left over from an earlier, longer line are hidden.
        for (int k = used; k < lineDots.Count; k++) lineDots[k].Object.SetActive(false);
    }

    private void Select(int slot)
    {
        // Refuses slots outside the window and skips the one already shown, which spares Update
        // from rebuilding the text each frame.
        if (slot == _selected || slot < 0 || slot >= DaysShown) return;
        _selected = slot;
        if (highlight != null)
        {
            float slotWidth = plotSize.X / DaysShown;
            highlight.Object.SetActive(true);
            Place(highlight, new Vector2(slot * slotWidth, 0), new Vector2(slotWidth, plotSize.Y));
        }
        var d = _shown[slot];
        string day = "Day " + _dayOf[slot].ToString(CultureInfo.InvariantCulture);
        if (d == null)
        {
            if (text_details != null) text_details.Text = day + ": not played yet";
            if (text_detailsMore != null) text_detailsMore.Text = "";
            return;
        }
        if (text_details != null)
            text_details.Text = day + "   Income " + BooksReport.Cents(d.income) + "   Spending " + BooksReport.Cents(d.Spending) +
                                "   Profit " + BooksReport.Cents(d.profit) + "   Balance " + BooksReport.Cents(d.balanceClose);
        if (text_detailsMore != null)
        {
            string missed = BooksReport.MissedCustomers(d, products);
            text_detailsMore.Text = "Served " + d.customersServed.ToString(CultureInfo.InvariantCulture) +
                                    " · stock " + BooksReport.Cents(d.spentStock) + " · furniture " + BooksReport.Cents(d.spentFurniture) +
                                    " · licences " + BooksReport.Cents(d.spentLicences) + " · sections " + BooksReport.Cents(d.spentSections) +
                                    " · change lost " + BooksReport.Cents(d.otherCosts) +
                                    (d.videoRewards > 0 ? " · videos +" + BooksReport.Cents(d.videoRewards) : "") +
                                    (missed.Length > 0 ? " · " + missed : "");
        }
    }

    /// <summary>
    /// Coordinates run from the plot's bottom-left corner, so the negative offsets put the dollar
    /// labels left of the plot and the day numbers below it.
    /// </summary>
    private static void Place(RectNode rect, Vector2 bottomLeft, Vector2 size) =>
        rect.SetAnchored(Vector2.Zero, bottomLeft, size);
}
