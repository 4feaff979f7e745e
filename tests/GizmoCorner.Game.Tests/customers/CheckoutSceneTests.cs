/*
 * Plays the checkout through the loaded gameplay scene, with simulated keys, touches and button
 * clicks standing in for the player. The serving tests follow one path: LoadStore fills the shared
 * fields, TakeCounter puts the player at the desk, ShopperWithPhones sends a customer, ScanAll
 * bills the goods, and a tap on the payment object opens the cash or the card panel. That order
 * matters, because the helpers read the fields LoadStore sets and ScanAll expects the player to be
 * at the counter already. The results are read back from the bill's labels and totals, the saved
 * cash and the customer's exit flag. The first test only checks how the store is laid out.
 */
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Customers;

/// <summary>The counter of the real store: the player takes it, serves a customer by cash or by card and leaves.</summary>
public class CheckoutSceneTests : GameTest
{
    /// <summary>
    /// These four stay null until LoadStore has run, so a test has to call it before any other
    /// helper here.
    /// </summary>
    private CashCounterInteractable _counter = null!;
    private BillManager _bill = null!;
    private MouseLook _look = null!;
    private Camera _camera = null!;

    /// <summary>
    /// Throws with the missing name instead of returning null, so a renamed scene object fails with
    /// its name and not with a null reference further on.
    /// </summary>
    private static SceneObject Named(string name) =>
        World.FindAnyWithName(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    private void LoadStore()
    {
        // Set before the scene loads, so the store comes up with the tutorial already counted as
        // done.
        PrefKeys.IsTutorialComplete = 1;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        // The scene gets 1.5 simulated seconds to settle before its components are looked up.
        Host.Step(1.5f);
        _counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        _bill = SceneObject.FindFirst<BillManager>()!;
        _look = SceneObject.FindFirst<MouseLook>()!;
        _camera = Camera.Main!;
    }

    /// <summary>Walks up behind the desk, looks at it and presses E.</summary>
    private void TakeCounter()
    {
        // Stands the player 1.3 units from the desk along negative X and aims 0.9 above its
        // origin. The two frames let the new position and view take effect before E is pressed,
        // and the 0.6 s afterwards outlasts the camera's flight to the counter, which is over
        // within 0.5 s.
        var desk = _counter.Node.Position;
        _look.Body!.Position = desk + new Vector3(-1.3f, 0f, 0f);
        _look.LookAt(desk + new Vector3(0f, 0.9f, 0f));
        Host.StepFrames(2);
        Host.TapKey(Key.E);
        Host.Step(0.6f);
    }

    private Customer ShopperWithPhones(bool paysByCard, int count) => Shoppers.WithPhones(Host, _counter, paysByCard, count);

    private void Tap(Node target)
    {
        // Aims 2 cm above the node's origin, projected through the camera as it stands now, so the
        // camera must have come to rest. The touch lasts one frame and is cleared for another,
        // which makes the next Tap a new touch and not a finger held down.
        var p = _camera.WorldToScreenPoint(target.Position + new Vector3(0f, 0.02f, 0f), Input.ScreenWidth, Input.ScreenHeight);
        Host.SetTouches(new Touch { FingerId = 0, Position = new Vector2(p.X, p.Y), Phase = TouchPhase.Began });
        Host.StepFrames(1);
        Host.ClearTouches();
        Host.StepFrames(1);
    }

    /// <summary>Waits for the customer's goods on the desk and taps each one; the payment object comes out.</summary>
    private void ScanAll(Customer customer, int count)
    {
        Host.StepUntil(() => _counter._currentCustomer == customer, 15f, "the customer to reach the counter");
        // Copied because each scan takes an item off the customer's own list, and the loop below
        // still needs all of them.
        var goods = customer.customerItems.ToArray();
        // Goods are children of the customer while carried; losing the parent is the sign that
        // they have been laid on the desk.
        Host.StepUntil(() => goods.All(g => g.Node.Parent == null), 3f, "the goods to lie on the desk");
        Host.Step(0.3f);
        Assert.True(Named("LeaveCounterButton").ActiveSelf);
        // The leave button is showing before this loop and hidden after it, so the player can't
        // walk off with a half-billed order.
        foreach (var g in goods) Tap(g.Node);
        Assert.False(Named("LeaveCounterButton").ActiveSelf);
        Assert.Equal(BillManager.RoundToCents(MyHelper.GetItemPrice("Phone") * count), _bill.totalAmt);
        Assert.True(customer.cash!.ActiveSelf);
    }

    [Fact]
    public void The_counter_has_twelve_places_in_line_a_desk_place_per_item_of_the_largest_order_and_change_to_the_cent()
    {
        LoadStore();
        Assert.Equal(12, _counter.billingQue.Count);
        // Takes the largest order among all the customer templates, so a template with a bigger
        // order than the desk has places fails here.
        int largest = ResourceFolders.LoadAll(CustomerTemplates.Folder).Max(t => t.GetComponent<Customer>()!._customerOrder!.totalOrderAmt);
        Assert.InRange(largest, 1, _counter.itemDeskPos.Count);
        // The detector's box must hold the first place in line but not the second, otherwise a
        // waiting customer would be noticed as if at the front. Both are probed 0.9 above the
        // floor, about the middle of a body.
        var front = SceneObject.FindFirst<CustomerDetector>()!.Object.GetComponent<Engine.Physics.BoxCollider>()!;
        Assert.True(front.IsTrigger && front.Bounds.Contains(_counter.billingQue[0].Position + new Vector3(0f, 0.9f, 0f)));
        Assert.False(front.Bounds.Contains(_counter.billingQue[1].Position + new Vector3(0f, 0.9f, 0f)));
        Assert.Same(_counter, SceneObject.FindFirst<CustomerSpawner>()!._cashCounter);

        // Change never reaches $49; the till's pieces make every amount below that to the cent.
        var pieces = CheckoutBuilder.Notes.Select(n => n.Amount).Concat(CheckoutBuilder.Coins.Select(c => c.Amount))
            .Select(a => (int)MathF.Round(a * 100f)).OrderDescending().ToArray();
        // Ties the builder's tables to the buttons' lists in the bill, so the loop below speaks
        // for the pieces the player really has.
        Assert.Equal(pieces.Length, _bill.currencyNote.Count + _bill.currencyCoin.Count);
        for (int cents = 1; cents < 4900; cents++)
        {
            int left = cents;
            // The remainder is what is left after handing over as many of this piece as fit. Going
            // from the largest piece down, it must end at 0 for each amount from 1 to 4899 cents.
            foreach (var p in pieces) left %= p;
            Assert.Equal(0, left);
        }
    }

    [Fact]
    public void A_cash_customer_is_served_with_exact_change_and_the_view_comes_back_when_the_player_leaves()
    {
        LoadStore();
        var ray = SceneObject.FindFirst<BillingItemDetection>()!;
        var controls = Named(CheckoutBuilder.ControlsName).GetComponent<CanvasGroup>()!;
        Assert.False(ray.enableBillingDetection);
        Assert.Equal(0f, controls.Alpha);

        TakeCounter();
        Assert.True(_counter.IsAtCounter);
        Assert.True(ray.enableBillingDetection);
        Assert.Equal(1f, controls.Alpha);
        Assert.True(Vector3.Distance(_counter.camPos!.Position, _camera.Node.Position) < 1e-3f);

        // Read before the payment, so the later check measures only what this sale adds.
        float cash = PrefKeys.Cash;
        var customer = ShopperWithPhones(paysByCard: false, count: 2);
        ScanAll(customer, 2);
        Tap(customer.cash!.Node);
        Assert.True(Named(CheckoutBuilder.GiveChangePanelName).ActiveSelf);

        // Hand the change note by note and coin by coin, largest first.
        int cents = (int)MathF.Round((_bill.cashReceived - _bill.totalAmt) * 100f);
        // Counting in whole cents keeps the comparisons exact, where repeated float subtraction
        // would drift. The inner loop clicks one button as long as its piece still fits, and the
        // remainder carries over into the coins.
        for (int i = 0; i < CheckoutBuilder.Notes.Length; i++)
            for (int c = (int)MathF.Round(CheckoutBuilder.Notes[i].Amount * 100f); cents >= c; cents -= c)
                Host.Click(CheckoutBuilder.NoteButtonPrefix + i);
        for (int i = 0; i < CheckoutBuilder.Coins.Length; i++)
            for (int c = (int)MathF.Round(CheckoutBuilder.Coins[i].Amount * 100f); cents >= c; cents -= c)
                Host.Click(CheckoutBuilder.CoinButtonPrefix + i);
        Assert.Equal(0, cents);
        Assert.Equal(_bill.change, _bill.givingAmt);
        Host.Click(CheckoutBuilder.CashOkButtonName);
        Host.StepFrames(1);

        // Two phones at 45 make 90: the saved cash grows by the bill, not by the larger sum the
        // customer handed over.
        Assert.Equal(cash + 90f, PrefKeys.Cash, 2);
        Assert.True(customer.goToExit);
        Assert.DoesNotContain(customer, _counter.l_customers);
        // No handed-out note or coin may be left alive in the scene once the payment is accepted.
        Assert.Empty(SceneObject.FindAll<CurrencyItemHandler>().Where(h => h.IsAlive && h.Object.IsLive));
        Assert.True(Named("LeaveCounterButton").ActiveSelf);

        // Leaving: the ray and the controls go off and the view flies back to the player's eyes.
        Host.Click("LeaveCounterButton");
        Host.StepFrames(1);
        Assert.False(_counter.IsAtCounter);
        Assert.False(ray.enableBillingDetection);
        Assert.Equal(0f, controls.Alpha);
        Assert.False(Named("LeaveCounterButton").ActiveSelf);
        // The flags and controls change within a frame, but the view needs time to fly back, hence
        // the 1.1 s before its position is compared.
        Host.Step(1.1f);
        var eyes = _look.Body!.Object.GetComponent<PlayerStateHandler>()!.camDefaultPos!;
        Assert.True(Vector3.Distance(eyes.Position, _camera.Node.Position) < 1e-3f);
        Assert.False(SceneObject.FindFirst<FirstPersonController>()!.IsFrozen);
    }

    [Fact]
    public void In_a_comma_locale_a_card_customer_pays_90_typed_with_the_terminals_decimal_key()
    {
        // The culture belongs to the running thread, so it is restored in the finally block even
        // when an assertion fails; otherwise later tests could inherit the comma.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Set before the store loads, so text made during loading uses the comma as well.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            LoadStore();
            TakeCounter();
            var customer = ShopperWithPhones(paysByCard: true, count: 2);
            ScanAll(customer, 2);
            var card = customer.cash!;
            Tap(card.Node);
            Assert.True(Named(CheckoutBuilder.KeypadPanelName).ActiveSelf);
            Host.Step(0.55f);
            Assert.True(Vector3.Distance(_counter.cardPos!.Position, card.Node.Position) < 1e-3f, "the card stands in the slot");
            Assert.Equal(",", Named(CheckoutBuilder.DecimalKeyName).GetComponentInChildren<Label>()!.Text);

            float cash = PrefKeys.Cash;
            // The display goes 9, 91, 9, 90, "90," and "90,5", and OK then refuses it. The entry
            // survives the refusal: one backspace leaves "90," and two zeros complete "90,00".
            foreach (var key in new[] { "TerminalKey9", "TerminalKey1", CheckoutBuilder.BackspaceKeyName, "TerminalKey0",
                         CheckoutBuilder.DecimalKeyName, "TerminalKey5", CheckoutBuilder.CardOkKeyName })
                Host.Click(key);
            Assert.Equal(BillManager.IncorrectAmountText, _bill.text_alert!.Text); // 90,5 is not 90,00
            Host.Click(CheckoutBuilder.BackspaceKeyName);
            Host.Click("TerminalKey0");
            Host.Click("TerminalKey0");
            Host.Click(CheckoutBuilder.CardOkKeyName);
            Host.StepFrames(1);

            Assert.Equal(cash + 90f, PrefKeys.Cash, 2);
            Assert.False(card.ActiveSelf);
            Assert.True(customer.goToExit);
            Assert.False(Named(CheckoutBuilder.KeypadPanelName).ActiveSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("de-DE", ",")]
    [InlineData("en-US", ".")]
    public void The_terminal_the_change_screens_and_the_day_end_share_one_separator_and_the_amount_due_typed_as_shown_pays(
        string culture, string separator)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            LoadStore();
            // Two phones at 45.25 come to 90.50, so the digits after the separator are not just
            // zeros.
            MyHelper.SetItemPrice("Phone", 45.25f); // as a price saved at the tag leaves it
            TakeCounter();

            // Card: the amount due keyed in as the terminal shows it.
            var customer = ShopperWithPhones(paysByCard: true, count: 2);
            ScanAll(customer, 2);
            Tap(customer.cash!.Node);
            string due = _bill.text_cardTotalAmt!.Text;
            Assert.Equal("90" + separator + "50", due);
            Assert.Equal(separator, Named(CheckoutBuilder.DecimalKeyName).GetComponentInChildren<Label>()!.Text);
            // Each digit goes to the key of the same name and the one other character, the
            // separator, to the decimal key, so the label itself dictates the typing.
            foreach (char ch in due) Host.Click(char.IsAsciiDigit(ch) ? CheckoutBuilder.KeyButtonPrefix + ch : CheckoutBuilder.DecimalKeyName);
            Assert.Equal(due, _bill.text_machineText!.Text);
            Host.Click(CheckoutBuilder.CardOkKeyName);
            Host.StepFrames(1);
            Assert.True(customer.goToExit, "the amount due, typed as shown, is not accepted");

            // Cash: what was handed over, the bill, the change due and the change given so far.
            var second = ShopperWithPhones(paysByCard: false, count: 1);
            ScanAll(second, 1);
            Tap(second.cash!.Node);
            // One coin is handed over so that the change given so far shows an amount too.
            Host.Click(CheckoutBuilder.CoinButtonPrefix + (CheckoutBuilder.Coins.Length - 1));
            Assert.Equal("45" + separator + "25", _bill.text_totalBillAmt!.Text);
            // The separator is escaped because a bare dot in a pattern would match any character,
            // letting a comma pass in the en-US case.
            foreach (var text in new[] { _bill.text_receivedAmt!, _bill.text_changeAmt!, _bill.text_givingAmt! })
                Assert.Matches(@"^\d+" + System.Text.RegularExpressions.Regex.Escape(separator) + @"\d\d$", text.Text);

            // The day ends: the panel's figures.
            var day = SceneObject.FindFirst<Game.Progression.DayManager>()!;
            // Puts the clock just short of closing time, so the day runs out within the half
            // second stepped below.
            day.timeCounter = Game.Progression.DayManager.DayEndMinutes - 0.1f;
            day.StartDay();
            Host.Step(0.5f);
            Host.Click("EndDayButton");
            // Only the card sale of 90.50 counts, since the cash customer's payment was never
            // confirmed. This panel drops the trailing zero, unlike the bill.
            Assert.Equal("+$90" + separator + "5", day.text_income!.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
