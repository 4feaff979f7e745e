/*
 * Plays the real gameplay scene through a driver that walks, aims and clicks, and checks the
 * shop's books against figures worked out in the test. StartStore has to come first in each test
 * that plays, as it makes the host and the driver. Calling it again after Kill or a dispose acts
 * as a new process on the same data folder. Ledger figures are then compared with purchases, with
 * the saved file and with the exported CSV, which a small parser here reads back. One test needs
 * no store and feeds hand-made days to the CSV writer.
 */
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Books;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.Playthrough;

namespace GizmoCorner.Game.Tests.Books;

/// <summary>
/// The books in the real store, bought into through the store window with the mouse: the day's record survives
/// an orderly restart and a kill (a new game process on the same folder, with no tear-down), its CSV export
/// reads back to the same figures, and a shelf run empty by customers is announced once.
/// </summary>
public sealed class LedgerTests : IDisposable
{
    /// <summary>
    /// A folder name of its own for each test instance keeps runs apart, while every restart within
    /// a test finds the same saves.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gizmo-books-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Killed hosts stay referenced here and are not disposed, since an orderly close could write
    /// what a real kill would lose.
    /// </summary>
    private readonly List<HeadlessHost> _killed = new();
    /// <summary>
    /// Null before the first start and between a kill or quit and the next start.
    /// </summary>
    private HeadlessHost? _host;
    /// <summary>
    /// Tied to one host, so StartStore replaces it each time.
    /// </summary>
    private PlayerDriver _p = null!;

    private string DataFolder => Path.Combine(_root, "GizmoCorner");

    public void Dispose()
    {
        // The host goes first, so that it is done with the folder before the folder is deleted. A
        // delete that fails with an IOException leaves the folder behind without failing the test.
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A returning player's store: tutorial done, consent answered, controls seen.</summary>
    private void StartStore()
    {
        // A new process would begin with fresh statics, but here they outlive the host, so they
        // are reset by hand. Without this a restart could pass on values left in memory instead of
        // those read from disk.
        GameStatics.ResetForNewRun();
        _host = new HeadlessHost(dataFolder: DataFolder);
        // These are set after the host exists and before the scene starts, so the scene finds them
        // when it loads. Cash is not touched, so a restart goes on with what was saved.
        PrefKeys.IsTutorialComplete = 1;
        PrefKeys.TutorialStep = Catalogue.TutorialSteps.Length;
        PrefKeys.IsFirstCustomer = 1;
        Prefs.SetInt(PauseMenu.SeenControlsKey, 1);
        Prefs.SetInt(LocalConsentService.ChoiceKey, LocalConsentService.NonPersonalised);
        _p = new PlayerDriver(_host);
        GameScenes.RegisterAll();
        _host.Start(GameScenes.Gameplay);
        _p.Frames(3);
        _p.Attach();
        _p.Wait(1.5f); // past the clock's restore, when the books open today's page
    }

    /// <summary>The process dies: no tear-down, nothing flushed but what was written at the events.</summary>
    private void Kill()
    {
        // Dropping the host without disposing it is the whole kill. The field is cleared so that
        // Dispose does not close it in an orderly way later.
        _killed.Add(_host!);
        _host = null;
    }

    /// <summary>
    /// Looked up anew at each use, because every start builds another scene with another ledger.
    /// </summary>
    private static ShopLedger Ledger => SceneObject.FindFirst<ShopLedger>()!;

    private void OpenTheStoreWindow()
    {
        // Lets Buy be called several times in a row: with the window already open there is no walk
        // and no second use of the computer.
        if (World.FindWithName(StoreWindowBuilder.StoreWindowName) != null) return;
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        // Stops 1.3 units in front of the computer, then aims at its screen to use it.
        _p.WalkTo(StoreLayout.OrderComputer + new Vector3(0f, 0f, -1.3f));
        _p.Use(computer.Node.Find("Screen")!.Position, computer);
        Assert.NotNull(World.FindWithName(StoreWindowBuilder.StoreWindowName));
    }

    /// <summary>
    /// Buys through the same clicks a player makes and returns the cost as units × price. The cost
    /// comes from the price and not from the cash spent, so the callers compare two separate
    /// figures.
    /// </summary>
    private float Buy(string entry, int units)
    {
        OpenTheStoreWindow();
        _p.Click("StoreTab");
        // The entry may sit on a tab that is not showing, so it is looked up among hidden objects
        // too.
        var item = World.FindAnyWithName(entry)!.GetComponent<StoreItem>()!;
        // The unlocked panel is inactive in the hierarchy while its tab is hidden, and then the
        // right tab has to be clicked first. Only shelves are under furniture here.
        if (!item.panel_unlocked!.ActiveInHierarchy)
            _p.Click(item._interactableType == InteractableType.Shelf ? "FurnitureTab" : "ProductsTab");
        for (int i = 0; i < units; i++) _p.Click(entry + "Add");
        _p.Click(TutorialBuilder.BuyButton);
        return units * item.price;
    }

    private static DayRecord SavedDay(string folder, int day)
    {
        // Reads the file itself and not the running ledger. Assert.Single fails on a missing page
        // and also on a day saved twice.
        var days = LedgerFile.Load(Path.Combine(folder, ShopLedger.FileName));
        return Assert.Single(days, d => d.day == day);
    }

    [Fact]
    public void A_days_record_survives_a_restart_and_a_kill_mid_day_and_its_csv_reads_back_the_same()
    {
        StartStore();
        float phones = Buy("PhoneEntry", 2);
        // A new store starts with 4000 in cash, and the balances below are counted down from that.
        Assert.Equal(4000f - phones, PrefKeys.Cash);
        Assert.Equal((1, 4000f, phones, 4000f - phones), (Ledger.Today.day, Ledger.Today.balanceOpen, Ledger.Today.spentStock,
            Ledger.Today.balanceClose));
        Kill();

        // A new process on what the kill left: today's page is there, and the day goes on on it.
        StartStore();
        var today = Ledger.Today;
        Assert.Equal((1, 4000f, phones, 4000f - phones), (today.day, today.balanceOpen, today.spentStock, today.balanceClose));
        // Stock and furniture are booked apart, so this purchase must leave the stock figure from
        // before the kill as it was.
        float shelf = Buy("Headphones_CatShelfEntry", 1);
        Assert.Equal((phones, shelf), (Ledger.Today.spentStock, Ledger.Today.spentFurniture));
        Kill();

        StartStore();
        Assert.Equal((phones, shelf, 4000f - phones - shelf), (Ledger.Today.spentStock, Ledger.Today.spentFurniture, Ledger.Today.balanceClose));
        // The day ends and the next begins on the same balance; an orderly quit and a start find both pages.
        var day = SceneObject.FindFirst<DayManager>()!;
        // Puts the clock just short of closing time and sets the day running, so the day ends by
        // itself within the two seconds allowed.
        day.timeCounter = DayManager.DayEndMinutes - 0.1f;
        day.startDayFlag = true;
        _p.WaitUntil(() => PlayerDriver.CanClick("EndDayButton"), 2f, "the end of the day");
        // The page is marked as ended before the End Day button is clicked.
        Assert.True(Ledger.Today.ended);
        _p.Click("EndDayButton");
        _p.Click("StartNextDayButton");
        Assert.Equal((2, 4000f - phones - shelf), (Ledger.Today.day, Ledger.Today.balanceOpen));
        float covers = Buy("Smartphone_CoversEntry", 1);
        _host!.Dispose();
        // Already disposed above, so the field is cleared to keep Dispose from doing it twice.
        _host = null;
        // Both pages are read while no game is running, so only what reached the disk counts.
        var first = SavedDay(DataFolder, 1);
        var second = SavedDay(DataFolder, 2);
        Assert.Equal((phones, shelf, true), (first.spentStock, first.spentFurniture, first.ended));
        // The second day was left by quitting and not by ending it, so its page must still be
        // open.
        Assert.Equal((covers, 4000f - phones - shelf - covers, false), (second.spentStock, second.balanceClose, second.ended));

        // Export, from the Bank, through its button; the file lies beside the saves and says so.
        StartStore();
        Assert.Equal(2, Ledger.Today.day);
        OpenTheStoreWindow();
        _p.Click("BankTab");
        _p.Click(BooksBuilder.ExportButton);
        string csv = Path.Combine(DataFolder, LedgerFile.CsvFileName);
        Assert.True(File.Exists(csv), "no CSV beside the saves");
        Assert.Contains(Path.GetFullPath(csv), World.FindWithName("ExportStatus")!.GetComponent<Label>()!.Text);
        AssertCsvMatches(File.ReadAllText(csv), Ledger.Days, Ledger.Days.SelectMany(d => d.products).Count());
    }

    [Fact]
    public void The_bank_chart_shows_the_days_bars_and_the_figures_of_the_day_under_the_pointer()
    {
        StartStore();
        float first = Buy("PhoneEntry", 3);
        var day = SceneObject.FindFirst<DayManager>()!;
        // Moves the clock by hand to where EndDayButton can be clicked, which saves playing
        // through the day.
        day.minutes = 21;
        day.UpdateTime();
        _p.Click(TutorialBuilder.CloseStoreButton);
        _p.Click("EndDayButton");
        _p.Click("StartNextDayButton");
        // Opens the store window again on day two and leaves it open, which the Bank tab below
        // needs.
        float second = Buy("Smartphone_CoversEntry", 1);
        _p.Click("BankTab");
        _p.Click(BooksBuilder.HistoryViewButton);
        var chart = SceneObject.FindFirst<BankHistoryChart>()!;
        Assert.NotNull(World.FindWithName(BooksBuilder.HistoryViewName));

        // Spending bars in proportion, on one axis; no bar for a day not played yet.
        float Height(int slot) => chart.slots[slot].spending!.Object.ActiveSelf ? chart.slots[slot].spending!.SizeDelta.Y : 0f;
        // The heights can only match the ratio of the two purchases if both bars share one scale.
        Assert.Equal(first / second, Height(0) / Height(1), 0.02f);
        Assert.Equal(0f, Height(2));
        // Slots count from 0 and days from 1, so slot 13 is labelled 14.
        Assert.Equal(("1", "2", "14"), (chart.slots[0].dayLabel!.Text, chart.slots[1].dayLabel!.Text, chart.slots[13].dayLabel!.Text));

        // Today is shown at first; the pointer over day one shows day one; moved off, today again.
        Assert.Equal(2, chart.SelectedDay);
        void PointAt(string name)
        {
            // Takes the middle of the named widget in screen pixels at the host's current size,
            // then steps two frames so that the hover reaches the chart.
            var rect = World.FindWithName(name)!.GetComponent<RectNode>()!.GetScreenRect(_host!.InputState.ScreenWidth, _host.InputState.ScreenHeight);
            _host.SetPointer(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
            _p.Frames(2);
        }
        PointAt(BooksBuilder.ChartSlotPrefix + 1);
        Assert.Equal(1, chart.SelectedDay);
        Assert.StartsWith("Day 1   Income $0.00   Spending " + BooksReport.Cents(first), chart.text_details!.Text);
        Assert.Contains("stock " + BooksReport.Cents(first), chart.text_detailsMore!.Text);
        // The title lies outside the chart's slots, so pointing at it takes the pointer off every
        // day.
        PointAt("BankTitle");
        Assert.Equal(2, chart.SelectedDay);
        Assert.Contains("Balance " + BooksReport.Cents(4000f - first - second), chart.text_details.Text);
        // A click keeps a day shown.
        _p.Click(BooksBuilder.ChartSlotPrefix + 1);
        // The same move off the chart brought back day two before the click, and now day one has
        // to stay.
        PointAt("BankTitle");
        Assert.Equal(1, chart.SelectedDay);

        // Leaving the Bank puts the history away: it opens on today's figures again.
        _p.Click("StoreTab");
        _p.Click("BankTab");
        Assert.Null(World.FindWithName(BooksBuilder.HistoryViewName));
    }

    [Fact]
    public void The_csv_is_invariant_quoted_and_reads_back_to_the_books_figures()
    {
        // The two days differ on purpose: one has products and most of its figures filled in, the
        // other has no products at all. Day two opens on day one's close and ends on 4692.5 − 1500
        // − 2000 = 1192.5.
        var days = new List<DayRecord>
        {
            new(1, 4000f) { customersServed = 12, income = 1234.5f, otherCosts = 2f, profit = 301.25f, spentStock = 540f, balanceClose = 4692.5f,
                leftShelfEmpty = 3, leftNoStandingPoint = 1, videoRewards = 100f, ended = true },
            new(2, 4692.5f) { spentLicences = 1500f, spentSections = 2000f, balanceClose = 1192.5f },
        };
        days[0].products.Add(new ProductRecord { itemID = "Phone", sold = 9, income = 530.1f, profit = 153.03f, leftEmpty = 3 });
        days[0].products.Add(new ProductRecord { itemID = "Odd", sold = 2, income = 10.005f, profit = -1.2f });
        // The second name holds both a comma and quote marks, so it reads back whole only if the
        // writer quotes the cell and doubles the marks inside it.
        var names = new List<BookProduct> { new("Phone", "Phone", 45f, 62f), new("Odd", "Cable, 2 m \"long\"", 1f, 2f) };
        var before = CultureInfo.CurrentCulture;
        try
        {
            // A comma locale must not leak into the file.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            string csv = LedgerFile.ToCsv(days, id => BooksReport.NameOf(names, id));
            // Row 0 is the header, rows 1 and 2 are day one's products and row 3 is day two, which
            // makes three rows after the header.
            var rows = AssertCsvMatches(csv, days, 3);
            Assert.Equal("Cable, 2 m \"long\"", rows[2][1]);
            Assert.Equal("", rows[3][1]); // a day with nothing sold still has its row
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion throws.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_shelf_run_empty_by_customers_while_open_is_announced_once_per_emptying()
    {
        StartStore();
        var shelves = SceneObject.FindAll<ShelfInteractable>();
        var phones = shelves.Single(s => s._itemType == ItemType.Phone);
        // Phones get only two items so that they run out soon, while the other shelves are filled
        // to their last point.
        foreach (var shelf in shelves) Fill(shelf, shelf == phones ? 2 : shelf._stackPoints.Count);
        var watch = SceneObject.FindFirst<ShelfWatch>()!;
        // The note is hidden at this point, so the lookup has to include inactive objects. The
        // reference then serves for the whole test.
        var note = World.FindAnyWithName(StockTabBuilder.ShelfEmptyNoteName)!;

        // Emptied while the shop is closed: nothing to announce.
        var covers = shelves.Single(s => s._itemType == ItemType.Smartphone_Covers);
        // Gives the watch time to see the shelf stocked, so that emptying it is a real change from
        // full to empty.
        _p.Wait(0.5f);
        Take(covers, covers.totalItems);
        _p.Wait(0.5f);
        Assert.Equal(0, watch.NotesShown);
        // Stocked again before the shop opens, so that this shelf is not empty when customers come
        // in.
        Fill(covers, covers._stackPoints.Count);

        var sign = SceneObject.FindFirst<ShopSignInteractable>()!;
        _p.WalkTo(new Vector3(sign.Node.Position.X, 0f, -4.4f));
        _p.Use(sign.Node.Position, sign);
        Assert.True(MyHelper.IsShopOpen);
        // The sale depends on customers walking in and picking phones, so the wait has a wide
        // limit of 180. The text after it describes each customer's state.
        _p.WaitUntil(() => phones.totalItems == 0, 180f, "customers to take the last phones",
            () => $"{phones.totalItems} phones, {SceneObject.FindAll<Customer>().Count} customers, spawned {MyHelper.totalCustomersSpawned}, max {SceneObject.FindFirst<CustomerSpawner>()?.maxCustomersAllowed}: " +
                  string.Join("; ", SceneObject.FindAll<Customer>().Select(c => $"{c.Node.Position} appr {c.isApproachingShelf} pick {c.isPickingItem} leave {c.IsLeaving} exit {c.goToExit} items {c.customerItems.Count} shelf {c._shelfInteractable?._itemType}")));
        _p.WaitUntil(() => note.ActiveSelf, 1f, "the empty-shelf note");
        Assert.Equal("Phone shelf is empty", note.Node.Find("Text")!.Object.GetComponent<Label>()!.Text);
        Assert.Equal(1, watch.NotesShown);

        // It stays empty: no second note; it closes by itself.
        _p.Wait(6f);
        Assert.Equal(1, watch.NotesShown);
        Assert.False(note.ActiveSelf);

        // Stocked and emptied again: announced again.
        Fill(phones, 1);
        // Stocking the shelf is what allows a second note, so a single phone is enough to start
        // another round.
        _p.WaitUntil(() => phones.totalItems == 0, 180f, "customers to take the phone", () => phones.totalItems);
        _p.Wait(0.5f);
        Assert.Equal(2, watch.NotesShown);
    }

    // Stock put on and taken off as the shelf's own stocking and the customers' taking do, without the walks.
    private static void Fill(ShelfInteractable shelf, int count)
    {
        // The count is the total wanted and not the number to add: a shelf with 3 asked for 5 gets
        // two more, and one that already has 5 or more stays as it is. The count must not exceed
        // the shelf's stack points.
        int from = shelf.totalItems;
        for (int i = from; i < count; i++)
        {
            var point = shelf._stackPoints[i];
            // The point's event and flag, the item list and the counters describe the same stock,
            // so they have to change together.
            SceneCall.InvokeAll(point.OnFill);
            point.isFill = true;
            shelf.itemList.Add(SceneObject.Instantiate(shelf.itemPrefab!, point.Node.Position, point.Node.Rotation, shelf.itemParent));
        }
        // Math.Max keeps the old total when nothing was added, where the plain count would lower
        // it without removing items.
        shelf.stackPointCounter = shelf.totalItems = Math.Max(from, count);
    }

    private static void Take(ShelfInteractable shelf, int count)
    {
        // Asking for more than is there stops at an empty list.
        for (int i = 0; i < count && shelf.itemList.Count > 0; i++)
        {
            // Items come off the end, the reverse of how they were put on, so the filled points
            // stay one unbroken run from the start.
            var last = shelf.itemList[^1];
            shelf.itemList.RemoveAt(shelf.itemList.Count - 1);
            SceneObject.Destroy(last);
            shelf.totalItems--;
            shelf.stackPointCounter--;
            // Read after the counter has gone down, when it is the index of the point just
            // emptied: with 5 items the counter drops to 4, which is the fifth point. The old
            // value would point one too far, past the end of a full shelf.
            var point = shelf._stackPoints[shelf.stackPointCounter];
            point.isFill = false;
            SceneCall.InvokeAll(point.OnUnFill);
        }
    }

    /// <summary>Parses the CSV (RFC 4180 quoting) and checks every row against its day and product, to the cent.</summary>
    private static List<string[]> AssertCsvMatches(string csv, IReadOnlyList<DayRecord> days, int productRows)
    {
        var rows = ParseCsv(csv);
        Assert.Equal(LedgerFile.CsvHeader, rows[0]);
        // A day gives one row for each product, or a single row if it has none: two products and
        // then none make 3.
        int expectedRows = days.Sum(d => Math.Max(1, d.products.Count));
        // The caller's figure is only a lower bound, as days without products add rows of their
        // own.
        Assert.True(expectedRows >= productRows);
        Assert.Equal(expectedRows + 1, rows.Count);
        int r = 1;
        foreach (var d in days)
        {
            // A null product stands for the single row of a day without sales, whose product
            // figures are then expected to be zero.
            var lines = d.products.Count == 0 ? new ProductRecord?[] { null } : d.products.Cast<ProductRecord?>().ToArray();
            foreach (var p in lines)
            {
                var row = rows[r++];
                Assert.Equal(LedgerFile.CsvHeader.Length, row.Length);
                // Finds the column through the header, so the checks do not depend on column
                // order. A name missing from the header gives index −1 and throws.
                decimal Cell(string name) => decimal.Parse(row[Array.IndexOf(LedgerFile.CsvHeader, name)], NumberStyles.Number | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture);
                // The step through double matters. 10.005f is really about 10.0050001 and rounds
                // to 10.01, but converting a float straight to decimal keeps about seven digits,
                // gives exactly 10.005 and rounds to 10.00.
                decimal Cents(float v) => Math.Round((decimal)(double)v, 2, MidpointRounding.ToEven);
                Assert.Equal(d.day, (int)Cell("day"));
                Assert.Equal(p?.sold ?? 0, (int)Cell("items_sold"));
                Assert.Equal(Cents(p?.income ?? 0f), Cell("product_income"));
                Assert.Equal(Cents(p?.profit ?? 0f), Cell("product_profit"));
                Assert.Equal(p?.leftEmpty ?? 0, (int)Cell("left_at_empty_shelf"));
                Assert.Equal(d.customersServed, (int)Cell("customers_served"));
                Assert.Equal((d.leftNoStandingPoint, d.leftShelfEmpty, d.leftQueueFull),
                    ((int)Cell("left_no_standing_point"), (int)Cell("left_shelf_empty"), (int)Cell("left_queue_full")));
                // Day totals are repeated on each product row of that day, so they are checked on
                // every one. The two lists are matched by position and must keep the same order.
                Assert.Equal(new[] { d.income, d.otherCosts, d.profit, d.spentStock, d.spentFurniture, d.spentLicences, d.spentSections,
                        d.videoRewards, d.balanceOpen, d.balanceClose }.Select(Cents),
                    new[] { "income", "other_costs", "profit", "spent_stock", "spent_furniture", "spent_licences", "spent_sections",
                        "video_rewards", "balance_open", "balance_close" }.Select(Cell));
            }
        }
        return rows;
    }

    private static List<string[]> ParseCsv(string text)
    {
        var rows = new List<string[]>();
        var row = new List<string>();
        var cell = new System.Text.StringBuilder();
        // Inside quotes, commas and line ends are ordinary text. Outside them they close the cell
        // or the row.
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                // Two quote marks inside a quoted cell stand for one, and i++ skips the second so
                // that it does not close the cell. This has to be tested before the closing mark:
                // in ""long""" the last of the three marks ends the cell.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { row.Add(cell.ToString()); cell.Clear(); }
            else if (c == '\r') { }
            else if (c == '\n') { row.Add(cell.ToString()); cell.Clear(); rows.Add(row.ToArray()); row.Clear(); }
            else cell.Append(c);
        }
        // Rows are only added at a line end, so text left over means that the last row was cut
        // short or a quote was not closed, and that row would be missing from the result.
        Assert.True(cell.Length == 0 && row.Count == 0, "the CSV does not end with a line end");
        return rows;
    }
}
