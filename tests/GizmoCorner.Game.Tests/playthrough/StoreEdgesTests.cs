using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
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
/// crate drops into the bin, carrying into walls, crates, the counter and people, moving a shelf where it does not
/// belong, walking off down the street, a very big order, the shop sign after closing time. Played with keys, the
/// view and the mouse only.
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

    /// <summary>
    /// Stands at the shelf with the open crate and holds E (or the on-screen Use button, with the mouse) until
    /// <paramref name="items"/> are on it. The returned action lets go.
    /// </summary>
    private Action StartStocking(ShelfInteractable shelf, int items, bool useButton = false)
    {
        _p.WalkTo(InFrontOf(shelf));
        _p.LookAt(ShelfMiddle(shelf));
        Assert.Same(shelf, _p.Detector.CurrentInteractable);
        Action letGo;
        if (useButton)
        {
            var rect = World.FindWithName("InteractButton")!.GetComponent<RectNode>()!;
            Host.SetPointer(rect.GetScreenRect(Engine.Input.Input.ScreenWidth, Engine.Input.Input.ScreenHeight).Center);
            Host.InputState.SetMouseButton(0, true);
            letGo = () => Host.InputState.SetMouseButton(0, false);
        }
        else
        {
            Host.HoldKey(Key.E);
            letGo = () => Host.ReleaseKey(Key.E);
        }
        _p.WaitUntil(() => shelf.totalItems >= items, 2f, $"{items} items on the shelf");
        return letGo;
    }

    // ---- stocking ends with the key ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the on-screen Use button, held with the mouse
    public void Letting_go_of_E_on_the_price_tag_ends_stocking_and_the_next_crate_keeps_its_items(bool useButton)
    {
        StartStore();
        var crates = Deliver(ItemType.Phone, ItemType.Headphones_Cat);
        Host.Step(1.5f);
        var (phones, headphones) = (crates[0], crates[1]);
        var shelf = ShelfOf(ItemType.Phone);
        var tag = shelf.Object.GetComponentInChildren<PriceTagInteractable>()!;

        PickUp(phones);
        _p.Click(TutorialBuilder.OpenCrateButton);
        var letGo = StartStocking(shelf, 2, useButton);
        // Still holding E, the eyes go down to the price tag; then the key comes up.
        _p.LookAt(tag.Node.Position);
        Assert.Same(tag, _p.Detector.CurrentInteractable);
        letGo();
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
        var letGo = StartStocking(shelf, 2);
        _p.Click("CloseButton");
        Assert.False(phones.isOpen);
        int left = phones.items.Count;
        _p.Wait(0.8f);
        letGo();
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

    // ---- carried things stay in the store and push nothing ----

    /// <summary>Walks towards a point, facing it, holding W for a while (pressing into whatever is in the way).</summary>
    private void PressTowards(Vector3 point, float seconds, Action? eachFrame = null)
    {
        _p.LookAt(point);
        Host.HoldKey(Key.W);
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            _p.Frames(1);
            eachFrame?.Invoke();
        }
        Host.ReleaseKey(Key.W);
        _p.Frames(1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crate_or_box_dropped_while_pressing_against_a_wall_lands_inside(bool crate)
    {
        StartStore();
        if (crate) Deliver(ItemType.Phone);
        else ShelfSpawner.a_OnSpawnShelfBox!(ItemType.Phone);
        Host.Step(1.5f);
        Interactable thing = crate ? SceneObject.FindFirst<CrateInteractable>()! : SceneObject.FindFirst<ShelfBoxInteractable>()!;
        PickUp(thing);

        // The right wall, beside the screens: walk into it and let go.
        float wall = L.MaxXBySection[0];
        _p.WalkTo(new Vector3(wall - 1.5f, 0f, -1.5f));
        PressTowards(new Vector3(wall + 2f, 1.2f, -1.5f), 1.5f);
        Assert.True(wall - _p.Body.Position.X < 0.5f, $"the player stands at {_p.Body.Position}");
        _p.Drop();
        _p.Wait(2.5f);

        // Resting against the wall it may sink in by the contacts' own depth (up to 1 cm allowed, a little more
        // while the solver settles it; where it lands varies by a few centimetres from run to run), not through.
        var b = thing.GetComponent<Collider>()!.Bounds;
        Assert.True(b.Center.X < wall && b.Max.X < wall + 0.025f, $"it landed at {b.Center}, through the wall at x = {wall}");
        Assert.True(b.Min.Y > -0.05f && b.Max.Y < L.WallHeight, $"it landed at {b.Center}");
    }

    [Fact]
    public void A_carried_crate_shoves_no_crates_and_stays_out_of_the_counter()
    {
        StartStore();
        var carried = Deliver(ItemType.Phone)[0];
        Host.Step(1.5f);
        PickUp(carried);
        // A big delivery meanwhile: stacks three high by the mat.
        var others = Deliver(Enumerable.Repeat(ItemType.Phone, 36).ToArray());
        _p.WaitUntil(() => others.All(c => c.GetComponent<Rigidbody>()!.IsSleeping), 6f, "the delivery to settle");
        var before = others.Select(c => c.Node.Position).ToArray();

        // Into the nearest stack, the carried crate first.
        var front = L.DeliveryPileCells.OrderBy(c => c.Z).First();
        _p.WalkTo(new Vector3(front.X, 0f, front.Z - 1.8f));
        PressTowards(front + new Vector3(0f, 0.45f, 0f), 2f);
        for (int i = 0; i < others.Length; i++)
            Assert.True(Vector3.Distance(before[i], others[i].Node.Position) < 0.05f,
                $"a crate was pushed from {before[i]} to {others[i].Node.Position}");

        // Up to the counter from the customers' side.
        var desk = SceneObject.FindFirst<CashCounterInteractable>()!.Node.Find("DeskBody")!.Object.GetComponent<Collider>()!.Bounds;
        _p.WalkTo(L.Counter + new Vector3(2.2f, 0f, 0f));
        var box = carried.GetComponent<Collider>()!;
        PressTowards(L.Counter + new Vector3(-3f, 0.9f, 0f), 1.5f, () =>
        {
            var b = box.Bounds;
            Assert.False(Inside(b, desk), $"the carried crate at {b.Center} is in the counter at {desk.Center}");
        });
        Assert.Same(carried.Object, MyHelper.stackItem);

        // A customer standing still in the aisle (as one waiting at a shelf does), walked up to head on.
        var template = SceneObject.FindFirst<CustomerSpawner>()!.customerPrefabs[0];
        var customer = SceneObject.Instantiate(template, new Vector3(1.4f, 0f, -2.5f), Quaternion.Identity);
        customer.GetComponent<Customer>()!.Enabled = false;
        customer.GetComponent<Engine.Navigation.NavAgent>()!.Enabled = false;
        var body = customer.GetComponent<CapsuleCollider>()!;
        _p.WalkTo(new Vector3(1.4f, 0f, -0.8f));
        // Customers never stop the player, so only up to the customer: from there on the crate has no room left.
        float touching = body.Radius + 0.35f;
        int frames = 0;
        PressTowards(new Vector3(1.4f, 1.0f, -6f), 1.5f, () =>
        {
            if (PlayerDriver.Flat(_p.Body.Position - customer.Node.Position) < touching) return;
            frames++;
            Assert.False(Inside(box.Bounds, body.Bounds, slack: 0.03f), $"the carried crate at {box.Bounds.Center} is in the customer at {body.Bounds.Center}");
        });
        Assert.True(frames > 20);
    }

    private static bool Inside(Bounds a, Bounds b, float slack = 0.01f) =>
        a.Min.X < b.Max.X - slack && b.Min.X < a.Max.X - slack && a.Min.Y < b.Max.Y - slack && b.Min.Y < a.Max.Y - slack
        && a.Min.Z < b.Max.Z - slack && b.Min.Z < a.Max.Z - slack;

    // ---- shelves are placed inside the store ----

    public static TheoryData<string, float, float, bool> ShelfSpots => new()
    {
        { "on the pavement beyond the front wall", 3f, -7.9f, false },
        { "on the queue line", -2.15f, -2.4f, false },
        { "in the doorway", 0f, -5.0f, false },
        { "on the open floor", 4.5f, -2.5f, true },
    };

    [Theory]
    [MemberData(nameof(ShelfSpots))]
    public void A_moved_shelf_can_stand_only_on_the_store_floor_clear_of_the_line_and_the_door(string where, float x, float z, bool free)
    {
        StartStore();
        var shelf = ShelfOf(ItemType.Smartphone_Covers);
        var from = shelf.Node.Position;
        var placer = SceneObject.FindFirst<ObjectPlacer>()!;
        _p.WalkTo(InFrontOf(shelf));
        _p.LookAt(ShelfMiddle(shelf));
        _p.Click("MoveShelfButton");
        Assert.True(placer._inPlacementMode);

        // Facing the entrance, the preview stands the placing distance ahead of the eyes.
        var spot = new Vector3(x, 0f, z);
        _p.WalkTo(spot + new Vector3(0f, 0f, placer.objectDistanceFromPlayer));
        _p.LookAt(spot + new Vector3(0f, PlayerDriver.EyeHeight, -10f));
        _p.Frames(2);
        Assert.True(PlayerDriver.Flat(placer._currentPlacementPosition - spot) < 0.3f, $"the preview stands at {placer._currentPlacementPosition}");
        Assert.True(free == placer._validPreviewState, $"{where}: the preview shows {(placer._validPreviewState ? "free" : "blocked")}");

        _p.Click("ConfirmMoveButton");
        if (free) Assert.True(PlayerDriver.Flat(shelf.Node.Position - spot) < 0.3f, $"{where}: the shelf stands at {shelf.Node.Position}");
        else Assert.Equal(from, shelf.Node.Position);
    }
}
