/*
 * Checks the keys and contents of saved crate and shelf records. Records are written under a
 * prefix plus id, the cache is cleared, and the same keys must then return equal fields.
 */
using System.Numerics;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Persistence;

public class SavedRecordTests : GameTest
{
    /// <summary>
    /// A null prefix acts like an empty one, leaving just the id.
    /// </summary>
    [Theory]
    [InlineData("KEY", 12, "KEY12")]
    [InlineData("", 3, "3")]
    [InlineData(null, 1, "1")]
    public void Object_keys_are_the_prefix_then_the_decimal_id(string? prefix, int id, string expected)
    {
        Assert.Equal(expected, SaveKeys.ForObject(prefix, id));
    }

    [Fact]
    public void Crate_and_shelf_records_load_back_under_their_keys()
    {
        string crates = FilePathContainer.GetSavePathForCrateData();
        string shelves = FilePathContainer.GetSavePathForShelfData();
        var rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0f);
        SaveFiles.Save(SaveKeys.ForObject("KEY", 12), new CrateData(12, 5, new Vector3(1f, 0.5f, -2f), ItemType.Wireless_Headphones), crates);
        SaveFiles.Save(SaveKeys.ForObject("SHELF", 3), new ShelfData(3, 9, new Vector3(4f, 0f, 1.8f), rotation, ItemType.Gamestation5), shelves);
        // Forces the reads below to parse the files, so enums, vectors and the rotation are tested
        // through real serialisation.
        SaveFiles.Current.ClearCache();

        // The crate file lists its key alone: the shelf record went to a separate file.
        Assert.Equal(new[] { "KEY12" }, SaveFiles.GetKeys(crates));
        var crate = SaveFiles.Load<CrateData>("KEY12", crates);
        Assert.Equal((12, 5, new Vector3(1f, 0.5f, -2f), ItemType.Wireless_Headphones), (crate.crateID, crate.totalItems, crate._position, crate._itemType));
        var shelf = SaveFiles.Load<ShelfData>("SHELF3", shelves);
        Assert.Equal((3, 9, ItemType.Gamestation5), (shelf.shelfID, shelf.totalItems, shelf._itemType));
        Assert.Equal(rotation, shelf._rotation);
    }
}
