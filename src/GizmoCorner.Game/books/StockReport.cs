using GizmoCorner.Game.Core;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Books;

public enum StockLevel { Ok, Low, Empty }

/// <summary>One placed shelf as the Stock tab lists it.</summary>
public sealed record ShelfStock(int ShelfId, string ItemId, string Name, int Items, int Capacity, float Price, float Cost, float MarketPrice)
{
    /// <summary>Empty, or below a quarter of what the shelf holds.</summary>
    public StockLevel Level => Items <= 0 ? StockLevel.Empty : Items * 4 < Capacity ? StockLevel.Low : StockLevel.Ok;
}

/// <summary>Crates of one product lying in the store, and the items still in them.</summary>
public sealed record CrateStock(string ItemId, string Name, int Crates, int Items);

/// <summary>What stands on the shelves and waits in crates, read from the live store.</summary>
public static class StockReport
{
    public static List<ShelfStock> Shelves(IEnumerable<ShelfInteractable> shelves, IReadOnlyList<BookProduct> products)
    {
        var list = new List<ShelfStock>();
        foreach (var s in shelves)
        {
            if (!s.IsAlive) continue;
            string id = s._itemType.ToString();
            var info = products.FirstOrDefault(p => p.ItemId == id);
            list.Add(new ShelfStock(s.shelfUniqueID, id, info?.Name ?? BooksReport.NameOf(products, id), s.totalItems,
                s._stackPoints.Count, MyHelper.GetItemPrice(id), info?.Cost ?? 0f, info?.MarketPrice ?? 0f));
        }
        // Emptiest first, so what needs stock is at the top.
        return list.OrderBy(s => s.Level == StockLevel.Empty ? 0 : s.Level == StockLevel.Low ? 1 : 2)
            .ThenBy(s => s.Name, StringComparer.Ordinal).ThenBy(s => s.ShelfId).ToList();
    }

    /// <summary>Crates with items left, by product; crates on their way to the bin are gone already.</summary>
    public static List<CrateStock> Crates(IEnumerable<CrateInteractable> crates, IReadOnlyList<BookProduct> products)
    {
        var sums = new Dictionary<string, (int Crates, int Items)>();
        foreach (var c in crates)
        {
            if (!c.IsAlive || c.IsThrownAway || c.items.Count == 0) continue;
            string id = c._itemType.ToString();
            sums.TryGetValue(id, out var s);
            sums[id] = (s.Crates + 1, s.Items + c.items.Count);
        }
        return sums.Select(kv => new CrateStock(kv.Key, BooksReport.NameOf(products, kv.Key), kv.Value.Crates, kv.Value.Items))
            .OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
    }
}
