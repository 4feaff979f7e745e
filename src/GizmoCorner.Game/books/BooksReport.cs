using System.Globalization;
using GizmoCorner.Game.Customers;

namespace GizmoCorner.Game.Books;

/// <summary>What the books need to know of a product: the scene's catalogue hands these over.</summary>
public sealed record BookProduct(string ItemId, string Name, float Cost, float MarketPrice);

/// <summary>One product over several days: sold, income, profit, and its average price against the market's.</summary>
public sealed record ProductSummary(string ItemId, string Name, int Sold, float Income, float Profit, float MarketPrice)
{
    public float ProfitPerItem => Sold > 0 ? Profit / Sold : 0f;
    public float AveragePrice => Sold > 0 ? Income / Sold : 0f;
    /// <summary>How far the average price sits above (or below) the market price, as a fraction of it.</summary>
    public float MarginVsMarket => MarketPrice > 0f && Sold > 0 ? (AveragePrice - MarketPrice) / MarketPrice : 0f;
}

/// <summary>The sums and sentences the books' panels show, worked out from the records.</summary>
public static class BooksReport
{
    public static string NameOf(IReadOnlyList<BookProduct> products, string itemId)
    {
        foreach (var p in products)
            if (p.ItemId == itemId) return p.Name;
        return itemId.Replace('_', ' ');
    }

    /// <summary>Every product sold in <paramref name="days"/>, best (most profit) first; ties by items sold.</summary>
    public static List<ProductSummary> Products(IEnumerable<DayRecord> days, IReadOnlyList<BookProduct> products)
    {
        var sums = new Dictionary<string, (int Sold, double Income, double Profit)>();
        foreach (var d in days)
            foreach (var p in d.products)
            {
                if (p.sold <= 0) continue;
                sums.TryGetValue(p.itemID, out var s);
                sums[p.itemID] = (s.Sold + p.sold, s.Income + p.income, s.Profit + p.profit);
            }
        var list = new List<ProductSummary>();
        foreach (var (id, s) in sums)
        {
            var info = products.FirstOrDefault(p => p.ItemId == id);
            list.Add(new ProductSummary(id, info?.Name ?? NameOf(products, id), s.Sold, (float)s.Income, (float)s.Profit,
                info?.MarketPrice ?? 0f));
        }
        return list.OrderByDescending(p => p.Profit).ThenByDescending(p => p.Sold).ThenBy(p => p.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>The reason most customers left for today, with the product for an empty shelf; null when nobody left.</summary>
    public static (LeaveReason Reason, string? ItemId)? MainLeaveReason(DayRecord day)
    {
        if (day.LeftWithoutBuying == 0) return null;
        var reason = LeaveReason.ShelfEmpty;
        int most = day.leftShelfEmpty;
        if (day.leftNoStandingPoint > most) { reason = LeaveReason.NoStandingPoint; most = day.leftNoStandingPoint; }
        if (day.leftQueueFull > most) reason = LeaveReason.QueueFull;
        string? item = null;
        if (reason == LeaveReason.ShelfEmpty)
        {
            int top = 0;
            foreach (var p in day.products)
                if (p.leftEmpty > top) { top = p.leftEmpty; item = p.itemID; }
        }
        return (reason, item);
    }

    /// <summary>"3 left: Phone shelf empty"; empty when every customer bought.</summary>
    public static string MissedCustomers(DayRecord day, IReadOnlyList<BookProduct> products)
    {
        if (MainLeaveReason(day) is not { } main) return "";
        string count = day.LeftWithoutBuying.ToString(CultureInfo.InvariantCulture) + " left: ";
        return main.Reason switch
        {
            LeaveReason.NoStandingPoint => count + "no free place at the shelves",
            LeaveReason.QueueFull => count + "the queue was full",
            _ => count + (main.ItemId != null ? NameOf(products, main.ItemId) + " shelf empty" : "a shelf was empty"),
        };
    }

    public const string Up = "\u25B2", Down = "\u25BC";

    /// <summary>
    /// The change against the day before: "▲ +$12.50", "▼ -$3", "= $0". Whether a rise is good (income) or
    /// bad (costs) is the caller's to colour; this gives the sign.
    /// </summary>
    public static (string Text, int Sign) Change(double today, double before, bool money)
    {
        double diff = Math.Round(today - before, 2, MidpointRounding.ToEven);
        int sign = Math.Sign(diff);
        string amount = money
            ? "$" + Math.Abs(diff).ToString("0.00", CultureInfo.InvariantCulture)
            : Math.Abs(diff).ToString("0", CultureInfo.InvariantCulture);
        return sign switch
        {
            > 0 => (Up + " +" + amount, 1),
            < 0 => (Down + " -" + amount, -1),
            _ => ("= " + amount, 0),
        };
    }

    /// <summary>Whole dollars with thousands marks, for axes and tables: "$4,512".</summary>
    public static string Dollars(double value) =>
        (value < 0 ? "-$" : "$") + Math.Abs(Math.Round(value)).ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Dollars and cents: "$4,512.20".</summary>
    public static string Cents(double value) =>
        (value < 0 ? "-$" : "$") + Math.Abs(Math.Round(value, 2, MidpointRounding.ToEven)).ToString("#,0.00", CultureInfo.InvariantCulture);

    /// <summary>A round step for an axis covering <paramref name="span"/> in about <paramref name="ticks"/> steps: 1, 2 or 5 × 10ⁿ.</summary>
    public static double NiceStep(double span, int ticks)
    {
        if (!(span > 0)) return 1;
        double raw = span / ticks;
        double power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        double unit = raw / power;
        double nice = unit <= 1 ? 1 : unit <= 2 ? 2 : unit <= 5 ? 5 : 10;
        return nice * power;
    }
}
