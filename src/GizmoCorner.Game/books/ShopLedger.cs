using System.Collections;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Books;

public enum SpendKind { Stock, Furniture, Licence, Section }

/// <summary>
/// The shop's books: one <see cref="DayRecord"/> per business day, kept for good in the save file "Ledger"
/// (one key per day). Today's record is booked from the events as they happen and written at every save
/// point (a sale, a purchase, a reward, a customer turned away, the day's end, the next day, the quit), so a
/// kill loses none of it. A damaged file is moved aside by the store and the books start again from today.
/// </summary>
public class ShopLedger : Behaviour
{
    /// <summary>A payment settled: the bill, and the change handed out beyond what was due.</summary>
    public static Action<float, float>? a_OnSale;
    /// <summary>A cart paid for, before it is emptied.</summary>
    public static Action<IReadOnlyList<StoreItem>>? a_OnCartBought;
    public static Action<SpendKind, float>? a_OnSpend;
    public static Action<float>? a_OnVideoReward;

    public const string FileName = "Ledger";
    public const string DayKeyPrefix = "DAY_";

    public static string FilePath => DataFolder.PersistentDataPath + "/" + FileName;

    private readonly List<DayRecord> _days = new();
    private DayRecord? _today;
    private DayManager? _dayManager;

    /// <summary>Every kept day, oldest first; today is the last.</summary>
    public IReadOnlyList<DayRecord> Days
    {
        get
        {
            EnsureOpen();
            return _days;
        }
    }

    public DayRecord Today
    {
        get
        {
            EnsureOpen();
            return _today!;
        }
    }

    /// <summary>The record of the day before <paramref name="record"/>, or the latest earlier one kept.</summary>
    public DayRecord? Before(DayRecord record)
    {
        EnsureOpen();
        DayRecord? found = null;
        foreach (var d in _days)
            if (d.day < record.day && (found == null || d.day > found.day)) found = d;
        return found;
    }

    /// <summary>The days among the last <paramref name="count"/> day numbers up to today, oldest first.</summary>
    public List<DayRecord> LastDays(int count)
    {
        EnsureOpen();
        int from = _today!.day - count + 1;
        return _days.Where(d => d.day >= from && d.day <= _today.day).ToList();
    }

    protected override void OnEnable()
    {
        BillManager.a_OnUpdateItemDetail += OnItemScanned;
        a_OnSale += OnSale;
        a_OnCartBought += OnCartBought;
        a_OnSpend += OnSpend;
        a_OnVideoReward += OnVideoReward;
        Customer.a_OnLeftWithoutBuying += OnLeftWithoutBuying;
        DayManager.a_OnDayEnd += OnDayEnd;
        ShopSignInteractable.a_OnStartDay += OnNextDay;
        Saving.a_OnSavePoint += OnSavePoint;
    }

    // Every save point writes today's page too, so a page whose write failed is written again with the rest.
    private void OnSavePoint()
    {
        if (_today != null) Write(_today);
    }

    protected override void OnDisable()
    {
        BillManager.a_OnUpdateItemDetail -= OnItemScanned;
        a_OnSale -= OnSale;
        a_OnCartBought -= OnCartBought;
        a_OnSpend -= OnSpend;
        a_OnVideoReward -= OnVideoReward;
        Customer.a_OnLeftWithoutBuying -= OnLeftWithoutBuying;
        DayManager.a_OnDayEnd -= OnDayEnd;
        ShopSignInteractable.a_OnStartDay -= OnNextDay;
        Saving.a_OnSavePoint -= OnSavePoint;
        if (_today != null) Write(_today);
    }

    // The clock is restored a second in; by then the day number is known and today's record is written,
    // so a new day has its opening balance on disk before anything happens in it.
    protected override void Start() => StartRoutine(OpenAfterClock());

    private IEnumerator OpenAfterClock()
    {
        yield return MyHelper.GetWait(1f);
        if (_today == null)
        {
            EnsureOpen();
            Write(_today!);
        }
    }

    private void EnsureOpen()
    {
        if (_today != null) return;
        _days.Clear();
        _days.AddRange(LedgerFile.Load(FilePath));
        int day = Math.Max(1, DataHandler._dayTime?.day ?? 1);
        _today = _days.Find(d => d.day == day);
        if (_today == null)
        {
            _today = new DayRecord(day, PrefKeys.Cash);
            Insert(_today);
        }
    }

    private void Insert(DayRecord record)
    {
        int at = _days.FindIndex(d => d.day > record.day);
        if (at < 0) _days.Add(record);
        else _days.Insert(at, record);
    }

    // ---- booking ----

    private void OnItemScanned(Item item)
    {
        if (item == null) return;
        var today = Today;
        float price = item.ItemPrice, profit = item.ItemProfit;
        // Booked at the scan, as the day's profit is, so the two always agree.
        today.profit += profit;
        var line = today.Product(item.itemID);
        line.sold++;
        line.income += price;
        line.profit += profit;
    }

    private void OnSale(float bill, float overpaid)
    {
        var today = Today;
        today.customersServed++;
        today.income += bill;
        if (overpaid > 0f) today.otherCosts += overpaid;
        Book(today);
    }

    private void OnCartBought(IReadOnlyList<StoreItem> cart)
    {
        var today = Today;
        for (int i = 0; i < cart.Count; i++)
        {
            if (cart[i]._interactableType == InteractableType.Shelf) today.spentFurniture += cart[i].price;
            else today.spentStock += cart[i].price;
        }
        Book(today);
    }

    private void OnSpend(SpendKind kind, float amount)
    {
        var today = Today;
        switch (kind)
        {
            case SpendKind.Stock: today.spentStock += amount; break;
            case SpendKind.Furniture: today.spentFurniture += amount; break;
            case SpendKind.Licence: today.spentLicences += amount; break;
            case SpendKind.Section: today.spentSections += amount; break;
        }
        Book(today);
    }

    private void OnVideoReward(float amount)
    {
        var today = Today;
        today.videoRewards += amount;
        Book(today);
    }

    private void OnLeftWithoutBuying(LeaveReason reason, ItemType? product)
    {
        var today = Today;
        switch (reason)
        {
            case LeaveReason.NoStandingPoint: today.leftNoStandingPoint++; break;
            case LeaveReason.QueueFull: today.leftQueueFull++; break;
            default:
                today.leftShelfEmpty++;
                if (product is { } type) today.Product(type.ToString()).leftEmpty++;
                break;
        }
        Book(today);
    }

    private void OnDayEnd()
    {
        var today = Today;
        today.ended = true;
        Book(today);
    }

    /// <summary>Start Next Day: today is closed and the new day opens on the same balance.</summary>
    private void OnNextDay()
    {
        var closing = Today;
        closing.ended = true;
        Book(closing);
        int next = SceneObject.FindFirstCached(ref _dayManager)?.day ?? closing.day + 1;
        if (next <= closing.day) next = closing.day + 1;
        var opened = _days.Find(d => d.day == next);
        if (opened == null)
        {
            opened = new DayRecord(next, PrefKeys.Cash);
            Insert(opened);
        }
        _today = opened;
        Write(opened);
    }

    private void Book(DayRecord record)
    {
        record.balanceClose = PrefKeys.Cash;
        Write(record);
    }

    private static void Write(DayRecord record)
    {
        try
        {
            LedgerFile.Save(FilePath, record);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The books must never stop play; the next save point tries again with the whole day.
            Log.Warning($"Could not write day {record.day} to the books: {ex.Message}");
        }
    }
}
