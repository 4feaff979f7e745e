/*
 * Runs the real gameplay scene through two situations in which customers have to wait: at a shelf
 * that runs out and is then moved and refilled, and at a counter where nobody is served. Each test
 * calls StartStore first, which writes the preferences, loads the scene, creates the player driver
 * and stocks the shelves, and then OpenTheShop, which lets customers come in. The driver in _p is
 * shared by the helpers and the tests, so nothing that walks, clicks or waits works before
 * StartStore has run. Game state is read back from the scene's own components.
 */
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.Playthrough;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Customers;

/// <summary>
/// Customers in the real store who would otherwise stand about for good: one waiting at a shelf the player
/// moves and then refills, and the ones done shopping while the player is slow at the counter.
/// </summary>
public class WaitingCustomerTests : GameTest
{
    private PlayerDriver _p = null!;

    /// <summary>The store of a player who has done the tutorial, the shelves stocked as given (null: left empty).</summary>
    private void StartStore(Func<ShelfInteractable, int> stock)
    {
        // The preferences are written before the scene loads, so whatever reads them while the
        // scene starts already finds the tutorial done, the controls seen and the consent choice
        // made.
        PrefKeys.IsTutorialComplete = 1;
        PrefKeys.TutorialStep = Catalogue.TutorialSteps.Length;
        PrefKeys.IsFirstCustomer = 1;
        Prefs.SetInt(PauseMenu.SeenControlsKey, 1);
        Prefs.SetInt(LocalConsentService.ChoiceKey, LocalConsentService.NonPersonalised);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.2f);
        _p = new PlayerDriver(Host);
        _p.Attach();
        foreach (var shelf in SceneObject.FindAll<ShelfInteractable>())
        {
            // A count of 0 leaves the shelf as the scene made it, with neither items nor counters
            // touched.
            int n = stock(shelf);
            if (n == 0) continue;
            // As a restored shelf fills itself: items on the first slots, the customers' area opening shortly.
            shelf.SpawnShelfItems(n);
            // Both counters are set to the number just spawned, so the shelf's bookkeeping agrees
            // with the items standing on it.
            shelf.stackPointCounter = shelf.totalItems = n;
        }
        Host.Step(2.5f);
    }

    private void OpenTheShop()
    {
        var sign = SceneObject.FindFirst<ShopSignInteractable>()!;
        // The driver stops two units from the sign on its +Z side and uses it from there; the
        // assertion then stops a test early if the shop did not open.
        _p.WalkTo(sign.Node.Position + new Vector3(0f, 0f, 2f));
        _p.Use(sign.Node.Position, sign);
        Assert.True(MyHelper.IsShopOpen);
    }

    /// <summary>
    /// Searches the scene again on each access, and Single throws unless exactly one shelf holds
    /// phones.
    /// </summary>
    private static ShelfInteractable Phones => SceneObject.FindAll<ShelfInteractable>().Single(s => s._itemType == ItemType.Phone);

    /// <summary>
    /// The offset is turned by the shelf's rotation, so the point stays in front of the shelf after
    /// it has been moved or turned. The height is then set to floor level: an unrotated shelf at
    /// (2, 0, -3) with the default distance gives (2, 0, -1.7).
    /// </summary>
    private static Vector3 InFrontOf(ShelfInteractable shelf, float distance = 1.3f)
    {
        var p = shelf.Node.Position + Vector3.Transform(new Vector3(0f, 0f, distance), shelf.Node.Rotation);
        return new Vector3(p.X, 0f, p.Z);
    }

    [Fact]
    public void A_customer_waiting_at_an_empty_shelf_shows_it_follows_the_moved_shelf_and_takes_the_refill_at_once()
    {
        // One phone on one shelf means the first customer can take a single item and must then
        // wait for the next.
        StartStore(s => s._itemType == ItemType.Phone ? 1 : 0);
        var phones = Phones;
        // Only the phone shelf has room, and only shoppers who want more than the one phone on it come in.
        foreach (var other in SceneObject.FindAll<ShelfInteractable>().Where(s => s != phones))
        foreach (var taken in other.Object.GetComponentsInChildren<CustomerPoint>()) taken.isFill = true;
        // The spawner is narrowed before the shop opens, so no customer content with one phone can
        // come in. The total is set again from the filtered list to keep the two in step.
        var spawner = SceneObject.FindFirst<CustomerSpawner>()!;
        spawner.customerPrefabs = spawner.customerPrefabs.Where(t => t.GetComponent<Customer>()!._customerOrder!.totalOrderAmt >= 2).ToList();
        spawner.totalCustomers = spawner.customerPrefabs.Count;
        OpenTheShop();

        Customer? waiting = null;
        // The condition also stores the customer it finds, so waiting is set once the wait ends.
        // Having one item is not enough: isPickingItem must be false too, or the customer would
        // still be busy taking the phone.
        _p.WaitUntil(() => (waiting = SceneObject.FindAll<Customer>().FirstOrDefault(c => c.customerItems.Count == 1 && !c.isPickingItem)) != null,
            40f, "a customer to take the one phone and wait for more");
        var bubble = waiting!.stockBubble!;
        _p.Frames(1);
        Assert.True(bubble.ActiveInHierarchy, "the waiting customer shows that it waits for stock");
        Assert.Equal(CustomerTemplates.StockBubbleText, bubble.GetComponentInChildren<Label3D>()!.Text);
        Assert.All(SceneObject.FindAll<Customer>().Where(c => c != waiting), c => Assert.False(c.stockBubble!.ActiveInHierarchy));

        // The player moves the shelf towards the front of the store, the waiting customer's point with it.
        var point = waiting._customerPoint!;
        // A Vector3 is a value, so stoodAt keeps the old place, while point is the component
        // itself and reports its new position once the shelf has moved.
        var stoodAt = waiting.Node.Position;
        _p.WalkTo(InFrontOf(phones) + new Vector3(0.9f, 0f, -0.6f));
        _p.LookAt(phones.Node.Position + new Vector3(0f, 1f, 0f));
        _p.Click("MoveShelfButton");
        var placer = SceneObject.FindFirst<ObjectPlacer>()!;
        _p.WalkTo(new Vector3(4.6f, 0f, -0.6f));
        _p.LookAt(new Vector3(4.6f, PlayerDriver.EyeHeight, -6f));
        _p.Frames(2);
        Assert.True(placer._validPreviewState, $"the preview at {placer._currentPlacementPosition} shows blocked");
        _p.Click("ConfirmMoveButton");
        // Checks the move itself before the customer's reaction; without it, a shelf left in place
        // would let the next wait succeed with the customer simply standing still.
        Assert.True(Vector3.Distance(point.Node.Position, stoodAt) > 1.5f, $"the shelf did not move: its point is at {point.Node.Position}");
        _p.WalkTo(new Vector3(1.5f, 0f, 3.8f)); // out of the way

        _p.WaitUntil(() => PlayerDriver.Flat(waiting.Node.Position - point.Node.Position) < 0.2f && !waiting.isApproachingShelf, 15f,
            "the waiting customer to walk to the shelf's new standing point", () => waiting.Node.Position);
        // Single also fails if a second customer has been given the same standing point.
        Assert.Same(waiting, SceneObject.FindAll<Customer>().Single(c => c._customerPoint == point));
        Assert.True(bubble.ActiveInHierarchy, "still waiting at the moved shelf");

        // The player buys a crate of phones, opens it and holds E at the shelf: the customer takes the first one.
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        var screen = computer.Node.Find("Screen")!.Position;
        _p.WalkTo(_p.ViewpointFor(computer, screen));
        _p.Use(screen, computer);
        _p.Click("PhoneEntryAdd");
        _p.Click("StoreBuyButton");
        _p.Click("StoreCloseButton");
        var crate = SceneObject.FindAll<CrateInteractable>().Single();
        _p.Wait(1.5f);
        _p.WalkTo(_p.ViewpointFor(crate, crate.Node.Position));
        _p.Use(crate.Node.Position, crate);
        _p.Click(TutorialBuilder.OpenCrateButton);
        _p.WalkTo(InFrontOf(phones, 1.9f));
        // Counted before E is held, so the later difference is the number of items that left the
        // crate. Going from 10 to 8 gives 2 and passes, going from 10 to 6 gives 4 and fails.
        int inCrate = crate.items.Count;
        _p.HoldUse(phones.Node.Position + new Vector3(0f, 1f, 0f), () => waiting.customerItems.Count >= 2, 3f,
            "the waiting customer to take from the refilled shelf");
        Assert.True(inCrate - crate.items.Count <= 3, $"{inCrate - crate.items.Count} items were put on the shelf before the customer took one");
        // The hold ends as soon as the second item is counted, so the customer is still in the
        // middle of taking it, and the bubble must already be gone.
        Assert.True(waiting.isPickingItem);
        Assert.False(bubble.ActiveInHierarchy);
    }

    [Fact]
    public void However_slow_the_counter_everyone_let_in_finds_a_standing_point_and_then_a_place_in_line()
    {
        // Each shelf gets one item per stack point, so it starts full.
        StartStore(s => s._stackPoints.Count);
        OpenTheShop();
        _p.WalkTo(new Vector3(5.5f, 0f, 4.5f)); // out of the customers' way; nobody is served

        var counter = SceneObject.FindFirst<CashCounterInteractable>()!;
        var came = new HashSet<Customer>();
        // With nobody served, nobody leaves to make room, so the number of standing points is the
        // number of customers expected in the end.
        int points = SceneObject.FindAll<CustomerPoint>().Count;
        // 240 rounds of half a second make two minutes of game time. Looking in each round, and
        // not just at the end, catches a customer who turns round and would be gone by then.
        for (int i = 0; i < 240; i++)
        {
            _p.Wait(0.5f);
            foreach (var c in SceneObject.FindAll<Customer>())
            {
                came.Add(c);
                Assert.False(c.IsLeaving, "a customer walked in and straight out of a stocked store");
            }
        }
        // The set holds each customer once however many rounds saw them, so this compares
        // different customers with standing points. The next check requires that they have also
        // ended up in the line.
        Assert.Equal(points, came.Count);
        Assert.Equal(came.Count, counter.l_customers.Count);
        for (int i = 0; i < counter.l_customers.Count; i++)
        {
            var c = counter.l_customers[i];
            // The customer at index i must have the queue place at index i as target and also
            // stand there, which catches gaps and swapped places.
            Assert.Same(counter.billingQue[i], c.target);
            Assert.True(PlayerDriver.Flat(c.Node.Position - counter.billingQue[i].Position) < 0.3f, $"customer {i} in line stands at {c.Node.Position}");
        }
    }
}
