/*
 * Arms one of the game's showcase stages, starts the game at the splash scene and checks what the
 * store looks like once the stage reports itself ready. RunStage carries that path and its common
 * checks, so each test of a running stage calls it first and then searches the live world by
 * component type or object name. Only the test of an unknown stage name does without it, since
 * that one ends at the arming.
 */
using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

/// <summary>The staged moments behind the README's pictures: each comes about through the game's own start and operations.</summary>
public class ShowcaseTests : GameTest
{
    /// <summary>
    /// Arming comes before the host starts, so the stage is already chosen when the splash scene
    /// hands over to the store. The wait ends when the showcase reports ready and fails with the
    /// stage's name if the limit of 90 runs out.
    /// </summary>
    private void RunStage(string stage)
    {
        GameScenes.RegisterAll();
        Showcase.Arm(stage);
        Host.Start(GameScenes.Splash);
        Host.StepUntil(() => Showcase.IsReady, 90f, $"the '{stage}' stage to be ready");
        Assert.Equal(GameScenes.Gameplay, SceneManager.ActiveScene?.Name);
        // Staged as a returning player: no tutorial, no consent form, no first-start card over the view.
        Assert.Equal(1, PrefKeys.IsTutorialComplete);
        Assert.False(SceneObject.FindFirst<PauseMenu>()!.IsFirstStartControlsShown);
        Assert.All(SceneObject.FindAll<ShelfInteractable>(), s => Assert.True(s.totalItems > 0));
    }

    [Fact]
    public void The_store_stage_opens_the_shop_and_lets_customers_in()
    {
        RunStage(Showcase.Store);
        Assert.True(MyHelper.IsShopOpen);
        // One customer beyond MinZ is enough: being spawned does not count, the customer has to
        // have come past that edge of the store.
        Assert.Contains(SceneObject.FindAll<Customer>(), c => c.Node.Position.Z > StoreLayout.MinZ);
    }

    [Fact]
    public void The_counter_stage_serves_a_customer_from_behind_the_desk()
    {
        RunStage(Showcase.Counter);
        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        Assert.True(counter.IsAtCounter);
        Assert.NotNull(counter._currentCustomer);
        Assert.True(SceneObject.FindFirst<BillManager>()!.totalAmt > 0f, "nothing was scanned");
    }

    [Fact]
    public void The_store_window_stage_opens_the_window_with_a_cart()
    {
        RunStage(Showcase.StoreWindow);
        Assert.True(SceneObject.FindFirst<UIManager>()!.panel_storeHandler!.ActiveSelf);
        Assert.Equal(3, SceneObject.FindFirst<StoreHandler>()!._storeItems.Count);
    }

    [Fact]
    public void The_largest_store_stage_has_every_section_thirty_full_shelves_and_a_dozen_customers()
    {
        RunStage(Showcase.LargestStore);
        // Levels count from zero, so with n entries in MaxXBySection the last section is open at
        // level n - 1.
        Assert.Equal(StoreLayout.MaxXBySection.Length - 1, StoreSectionManager.CurrentSectionLevel);
        var shelves = SceneObject.FindAll<ShelfInteractable>();
        Assert.Equal(StoreStaging.MaxShelves, shelves.Count);
        // Stocked full; by the time the dozen are in, the first have picked their few items.
        int capacity = shelves.Sum(s => s._stackPoints.Count), stocked = shelves.Sum(s => s.totalItems);
        // Twelve customers at up to four items each allow a gap of 48. A negative gap, more items
        // than stack points, fails as well.
        Assert.InRange(capacity - stocked, 0, 12 * 4);
        // No two shelves stand in each other, and none in the counter's line.
        for (int i = 0; i < shelves.Count; i++)
        for (int j = i + 1; j < shelves.Count; j++)
            Assert.True(Vector3.Distance(shelves[i].Node.Position, shelves[j].Node.Position) >= 1.9f,
                $"shelves at {shelves[i].Node.Position} and {shelves[j].Node.Position}");
        Assert.Equal(12, StoreStaging.CustomersInside());
        Assert.True(MyHelper.IsShopOpen);

        // The customers walk to the shelves and pick from them: the aisles can be walked.
        Host.Step(30f);
        // The sum reads the same shelves again, while stocked keeps the total from before the 30
        // seconds, so a net loss of one item passes.
        Assert.True(shelves.Sum(s => s.totalItems) < stocked, "nobody picked anything in 30 s");
    }

    [Fact]
    public void An_unknown_stage_is_refused() =>
        Assert.Throws<ArgumentException>(() => Showcase.Arm("attic"));

    [Fact]
    public void The_counter_pay_stage_takes_the_payment_offered()
    {
        // Either panel will do, change or keypad. A panel that is not found gives null, which the
        // pattern treats as not shown.
        RunStage(Showcase.CounterPay);
        Assert.True(World.FindAnyWithName(Scenes.Gameplay.CheckoutBuilder.GiveChangePanelName) is { ActiveInHierarchy: true }
                    || World.FindAnyWithName(Scenes.Gameplay.CheckoutBuilder.KeypadPanelName) is { ActiveInHierarchy: true });
    }

    /// <summary>
    /// The stage names are plain strings here and must match names that Arm accepts, or RunStage
    /// ends in an ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("settings", SettingsScreenBuilder.MainPageName)]
    [InlineData("keys", KeyBindingsBuilder.PageName)]
    public void The_settings_stages_show_their_page_over_the_paused_store(string stage, string page)
    {
        RunStage(stage);
        Assert.True(SceneObject.FindFirst<PauseMenu>()!.IsPaused);
        Assert.True(World.FindAnyWithName(page) is { ActiveInHierarchy: true });
    }
}
