using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Scenes.Templates;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Customers;

public class CustomerSpawnerTests : GameTest
{
    private const string Folder = "Test Customers";

    /// <summary>
    /// A shop whose customers appear far from the exit and its only shelf, so nobody leaves during a test,
    /// and a shelf spawner with <paramref name="shelfCount"/> shelves on record (none: no record at all).
    /// </summary>
    private (ShopFloor shop, ShelfSpawner shelves) Build(int? shelfCount, int threshold = 10, int queue = 5)
    {
        var shop = new ShopFloor(NewScene(), queue);
        shop.Spawner.customerExitPoint!.Position = new Vector3(-11f, 0f, -11f);
        var look = CustomerTemplates.Looks[0];
        var built = CustomerTemplates.Build(look, new CustomerOrderScriptable { totalOrderAmt = 1 },
            Layers.NameToLayer("Customer"), Layers.NameToLayer("Item"), ShopFloor.Hello, ShopFloor.Thanks);
        ResourceFolders.SetFolder(Folder, new[] { built });
        shop.Spawner.folderPath = Folder;
        var point = new SceneObject("SpawnPoint", shop.Spawner.Node);
        point.Node.Position = new Vector3(11f, 0f, 11f);
        shop.Spawner.customerSpawnPoints.Add(point.Node);
        shop.Spawner.customersThreshold = threshold;

        var shelves = shop.Scene.Create("ShelfSpawner").AddComponent<ShelfSpawner>();
        shelves._KEY = "SHELFPOOL_";
        PrefKeys.IsFirstShelf = 1;
        shop.Spawner._shelfSpawner = shelves;
        // The shelf spawner counts the shelf records it restores on its first frame; these tests stand in a count
        // for shelves they do not build.
        if (shelfCount is { } n) SaveFiles.Save(shelves._KEY, n, FilePathContainer.GetSavePathForShelfPool());
        Host.StepFrames(1);
        if (shelfCount is { } m) shelves.shelfPoolCounter = m;
        return (shop, shelves);
    }

    private static int InShop() => SceneObject.FindAll<Customer>().Count;

    [Fact]
    public void Without_a_shelf_record_opening_the_shop_admits_one_shelfs_worth_four_seconds_apart()
    {
        var (shop, _) = Build(shelfCount: null);
        Host.Step(1.1f);
        Assert.Equal(CustomerSpawner.CustomersPerShelf, shop.Spawner.maxCustomersAllowed);
        Assert.Equal(1, shop.Spawner.totalCustomers);

        MyHelper.IsShopOpen = true;
        CustomerSpawner.a_OnSpawnCustomersOnStart?.Invoke();
        float opened = Host.SimulatedSeconds;
        var seen = new List<float> { 0f };
        Assert.Equal(1, InShop()); // the first comes at once
        while (Host.SimulatedSeconds - opened < 16f)
        {
            int before = InShop();
            Host.StepFrames(1);
            if (InShop() > before) seen.Add(Host.SimulatedSeconds - opened);
        }
        Assert.Equal(2, seen.Count);
        for (int i = 0; i < 2; i++) Assert.InRange(seen[i], 4f * i - 0.02f, 4f * i + 0.02f);
        Assert.Equal(2, MyHelper.totalCustomersSpawned);
    }

    [Fact]
    public void A_run_once_started_ignores_the_threshold_until_the_allowance()
    {
        var (shop, _) = Build(shelfCount: 3, threshold: 20, queue: 10);
        Host.Step(1.1f);
        Assert.Equal(6, shop.Spawner.maxCustomersAllowed);
        Assert.Equal(0, InShop()); // the recount at start finds the shop closed

        MyHelper.IsShopOpen = true;
        CustomerSpawner.a_OnSpawnCustomersOnStart?.Invoke();
        MyHelper.IsShopOpen = false; // closing does not stop a run under way
        // Shelf-less customers walk out again meanwhile, so count everyone who came.
        var came = new HashSet<Customer>();
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            Host.StepFrames(1);
            foreach (var c in SceneObject.FindAll<Customer>()) came.Add(c);
        }
        Assert.Equal(6, came.Count);
    }

    [Theory]
    [InlineData(3, 10, 6)] // two standing points a shelf
    [InlineData(3, 5, 5)]  // but never more than the line has places
    [InlineData(8, 12, 12)]
    public void The_allowance_is_the_shelves_standing_points_within_the_places_in_line(int shelves, int queue, int allowed)
    {
        var (shop, _) = Build(shelfCount: shelves, threshold: 20, queue: queue);
        Host.Step(1.1f);
        Assert.Equal(allowed, shop.Spawner.maxCustomersAllowed);
    }

    [Theory]
    //          open   inside threshold queue  comes
    [InlineData(false, 0, 10, 10, false)] // the shop is closed
    [InlineData(true, 5, 5, 10, false)]   // 5 is not below the threshold 5
    [InlineData(true, 5, 10, 10, true)]   // 5 is below the allowance of 6
    [InlineData(true, 6, 20, 20, false)]  // the allowance of 6 is reached
    [InlineData(true, 3, 10, 4, true)]    // the allowance is the 4 places in line
    [InlineData(true, 4, 10, 4, false)]
    public void A_request_for_one_is_admitted_only_while_the_shop_can_take_more(bool open, int inside, int threshold, int queue, bool comes)
    {
        var (shop, _) = Build(shelfCount: 3, threshold, queue);
        Host.Step(1.1f);
        MyHelper.IsShopOpen = open;
        MyHelper.totalCustomersSpawned = inside;

        CustomerSpawner.a_OnSpawnCustomer?.Invoke(1);
        Assert.Equal(comes ? 1 : 0, InShop());
        Host.Step(5f);
        Assert.Equal(comes ? 1 : 0, InShop()); // a refused request is not remembered
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_new_shelf_raises_the_allowance_and_brings_the_shortfall_if_the_shop_is_open(bool open, int arrivals)
    {
        var (shop, shelves) = Build(shelfCount: 2, threshold: 20, queue: 10);
        Host.Step(1.1f);
        Assert.Equal(4, shop.Spawner.maxCustomersAllowed);
        MyHelper.totalCustomersSpawned = 4;
        MyHelper.IsShopOpen = open;

        shelves.shelfPoolCounter = 3;
        CustomerSpawner.a_OnUpdateCustomersToSpawn?.Invoke();
        Assert.Equal(6, shop.Spawner.maxCustomersAllowed);
        Assert.Equal(2, shop.Spawner.customersDifference);
        Host.Step(14f);
        Assert.Equal(arrivals, InShop());
    }

    [Fact]
    public void Nothing_to_spawn_from_is_refused_and_voices_play_on_the_spawners_source()
    {
        var (shop, _) = Build(shelfCount: null);
        shop.Spawner.folderPath = "No Such Folder";
        Host.Step(1.1f);
        MyHelper.IsShopOpen = true;
        CustomerSpawner.a_OnSpawnCustomersOnStart?.Invoke();
        Host.Step(1f);
        Assert.Equal(0, InShop());

        CustomerSpawner.a_OnPlayCustomerResponse?.Invoke(ShopFloor.Thanks);
        CustomerSpawner.a_OnPlayCustomerResponse?.Invoke(ShopFloor.Hello);
        Assert.Equal(new[] { ShopFloor.Thanks.Name, ShopFloor.Hello.Name }, AudioSystem.Played.Select(p => p.Clip));
        Assert.All(AudioSystem.Played, p => Assert.Equal("CustomerSpawner", p.Source));
    }
}
