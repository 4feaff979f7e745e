/*
 * Drives whole customer visits in simulated time: walking to a shelf, picking, queueing, paying
 * and leaving. A test builds a ShopFloor on a new scene, adds its shelves before its customers,
 * then steps the host until a condition holds and checks flags, lists and positions. Durations are
 * differences between two readings of the simulated clock, with a small tolerance for frame steps.
 * Paying is not played out here: tests call the customer's own methods, such as GoToExitDoor, at
 * the point where the counter would be done with it. Customer counts, spawn requests and played
 * sounds are read from static members of the game and engine.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Customers;

public class CustomerTests : GameTest
{
    private const float Walk = 20f; // ample simulated time for any walk in the fixture

    /// <summary>
    /// Simulated time, not wall clock, so the timing windows below do not depend on how fast the
    /// machine runs.
    /// </summary>
    private float Now => Host.SimulatedSeconds;

    private void WaitFor(Func<bool> condition, string what, float max = Walk) => Host.StepUntil(condition, max, what);

    /// <summary>
    /// Selects by name prefix from the static play log, so other sounds do not count; the greeting
    /// clips must keep that prefix.
    /// </summary>
    private static int VoicesPlayed() => AudioSystem.Played.Count(p => p.Clip.StartsWith("voice"));

    /// <summary>
    /// Follows one purchase from the door to the head of the queue. Five items fill slots 0 to 4
    /// and are taken from the end, so an order of 3 empties 4, 3 and 2 and leaves 0 and 1 filled.
    /// </summary>
    [Fact]
    public void A_customer_of_three_takes_items_4_3_2_of_five_carries_them_and_joins_the_queue()
    {
        var shop = new ShopFloor(NewScene());
        // A shelf whose points are all taken stands across the way: walking through its area takes nothing.
        var decoy = shop.AddShelf(new Vector3(-0.45f, 0f, -2f), items: 4);
        foreach (var p in decoy.Interactable.Object.GetComponentsInChildren<CustomerPoint>()) p.isFill = true;
        var shelf = shop.AddShelf(new Vector3(0f, 0f, 2f), items: 5);
        // A copy taken before the pick, because picking shortens itemList and the slot indices are
        // needed for the comparison later.
        var items = shelf.Interactable.itemList.ToList();
        var customer = shop.AddCustomer(new Vector3(-0.45f, 0f, -5f), order: 3);

        Host.StepFrames(2);
        Assert.True(customer.isApproachingShelf);
        Assert.True(customer.anim!.GetBool(Customer.RunParameter));
        WaitFor(() => customer.isPickingItem, "the shelf's area to report the customer");
        float reported = Now;

        Assert.Equal(4, decoy.Interactable.itemList.Count);
        Assert.Equal(new[] { 4, 3, 2 }, shelf.UnFilled);
        Assert.Equal(new[] { items[4], items[3], items[2] }, customer.customerItems);
        var s = shelf.Interactable;
        // All three counters must fall together, 5 - 3 = 2: the next stocking uses
        // stackPointCounter as the index of the first free slot.
        Assert.Equal((2, 2, 2), (s.totalItems, s.stackPointCounter, s.itemList.Count));
        Assert.Equal(new[] { true, true, false, false, false }, s._stackPoints.Take(5).Select(p => p.isFill));
        Assert.False(customer.anim.GetBool(Customer.RunParameter));

        WaitFor(() => shop.Counter.l_customers.Contains(customer), "the customer to join the queue", 3f);
        Assert.InRange(Now - reported, 1.85f, 1.95f); // 1 s, then three 0.3 s hops
        Assert.Equal(3, customer.currentOrderAmt);
        // Carried items are hidden and hang under the customer's stack point, so they travel with
        // it until they are laid on the desk.
        Assert.All(customer.customerItems, i =>
        {
            Assert.False(i.ActiveSelf);
            Assert.Same(customer.itemStackPoint, i.Node.Parent);
        });
        // Joining the queue gives the standing point back, which lets another customer use the
        // shelf.
        Assert.False(customer._customerPoint!.isFill);
        Assert.Same(shop.Counter.billingQue[0], customer.target);
        // counterLook stays true during the walk to the queue place and drops once the customer
        // has arrived, so the wait below uses it as the arrival signal.
        Assert.True(customer.counterLook);

        WaitFor(() => !customer.counterLook, "the customer to reach queue position 0");
        // A dot product near 1 means equal rotations; 0.9999 allows a difference of about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(shop.Counter.billingQue[0].Rotation, customer.Node.Rotation) > 0.9999f);
        Assert.True(Vector3.Distance(shop.Counter.billingQue[0].Position, customer.Node.Position) < 0.1f);
        Host.StepFrames(2);
        Assert.False(customer.anim.GetBool(Customer.RunParameter));
    }

    /// <summary>
    /// Covers a pick in two rounds: one item now, the remaining three after restocking. The
    /// customer must keep both its item and its place in between.
    /// </summary>
    [Fact]
    public void A_customer_short_of_stock_waits_at_the_shelf_and_takes_the_rest_after_restocking()
    {
        var shop = new ShopFloor(NewScene());
        var shelf = shop.AddShelf(new Vector3(0f, 0f, 2f), items: 1);
        var customer = shop.AddCustomer(new Vector3(-0.3f, 0f, -2f), order: 4);

        WaitFor(() => customer.isPickingItem, "the first report");
        float reported = Now;
        WaitFor(() => !customer.isPickingItem, "the pick routine to end", 2f);
        Assert.InRange(Now - reported, 1.25f, 1.35f); // 1 s plus one 0.3 s hop
        var standing = customer.Node.Position;

        Host.Step(4f); // well past the 1 s leave check: holding an item, it stays
        Assert.False(customer.IsLeaving);
        Assert.False(customer.goToExit);
        Assert.Single(customer.customerItems);
        // The standing point stays taken during the wait, and the customer is not in the queue
        // before its order is complete.
        Assert.True(customer._customerPoint!.isFill);
        Assert.Empty(shop.Counter.l_customers);
        Assert.True(Vector3.Distance(standing, customer.Node.Position) < 0.01f);

        // The first pick set the shelf's counter back to 0, so the five new items go on slots 0 to
        // 4 and the last three of them are taken.
        var restocked = shelf.Stock(5);
        WaitFor(() => customer.customerItems.Count == 4, "the next report to take the rest", 1f);
        float second = Now;
        // Skip(1) passes over the item from the first round, which stays at the front of the list.
        Assert.Equal(new[] { restocked[4], restocked[3], restocked[2] }, customer.customerItems.Skip(1));
        WaitFor(() => shop.Counter.l_customers.Contains(customer), "the customer to join the queue", 3f);
        // 1 s + 3 x 0.3 s = 1.9 s; carrying all four again would take 2.2 s.
        Assert.InRange(Now - second, 1.85f, 1.95f); // only the three new items are carried
        Assert.Equal(4, customer.currentOrderAmt);
        Assert.Equal(2, shelf.Interactable.totalItems);
    }

    /// <summary>
    /// With nothing to take, a report from the shelf's area must not start the pick routine, or the
    /// leave check about 1 s after arrival would find the customer busy.
    /// </summary>
    [Fact]
    public void A_report_at_an_empty_shelf_does_not_hold_the_customer_who_then_leaves_without_buying()
    {
        var shop = new ShopFloor(NewScene());
        var shelf = shop.AddShelf(new Vector3(0f, 0f, 2f), items: 0);
        var customer = shop.AddCustomer(new Vector3(-0.3f, 0f, -2f), order: 2, speaks: true);
        // The customer is added directly and not by the spawner, so the count is set by hand; its
        // removal must bring it back to 0.
        MyHelper.totalCustomersSpawned = 1;
        var requests = new List<int>();
        // Collects what is passed when a customer is asked for; one removal must give a single
        // request with the value 1.
        CustomerSpawner.a_OnSpawnCustomer += requests.Add;

        Host.StepFrames(1);
        Assert.True(customer.isApproachingShelf);
        WaitFor(() => !customer.isApproachingShelf, "the customer to reach the shelf");
        float arrived = Now;
        Host.StepFrames(5); // reported every physics step meanwhile
        Assert.False(customer.isPickingItem);
        Assert.True(customer._customerPoint!.isFill);

        WaitFor(() => customer.IsLeaving, "the leave check", 2f);
        Assert.InRange(Now - arrived, 0.95f, 1.1f);
        Assert.False(customer._customerPoint.isFill);
        Assert.True(customer.goToExit);

        // The object is kept in a local so that its IsAlive flag can still be read after the
        // customer has been removed.
        var obj = customer.Object;
        WaitFor(() => !obj.IsAlive, "the customer to be removed");
        Assert.Equal(0, MyHelper.totalCustomersSpawned);
        Assert.Equal(new[] { 1 }, requests);
        // This customer has a voice, yet leaving without a purchase plays no clip.
        Assert.Equal(0, VoicesPlayed());
        Assert.Empty(shelf.UnFilled);
    }

    /// <summary>
    /// Both cases end the same way on the first frame: no point is assigned, the customer heads for
    /// the exit, and its removal lowers the customer count.
    /// </summary>
    [Theory]
    [InlineData(false)] // no shelf in the shop
    [InlineData(true)]  // a shelf whose standing points are all taken
    public void A_customer_with_no_free_standing_point_walks_out_without_buying(bool fullShelf)
    {
        var shop = new ShopFloor(NewScene());
        if (fullShelf)
        {
            var shelf = shop.AddShelf(new Vector3(0f, 0f, 2f), items: 5);
            // Filled before the customer is added, so its first search already finds none free.
            foreach (var p in shelf.Interactable.Object.GetComponentsInChildren<CustomerPoint>()) p.isFill = true;
        }
        var customer = shop.AddCustomer(new Vector3(0f, 0f, -2f), order: 1);
        MyHelper.totalCustomersSpawned = 1;

        Host.StepFrames(1);
        Assert.True(customer.IsLeaving);
        Assert.True(customer.goToExit);
        Assert.Null(customer._customerPoint);
        var obj = customer.Object;
        WaitFor(() => !obj.IsAlive, "the customer to walk out and be removed");
        Assert.Equal(0, MyHelper.totalCustomersSpawned);
    }

    /// <summary>Three customers at one shelf, farther and farther away, so they finish A, B, C.</summary>
    private (ShopFloor shop, Customer a, Customer b, Customer c) ThreeInLine(int queuePositions)
    {
        var shop = new ShopFloor(NewScene(), queuePositions);
        // Three points give standing places at z = 3 with x = -0.6, 0 and 0.6, one for each
        // customer's column.
        shop.AddShelf(new Vector3(0f, 0f, 2f), items: 6, points: 3);
        // Straight ahead the walks are 1.5, 4.5 and 8 m, which spaces out the arrivals enough to
        // fix the finishing order.
        var a = shop.AddCustomer(new Vector3(-0.6f, 0f, 1.5f), order: 1, name: "A");
        var b = shop.AddCustomer(new Vector3(0f, 0f, -1.5f), order: 1, name: "B");
        var c = shop.AddCustomer(new Vector3(0.6f, 0f, -5f), order: 1, name: "C");
        return (shop, a, b, c);
    }

    /// <summary>
    /// The list order decides the queue place: the customer at index i is sent to billingQue[i],
    /// and removing the first shifts the others down by one.
    /// </summary>
    [Fact]
    public void Customers_queue_in_the_order_they_finish_and_move_up_when_the_first_has_paid()
    {
        var (shop, a, b, c) = ThreeInLine(queuePositions: 5);
        var que = shop.Counter.billingQue;
        WaitFor(() => shop.Counter.l_customers.Count == 3, "all three to finish picking");
        Assert.Equal(new[] { a, b, c }, shop.Counter.l_customers);
        Assert.Equal(new[] { que[0], que[1], que[2] }, new[] { a.target, b.target, c.target });
        WaitFor(() => !b.counterLook && !c.counterLook, "B and C to reach their places");

        // Called directly in place of a payment. The list, the targets and counterLook change
        // within this call, so they are checked without stepping the host.
        a.GoToExitDoor();
        Assert.Equal(new[] { b, c }, shop.Counter.l_customers);
        Assert.Equal((que[0], que[1]), (b.target, c.target));
        Assert.True(b.counterLook && c.counterLook);
        Assert.True(a.goToExit);

        // Arranging again while they walk leaves their paths alone.
        Host.StepFrames(10);
        // The first corner is where the path began. After ten frames B has moved on, so a newly
        // computed path would start somewhere else and the comparison would fail.
        var pathStart = b._navmeshAgent!.Corners[0];
        shop.Counter.ArrangeCustomersInQue();
        Assert.Equal(pathStart, b._navmeshAgent.Corners[0]);

        WaitFor(() => !b.counterLook && !c.counterLook, "B and C to move up");
        Assert.True(Vector3.Distance(que[0].Position, b.Node.Position) < 0.1f);
        Assert.True(Vector3.Distance(que[1].Position, c.Node.Position) < 0.1f);
        Assert.True(Quaternion.Dot(que[1].Rotation, c.Node.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Three customers share two queue places. The third is in the list but has no target, so it
    /// neither walks to the counter nor gives up.
    /// </summary>
    [Fact]
    public void A_customer_finding_every_queue_place_taken_waits_where_it_stands_then_moves_up()
    {
        var (shop, a, b, c) = ThreeInLine(queuePositions: 2);
        WaitFor(() => shop.Counter.l_customers.Count == 3, "all three to finish picking");
        Assert.Null(c.target);
        Assert.False(c.counterLook);
        var standing = c.Node.Position;
        Host.Step(3f);
        Assert.True(Vector3.Distance(standing, c.Node.Position) < 0.05f);
        Assert.False(c.IsLeaving || c.goToExit);

        a.GoToExitDoor();
        // With A gone, B moves to index 0 and C to index 1, which gives C its first target.
        Assert.Equal((shop.Counter.billingQue[0], shop.Counter.billingQue[1]), (b.target, c.target));
        WaitFor(() => !c.counterLook, "C to reach the last place");
        Assert.True(Vector3.Distance(shop.Counter.billingQue[1].Position, c.Node.Position) < 0.1f);
    }

    /// <summary>
    /// Layout and scanning overlap here. Three scans are needed for three items: one inside the
    /// loop while items are still appearing, two after it, and only the last may show the cash.
    /// </summary>
    [Fact]
    public void At_the_counter_items_land_on_their_own_desk_places_and_the_last_scan_brings_out_the_payment()
    {
        var shop = new ShopFloor(NewScene());
        shop.AddShelf(new Vector3(0f, 0f, 2f), items: 5);
        var customer = shop.AddCustomer(new Vector3(-0.3f, 0f, -1f), order: 3);
        WaitFor(() => shop.Counter.l_customers.Contains(customer), "the customer to queue");
        // A copy in carrying order, because each scan shortens customerItems while the desk checks
        // still need all three.
        var held = customer.customerItems.ToList();

        customer.PlaceItemsOnBillingDesk();
        float start = Now;
        // Zero means not seen yet; each entry keeps the moment its item first became active.
        var started = new float[3];
        while (Now - start < 2f)
        {
            Host.StepFrames(1);
            for (int i = 0; i < 3; i++)
                if (started[i] == 0 && held[i].ActiveSelf) started[i] = Now - start;
            // The first scan comes while the others are still being laid out.
            if (started[0] > 0 && customer.customerItems.Count == 3) customer.CheckPayment();
        }
        // The first item appears after 1 s and the others follow 0.2 s apart, so at about 1.0, 1.2
        // and 1.4 s.
        Assert.InRange(started[0], 0.98f, 1.03f);
        Assert.InRange(started[1], 1.18f, 1.23f);
        Assert.InRange(started[2], 1.38f, 1.43f);
        var desk = shop.Counter.itemDeskPos;
        for (int i = 0; i < 3; i++)
        {
            // Items are detached from the customer when laid down, so they stay on the desk if it
            // moves.
            Assert.Null(held[i].Node.Parent);
            Assert.True(Vector3.Distance(desk[i].Position, held[i].Node.Position) < 0.01f);
            // The desk places are turned by 0, 30 and 60 degrees, so an item with its neighbour's
            // rotation is noticed.
            Assert.True(Quaternion.Dot(desk[i].LocalRotation, held[i].Node.Rotation) > 0.9999f);
        }

        // One scan was made in the loop, so two items remain; the next call leaves one and the
        // call after that leaves none.
        Assert.False(customer.cash!.ActiveSelf);
        customer.CheckPayment();
        Assert.False(customer.cash.ActiveSelf);
        customer.CheckPayment();
        Assert.True(customer.cash.ActiveSelf);
        Assert.Equal("Cash", customer.cash.Tag);
        customer.CheckPayment(); // nothing left to count
        Assert.Empty(customer.customerItems);
        Assert.True(customer.cash.ActiveSelf);
    }

    /// <summary>
    /// The number of clips is checked right after GoToExitDoor, with no frame in between. Either of
    /// the two clips may be chosen, so the test accepts both.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_paid_customer_says_one_clip_only_when_it_has_a_voice(bool speaks, int clips)
    {
        var shop = new ShopFloor(NewScene());
        shop.AddShelf(new Vector3(0f, 0f, 2f), items: 2);
        var customer = shop.AddCustomer(new Vector3(-0.3f, 0f, -1f), order: 1, card: true, speaks: speaks);
        Assert.Equal("Card", customer.cash!.Tag);
        WaitFor(() => shop.Counter.l_customers.Contains(customer), "the customer to queue");

        customer.GoToExitDoor();
        Assert.Empty(shop.Counter.l_customers);
        Assert.Equal(clips, VoicesPlayed());
        if (speaks)
        {
            Assert.Contains(AudioSystem.Played[^1].Clip, new[] { ShopFloor.Hello.Name, ShopFloor.Thanks.Name });
            // The sound is played from the spawner's object, which stays in the scene when the
            // customer is removed.
            Assert.Equal("CustomerSpawner", AudioSystem.Played[^1].Source);
        }
        var obj = customer.Object;
        WaitFor(() => !obj.IsAlive, "the customer to leave");
    }

    /// <summary>
    /// Both walk along x = 0 in opposite directions, one from z = -8 to the point at z = 5, the
    /// other from z = 3 to the exit at z = -9.
    /// </summary>
    [Fact]
    public void Two_customers_meeting_head_on_get_past_each_other()
    {
        var shop = new ShopFloor(NewScene());
        shop.AddShelf(new Vector3(0f, 0f, 4f), items: 2, points: 1);
        // Added first, so it gets the shelf's single standing point.
        var comingIn = shop.AddCustomer(new Vector3(0f, 0f, -8f), order: 1, name: "In");
        var goingOut = shop.AddCustomer(new Vector3(0f, 0f, 3f), order: 1, name: "Out"); // no point left: leaves
        Host.StepFrames(1);
        Assert.True(goingOut.IsLeaving);

        var outObj = goingOut.Object;
        // The limit is 30 s instead of the usual 20, as getting round each other costs time.
        WaitFor(() => !comingIn.isApproachingShelf && !outObj.IsAlive, "both to get where they are going", 30f);
    }
}
