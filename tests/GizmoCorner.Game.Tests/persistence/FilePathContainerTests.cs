/*
 * Pins the location of each save file, since a changed path would leave existing saves unread. A
 * theory compares each path method with a fixed suffix, and a second test shows the effect of the
 * shop level's unusual path on loading and saving.
 */
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Persistence;

public class FilePathContainerTests : GameTest
{
    /// <summary>
    /// Suffixes are appended directly to the data folder path. The leading space in the shop
    /// level's entry is significant: it becomes the end of the folder name, giving a sibling
    /// folder.
    /// </summary>
    public static TheoryData<string, string> Paths => new()
    {
        { nameof(FilePathContainer.GetSavePathForShelfPrices), "/ShelfPrices" },
        { nameof(FilePathContainer.GetSavePathForShelfData), "/ShelfData" },
        { nameof(FilePathContainer.GetSavePathForCrateData), "/CrateData" },
        { nameof(FilePathContainer.GetSavePathForCratePool), "/CratePool" },
        { nameof(FilePathContainer.GetSavePathForShelfPool), "/ShelfPool" },
        { nameof(FilePathContainer.GetSavePathForShelfBox), "/ShelfBox" },
        { nameof(FilePathContainer.GetSavePathForShopLevel), " /ShopLevel" },
        { nameof(FilePathContainer.GetSavePathForLicenseLevel), "/LicenseLevel" },
        { nameof(FilePathContainer.GetSavePathForSectionLevel), "/SectionLevel" },
        { nameof(FilePathContainer.GetSavePathForDayTime), "/DayTime" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_file_sits_at_its_fixed_path(string operation, string afterDataFolder)
    {
        // Lookup by name works only while the path methods stay public, static, parameterless and
        // without overloads.
        var path = (string)typeof(FilePathContainer).GetMethod(operation)!.Invoke(null, null)!;
        Assert.Equal(DataFolder.PersistentDataPath + afterDataFolder, path);
    }

    [Fact]
    public void The_shop_level_lives_beside_the_data_folder_and_a_file_inside_it_is_ignored()
    {
        SaveFiles.Save(DataHandler._shopLevelKey, new ShopLevel(9, 1f, 0, 1, 0), DataFolder.PersistentDataPath + "/ShopLevel");
        NewScene().Create("Data").AddComponent<DataHandler>();
        Assert.Null(DataHandler._shopLevel);

        DataHandler.SaveStoreLevelToJSON(new ShopLevel(2, 15f, 4, 15, 4));
        Assert.True(File.Exists(DataFolder.PersistentDataPath + " /ShopLevel"));
        // The decoy still holds level 9 after level 2 was saved, so the two files are independent.
        Assert.Equal(9, SaveFiles.Load<ShopLevel>(DataHandler._shopLevelKey, DataFolder.PersistentDataPath + "/ShopLevel").shopLevel);
    }
}
