using System.Collections;
using System.Globalization;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Books;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// Staged moments of the shop's books: two weeks of business played at speed through the game's own checkout,
/// store and day operations (items scanned, cards settled, over-paid change, crates, a shelf and a licence
/// bought, a video reward, customers turned away), then the Bank's chart or product table, the day-end panel
/// with its comparisons, the Stock tab, or the empty-shelf note.
/// </summary>
internal static class BooksShowcase
{
    public const string Bank = "books";
    public const string Products = "books-products";
    public const string DayEnd = "day-end";
    public const string Stock = "stock";
    public const string ShelfNote = "shelf-note";
    public static readonly string[] Stages = { Bank, Products, DayEnd, Stock, ShelfNote };

    public const int DaysPlayed = 14;

    public static bool Handles(string stage) => Array.IndexOf(Stages, stage) >= 0;

    public static IEnumerator Run(string stage)
    {
        switch (stage)
        {
            case Stock:
                yield return ShowStock();
                yield break;
            case ShelfNote:
                yield return ShowShelfNote();
                yield break;
        }
        SetPrices();
        var random = new Random(14);
        for (int day = 1; day <= DaysPlayed; day++)
        {
            PlayDay(day, random, endIt: day < DaysPlayed || stage == DayEnd);
            yield return null;
            if (day < DaysPlayed) NextDay();
            yield return null;
        }
        CloseLevelUp();
        if (stage == DayEnd)
        {
            CloseLevelUp();
            SceneObject.FindFirst<DayManager>()?.OnDayEndButtonClick();
            yield return MyHelper.GetWait(0.5f);
            yield break;
        }
        OpenStoreWindow();
        CloseLevelUp();
        var store = SceneObject.FindFirst<StoreHandler>(includeInactive: true);
        store?.BankButtonClick();
        yield return null;
        Click(stage == Products ? BooksBuilder.ProductsViewButton : BooksBuilder.HistoryViewButton);
        yield return null;
        // The day under the pointer: a bad day in the middle of the fortnight.
        if (stage == Bank) SceneObject.FindFirst<BankHistoryChart>()?.Pin(5);
        // The table's picture also shows where the export went.
        if (stage == Products) Click(BooksBuilder.ExportButton);
        yield return MyHelper.GetWait(0.5f);
    }

    private static void SetPrices()
    {
        foreach (var p in Catalogue.Products)
        {
            // Priced a little under the market, as a careful shopkeeper does.
            float price = MathF.Round(p.MarketPrice * 0.95f, 2);
            MyHelper.SetItemPrice(p.ItemId, price);
            MyHelper.SetItemProfit(p.ItemId, price - p.ItemCost);
        }
    }

    /// <summary>One day: a morning order, the customers, and on some days furniture, a licence or a video.</summary>
    private static void PlayDay(int day, Random random, bool endIt)
    {
        var store = SceneObject.FindFirst<StoreHandler>(includeInactive: true);
        if (store != null && day % 2 == 1) Buy(store, ItemType.Phone, InteractableType.Crate, 1 + day % 3);
        if (store != null && day % 3 == 0) Buy(store, ItemType.Headphones_Cat, InteractableType.Crate, 1);
        if (store != null && day == 4) Buy(store, ItemType.Smartphone_Protector, InteractableType.Shelf, 1);
        if (day == 9) BuyFirstLicence();
        if (day == 7) SceneObject.FindFirst<UIManager>()?.GiveCash();

        var sold = new List<ProductSpec>();
        foreach (var p in Catalogue.Products)
            if (p.LicenseLevel <= (day >= 9 ? 1 : 0)) sold.Add(p);
        // A slow start, a bad sixth day with the phones gone, and a shop that grows.
        int customers = day == 6 ? 5 : 8 + day * 2 + random.Next(0, 6);
        var bill = SceneObject.FindFirst<BillManager>(includeInactive: true);
        for (int c = 0; c < customers && bill != null; c++)
        {
            int items = 1 + random.Next(0, 3);
            for (int i = 0; i < items; i++) Scan(sold[random.Next(sold.Count)]);
            if (c % 7 == 3) PayCashWithADollarTooMuch(bill);
            else PayByCard(bill);
        }
        int leftEmpty = day == 6 ? 7 : random.Next(0, 3);
        for (int i = 0; i < leftEmpty; i++) Customer.a_OnLeftWithoutBuying?.Invoke(LeaveReason.ShelfEmpty, day == 6 || i == 0 ? ItemType.Phone : ItemType.Headphones_Cat);
        if (day % 4 == 2) Customer.a_OnLeftWithoutBuying?.Invoke(LeaveReason.NoStandingPoint, null);

        if (!endIt) return;
        var manager = SceneObject.FindFirst<DayManager>();
        if (manager == null) return;
        manager.minutes = 21;
        manager.UpdateTime();
    }

    private static void NextDay()
    {
        var manager = SceneObject.FindFirst<DayManager>();
        CloseLevelUp();
        manager?.OnDayEndButtonClick();
        manager?.OnDayStartButtonClick();
    }

    private static void Buy(StoreHandler store, ItemType type, InteractableType kind, int units)
    {
        foreach (var entry in SceneObject.FindAll<StoreItem>(includeInactive: true))
        {
            if (entry._type != type || entry._interactableType != kind) continue;
            for (int i = 0; i < units; i++) store.AddItemToCart(entry);
            store.BuyItemsInCart();
            return;
        }
    }

    private static void BuyFirstLicence()
    {
        var handler = SceneObject.FindFirst<LicenseHandler>(includeInactive: true);
        var item = SceneObject.FindAll<LicenseItem>(includeInactive: true).OrderBy(l => l.licenseLevel).FirstOrDefault();
        if (handler == null || item == null) return;
        // The shop level a licence asks for is the business of another picture; this one shows the books.
        int needed = item.storeLevel;
        if (ShopLevelManager.CurrentShopLevel >= needed) handler.BuyProductLicense(item);
    }

    private static void Scan(ProductSpec product)
    {
        var obj = new SceneObject("ShowcaseItem");
        var item = obj.AddComponent(new Item { itemID = product.ItemId, itemName = product.ItemName });
        BillManager.a_OnUpdateItemDetail?.Invoke(item);
        SceneObject.Destroy(obj);
    }

    private static void PayByCard(BillManager bill)
    {
        if (bill.text_machineText != null)
            bill.text_machineText.Text = bill.totalAmt.ToString("F2", CultureInfo.CurrentCulture);
        bill.CardOkButtonClick();
    }

    private static void PayCashWithADollarTooMuch(BillManager bill)
    {
        bill.change = 3f;
        bill.givingAmt = 4f;
        bill.CashOkButtonClick();
    }

    /// <summary>The announcements a player would have read and closed along the way.</summary>
    private static void CloseLevelUp()
    {
        World.FindWithName(ProgressionBuilder.LevelUpPanelName)?.SetActive(false);
        var ui = SceneObject.FindFirst<UIManager>();
        ui?.panel_cashReward?.SetActive(false);
        ui?.panel_orderDelivered?.SetActive(false);
    }

    private static void OpenStoreWindow()
    {
        UIManager.a_OnToggleStorePanel?.Invoke(true);
    }

    private static void Click(string name)
    {
        World.FindWithName(name)?.GetComponent<Engine.Ui.Button>()?.SimulateClick();
    }

    // ---- stock ----

    /// <summary>Shelves full, low and empty, and crates waiting on the mat; then the Stock tab.</summary>
    private static IEnumerator ShowStock()
    {
        SetPrices();
        var store = SceneObject.FindFirst<StoreHandler>(includeInactive: true);
        if (store != null)
        {
            Buy(store, ItemType.Phone, InteractableType.Crate, 2);
            Buy(store, ItemType.Smartphone_Covers, InteractableType.Crate, 1);
        }
        int n = 0;
        foreach (var shelf in SceneObject.FindAll<ShelfInteractable>().OrderBy(s => s.shelfUniqueID))
        {
            int slots = shelf._stackPoints.Count;
            int fill = n switch { 0 => 0, 1 => slots / 5, _ => slots - n };
            shelf.SpawnShelfItems(fill);
            shelf.stackPointCounter = shelf.totalItems = fill;
            n++;
        }
        yield return MyHelper.GetWait(1.5f);
        OpenStoreWindow();
        CloseLevelUp();
        yield return null;
        Click(StockTabBuilder.StockTabName);
        yield return MyHelper.GetWait(0.6f);
    }

    /// <summary>The shop open and a shelf's last item taken: the note shows.</summary>
    private static IEnumerator ShowShelfNote()
    {
        var shelves = SceneObject.FindAll<ShelfInteractable>().OrderBy(s => s.shelfUniqueID).ToList();
        foreach (var shelf in shelves)
        {
            shelf.SpawnShelfItems(2);
            shelf.stackPointCounter = shelf.totalItems = 2;
        }
        SceneObject.FindFirst<ShopSignInteractable>()?.Interact();
        yield return MyHelper.GetWait(0.6f);
        var phones = shelves.FirstOrDefault(s => s._itemType == ItemType.Phone) ?? shelves.FirstOrDefault();
        if (phones != null)
        {
            // Taken as a customer takes them: from the end of the shelf.
            while (phones.itemList.Count > 0)
            {
                var last = phones.itemList[^1];
                phones.itemList.RemoveAt(phones.itemList.Count - 1);
                SceneObject.Destroy(last);
            }
            phones.totalItems = 0;
            phones.stackPointCounter = 0;
        }
        yield return MyHelper.GetWait(1f);
    }
}
