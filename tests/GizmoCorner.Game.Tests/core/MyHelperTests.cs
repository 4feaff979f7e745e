/*
 * Checks the static state in MyHelper that the game shares: the price and profit maps, the cache
 * of wait objects, and references to scene objects. The reference tests assign live objects,
 * destroy them and step a frame, because the properties must then read null although nobody
 * cleared them.
 */
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Core;

public class MyHelperTests : GameTest
{
    public static TheoryData<string> Maps => new() { "price", "profit" };

    /// <summary>
    /// Pairs getter, setter and backing map, so one theory body can run against either prices or
    /// profits.
    /// </summary>
    private static (Func<string, float> get, Action<string, float> set, Dictionary<string, float> map) Map(string which) =>
        which == "price"
            ? (MyHelper.GetItemPrice, MyHelper.SetItemPrice, MyHelper.PriceDictionary)
            : (MyHelper.GetItemProfit, MyHelper.SetItemProfit, MyHelper.ProfitDictionary);

    [Theory]
    [MemberData(nameof(Maps))]
    public void Missing_id_reads_zero_and_is_remembered_then_set_replaces_it(string which)
    {
        var (get, set, map) = Map(which);

        Assert.Equal(0f, get("Phone"));
        // The read above inserted the id with zero, so even a plain lookup makes the map grow.
        Assert.Equal(0f, map["Phone"]);

        set("Phone", 12.5f);
        set("Phone", 19.99f);
        // The key now exists from the read and both sets, yet there is one entry: setting
        // overwrites.
        Assert.Single(map);
        Assert.Equal(19.99f, get("Phone"));
    }

    [Fact]
    public void Price_and_profit_maps_are_separate()
    {
        MyHelper.SetItemPrice("Phone", 60f);
        Assert.Equal(0f, MyHelper.GetItemProfit("Phone"));
        Assert.Equal(60f, MyHelper.GetItemPrice("Phone"));
    }

    [Fact]
    public void Waits_are_shared_per_exact_duration()
    {
        var one = MyHelper.GetWait(1f);
        Assert.Same(one, MyHelper.GetWait(1f));
        Assert.NotSame(one, MyHelper.GetWait(4f));
        // Close durations must not be merged: 0.3 and 0.2 seconds each get their own wait.
        Assert.NotSame(MyHelper.GetWait(0.3f), MyHelper.GetWait(0.2f));
        Assert.Equal(4f, MyHelper.GetWait(4f).Seconds);
    }

    [Fact]
    public void References_read_null_once_their_object_is_destroyed()
    {
        var scene = NewScene();
        var crate = scene.Create("Crate");
        var interactable = crate.AddComponent<Interactable>();
        var card = scene.Create("Card");
        var scanPos = scene.Create("ScanPos");
        MyHelper.stackItem = crate;
        MyHelper._interactable = interactable;
        MyHelper.currCustomerCard = card.Node;
        MyHelper._itemScanPos = scanPos.Node;

        SceneObject.Destroy(crate);
        SceneObject.Destroy(card);
        Assert.Same(crate, MyHelper.stackItem); // destruction takes effect at the end of the frame
        Host.StepFrames(1);

        Assert.Null(MyHelper.stackItem);
        // This component was never destroyed directly; it went with the crate that carried it.
        Assert.Null(MyHelper._interactable);
        Assert.Null(MyHelper.currCustomerCard);
        // The scan position was not destroyed, so its reference must remain while its neighbours
        // read null.
        Assert.Same(scanPos.Node, MyHelper._itemScanPos);
    }

    [Fact]
    public void A_component_destroyed_on_a_living_object_reads_null()
    {
        var crate = NewScene().Create("Crate");
        MyHelper._interactable = crate.AddComponent<Interactable>();
        // Only the component goes, so the reference has to follow the component's own life and not
        // that of its object.
        SceneObject.Destroy(MyHelper._interactable);
        Host.StepFrames(1);
        Assert.Null(MyHelper._interactable);
        Assert.True(crate.IsAlive);
    }
}
