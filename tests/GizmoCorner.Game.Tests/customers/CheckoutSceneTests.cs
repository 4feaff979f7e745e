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
    private CashCounterInteractable _counter = null!;
    private BillManager _bill = null!;
    private MouseLook _look = null!;
    private Camera _camera = null!;

    private static SceneObject Named(string name) =>
        World.FindAnyWithName(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    private void LoadStore()
    {
        PrefKeys.IsTutorialComplete = 1;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.5f);
        _counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        _bill = SceneObject.FindFirst<BillManager>()!;
        _look = SceneObject.FindFirst<MouseLook>()!;
        _camera = Camera.Main!;
    }

    /// <summary>Walks up behind the desk, looks at it and presses E.</summary>
    private void TakeCounter()
    {
        var desk = _counter.Node.Position;
        _look.Body!.Position = desk + new Vector3(-1.3f, 0f, 0f);
        _look.LookAt(desk + new Vector3(0f, 0.9f, 0f));
        Host.StepFrames(2);
        Host.TapKey(Key.E);
        Host.Step(0.6f);
    }

    /// <summary>A customer of the scene's own looks who has picked <paramref name="count"/> phones and joins the line.</summary>
    private Customer ShopperWithPhones(bool paysByCard, int count)
    {
        var template = ResourceFolders.LoadAll(CustomerTemplates.Folder)
            .First(t => t.GetComponent<Customer>()!.cash!.CompareTag(paysByCard ? "Card" : "Cash"));
        var obj = SceneObject.Instantiate(template, _counter.billingQue[2].Position, Quaternion.Identity);
        var customer = obj.GetComponent<Customer>()!;
        Host.StepFrames(1);
        // Done shopping: give back the standing point it claimed and hand it the goods.
        customer.isApproachingShelf = false;
        if (customer._customerPoint != null) customer._customerPoint.isFill = false;
        customer.isPickingItem = true;
        var phone = ItemTemplate.Build(Catalogue.Get(ItemType.Phone));
        for (int i = 0; i < count; i++)
        {
            var item = SceneObject.Instantiate(phone, customer.itemStackPoint!.Position, Quaternion.Identity, customer.itemStackPoint);
            item.SetActive(false);
            customer.customerItems.Add(item);
        }
        customer.currentOrderAmt = count;
        customer.GoToBillingDesk();
        return customer;
    }

    private void Tap(Node target)
    {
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
        var goods = customer.customerItems.ToArray();
        Host.StepUntil(() => goods.All(g => g.Node.Parent == null), 3f, "the goods to lie on the desk");
        Host.Step(0.3f);
        Assert.True(Named("LeaveCounterButton").ActiveSelf);
        foreach (var g in goods) Tap(g.Node);
        Assert.False(Named("LeaveCounterButton").ActiveSelf);
        Assert.Equal(45f * count, _bill.totalAmt);
        Assert.True(customer.cash!.ActiveSelf);
    }

    [Fact]
    public void The_counter_has_twelve_places_in_line_a_desk_place_per_item_of_the_largest_order_and_change_to_the_cent()
    {
        LoadStore();
        Assert.Equal(12, _counter.billingQue.Count);
        int largest = ResourceFolders.LoadAll(CustomerTemplates.Folder).Max(t => t.GetComponent<Customer>()!._customerOrder!.totalOrderAmt);
        Assert.InRange(largest, 1, _counter.itemDeskPos.Count);
        var front = SceneObject.FindFirst<CustomerDetector>()!.Object.GetComponent<Engine.Physics.BoxCollider>()!;
        Assert.True(front.IsTrigger && front.Bounds.Contains(_counter.billingQue[0].Position + new Vector3(0f, 0.9f, 0f)));
        Assert.False(front.Bounds.Contains(_counter.billingQue[1].Position + new Vector3(0f, 0.9f, 0f)));
        Assert.Same(_counter, SceneObject.FindFirst<CustomerSpawner>()!._cashCounter);

        // Change never reaches $49; the till's pieces make every amount below that to the cent.
        var pieces = CheckoutBuilder.Notes.Select(n => n.Amount).Concat(CheckoutBuilder.Coins.Select(c => c.Amount))
            .Select(a => (int)MathF.Round(a * 100f)).OrderDescending().ToArray();
        Assert.Equal(pieces.Length, _bill.currencyNote.Count + _bill.currencyCoin.Count);
        for (int cents = 1; cents < 4900; cents++)
        {
            int left = cents;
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

        float cash = PrefKeys.Cash;
        var customer = ShopperWithPhones(paysByCard: false, count: 2);
        ScanAll(customer, 2);
        Tap(customer.cash!.Node);
        Assert.True(Named(CheckoutBuilder.GiveChangePanelName).ActiveSelf);

        // Hand the change note by note and coin by coin, largest first.
        int cents = (int)MathF.Round((_bill.cashReceived - _bill.totalAmt) * 100f);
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

        Assert.Equal(cash + 90f, PrefKeys.Cash, 2);
        Assert.True(customer.goToExit);
        Assert.DoesNotContain(customer, _counter.l_customers);
        Assert.Empty(SceneObject.FindAll<CurrencyItemHandler>().Where(h => h.IsAlive && h.Object.IsLive));
        Assert.True(Named("LeaveCounterButton").ActiveSelf);

        // Leaving: the ray and the controls go off and the view flies back to the player's eyes.
        Host.Click("LeaveCounterButton");
        Host.StepFrames(1);
        Assert.False(_counter.IsAtCounter);
        Assert.False(ray.enableBillingDetection);
        Assert.Equal(0f, controls.Alpha);
        Assert.False(Named("LeaveCounterButton").ActiveSelf);
        Host.Step(1.1f);
        var eyes = _look.Body!.Object.GetComponent<PlayerStateHandler>()!.camDefaultPos!;
        Assert.True(Vector3.Distance(eyes.Position, _camera.Node.Position) < 1e-3f);
        Assert.False(SceneObject.FindFirst<FirstPersonController>()!.IsFrozen);
    }

    [Fact]
    public void In_a_comma_locale_a_card_customer_pays_90_typed_with_the_terminals_decimal_key()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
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
}
