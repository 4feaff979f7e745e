/*
 * Checks scanning, billing and the opening of both payment kinds on a small counter built by
 * CheckoutFixture, without loading the store. Items and payment objects are placed in front of the
 * camera and tapped through simulated touches, so a scan travels from the input through the
 * detection ray to the bill. The outcome is read from the bill's totals and labels, from saved
 * values such as the profit, and from the calls the fixture records.
 */
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Customers;

public class CheckoutTests : GameTest
{
    private readonly CheckoutFixture _f;

    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own scene, bill and
    /// recorded calls.
    /// </summary>
    public CheckoutTests() => _f = new CheckoutFixture(Host, NewScene());

    /// <summary>
    /// Places 0.4 apart, so a tap aimed at one item does not land on its neighbour.
    /// </summary>
    private static readonly Vector3 Left = new(-0.4f, 0f, 2f), Middle = new(0f, 0f, 2f), Right = new(0.4f, 0f, 2f);

    [Fact]
    public void Scanning_19_99_and_5_01_shows_the_last_item_totals_25_00_and_books_the_profit()
    {
        // Item takes the name, the price and the profit. The two profits, 5.50 and 1.25, give the
        // 6.75 checked below, and the prices 19.99 and 5.01 give 25.00.
        var a = _f.Item("Phone", 19.99f, 5.5f, Left);
        var b = _f.Item("Cover", 5.01f, 1.25f, Right);

        _f.Tap(a);
        Assert.Equal("Phone ---------- $19.99", _f.Bill.text_itemDetail!.Text);
        _f.Tap(b);

        Assert.Equal("Cover ---------- $5.01", _f.Bill.text_itemDetail!.Text);
        Assert.Equal("$25.00", _f.Bill.text_totalAmt!.Text);
        Assert.Equal(25f, _f.Bill.totalAmt);
        Assert.Equal(6.75f, PrefKeys.TotalProfit, 4);
        // One entry per scan: each scan asks for the exit button to be hidden, not just the first.
        Assert.Equal(new[] { false, false }, _f.ExitButton);
        Assert.Equal(2, _f.ScanClips);
        // Only the very first scan ever hides the hint.
        Assert.Equal(new[] { false }, _f.HandPointer);
        Assert.Equal(1, PrefKeys.IsFirstCustomer);

        // Each hops onto the scanner for 1 s and is gone.
        Host.Step(0.5f);
        // Halfway through the hop the item still exists; after 1.1 s in all both are gone, so
        // destruction waits for the hop to end.
        Assert.True(b.IsAlive);
        Host.Step(0.6f);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 12.5 cents goes to 12 and 37.5
    /// to 38. 1.005 and 0.135 cannot be stored exactly, so they simply go to the nearer cent. The
    /// negative case shows that the sign makes no difference.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)] // exactly half a cent: to the even cent
    [InlineData(0.375f, 0.38f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(1.005f, 1.0f)] // the float lies just below the half cent
    [InlineData(0.135f, 0.14f)] // and this one just above
    [InlineData(-0.125f, -0.12f)]
    public void Rounding_to_cents_goes_half_to_even_by_the_exact_value(float amount, float expected) =>
        Assert.Equal(expected, BillManager.RoundToCents(amount));

    [Fact]
    public void A_running_total_on_a_half_cent_is_kept_at_the_even_cent()
    {
        var a = _f.Item("Sticker", 0.125f, 0f, Left);
        _f.Tap(a);
        // The stored total is rounded as well as the label, so the two can't drift apart by
        // fractions of a cent.
        Assert.Equal(0.12f, _f.Bill.totalAmt);
        Assert.Equal("$0.12", _f.Bill.text_totalAmt!.Text);
    }

    [Fact]
    public void Only_a_touch_as_it_begins_scans_and_only_with_the_ray_on()
    {
        // Goes through the ways a press may fail to scan, and ends with one that works on the same
        // item, which shows that the item itself could be billed all along.
        var item = _f.Item("Phone", 10f, 0f, Middle);
        var at = _f.ScreenPoint(item.Node.Position);

        // A finger already resting there, then a second finger touching down while the first stays.
        Host.SetTouches(new Touch { FingerId = 0, Position = at, Phase = TouchPhase.Stationary });
        Host.StepFrames(1);
        // The resting finger stays first in the list, so the new one behind it must not trigger a
        // scan.
        Host.SetTouches(new Touch { FingerId = 0, Position = at, Phase = TouchPhase.Stationary },
            new Touch { FingerId = 1, Position = at, Phase = TouchPhase.Began });
        Host.StepFrames(1);
        Host.ClearTouches();
        Assert.Equal(0f, _f.Bill.totalAmt);

        // With the ray switched off even a proper tap on the item bills nothing.
        _f.Ray.ToggleBillingDetection(false);
        _f.Tap(item);
        Assert.Equal(0f, _f.Bill.totalAmt);

        // Nothing there, then the item with a click of the mouse (no finger down).
        _f.Ray.ToggleBillingDetection(true);
        _f.Tap(new Vector3(0f, 1.5f, 2f));
        Assert.Equal(0f, _f.Bill.totalAmt);
        Host.SetPointer(at);
        Host.InputState.SetMouseButton(0, true);
        Host.StepFrames(1);
        Host.InputState.SetMouseButton(0, false);
        Host.StepFrames(1);
        Assert.Equal(10f, _f.Bill.totalAmt);
    }

    [Fact]
    public void An_item_is_billed_once_and_stock_on_a_shelf_or_in_a_crate_never()
    {
        var item = _f.Item("Phone", 10f, 2f, Middle);
        _f.Tap(item);
        // Aims at where the item is now, partway through its hop, so the second tap can reach it
        // and only the billed mark stops a second charge.
        _f.Tap(item.Node.Position); // it is still hopping to the scanner
        Assert.Equal(10f, _f.Bill.totalAmt);
        Assert.Equal(2f, PrefKeys.TotalProfit);

        var shelf = _f.Scene.Create("Shelf").AddComponent<ShelfInteractable>();
        // Being a child of a shelf, or of a crate below, is what sets these two apart from goods
        // on the desk.
        var onShelf = _f.Item("Tablet", 100f, 30f, Left, shelf.Node);
        var crate = _f.Scene.Create("Crate").AddComponent<CrateInteractable>();
        var inCrate = _f.Item("Watch", 50f, 20f, Right, crate.Node);
        Host.StepFrames(1);
        _f.Tap(onShelf);
        _f.Tap(inCrate);
        Assert.Equal(10f, _f.Bill.totalAmt);
        Assert.True(onShelf.IsAlive && inCrate.IsAlive);
        Assert.False(onShelf.IsBilled || inCrate.IsBilled);
    }

    [Fact]
    public void A_missing_price_bills_nothing_but_still_counts_the_scan()
    {
        var item = _f.Item("Unpriced", 0f, 0f, Middle);
        // Both entries are removed once the item exists, so the tap finds neither price nor profit
        // under its name.
        MyHelper.PriceDictionary.Remove("Unpriced");
        MyHelper.ProfitDictionary.Remove("Unpriced");
        int scans = 0;
        // Assigned, not added, so this counter is the sole listener and the scan count is its
        // alone.
        CashCounterInteractable.a_OnScanItem = () => scans++;
        _f.Tap(item);
        Assert.Equal(("$0.00", 1), (_f.Bill.text_totalAmt!.Text, scans));
    }

    [Fact]
    public void The_payment_object_shows_after_the_last_scan_of_the_served_customer()
    {
        var customerObj = _f.Scene.Create("Customer");
        customerObj.SetActive(false); // standing still: only its counting is looked at
        var customer = customerObj.AddComponent<Customer>();
        var note = new SceneObject("CashNote", customerObj.Node);
        note.SetActive(false);
        customer.cash = note;
        var items = new[] { _f.Item("A", 1f, 0f, Left), _f.Item("B", 2f, 0f, Middle), _f.Item("C", 3f, 0f, Right) };
        foreach (var i in items) customer.customerItems.Add(i.Object);
        // The customer is set before Interact, which hooks up the handler that takes one item off
        // this customer's list per scan. The items are then tapped out of order: the payment
        // object waits for the list to be empty, not for a particular item.
        _f.Counter._currentCustomer = customer;
        _f.Counter.Interact();

        _f.Tap(items[1]);
        _f.Tap(items[0]);
        Assert.False(note.ActiveSelf);
        _f.Tap(items[2]);
        Assert.True(note.ActiveSelf);
        Assert.Empty(customer.customerItems);
        Assert.Equal(6f, _f.Bill.totalAmt);
    }

    [Fact]
    public void Tapping_the_note_hides_it_and_opens_the_cash_payment()
    {
        // RingUp leaves an amount on the bill, so the payment screen has something to show: 23.4
        // appears as 23.40, without the dollar sign of the scanning screen.
        _f.RingUp(23.4f, Left);
        var note = _f.Payment("Cash", Right);
        _f.Tap(note);

        Assert.False(note.ActiveSelf);
        Assert.Equal(1, _f.CashCollected);
        Assert.False(_f.Bill.panel_scanningScreen!.ActiveSelf);
        Assert.True(_f.Bill.panel_cashPaymentScreen!.ActiveSelf && _f.Bill.panel_giveChange!.ActiveSelf);
        Assert.Equal("23.40", _f.Bill.text_totalBillAmt!.Text);
    }

    [Fact]
    public void Tapping_the_card_records_it_before_it_jumps_into_the_slot_and_opens_the_card_payment()
    {
        _f.RingUp(25f, Left);
        var card = _f.Payment("Card", Middle);
        Node? recordedWhenMoved = null;
        // Reads the recorded card at the moment the move is announced. If the card were stored
        // only afterwards, this would catch null or an older card.
        CashCounterInteractable.a_OnPutCardInMachine += () => recordedWhenMoved = MyHelper.currCustomerCard;
        _f.Tap(card);

        Assert.Same(card.Node, recordedWhenMoved);
        Assert.Equal(new[] { card.Node }, _f.CardsCollected);
        Assert.True(_f.Bill.panel_cardPaymentScreen!.ActiveSelf && _f.Bill.panel_addPayment!.ActiveSelf);
        Assert.Equal("25.00", _f.Bill.text_cardTotalAmt!.Text);
        Assert.True(card.ActiveSelf);

        // The jump takes no more than half a second. Position and rotation must then match the
        // slot, a quaternion dot near 1 meaning the same orientation, and no tween may still be
        // moving the card.
        Host.Step(0.5f);
        Assert.True(Vector3.Distance(_f.Counter.cardPos!.Position, card.Node.Position) < 1e-3f);
        Assert.True(Quaternion.Dot(_f.Counter.cardPos.Rotation, card.Node.Rotation) > 0.9999f);
        Assert.False(Tween.IsTweening(card.Node));
    }
}
