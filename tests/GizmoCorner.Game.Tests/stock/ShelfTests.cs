/*
 * Tests a shelf from being stocked out of a held crate to saving and restoring its contents. Build
 * sets up a shelf and a held crate; Interact starts a transfer that repeats until StopInteraction
 * or until nothing more can move, so the tests control the amount by how much time they step. On
 * the shelf, totalItems, stackPointCounter, itemList and the isFill flags describe the same stock
 * and have to agree. The persistence tests write or read ShelfData under the shelf's key and id,
 * and need a frame for loading or for destruction to take effect.
 */
using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

public class ShelfTests : GameTest
{
    /// <summary>
    /// Filled by the handlers in the constructor: the names of the clips played, in order, and
    /// below it the number of tutorial reports.
    /// </summary>
    private readonly List<string> _sounds = new();
    private int _tutorialSteps;

    public ShelfTests()
    {
        AudioManager.a_OnPlayClip += clip => _sounds.Add(clip.Name);
        TutorialManager.a_OnTutorialStepComplete += () => _tutorialSteps++;
    }

    private static string DataPath => FilePathContainer.GetSavePathForShelfData();

    /// <summary>A shelf of Phones with <paramref name="slots"/> free places and a held crate of <paramref name="items"/>.</summary>
    private (ShelfInteractable Shelf, CrateInteractable Crate) Build(int slots, int items, ItemType crateType = ItemType.Phone, bool open = true)
    {
        var scene = NewScene();
        var shelf = StockFixture.Shelf(scene, ItemType.Phone, slots);
        var crateObj = SceneObject.Instantiate(StockFixture.CrateTemplate(crateType), new Vector3(0f, 1f, -1f), Quaternion.Identity);
        var crate = crateObj.GetComponent<CrateInteractable>()!;
        // Set before the first frame, in which the crate fills itself with this many items.
        crate.totalItemsToSpawn = items;
        Host.StepFrames(1);
        StockFixture.Hold(crate);
        if (open) crate.ToggleCrateState("Open");
        // Drops whatever was played while the crate was set up and opened, so tests count transfer
        // sounds alone.
        _sounds.Clear();
        return (shelf, crate);
    }

    /// <summary>
    /// The amount moved is the smaller of the two numbers: 6 slots and 12 items move 6 and leave 6,
    /// while 10 slots and 4 items move 4 and leave none.
    /// </summary>
    [Theory]
    [InlineData(6, 12, 6)]  // the shelf fills up; the crate keeps the rest
    [InlineData(10, 4, 4)]  // the crate runs empty first
    public void Holding_the_key_moves_one_item_every_tenth_of_a_second_until_shelf_or_crate_runs_out(int slots, int items, int moved)
    {
        var (shelf, crate) = Build(slots, items);
        // Copied up front because the crate's list shrinks during the transfer.
        var firstItems = crate.items.Take(moved).ToList();

        shelf.Interact();
        Host.StepFrames(1);
        Assert.Equal(1, shelf.totalItems); // the first one at once
        Host.Step(2f);                      // far longer than needed: later calls change nothing

        Assert.Equal((moved, moved, moved), (shelf.totalItems, shelf.stackPointCounter, shelf.itemList.Count));
        Assert.Equal(items - moved, crate.items.Count);
        Assert.Equal(firstItems, shelf.itemList); // front of the crate first, in order
        // Counts the flags separately from the counters, as a slot marked twice or not at all
        // would not show in totalItems.
        Assert.Equal(moved, shelf._stackPoints.Count(p => p.isFill));
        Assert.Equal(moved, StockFixture.Fills(shelf));
        Assert.Equal(moved, _sounds.Count(s => s == "item_place"));
        for (int i = 0; i < moved; i++)
        {
            Assert.Same(shelf.itemParent, shelf.itemList[i].Node.Parent);
            // By now the items have finished moving to their slots, so each must lie at the stack
            // point with its own index; the tolerance absorbs float error.
            Assert.True(Vector3.Distance(shelf._stackPoints[i].Node.Position, shelf.itemList[i].Node.Position) < 0.001f);
        }
        shelf.StopInteraction();
    }

    [Fact]
    public void Emptying_the_crate_at_the_stocking_tutorial_step_completes_it_once()
    {
        // Set before the transfer starts. Four items take calls at 0, 0.1, 0.2 and 0.3 s, and the
        // rest of the 1.5 s shows that an empty crate does not report again.
        PrefKeys.TutorialStep = 6;
        var (shelf, _) = Build(10, 4);
        shelf.Interact();
        Host.Step(1.5f);
        Assert.Equal(1, _tutorialSteps);
    }

    [Fact]
    public void Releasing_after_3_leaves_exactly_3_and_pressing_again_goes_on_at_stack_point_3()
    {
        var (shelf, crate) = Build(10, 12);
        shelf.Interact();
        shelf.Interact(); // pressed again without a release: still one item every 0.1 s
        Host.Step(0.25f); // calls at 0, 0.1 and 0.2 s
        shelf.StopInteraction();
        Host.Step(1f);
        Assert.Equal(3, shelf.totalItems);
        Assert.Equal(9, crate.items.Count);

        var next = crate.items[0];
        shelf.Interact();
        Host.StepFrames(1);
        // The counter is the index of the next free slot. It stood at 3, so the next item goes to
        // index 3 and the counter becomes 4.
        Assert.Equal(4, shelf.stackPointCounter);
        Assert.Same(next, shelf.itemList[3]);
        shelf.StopInteraction();
    }

    [Theory]
    [InlineData(ItemType.Headphones_Cat, true)] // another product
    [InlineData(ItemType.Phone, false)]         // the right crate, still closed
    public void An_incompatible_crate_moves_nothing_and_makes_no_sound(ItemType crateType, bool open)
    {
        var (shelf, crate) = Build(10, 12, crateType, open);
        // The sound list was cleared in Build, so it would show even a single sound played for a
        // refused transfer.
        shelf.Interact();
        Host.Step(0.5f);
        Assert.Equal(0, shelf.totalItems);
        Assert.Equal(12, crate.items.Count);
        Assert.Empty(_sounds);
    }

    [Fact]
    public void After_a_customer_takes_2_of_5_the_next_transfer_refills_stack_point_3()
    {
        var (shelf, crate) = Build(10, 12);
        shelf.Interact();
        // Calls at 0, 0.1, 0.2, 0.3 and 0.4 s move five items; 0.45 s stops halfway before the
        // sixth.
        Host.Step(0.45f);
        shelf.StopInteraction();
        Assert.Equal(5, shelf.totalItems);
        // Takes from the end, so the filled slots stay without gaps. The flag has to be cleared
        // before the counter drops: with the counter at 5 slot 4 is freed, then with 4 slot 3,
        // which leaves the counter at 3.
        for (int i = 0; i < 2; i++)
        {
            // What a customer does when it takes an item (customers' own code).
            shelf.itemList.RemoveAt(shelf.itemList.Count - 1);
            shelf.totalItems--;
            shelf._stackPoints[shelf.stackPointCounter - 1].isFill = false;
            shelf.stackPointCounter--;
        }

        var next = crate.items[0];
        shelf.Interact();
        Host.StepFrames(1);
        shelf.StopInteraction();
        Assert.Equal((4, 4), (shelf.stackPointCounter, shelf.totalItems));
        Assert.Same(next, shelf.itemList[3]);
        // The counters change at once, but the item still needs time to reach its slot, so its
        // position is checked after a wait.
        Host.Step(0.6f);
        Assert.True(Vector3.Distance(shelf._stackPoints[3].Node.Position, next.Node.Position) < 0.001f);
    }

    [Fact]
    public void A_shelf_with_id_12_saves_under_its_prefix_and_KEY12()
    {
        var shelf = StockFixture.Shelf(NewScene(), ItemType.Phone, 4, key: "KEY", id: 12);
        Host.StepFrames(1);
        // Moved after the start-up frame, so the saved pose must be the one at the moment of
        // destruction and not the one it was created with.
        shelf.Node.SetPositionAndRotation(new Vector3(1f, 0f, 2f), MathX.Euler(0f, 90f, 0f));
        // Destroying the shelf is what makes it save; the frame after it lets the destruction take
        // place before the file is read.
        SceneObject.Destroy(shelf.Object);
        Host.StepFrames(1);

        Assert.Equal(new[] { "KEY12" }, SaveFiles.GetKeys(DataPath));
        var saved = SaveFiles.Load<ShelfData>("KEY12", DataPath);
        Assert.Equal((12, 0, ItemType.Phone), (saved.shelfID, saved.totalItems, saved._itemType));
        Assert.Equal(new Vector3(1f, 0f, 2f), saved._position);
        Assert.True(MathX.Angle(saved._rotation, MathX.Euler(0f, 90f, 0f)) < 0.01f);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]  // outside input: a negative count is none
    [InlineData(99, 8)]  // and more than the slots is as many as there are slots
    public void A_saved_shelf_restores_its_place_type_and_items(int savedItems, int restored)
    {
        var rotation = MathX.Euler(0f, 180f, 0f);
        SaveFiles.Save("KEY3", new ShelfData(3, savedItems, new Vector3(-2f, 0f, 4f), rotation, ItemType.Headphones_Cat), DataPath);
        // Created for Phones with 8 slots, so the Headphones_Cat type and the position checked
        // below can only come from the record. The id has to be 3 for the shelf to find KEY3.
        var shelf = StockFixture.Shelf(NewScene(), ItemType.Phone, 8, id: 3);
        Host.StepFrames(1);

        Assert.Equal(ItemType.Headphones_Cat, shelf._itemType);
        Assert.Equal(new Vector3(-2f, 0f, 4f), shelf.Node.Position);
        Assert.True(MathX.Angle(rotation, shelf.Node.Rotation) < 0.01f);
        Assert.Equal((restored, restored, restored), (shelf.stackPointCounter, shelf.totalItems, shelf.itemList.Count));
        Assert.Equal(restored, StockFixture.Fills(shelf));
        // Restored items fill the slots from index 0 without gaps, so with 5 saved items slots 0
        // to 4 are filled and 5 to 7 are free.
        for (int i = 0; i < 8; i++) Assert.Equal(i < restored, shelf._stackPoints[i].isFill);
        for (int i = 0; i < restored; i++)
            Assert.True(Vector3.Distance(shelf._stackPoints[i].Node.Position, shelf.itemList[i].Node.Position) < 0.001f);
    }

    [Fact]
    public void A_shelf_torn_down_before_its_first_frame_keeps_its_saved_stock()
    {
        SaveFiles.Save("KEY4", new ShelfData(4, 6, Vector3.Zero, Quaternion.Identity, ItemType.Phone), DataPath);
        var shelf = StockFixture.Shelf(NewScene(), ItemType.Phone, 8, id: 4);
        // No frame has run, so the shelf has not loaded its record and still counts 0 items.
        // Saving that on destruction would overwrite the 6 stored ones.
        SceneObject.Destroy(shelf.Object);
        Host.StepFrames(1);
        Assert.Equal(6, SaveFiles.Load<ShelfData>("KEY4", DataPath).totalItems);
    }

    [Fact]
    public void Filling_a_slot_of_a_real_shelf_opens_the_customers_area_two_seconds_later()
    {
        NewScene();
        var shelf = SceneObject.Instantiate(StockFixture.ShelfTemplate(ItemType.Phone), Vector3.Zero, Quaternion.Identity)
            .GetComponent<ShelfInteractable>()!;
        Host.StepFrames(1);
        Assert.False(shelf.interactionArea!.ActiveSelf);

        SceneCall.InvokeAll(shelf._stackPoints[0].OnFill); // the template's own callback, bound to this copy
        // 1.5 s is still short of the delay and the next 0.6 s brings the total to 2.1 s, so the
        // area has to open somewhere between the two checks.
        Host.Step(1.5f);
        Assert.False(shelf.interactionArea.ActiveSelf);
        Host.Step(0.6f);
        Assert.True(shelf.interactionArea.ActiveSelf);
    }
}
