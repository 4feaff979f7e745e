/*
 * Tests the life of a crate: bought, restored from its save record, opened, picked up, dropped and
 * thrown away. A test first writes the preferences and save records it needs, then calls Build,
 * whose single frame lets the spawner start and read them. After that it buys through
 * CrateSpawner.a_OnSpawnCrate and steps frames so that new crates fill. Results are read from the
 * live crates, from the preferences and from two save files, one for the crate count and one for
 * the records by crate id.
 */
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

public class CrateTests : GameTest
{
    /// <summary>
    /// Names of the clips played, in order. The constructor subscribes before any test body runs,
    /// and xUnit makes a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _sounds = new();

    public CrateTests() => AudioManager.a_OnPlayClip += clip => _sounds.Add(clip.Name);

    private static string PoolPath => FilePathContainer.GetSavePathForCratePool();
    private static string DataPath => FilePathContainer.GetSavePathForCrateData();

    /// <summary>A crate spawner with the real Phone and Headphones crates, a floor, and a trash bin.</summary>
    private (CrateSpawner Spawner, TrashBinInteractable Bin) Build()
    {
        var scene = NewScene();
        StockFixture.Floor(scene);
        var spawnerObj = scene.Create("CrateSpawner");
        var drop = new SceneObject("Drop", spawnerObj.Node);
        drop.Node.Position = new Vector3(0f, 0.5f, 0f);
        var spawner = spawnerObj.AddComponent<CrateSpawner>();
        // The count is saved under this key, which is why the tests read and write "POOL_"
        // themselves.
        spawner._KEY = "POOL_";
        spawner.crateSpawnPos = drop.Node;
        // Only these two products can be delivered here; the tests use Gamestation5 as the product
        // without a template.
        spawner.crates = new[]
        {
            new CratePrefabs { _crateType = ItemType.Phone, cratePrefab = StockFixture.CrateTemplate(ItemType.Phone) },
            new CratePrefabs { _crateType = ItemType.Headphones_Cat, cratePrefab = StockFixture.CrateTemplate(ItemType.Headphones_Cat) },
        };
        var binObj = scene.Create("Bin");
        binObj.Node.Position = new Vector3(3f, 0f, 0f);
        var bin = binObj.AddComponent<TrashBinInteractable>();
        bin._clip = new AudioClip("trash_drop");
        // The spawner restores saved crates during this frame, so records have to be on disk
        // before Build is called.
        Host.StepFrames(1);
        return (spawner, bin);
    }

    /// <summary>
    /// Sorted by id so that the assertions do not depend on the order in which the scene search
    /// finds crates.
    /// </summary>
    private static List<CrateInteractable> Crates() =>
        SceneObject.FindAll<CrateInteractable>().OrderBy(c => c.crateID).ToList();

    [Fact]
    public void Three_crates_bought_after_id_5_get_ids_6_7_8_and_raise_the_count_by_3()
    {
        PrefKeys.IsFirstCrate = 1;
        // This is the last id handed out, so the next crate gets 6.
        PrefKeys.CrateUniqueID = 5;
        var (spawner, _) = Build();

        for (int i = 0; i < 3; i++) CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        Host.StepFrames(1);

        Assert.Equal(new[] { 6, 7, 8 }, Crates().Select(c => c.crateID));
        // A full crate holds 12 items.
        Assert.All(Crates(), c => Assert.Equal(12, c.items.Count));
        Assert.Equal((8, 8), (PrefKeys.CrateUniqueID, MyHelper.crateUniqueID));
        // The pool file holds how many crates exist, here 3, and not the last id, which is 8.
        Assert.Equal(3, SaveFiles.Load<int>("POOL_", PoolPath));
        Assert.Equal(3, spawner.CratePoolCounter);
    }

    [Fact]
    public void A_product_without_a_crate_template_delivers_nothing_and_uses_no_id()
    {
        Build();
        CrateSpawner.a_OnSpawnCrate!(ItemType.Gamestation5);
        Host.StepFrames(1);
        Assert.Empty(Crates());
        // The refusal has to come before an id is taken and before the count is written, so
        // neither leaves a trace.
        Assert.Equal(0, PrefKeys.CrateUniqueID);
        Assert.False(SaveFiles.FileExists(PoolPath));
    }

    [Fact]
    public void A_lost_first_start_flag_still_restores_the_saved_crates()
    {
        // The flag lives in the preferences; losing them must not hide crates whose records are intact.
        SaveFiles.Save("POOL_", 1, PoolPath);
        SaveFiles.Save("CRATE_1", new CrateData(1, 5, Vector3.Zero, ItemType.Phone), DataPath);
        // IsFirstCrate is left unset here. Build has to set it to 1, bring the crate back and
        // raise the last id to 1, the id in the record; otherwise the next purchase would reuse
        // that id.
        Build();
        Assert.Equal(1, PrefKeys.IsFirstCrate);
        Assert.Equal(new[] { 1 }, Crates().Select(c => c.crateID));
        Assert.Equal(1, PrefKeys.CrateUniqueID);
    }

    [Fact]
    public void Saved_crates_come_back_above_their_place_closed_with_their_items_and_the_count_goes_on()
    {
        PrefKeys.IsFirstCrate = 1;
        PrefKeys.CrateUniqueID = 2;
        SaveFiles.Save("POOL_", 2, PoolPath);
        SaveFiles.Save("CRATE_1", new CrateData(1, 5, new Vector3(2f, 0f, 1f), ItemType.Phone), DataPath);
        // A record with 0 items is still a crate: it comes back empty rather than being dropped.
        SaveFiles.Save("CRATE_2", new CrateData(2, 0, new Vector3(-2f, 0f, 1f), ItemType.Headphones_Cat), DataPath);
        var (spawner, _) = Build();
        Host.StepFrames(1);

        var crates = Crates();
        Assert.Equal(new[] { 1, 2 }, crates.Select(c => c.crateID));
        Assert.Equal(new[] { 5, 0 }, crates.Select(c => c.items.Count));
        Assert.Equal(new[] { ItemType.Phone, ItemType.Headphones_Cat }, crates.Select(c => c._itemType));
        Assert.All(crates, c => Assert.False(c.isOpen));
        Assert.InRange(crates[0].Node.Position.Y, 0.95f, 1.001f); // 1 above the saved floor spot, just starting to fall
        Assert.Equal(2f, crates[0].Node.Position.X, 3);
        Assert.Equal(2, spawner.CratePoolCounter);

        // The restored count was 2, so one purchase must save 3; restarting from 0 would save 1.
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        Assert.Equal(3, SaveFiles.Load<int>("POOL_", PoolPath));
    }

    [Theory]
    [InlineData(0, 7, 1)]   // the records win over a count of 0
    [InlineData(-4, 7, 1)]  // and over a negative one
    [InlineData(1, -3, 1)]  // a negative item count restores an empty crate
    [InlineData(1, 99, 1)]  // more items than the crate has places for: as many as fit
    public void Saved_counts_are_read_as_outside_input(int savedPool, int savedItems, int expectedCrates)
    {
        PrefKeys.IsFirstCrate = 1;
        SaveFiles.Save("POOL_", savedPool, PoolPath);
        SaveFiles.Save("CRATE_1", new CrateData(1, savedItems, Vector3.Zero, ItemType.Phone), DataPath);
        Build();
        Host.StepFrames(1);

        var crates = Crates();
        Assert.Equal(expectedCrates, crates.Count);
        // A full crate has 12 places, so 7 stays 7, -3 becomes 0 and 99 becomes 12.
        if (expectedCrates == 1) Assert.Equal(Math.Clamp(savedItems, 0, 12), crates[0].items.Count);
        // The default of -1 tells a missing count apart from a saved one.
        Assert.Equal(expectedCrates, SaveFiles.Load("POOL_", PoolPath, -1)); // the count is rebuilt from the records
    }

    [Fact]
    public void A_record_of_a_product_without_a_template_is_skipped_and_kept()
    {
        PrefKeys.IsFirstCrate = 1;
        SaveFiles.Save("POOL_", 2, PoolPath);
        SaveFiles.Save("CRATE_1", new CrateData(1, 4, Vector3.Zero, ItemType.Gamestation5), DataPath);
        SaveFiles.Save("CRATE_2", new CrateData(2, 4, Vector3.Zero, ItemType.Phone), DataPath);
        Build();
        Host.StepFrames(1);

        Assert.Equal(new[] { 2 }, Crates().Select(c => c.crateID));
        // The skipped record must stay in the file unchanged, so the saved crate is not lost just
        // because it cannot be built now.
        Assert.Equal(4, SaveFiles.Load<CrateData>("CRATE_1", DataPath).totalItems);
    }

    [Fact]
    public void The_lid_opens_and_closes_once_each_way_with_its_sound()
    {
        PrefKeys.IsFirstCrate = 1;
        Build();
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        Host.StepFrames(1);
        var crate = Crates()[0];
        Assert.Equal("Close", crate._animation!.CurrentClip);

        // The crate starts closed, so closing it again must change nothing and play no sound.
        crate.ToggleCrateState("Close");
        Assert.False(crate.isOpen);
        Assert.Empty(_sounds);

        crate.ToggleCrateState("Open");
        // The second call finds the lid already open and is ignored, which is why only one sound
        // is expected.
        crate.ToggleCrateState("Open");
        Assert.True(crate.isOpen);
        Assert.Equal(new[] { "crate_lid_open" }, _sounds);
        // Half a second is enough for the lid animation to end, so the flap angle is measured at
        // rest: over 100 degrees when open, about 0 when closed.
        Host.Step(0.5f);
        var flap = crate.Node.FindDeep(Scenes.Templates.CrateTemplate.FlapLeft)!;
        Assert.True(MathX.Angle(flap.LocalRotation, Quaternion.Identity) > 100f);

        crate.ToggleCrateState("Close");
        Assert.False(crate.isOpen);
        // Two sounds in all: one for the opening and one for this closing.
        Assert.Equal(2, _sounds.Count);
        Host.Step(0.5f);
        Assert.True(MathX.Angle(flap.LocalRotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void Throwing_away_counts_once_even_when_the_bin_is_used_again_while_the_crate_shrinks()
    {
        PrefKeys.IsFirstCrate = 1;
        var (_, bin) = Build();
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        // With two crates the count starts at 2. One throw leaves 1, while a throw counted twice
        // would leave 0 and be noticed; with a single crate the floor at 0 would hide it.
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        Host.StepFrames(1);
        var crate = Crates()[0];
        StockFixture.Hold(crate);
        // A crate with items is refused by ThrowInTrashbin, so it is emptied first. The item
        // objects are destroyed before the list is cleared, while the list can still reach them.
        crate.items.ForEach(SceneObject.Destroy);
        crate.items.Clear();
        Assert.True(crate.ThrowInTrashbin());

        bin.Interact();
        // At 0.4 seconds the crate is still shrinking and alive, which is the moment when a second
        // use could do harm.
        Host.Step(0.4f);
        Assert.False(crate.ThrowInTrashbin()); // the detector asks first: a crate being thrown is refused
        bin.Interact();                        // and the bin itself throws it once only
        Host.StepFrames(1);

        Assert.Equal(1, SaveFiles.Load<int>("POOL_", PoolPath));
        Assert.False(SaveFiles.KeyExists("CRATE_1", DataPath));
        Assert.Equal(new[] { "trash_drop" }, _sounds);
        // About 1.7 seconds after the throw the shrinking is over: the crate is gone and the
        // player's hands are free.
        Host.Step(1.3f);
        Assert.False(crate.IsAlive);
        Assert.Null(MyHelper.stackItem);
        Assert.False(SaveFiles.KeyExists("CRATE_1", DataPath)); // not saved again at its tear-down
    }

    [Fact]
    public void The_drop_key_while_a_thrown_crate_shrinks_changes_nothing_and_the_crate_goes()
    {
        PrefKeys.IsFirstCrate = 1;
        var (_, bin) = Build();
        // The detector handles the drop key, so without it the key press below would test nothing.
        var detector = SceneManager.ActiveScene!.Create("Player").AddComponent<Detector>();
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        Host.StepFrames(1);
        var crate = Crates()[0];
        StockFixture.Hold(crate);
        crate.items.Clear();
        bin.Interact();
        Host.Step(0.5f);
        Host.TapKey(Detector.DropKey);
        Host.StepFrames(2);
        Assert.Same(crate.Object, MyHelper.stackItem); // the drop is refused: the bin has it
        // Still kinematic, so physics has not taken the crate back as it would after a real drop.
        Assert.True(crate.GetComponent<GizmoCorner.Engine.Physics.Rigidbody>()!.IsKinematic);

        Host.Step(1.1f);
        Assert.False(crate.IsAlive);
        Assert.Null(MyHelper.stackItem);
        Assert.Equal(0, SaveFiles.Load<int>("POOL_", PoolPath));
        Assert.NotNull(detector);
    }

    [Fact]
    public void A_crate_bought_and_torn_down_before_its_first_frame_is_saved_full()
    {
        PrefKeys.IsFirstCrate = 1;
        Build();
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        // Destroyed before any frame has run. The teardown save must still write the full 12
        // items, not the 0 of a crate that had no time to fill.
        SceneObject.Destroy(SceneObject.FindFirst<CrateInteractable>()!.Object);
        Host.StepFrames(1);
        Assert.Equal(12, SaveFiles.Load<CrateData>("CRATE_1", DataPath).totalItems);
    }

    [Fact]
    public void The_count_never_falls_below_0()
    {
        var (spawner, _) = Build();
        // The first removal takes the saved 1 to 0; the second must leave it at 0 instead of
        // writing -1.
        SaveFiles.Save("POOL_", 1, PoolPath);
        spawner.RemoveCrateData();
        spawner.RemoveCrateData();
        Assert.Equal(0, SaveFiles.Load<int>("POOL_", PoolPath));
    }

    [Fact]
    public void A_crate_with_items_cannot_be_thrown_and_a_dropped_half_full_one_is_saved()
    {
        PrefKeys.IsFirstCrate = 1;
        Build();
        CrateSpawner.a_OnSpawnCrate!(ItemType.Phone);
        Host.StepFrames(1);
        var crate = Crates()[0];
        // 12 items less 5 leaves 7, the number expected in the record below.
        crate.items.RemoveRange(0, 5);
        Assert.False(crate.ThrowInTrashbin());

        // Destroying the crate is what writes its record, through the save at teardown.
        SceneObject.Destroy(crate.Object);
        Host.StepFrames(1);
        var saved = SaveFiles.Load<CrateData>("CRATE_1", DataPath);
        Assert.Equal((1, 7, ItemType.Phone), (saved.crateID, saved.totalItems, saved._itemType));
    }

    [Fact]
    public void Picking_up_shares_the_crate_list_and_shows_the_product_name()
    {
        PrefKeys.IsFirstCrate = 1;
        Build();
        CrateSpawner.a_OnSpawnCrate!(ItemType.Headphones_Cat);
        Host.StepFrames(1);
        var crate = Crates()[0];
        (string, int)? shown = null;
        // Subscribed before the info is shown; the value stays null if the event never fires, so
        // the last assertion also proves that it did.
        UIManager.a_OnShowCrateInfo += (name, amount, _, _) => shown = (name, amount);

        crate.Interact();
        crate.ShowCrateInfo();
        // The same list object, not a copy: items taken out through MyHelper.itemList leave the
        // crate as well.
        Assert.Same(crate.items, MyHelper.itemList);
        Assert.Same(crate, MyHelper.currCrateInteractable);
        Assert.Equal(("Headphones_Cat", 12), shown);
    }
}
