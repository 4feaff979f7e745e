/*
 * Builds the path of each save file by joining the data folder to a fixed name. No path is cached:
 * the folder is read again on each call, and nothing here checks or creates a file. DataHandler
 * asks the same method for its check, load and save, so a record is looked for where it was
 * written.
 */
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Game.Persistence;

/// <summary>Where each save file lives. Files have no extension.</summary>
public static class FilePathContainer
{
    private static readonly string shelfPricesFileName = "ShelfPrices";
    private static readonly string shelfDataFileName = "ShelfData";
    private static readonly string crateDataFileName = "CrateData";
    private static readonly string cratePoolFileName = "CratePool";
    private static readonly string shelfPoolFileName = "ShelfPool";
    private static readonly string shelfboxFileName = "ShelfBox";
    private static readonly string shopLevelFileName = "ShopLevel";
    /// <summary>
    /// Renaming this hides existing saves: the file check in DataHandler fails and the level stays
    /// as in memory, 0 on a fresh run. DataHandler's warning text repeats the name by hand.
    /// </summary>
    private static readonly string licenseLevelFileName = "LicenseLevel";
    private static readonly string sectionLevelFileName = "SectionLevel";
    private static readonly string dayTimeFileName = "DayTime";

    public static string GetSavePathForShelfPrices() => Inside(shelfPricesFileName);
    public static string GetSavePathForShelfData() => Inside(shelfDataFileName);
    public static string GetSavePathForCrateData() => Inside(crateDataFileName);
    public static string GetSavePathForCratePool() => Inside(cratePoolFileName);
    public static string GetSavePathForShelfPool() => Inside(shelfPoolFileName);
    public static string GetSavePathForShelfBox() => Inside(shelfboxFileName);

    /// <summary>
    /// " /" on purpose: existing shop level saves sit in a sibling folder named like the data folder plus a
    /// space, and they are found only there.
    /// </summary>
    public static string GetSavePathForShopLevel() => DataFolder.PersistentDataPath + " /" + shopLevelFileName;

    public static string GetSavePathForLicenseLevel() => Inside(licenseLevelFileName);
    public static string GetSavePathForSectionLevel() => Inside(sectionLevelFileName);
    public static string GetSavePathForDayTime() => Inside(dayTimeFileName);

    /// <summary>
    /// With the folder "/data", "DayTime" gives "/data/DayTime"; the shop level, joined separately,
    /// gives "/data /ShopLevel".
    /// </summary>
    private static string Inside(string fileName) => DataFolder.PersistentDataPath + "/" + fileName;
}
