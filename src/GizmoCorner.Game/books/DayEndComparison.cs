using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Books;

/// <summary>
/// On the day-end panel: beside each figure its change against the day before, the day's best seller, and
/// the customers who left without buying with the main reason. Filled whenever the panel shows; the
/// panel's own figures are the day-end values, so the changes are worked out from those.
/// </summary>
public class DayEndComparison : Behaviour
{
    public ShopLedger? _ledger;
    public Label? text_servedChange;
    public Label? text_incomeChange;
    public Label? text_otherCostsChange;
    public Label? text_profitChange;
    public Label? text_balanceChange;
    public Label? text_bestSeller;
    public Label? text_missed;
    public List<BookProduct> products = new();
    public Color goodColor = Color.Hex("#2ecc71");
    public Color badColor = Color.Hex("#e74c3c");
    public Color sameColor = Color.Hex("#aeb8c8");

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var ledger = SceneObject.FindFirstCached(ref _ledger);
        if (ledger == null) return;
        var today = ledger.Today;
        var before = ledger.Before(today);

        Show(text_servedChange, PrefKeys.CheckoutsPerformed, before?.customersServed, money: false, riseIsGood: true);
        Show(text_incomeChange, PrefKeys.Income, before?.income, money: true, riseIsGood: true);
        Show(text_otherCostsChange, PrefKeys.OtherCosts, before?.otherCosts, money: true, riseIsGood: false);
        Show(text_profitChange, PrefKeys.TotalProfit, before?.profit, money: true, riseIsGood: true);
        Show(text_balanceChange, PrefKeys.Cash, before?.balanceClose, money: true, riseIsGood: true);

        if (text_bestSeller != null)
        {
            var best = today.BestSeller();
            text_bestSeller.Text = best == null
                ? "Best seller: none today"
                : "Best seller: " + BooksReport.NameOf(products, best.itemID) + " · " + best.sold + " sold · "
                  + BooksReport.Cents(best.profit) + " profit";
        }
        if (text_missed != null)
        {
            string missed = BooksReport.MissedCustomers(today, products);
            text_missed.Text = missed.Length == 0 ? "Every customer bought something" : missed;
            text_missed.Color = missed.Length == 0 ? goodColor : badColor;
        }
    }

    private void Show(Label? label, double today, double? before, bool money, bool riseIsGood)
    {
        if (label == null) return;
        if (before is not { } previous)
        {
            // The first day kept has nothing to compare with.
            label.Text = "";
            return;
        }
        var (text, sign) = BooksReport.Change(today, previous, money);
        label.Text = text;
        label.Color = sign == 0 ? sameColor : (sign > 0) == riseIsGood ? goodColor : badColor;
    }
}
