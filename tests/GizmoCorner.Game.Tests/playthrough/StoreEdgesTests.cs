using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Gameplay;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Tests.Playthrough;

/// <summary>
/// What a player meets at the edges of ordinary play in the real store: letting go of E mid-stocking, G while a
/// crate drops into the bin, the shop sign after closing time. Played with keys, the view and the mouse only.
/// </summary>
public class StoreEdgesTests : GameTest
{
    private PlayerDriver _p = null!;

    private void StartStore()
    {
        PrefKeys.IsTutorialComplete = 1;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.5f);
        _p = new PlayerDriver(Host);
        _p.Attach();
    }

    private static CrateInteractable[] Deliver(params ItemType[] types)
    {
        var before = SceneObject.FindAll<CrateInteractable>().ToHashSet();
        foreach (var t in types) CrateSpawner.a_OnSpawnCrate!(t);
        return SceneObject.FindAll<CrateInteractable>().Where(c => !before.Contains(c)).ToArray();
    }

    private void PickUp(Interactable thing)
    {
        var body = thing.GetComponent<Rigidbody>();
        _p.WaitUntil(() => body == null || body.IsSleeping || body.Velocity.LengthSquared() < 1e-4f, 4f, "the delivery to settle");
        var aim = thing.GetComponent<Collider>()!.Bounds.Center;
        _p.WalkTo(_p.ViewpointFor(thing, aim));
        _p.Use(aim, thing);
        Assert.Same(thing.Object, MyHelper.stackItem);
    }

    private static ShelfInteractable ShelfOf(ItemType type) =>
        SceneObject.FindAll<ShelfInteractable>().First(s => s._itemType == type && s.Object.ActiveInHierarchy);

    private static Vector3 InFrontOf(ShelfInteractable shelf)
    {
        var p = shelf.Node.Position + Vector3.Transform(new Vector3(0f, 0f, 1.3f), shelf.Node.Rotation);
        return new Vector3(p.X, 0f, p.Z);
    }

    private static Vector3 ShelfMiddle(ShelfInteractable shelf) => shelf.Node.Position + new Vector3(0f, 1f, 0f);

    /// <summary>Stands at the shelf with the open crate and holds E until <paramref name="items"/> are on it.</summary>
    private void StartStocking(ShelfInteractable shelf, int items)
    {
        _p.WalkTo(InFrontOf(shelf));
        _p.LookAt(ShelfMiddle(shelf));
        Assert.Same(shelf, _p.Detector.CurrentInteractable);
        Host.HoldKey(Key.E);
        _p.WaitUntil(() => shelf.totalItems >= items, 2f, $"{items} items on the shelf");
    }

    // ---- stocking ends with the key ----

    [Fact]
    public void Letting_go_of_E_on_the_price_tag_ends_stocking_and_the_next_crate_keeps_its_items()
    {
        StartStore();
        var crates = Deliver(ItemType.Phone, ItemType.Headphones_Cat);
        Host.Step(1.5f);
        var (phones, headphones) = (crates[0], crates[1]);
        var shelf = ShelfOf(ItemType.Phone);
        var tag = shelf.Object.GetComponentInChildren<PriceTagInteractable>()!;

        PickUp(phones);
        _p.Click(TutorialBuilder.OpenCrateButton);
        StartStocking(shelf, 2);
        // Still holding E, the eyes go down to the price tag; then the key comes up.
        _p.LookAt(tag.Node.Position);
        Assert.Same(tag, _p.Detector.CurrentInteractable);
        Host.ReleaseKey(Key.E);
        _p.Frames(1);
        int stocked = shelf.totalItems;
        _p.Wait(1f);
        Assert.Equal(stocked, shelf.totalItems);
        Assert.Equal(ProductSpec.ItemsPerCrate - stocked, phones.items.Count);

        // Another product's crate, closed and then opened, in the hands: that shelf takes nothing from it.
        _p.LookAt(InFrontOf(shelf) + new Vector3(0f, 1.2f, -3f));
        _p.Drop();
        PickUp(headphones);
        _p.Wait(0.6f);
        _p.Click(TutorialBuilder.OpenCrateButton);
        _p.Wait(0.6f);
        Assert.Equal(ProductSpec.ItemsPerCrate, headphones.items.Count);
        Assert.Equal(stocked, shelf.totalItems);
        Assert.All(shelf.itemList, i => Assert.DoesNotContain(i, headphones.items));
    }

    [Fact]
    public void Closing_the_crate_while_E_is_held_stops_the_transfer()
    {
        StartStore();
        var phones = Deliver(ItemType.Phone)[0];
        Host.Step(1.5f);
        var shelf = ShelfOf(ItemType.Phone);

        PickUp(phones);
        _p.Click(TutorialBuilder.OpenCrateButton);
        StartStocking(shelf, 2);
        _p.Click("CloseButton");
        Assert.False(phones.isOpen);
        int left = phones.items.Count;
        _p.Wait(0.8f);
        Host.ReleaseKey(Key.E);
        Assert.Equal(left, phones.items.Count);
        Assert.Equal(ProductSpec.ItemsPerCrate - left, shelf.totalItems);
    }

    // ---- a crate in the bin goes ----

    [Fact]
    public void G_while_a_thrown_crate_shrinks_leaves_no_half_sized_crate_and_counts_it_once()
    {
        StartStore();
        var crates = Deliver(ItemType.Phone, ItemType.Phone);
        Host.Step(1.5f);
        var crate = crates[0];
        // A crate emptied earlier (as one saved empty comes back).
        crate.items.ForEach(SceneObject.Destroy);
        crate.items.Clear();
        string pool = FilePathContainer.GetSavePathForCratePool();
        Assert.Equal(2, SaveFiles.Load<int>(StockBuilder.CratePoolKey, pool));

        PickUp(crate);
        var bin = SceneObject.FindFirst<TrashBinInteractable>()!;
        _p.WalkTo(bin.Node.Position + new Vector3(0f, 0f, -1.2f));
        _p.Use(bin.Node.Position + new Vector3(0f, 0.5f, 0f), bin);
        _p.Wait(0.3f);
        _p.Drop();
        _p.Wait(0.3f);
        _p.Drop();
        _p.Wait(2f);

        Assert.False(crate.IsAlive, $"the crate is still there at scale {(crate.IsAlive ? crate.Node.LocalScale : default)}");
        Assert.Null(MyHelper.stackItem);
        Assert.Equal(1, SaveFiles.Load<int>(StockBuilder.CratePoolKey, pool));
        Assert.Single(SceneObject.FindAll<CrateInteractable>());
    }

    // ---- the day is over at 21:00 ----

    [Fact]
    public void After_closing_time_E_on_the_sign_does_nothing_whether_or_not_the_view_left_it()
    {
        StartStore();
        int dayEnds = 0, waves = 0;
        DayManager.a_OnDayEnd += () => dayEnds++;
        CustomerSpawner.a_OnSpawnCustomersOnStart += () => waves++;
        var sign = SceneObject.FindFirst<ShopSignInteractable>()!;
        var day = SceneObject.FindFirst<DayManager>()!;

        _p.WalkTo(new Vector3(sign.Node.Position.X, 0f, -4.4f));
        _p.Use(sign.Node.Position, sign);
        Assert.True(MyHelper.IsShopOpen);
        Assert.Equal(1, waves);

        // The last minute of the day passes with the player still looking at the sign.
        day.timeCounter = DayManager.DayEndMinutes - 0.5f;
        _p.WaitUntil(() => dayEnds == 1, 5f, "the day to end");
        _p.Frames(2);
        Host.TapKey(Key.E);
        _p.Frames(3);
        Assert.False(MyHelper.IsShopOpen);

        // Looking away at the wall and back again.
        _p.LookAt(sign.Node.Position + new Vector3(1.5f, 0f, 0f));
        _p.LookAt(sign.Node.Position);
        Host.TapKey(Key.E);
        _p.Frames(3);

        Assert.False(MyHelper.IsShopOpen);
        Assert.False(day.startDayFlag);
        Assert.Equal((1, 1), (dayEnds, waves));
        Assert.NotSame(sign, _p.Detector.CurrentInteractable);
    }

    // ---- big orders land safely ----

    [Fact]
    public void Sixty_crates_of_one_purchase_come_to_rest_inside_the_store_by_the_delivery_mat()
    {
        PrefKeys.Cash = 100000f;
        StartStore();
        var computer = SceneObject.FindFirst<OrderComputerInteractable>()!;
        _p.WalkTo(L.OrderComputer + new Vector3(0f, 0f, -1.3f));
        _p.Use(computer.Node.Find("Screen")!.Position, computer);
        for (int i = 0; i < 60; i++) _p.Click("PhoneEntryAdd");
        _p.Click(TutorialBuilder.BuyButton);
        _p.Click(TutorialBuilder.CloseStoreButton);
        var crates = SceneObject.FindAll<CrateInteractable>();
        Assert.Equal(60, crates.Count);

        _p.WaitUntil(() => crates.All(c => c.GetComponent<Rigidbody>() is { } b && (b.IsSleeping || b.Velocity.LengthSquared() < 1e-4f)),
            10f, "the delivery to settle");
        var mat = (L.DeliveryPoint + L.ShelfBoxDeliveryPoint) / 2f;
        foreach (var crate in crates)
        {
            var b = crate.GetComponent<Collider>()!.Bounds;
            string where = $"a crate rests at {b.Center}";
            Assert.True(b.Min.X > L.MinX && b.Max.X < L.MaxXBySection[0] && b.Min.Z > L.MinZ && b.Max.Z < L.MaxZ, where);
            Assert.True(b.Min.Y > -0.05f && b.Max.Y < L.WallHeight, where);
            Assert.True(PlayerDriver.Flat(b.Center - mat) < 3.5f, where);
        }
    }

    // ---- the player stays on the lot ----

    [Theory]
    [InlineData(0f, -1f)]   // straight across the street
    [InlineData(1f, -0.3f)] // along the pavement to the right
    [InlineData(-1f, -0.3f)]
    public void Walking_out_of_the_door_and_on_never_leads_off_the_ground(float x, float z)
    {
        StartStore();
        _p.WalkTo(new Vector3(0f, 0f, L.MinZ - 2f));
        var heading = Vector3.Normalize(new Vector3(x, 0f, z));
        _p.LookAt(_p.Body.Position + heading * 100f + new Vector3(0f, PlayerDriver.EyeHeight, 0f));
        Host.HoldKey(Key.W);
        float lowest = 0f;
        for (int i = 0; i < 25 * 60; i++)
        {
            _p.Frames(1);
            lowest = MathF.Min(lowest, _p.Body.Position.Y);
        }
        Host.ReleaseKey(Key.W);

        var at = _p.Body.Position;
        Assert.True(MathF.Abs(at.X) < 45f && MathF.Abs(at.Z) < 45f, $"the player walked to {at}");
        Assert.True(lowest > -0.2f, $"the player fell to {lowest}");
    }
}
