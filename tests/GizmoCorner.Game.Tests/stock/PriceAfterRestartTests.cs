/*
 * Plays a pricing session through simulated player input on a headless host, quits, starts a
 * second session on the same data folder and checks that counter sales book the profit the panel
 * displayed. StartGame runs once per session and replaces both host and driver, so scene objects
 * found in the first session must not be used in the second; cost, shown and profitShown cross
 * over as plain values. The first host has to be disposed before the second start, and Dispose
 * ends the last host and removes the folder.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.Playthrough;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>
/// A price set at the tag in the real store, then a quit and a fresh start on the same data folder, and phones
/// sold at the counter: what the panel showed is what every sale books.
/// </summary>
public sealed class PriceAfterRestartTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder; both sessions of a test share it, which is
    /// what makes the second one a restart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gizmo-price-restart-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private PlayerDriver _p = null!;

    private void StartGame()
    {
        // Statics outlive a host inside one test process. Clearing them means the second session
        // cannot know the price from memory and has to read it from the data folder.
        GameStatics.ResetForNewRun();
        _host = new HeadlessHost(dataFolder: Path.Combine(_root, "GizmoCorner"));
        PrefKeys.IsTutorialComplete = 1;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        _host.Step(1.5f);
        _p = new PlayerDriver(_host);
        _p.Attach();
    }

    [Fact]
    public void A_price_set_on_the_panel_is_whole_cents_and_after_a_restart_each_sale_books_the_profit_shown()
    {
        StartGame();
        var tag = SceneObject.FindAll<PriceTagInteractable>().First(t => t._priceManager!._item!.itemID == "Phone" && t.IsActiveAndEnabled);
        _p.WalkTo(_p.ViewpointFor(tag, tag.Node.Position));
        _p.Use(tag.Node.Position, tag);
        var panel = SceneObject.FindFirst<ItemPriceHandler>()!;
        Assert.True(panel.Object.ActiveSelf, "E at the tag opens the pricing panel");

        float cost = panel.actualPrice;
        // 16.527 lies between 16.52 and 16.53, so the check that follows passes only when panel
        // and slider have both settled on a whole cent.
        _p.DragSlider(panel._slider!, 16.527f);
        AssertWholeCents(panel, cost);
        for (int i = 0; i < 3; i++) _p.Click("PriceIncreaseButton");
        AssertWholeCents(panel, cost);
        // Read before the save and the quit, because the panel goes away with this session's host.
        float shown = panel.price;
        string profitShown = panel.text_profit!.Text;
        _p.Click("PriceSaveButton");
        _host!.Dispose(); // an orderly quit

        StartGame();
        // TotalProfit is a running total, so the sale is measured as the difference from this
        // starting value.
        float booked = PrefKeys.TotalProfit;
        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        _p.WalkTo(new Vector3(StoreLayout.Counter.X - 1.1f, 0f, StoreLayout.Counter.Z));
        _p.Use(counter.Node.Position + new Vector3(0f, 0.9f, 0f), counter);
        _p.Wait(0.6f);
        var customer = ShopperWithPhones(counter, 3);
        _p.WaitUntil(() => counter._currentCustomer == customer, 15f, "the customer to reach the counter");
        // A copy, so the later steps work on the same three phones whatever happens to the
        // customer's own list.
        var goods = customer.customerItems.ToArray();
        _p.WaitUntil(() => goods.All(g => g.Node.Parent == null), 3f, "the goods to lie on the desk");
        _p.Wait(0.3f);
        foreach (var g in goods) _p.ClickInWorld(g.Node.Position + new Vector3(0f, 0.02f, 0f));
        Assert.True(customer.cash!.ActiveSelf, "all three scanned");

        Assert.Equal(shown, MyHelper.GetItemPrice("Phone"));
        // Both sides go through decimal to shed float noise: a difference of 4.0599995 converts to
        // 4.06, and three phones then give exactly 12.18.
        Assert.Equal((decimal)(shown - cost) * 3, Math.Round((decimal)(PrefKeys.TotalProfit - booked), 2));
        Assert.Equal("PROFIT: " + UIManager.Money(BillManager.RoundToCents(shown - cost)), profitShown);
    }

    private static void AssertWholeCents(ItemPriceHandler panel, float cost)
    {
        // Rounding leaves a value unchanged only if it is already whole cents, so comparing the
        // price with its own rounding is the test.
        Assert.Equal(BillManager.RoundToCents(panel.price), panel.price);
        Assert.Equal(panel.price, panel._slider!.Value);
        Assert.Equal(BillManager.RoundToCents(panel.price - cost), panel.profit);
        Assert.Equal("PRICE: " + UIManager.Money(panel.price), panel.text_price!.Text);
    }

    /// <summary>
    /// A cash payer, so customer.cash becoming active is the sign that the last item has been
    /// scanned.
    /// </summary>
    private Customer ShopperWithPhones(CashCounterInteractable counter, int count) => Shoppers.WithPhones(_host!, counter, paysByCard: false, count);

    public void Dispose()
    {
        // Runs after a failed assertion too, and the host may still be null if the start itself
        // failed. A folder that cannot be deleted because of an IOException is left behind without
        // failing the test.
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
