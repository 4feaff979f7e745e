/*
 * Checks how the bill manager settles cash and card payments, from the sum handed over to the
 * money booked and the screens reset afterwards. CheckoutFixture rings up a bill and records
 * clips, cash messages and callbacks, which the tests read next to the saved totals in PrefKeys.
 * Cash tests go through OpenCash, which seeds the random source to fix the sum received, and then
 * Hand, which lays out the change. Card tests tap a card and type keys. A refused payment must
 * change no totals; an accepted one must free the customer once.
 */
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Customers;

public class PaymentTests : GameTest
{
    private static readonly Vector3 ItemAt = new(-0.4f, 0f, 2f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    /// <summary>
    /// Colours are compared for equality, so these floats must match the label's exactly: 235/255
    /// and 4/255.
    /// </summary>
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly CheckoutFixture _f;

    /// <summary>
    /// The fixture needs the Host and scene of the base class, whose constructor has run by now.
    /// xUnit makes a new instance for each test case, so no till state carries over.
    /// </summary>
    public PaymentTests() => _f = new CheckoutFixture(Host, NewScene());

    private BillManager Bill => _f.Bill;

    /// <summary>A seed with which a customer paying 23.40 hands over exactly <paramref name="received"/>.</summary>
    private static int SeedHanding(int received)
    {
        // Replays the two draws made when cash is collected, with the same bounds and in the same
        // order. To get 30, the first draw must be at least 8, since the upper bound 23 + upTo is
        // exclusive. If the bill manager draws differently, this search must change with it.
        for (int seed = 0; seed < 100_000; seed++)
        {
            var r = new GameRandom(seed);
            int upTo = r.Range(5, 50);
            if (r.Range(24, 23 + upTo) == received) return seed;
        }
        // Reached for a sum that cannot come up for this bill, such as 72: the largest first draw
        // is 49, which gives at most 71.
        throw new InvalidOperationException("no seed found");
    }

    private void OpenCash(float bill, int received)
    {
        _f.RingUp(bill, ItemAt);
        // Seeded after ringing up and just before collecting, so that the first two draws belong
        // to the sum handed over.
        Rand.Current = new GameRandom(SeedHanding(received));
        Bill.CashCollected();
    }

    private void Hand(params float[] pieces)
    {
        foreach (var value in pieces)
        {
            // Looks among the notes first, then the coins. IndexOf compares floats exactly and
            // gives -1 when nothing matches, so each value must be in one of the two tables.
            int note = Array.IndexOf(CheckoutFixture.NoteValues, value);
            if (note >= 0) Bill.GiveNote(note);
            else Bill.GiveCoin(Array.IndexOf(CheckoutFixture.CoinValues, value));
        }
    }

    /// <summary>
    /// Destroyed pieces are filtered out, so the count covers those that still exist, including any
    /// in flight.
    /// </summary>
    private List<CurrencyItemHandler> PiecesOnCounter() =>
        SceneObject.FindAll<CurrencyItemHandler>().Where(p => p.IsAlive).ToList();

    [Fact]
    public void The_customer_hands_more_than_the_bill_and_the_change_due_is_shown()
    {
        _f.RingUp(23.4f, ItemAt);
        // These draws use no chosen seed, so the limits are those of the whole range: 24 is the
        // next whole amount above 23.40, and 71 follows from the largest first draw, 49.
        for (int i = 0; i < 300; i++)
        {
            Bill.CashCollected();
            Assert.InRange(Bill.cashReceived, 24, 71);
        }
        // With a first draw of 10 the customer hands 24 to 32.
        int tried = 0;
        for (int seed = 0; tried < 40; seed++)
        {
            // A separate generator tests the seed, so the one installed below starts fresh and
            // makes the same first draw of 10.
            if (new GameRandom(seed).Range(5, 50) != 10) continue;
            tried++;
            Rand.Current = new GameRandom(seed);
            Bill.CashCollected();
            Assert.InRange(Bill.cashReceived, 24, 32);
        }

        Rand.Current = new GameRandom(SeedHanding(30));
        Bill.CashCollected();
        Assert.Equal(("30.00", "23.40", "6.60"), (Bill.text_receivedAmt!.Text, Bill.text_totalBillAmt!.Text, Bill.text_changeAmt!.Text));
    }

    /// <summary>
    /// The change due is 30 - 23.40 = 6.60. The rows add up to 6.60, 7.00 and 6.50: exact, 0.40 too
    /// much and 0.10 too little.
    /// </summary>
    public static TheoryData<float[], string, bool> ChangeCases => new()
    {
        { new[] { 5f, 1f, 0.5f, 0.1f }, "exact", true },
        { new[] { 5f, 2f }, "over", true },
        { new[] { 5f, 1f, 0.5f }, "short", false },
    };

    /// <summary>
    /// Too much change is accepted and the excess booked as a cost; too little is refused and the
    /// counter is left as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void Change_for_23_40_out_of_30(float[] pieces, string kind, bool accepted)
    {
        PrefKeys.Cash = 1000f;
        OpenCash(23.4f, 30);
        Hand(pieces);
        var expectedColor = kind switch { "exact" => Green, "over" => Red, _ => Yellow };
        Assert.Equal(expectedColor, Bill.text_givingAmt!.Color);
        Assert.Equal(pieces.Length, PiecesOnCounter().Count);
        // Each piece raises the end point by 0.005, so four pieces lift it from -0.5 to -0.48.
        Assert.Equal(-0.5f + pieces.Length * 0.005f, Bill.cashEndPoint!.Position.Y, 4);
        // Drops the sounds of handing out pieces, so that the later check sees only those of the
        // settlement.
        _f.Clips.Clear();

        Bill.CashOkButtonClick();
        Host.StepFrames(1);

        if (!accepted)
        {
            // After a refusal the pieces and the panel stay, so the missing change can still be
            // added.
            Assert.Equal((1000f, 0f, 0), (PrefKeys.Cash, PrefKeys.Income, _f.CustomerFree));
            Assert.Equal(pieces.Length, PiecesOnCounter().Count);
            Assert.True(Bill.panel_giveChange!.ActiveSelf);
            Assert.Empty(_f.CashAdded);
            return;
        }
        float extra = kind == "over" ? 0.4f : 0f;
        // For 0.40 too much, cash becomes 1000 + 23.40 - 0.40 = 1023, while income still shows the
        // full 23.40.
        Assert.Equal(1000f + 23.4f - extra, PrefKeys.Cash, 3);
        Assert.Equal(23.4f, PrefKeys.Income, 3);
        Assert.Equal(extra, PrefKeys.OtherCosts, 3);
        var shown = Assert.Single(_f.CashAdded);
        // A single message is shown: the bill when the change is exact, or only the excess,
        // flagged as extra, when it is over.
        Assert.Equal(kind == "over" ? 0.4f : 23.4f, shown.Amount, 3);
        Assert.Equal(kind == "over", shown.Extra);
        Assert.Equal((1, 1, 1), (_f.CustomerFree, _f.ShopLevel, _f.CashScreenUpdates));
        Assert.True(_f.ExitButton[^1]);
        Assert.Equal(new[] { "till" }, _f.Clips);

        // The counter is cleared and the computer is back at an empty scanning screen.
        Assert.Empty(PiecesOnCounter());
        Assert.Empty(Bill.list_currency);
        Assert.Equal(-0.5f, Bill.cashEndPoint.Position.Y, 5);
        Assert.True(Bill.panel_scanningScreen!.ActiveSelf);
        Assert.False(Bill.panel_cashPaymentScreen!.ActiveSelf || Bill.panel_giveChange!.ActiveSelf);
        Assert.Equal(new[] { "$0.00", "$0.00", "$0.00", "$0.00", "" },
            new[] { Bill.text_givingAmt.Text, Bill.text_changeAmt!.Text, Bill.text_cardTotalAmt!.Text, Bill.text_totalAmt!.Text, Bill.text_itemDetail!.Text });
        // Leftover sums would carry into the next customer's bill.
        Assert.Equal((0f, 0f, 0f), (Bill.totalAmt, Bill.change, Bill.givingAmt));
    }

    /// <summary>
    /// An undo corrects the sum and the stack height at once, but the piece itself is destroyed
    /// only after a flight of 0.15 s.
    /// </summary>
    [Fact]
    public void Undo_takes_back_the_last_piece_and_two_quick_undos_destroy_both()
    {
        OpenCash(23.4f, 30);
        Bill.UndoLastAmount(); // nothing handed yet
        Assert.Equal(0f, Bill.givingAmt);
        Hand(5f, 1f, 0.5f);
        Host.Step(0.3f);
        // Captured before any undo, since undone pieces leave list_currency and could not be
        // checked later.
        var pieces = Bill.list_currency.Select(p => p.currency.Object).ToArray();

        Bill.UndoLastAmount();
        Assert.Equal(6f, Bill.givingAmt);
        Assert.Equal("6.00", Bill.text_givingAmt!.Text);
        Assert.Equal(-0.5f + 2 * 0.005f, Bill.cashEndPoint!.Position.Y, 5);
        // Just longer than the flight, so the undone piece is gone while the one below it remains.
        Host.Step(0.16f);
        Assert.False(pieces[2].IsAlive);
        Assert.True(pieces[1].IsAlive);

        // Two undos within 0.15 s: both pieces fly back and both are destroyed.
        Bill.UndoLastAmount();
        // Only three frames, so the first piece is still in the air when the second undo begins.
        Host.StepFrames(3);
        Bill.UndoLastAmount();
        Host.Step(0.2f);
        Assert.False(pieces[0].IsAlive || pieces[1].IsAlive);
        Assert.Empty(PiecesOnCounter());
        Assert.Equal((0f, -0.5f), (Bill.givingAmt, Bill.cashEndPoint.Position.Y));
        Assert.Null(Bill._currencyItem);
    }

    [Fact]
    public void A_settled_payment_clears_a_piece_still_flying_back_from_an_undo()
    {
        OpenCash(23.4f, 30);
        Hand(5f, 2f, 1f);
        Host.Step(0.3f);
        // The undone 1.00 no longer counts as given, though its piece is still in the scene when
        // the payment is settled.
        Bill.UndoLastAmount(); // 7.00 given, change 6.60: still accepted
        Bill.CashOkButtonClick();
        Host.Step(0.3f);
        Assert.Empty(PiecesOnCounter());
        Assert.Equal(0.4f, PrefKeys.OtherCosts, 3);
    }

    /// <summary>
    /// Keys as typed, and whether they pay a bill of 25. A leading zero or a trailing point is
    /// allowed; a second point or an empty display is not. The typed amount is rounded to two
    /// decimals before it is compared.
    /// </summary>
    public static TheoryData<string[], bool> CardCases => new()
    {
        { new[] { "2", "5" }, true },
        { new[] { "2", "5", ".", "0", "0" }, true },
        { new[] { "0", "2", "5", "." }, true },
        { new[] { "2", "4" }, false },
        { new string[0], false },
        { new[] { "2", ".", "5", "." }, false },
        { new[] { "2", "5", ".", "0", "0", "1" }, true }, // rounds to 25.00
        { new[] { "2", "5", ".", "0", "0", "5", "1" }, false }, // rounds to 25.01
    };

    [Theory]
    [MemberData(nameof(CardCases))]
    public void A_card_payment_of_25_needs_exactly_the_bill(string[] keys, bool accepted)
    {
        PrefKeys.Cash = 100f;
        _f.RingUp(25f, ItemAt);
        var card = _f.Payment("Card", new Vector3(0.4f, 0f, 2f));
        _f.Tap(card);
        foreach (var key in keys) Bill.EnterBill(key);
        Bill.CardOkButtonClick();

        if (accepted)
        {
            // 100 + 25 = 125, with the full bill as income; a card payment involves no change.
            Assert.Equal((125f, 25f), (PrefKeys.Cash, PrefKeys.Income));
            Assert.Equal("", Bill.text_machineText!.Text);
            Assert.False(card.ActiveSelf);
            Assert.Null(MyHelper.currCustomerCard);
            Assert.Equal((1, 1), (_f.CustomerFree, _f.ShopLevel));
            Assert.Equal((25f, false), Assert.Single(_f.CashAdded));
            Assert.True(Bill.panel_scanningScreen!.ActiveSelf);
            Assert.False(Bill.panel_addPayment!.ActiveSelf || Bill.panel_cardPaymentScreen!.ActiveSelf);
            Assert.Equal("card ok", _f.Clips[^1]);
            return;
        }
        Assert.Equal(BillManager.IncorrectAmountText, Bill.text_alert!.Text);
        // The typed text stays after a refusal, so it can be corrected instead of entered again.
        Assert.Equal(string.Concat(keys), Bill.text_machineText!.Text);
        Assert.Equal((100f, 0), (PrefKeys.Cash, _f.CustomerFree));
        Assert.True(card.ActiveSelf);
    }

    [Fact]
    public void A_wrong_amount_shows_the_alert_for_2_s_and_can_be_corrected()
    {
        _f.RingUp(25f, ItemAt);
        _f.Tap(_f.Payment("Card", new Vector3(0.4f, 0f, 2f)));
        Bill.EnterBill("2");
        Bill.EnterBill("4");
        Bill.CardOkButtonClick();
        Host.Step(1f);
        Bill.CardOkButtonClick(); // a second failure does not lengthen the first
        Assert.Equal(BillManager.IncorrectAmountText, Bill.text_alert!.Text);
        // Now 2.05 s after the first failure and 1.05 s after the second. Had the second restarted
        // the 2 s, the alert would still be showing.
        Host.Step(1.05f);
        Assert.Equal("", Bill.text_alert.Text);

        // The display and currentCardValue must lose the character together, because 24 becomes 2
        // and then 25 for the next attempt.
        Bill.Backspace();
        Assert.Equal(("2", "2"), (Bill.text_machineText!.Text, Bill.currentCardValue));
        Bill.EnterBill("5");
        Bill.CardOkButtonClick();
        Assert.Equal(1, _f.CustomerFree);
    }

    [Fact]
    public void Backspace_on_an_empty_display_does_nothing_and_clear_empties_it()
    {
        _f.Clips.Clear();
        Bill.Backspace();
        Assert.Empty(_f.Clips);
        Bill.EnterBill("7");
        Bill.EnterBill("1");
        Bill.Clear();
        Assert.Equal(("", "", 0f), (Bill.text_machineText!.Text, Bill.currentCardValue, Bill.cardFinalAmt));
        // Two key sounds and one for clearing; the backspace on the empty display added none.
        Assert.Equal(new[] { "key", "key", "note" }, _f.Clips);
    }

    [Fact]
    public void In_a_comma_locale_the_decimal_key_types_a_comma_and_25_00_is_twenty_five()
    {
        // The culture is ambient state that other code on this thread reads, so it is put back in
        // the finally block even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(",", BillManager.DecimalSeparator);
            Assert.True(BillManager.TryParseTypedAmount("25,00", out float amount));
            Assert.Equal(25f, amount);
            // A dot is no decimal point here, nor a thousands mark that would make it 2500.
            Assert.False(BillManager.TryParseTypedAmount("25.00", out _));
            // Also refused are a second comma, a comma without digits, a sign and a leading space.
            Assert.False(BillManager.TryParseTypedAmount("2,5,0", out _));
            Assert.False(BillManager.TryParseTypedAmount(",", out _));
            Assert.False(BillManager.TryParseTypedAmount("-25", out _));
            Assert.False(BillManager.TryParseTypedAmount(" 25", out _));

            _f.RingUp(25f, ItemAt);
            _f.Tap(_f.Payment("Card", new Vector3(0.4f, 0f, 2f)));
            // Uses the separator of the current culture, as a fixed point would be rejected under
            // this one.
            foreach (var key in new[] { "2", "5", BillManager.DecimalSeparator, "0", "0" }) Bill.EnterBill(key);
            Assert.Equal("25,00", Bill.text_machineText!.Text);
            Bill.CardOkButtonClick();
            Assert.Equal(1, _f.CustomerFree);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
