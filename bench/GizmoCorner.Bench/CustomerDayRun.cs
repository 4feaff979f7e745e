using System.Diagnostics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Bench;

/// <summary>
/// Whole business days of the real store, headless: the starting shelves stocked, the shop opened, a
/// shopkeeper who refills a shelf some time after it runs empty and serves whoever stands at the counter.
/// Prints how many customers paid, how many left without buying, and the longest time one customer spent
/// outside the line (not yet paying or leaving) while its own shelf had stock, which should stay short.
/// <c>--customer-day [days] [seed] [moves] [slow] [stocked|lax]</c>; with moves the shopkeeper also moves a shelf now and then, with
/// slow it takes a newcomer's time over each checkout, with stocked it refills a shelf before it runs out, with lax only 90 s after.
/// </summary>
public static class CustomerDayRun
{
    /// <summary>A shelf stays empty this long before the shopkeeper refills it, or, on a stocked day, is refilled
    /// once it is down to this few items.</summary>
    private const float RefillAfter = 25f, LaxRefillAfter = 90f;
    private const int StockedDayLow = 4;
    /// <summary>A quick shopkeeper serves a customer in 3 s, a newcomer at the counter takes 20.</summary>
    private const float QuickServe = 3f, SlowServe = 20f;
    private const float Tick = HeadlessHost.Step60;
    /// <summary>With moves on, the shopkeeper moves a shelf this often.</summary>
    private const float MoveEvery = 90f;
    private static readonly System.Numerics.Vector3 MoveOffset = new(0f, 0f, -3f);

    public static int Run(int days, int seed, bool moving, bool slow, bool stocked, bool lax = false)
    {
        var wall = Stopwatch.StartNew();
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(seed: seed);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        host.Step(1.2f);
        var shelves = SceneObject.FindAll<ShelfInteractable>();
        foreach (var shelf in shelves) Refill(shelf);
        var look = SceneObject.FindFirst<MouseLook>()!;
        look.Body!.Position = new System.Numerics.Vector3(5.5f, 0f, 4.5f); // out of the customers' way
        var day = SceneObject.FindFirst<DayManager>()!;
        var sign = SceneObject.FindFirst<ShopSignInteractable>()!;
        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;

        var stats = new Stats();
        float nextMove = host.SimulatedSeconds + MoveEvery;
        int moves = 0;
        for (int d = 0; d < days; d++)
        {
            sign.Interact();
            var emptySince = new Dictionary<ShelfInteractable, float>();
            float servingSince = -1f;
            Customer? serving = null;
            // The day, and afterwards until the last customer has gone.
            while (MyHelper.IsShopOpen || SceneObject.FindAll<Customer>().Count > 0)
            {
                host.Tick(Tick);
                float now = host.SimulatedSeconds;
                if (!MyHelper.IsShopOpen && now > stats.DayEnd + 600f) break;
                foreach (var shelf in shelves)
                {
                    if (stocked && shelf.itemList.Count <= StockedDayLow) { Refill(shelf); continue; }
                    if (shelf.itemList.Count > 0) { emptySince.Remove(shelf); continue; }
                    if (!emptySince.TryGetValue(shelf, out var since)) emptySince[shelf] = now;
                    else if (now - since >= (lax ? LaxRefillAfter : RefillAfter)) { Refill(shelf); emptySince.Remove(shelf); }
                }
                var current = counter._currentCustomer;
                if (current is { IsAlive: true } && !current.goToExit)
                {
                    if (serving != current) { serving = current; servingSince = now; }
                    else if (now - servingSince >= (slow ? SlowServe : QuickServe))
                    {
                        foreach (var item in current.customerItems) if (item.IsAlive) SceneObject.Destroy(item);
                        current.customerItems.Clear();
                        if (stats.Paid.Add(current)) CashCounterInteractable.a_OnCustomerIsFree?.Invoke();
                    }
                }
                if (moving && MyHelper.IsShopOpen && now >= nextMove)
                {
                    nextMove = now + MoveEvery;
                    // The last shelf and the first in turn, each forward and on its next turn back again.
                    int which = moves % 2 == 0 ? shelves.Count - 1 : 0;
                    bool away = moves % 4 < 2;
                    moves++;
                    shelves[which].Node.Position += away ? MoveOffset : -MoveOffset;
                    ObjectPlacer.a_OnTogglePreviewBlocker?.Invoke(false); // a move ends: the walking grid is baked again
                }
                stats.Watch(counter, Tick);
                if (MyHelper.IsShopOpen) stats.DayEnd = now;
            }
            host.Step(3f);
            day.OnDayStartButtonClick();
            host.Step(1f);
        }

        Console.WriteLine($"customer-day: {days} day(s), seed {seed}{(moving ? ", a shelf moved every " + MoveEvery + " s" : "")}{(slow ? ", slow at the counter" : "")}{(stocked ? ", shelves kept stocked" : ", shelves refilled " + (lax ? LaxRefillAfter : RefillAfter) + " s after running out")}, {host.SimulatedSeconds:0} s simulated in {wall.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"customer-day: {stats.Arrived} came in, {stats.Served} served, {stats.LeftEmpty} left without buying " +
                          $"({(stats.Arrived == 0 ? 0 : 100.0 * stats.LeftEmpty / stats.Arrived):0.0} %: " +
                          $"{stats.NoPoint} found no free standing point, {stats.EmptyShelf} an empty shelf)");
        Console.WriteLine($"customer-day: longest wait outside the line while the shelf had stock {stats.LongestWait:0.0} s; " +
                          $"{stats.StillInside} customers still inside at the end");
        Console.WriteLine("customer-day: the longest waiter: " + stats.Longest);
        return 0;
    }

    private static void Refill(ShelfInteractable shelf)
    {
        // As a crate emptied onto it would: the next free slots in order, each one's OnFill run.
        while (shelf.stackPointCounter < shelf._stackPoints.Count)
        {
            var point = shelf._stackPoints[shelf.stackPointCounter];
            if (shelf.itemPrefab != null)
                shelf.itemList.Add(SceneObject.Instantiate(shelf.itemPrefab, point.Node.Position, point.Node.Rotation, shelf.itemParent));
            point.isFill = true;
            SceneCall.InvokeAll(point.OnFill);
            shelf.totalItems++;
            shelf.stackPointCounter++;
        }
    }

    private sealed class Stats
    {
        private readonly Dictionary<Customer, float> _waited = new();
        private readonly HashSet<Customer> _leftEmpty = new();
        private readonly HashSet<Customer> _gone = new();
        public readonly HashSet<Customer> Paid = new();
        public int Served => Paid.Count;
        public float DayEnd;
        public int Arrived => _waited.Count;
        public int LeftEmpty => _leftEmpty.Count;
        public float LongestWait;
        public int StillInside;
        /// <summary>Why those who left without buying left: no free standing point, or their shelf was empty.</summary>
        public int NoPoint, EmptyShelf;
        public string Longest = "";

        public void Watch(CashCounterInteractable counter, float dt)
        {
            var all = SceneObject.FindAll<Customer>();
            StillInside = all.Count;
            foreach (var c in all)
            {
                _waited.TryAdd(c, 0f);
                if (c.IsLeaving && c.customerItems.Count == 0 && c.currentOrderAmt == 0 && _leftEmpty.Add(c))
                {
                    var left = c._customerPoint?.Object.Node.Parent?.Object.GetComponent<ShelfInteractable>();
                    if (left == null) NoPoint++;
                    else if (left.itemList.Count == 0) EmptyShelf++;
                }
                // Standing in line is a place in it; one done shopping without a place is not in line yet.
                int inLine = counter.l_customers.IndexOf(c);
                if (c.goToExit) _gone.Add(c);
                if (_gone.Contains(c) || (inLine >= 0 && inLine < counter.billingQue.Count)) continue;
                var shelf = c._customerPoint?.Object.Node.Parent?.Object.GetComponent<ShelfInteractable>() ?? c._shelfInteractable;
                if (shelf == null || (shelf.itemList.Count == 0 && inLine < 0)) continue;
                float w = _waited[c] += dt;
                if (w > LongestWait) { LongestWait = w; Longest = ""; }
                if (w >= LongestWait) { Longest = $"line {inLine}, approaching {c.isApproachingShelf}, picking {c.isPickingItem}, holding {c.customerItems.Count}/{c._customerOrder?.totalOrderAmt}, shelf items {shelf.itemList.Count}, at {c.Node.Position}"; }
            }
        }
    }
}
