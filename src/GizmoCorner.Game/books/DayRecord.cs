namespace GizmoCorner.Game.Books;

/// <summary>
/// One business day in the shop's books, as saved. Money in dollars (floats, like the rest of the game's
/// money); counts of customers and items. The day's figures are booked here as they happen, not copied
/// from the day-end values, so a record written at a save point survives a kill whole.
/// </summary>
[Serializable]
public class DayRecord
{
    public int day;
    public int customersServed;
    public int leftNoStandingPoint;
    public int leftShelfEmpty;
    public int leftQueueFull;
    public float income;
    public float otherCosts;
    public float profit;
    public float spentStock;
    public float spentFurniture;
    public float spentLicences;
    public float spentSections;
    public float videoRewards;
    public float balanceOpen;
    public float balanceClose;
    public bool ended;
    public List<ProductRecord> products = new();

    public DayRecord() { }

    public DayRecord(int day, float balanceOpen)
    {
        this.day = day;
        this.balanceOpen = balanceOpen;
        balanceClose = balanceOpen;
    }

    public int LeftWithoutBuying => leftNoStandingPoint + leftShelfEmpty + leftQueueFull;

    /// <summary>Money paid out: goods, furniture, licences, sections and over-paid change.</summary>
    public float Spending => spentStock + spentFurniture + spentLicences + spentSections + otherCosts;

    public ProductRecord Product(string itemID)
    {
        for (int i = 0; i < products.Count; i++)
            if (products[i].itemID == itemID) return products[i];
        var added = new ProductRecord { itemID = itemID };
        products.Add(added);
        return added;
    }

    /// <summary>The product sold most today (ties: the higher profit), or null with nothing sold.</summary>
    public ProductRecord? BestSeller()
    {
        ProductRecord? best = null;
        foreach (var p in products)
        {
            if (p.sold <= 0) continue;
            if (best == null || p.sold > best.sold || (p.sold == best.sold && p.profit > best.profit)) best = p;
        }
        return best;
    }

    /// <summary>
    /// Puts a record read from a file inside what the game can produce: no negative counts, no
    /// non-finite money, no nameless or doubled product rows. Returns false when the record is unusable.
    /// </summary>
    public bool Sanitize()
    {
        if (day < 1) return false;
        customersServed = Math.Max(0, customersServed);
        leftNoStandingPoint = Math.Max(0, leftNoStandingPoint);
        leftShelfEmpty = Math.Max(0, leftShelfEmpty);
        leftQueueFull = Math.Max(0, leftQueueFull);
        income = Finite(income);
        otherCosts = Finite(otherCosts);
        profit = Finite(profit);
        spentStock = Finite(spentStock);
        spentFurniture = Finite(spentFurniture);
        spentLicences = Finite(spentLicences);
        spentSections = Finite(spentSections);
        videoRewards = Finite(videoRewards);
        balanceOpen = Finite(balanceOpen);
        balanceClose = Finite(balanceClose);
        var kept = new List<ProductRecord>();
        foreach (var p in products ?? new List<ProductRecord>())
        {
            if (p == null || string.IsNullOrEmpty(p.itemID) || kept.Exists(k => k.itemID == p.itemID)) continue;
            p.sold = Math.Max(0, p.sold);
            p.leftEmpty = Math.Max(0, p.leftEmpty);
            p.income = Finite(p.income);
            p.profit = Finite(p.profit);
            kept.Add(p);
        }
        products = kept;
        return true;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}

/// <summary>One product's line in a day: items sold, their income and profit, and customers its empty shelf sent away.</summary>
[Serializable]
public class ProductRecord
{
    public string itemID = "";
    public int sold;
    public float income;
    public float profit;
    public int leftEmpty;
}
