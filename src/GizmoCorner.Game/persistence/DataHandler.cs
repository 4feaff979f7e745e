using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Game.Persistence;

/// <summary>
/// Loads the progression records when the game scene starts and keeps them for the whole run.
/// Records are kept exactly as loaded (a file may hold null or out-of-range values); their readers clamp.
/// </summary>
public class DataHandler : Behaviour
{
    public static readonly string _shopLevelKey = "SHOPLEVEL_";
    public static ShopLevel? _shopLevel = null;
    public static readonly string _licenseLevelKey = "LICENSELEVELKEY_";
    public static int licenseLevel = 0;
    public static readonly string _sectionLevel = "SECTIONLEVEL_";
    public static int sectionLevel = 0;
    public static readonly string _dayTimeKey = "DAYTIME_";
    public static DayTime? _dayTime = null;

    /// <summary>The highest licence and section levels the scene sells; a saved level beyond them reads as them.</summary>
    public int maxLicenseLevel = int.MaxValue;
    public int maxSectionLevel = int.MaxValue;

    protected override void OnEnable()
    {
        PrefChecks.Run();
        // A value of the wrong shape in a file loads as what is already in memory (the store logs it).
        if (CheckFileAndKeyForShopLevel())
            _shopLevel = SaveFiles.Load(_shopLevelKey, FilePathContainer.GetSavePathForShopLevel(), _shopLevel);
        if (CheckFileAndKeyForLicenseLevel())
            licenseLevel = SaveFiles.Load(_licenseLevelKey, FilePathContainer.GetSavePathForLicenseLevel(), licenseLevel);
        if (CheckFileAndKeyForSectionLevel())
            sectionLevel = SaveFiles.Load(_sectionLevel, FilePathContainer.GetSavePathForSectionLevel(), sectionLevel);
        if (CheckFileAndKeyForDayTime())
            _dayTime = SaveFiles.Load(_dayTimeKey, FilePathContainer.GetSavePathForDayTime(), _dayTime);
        licenseLevel = Level("LicenseLevel", licenseLevel, maxLicenseLevel);
        sectionLevel = Level("SectionLevel", sectionLevel, maxSectionLevel);
    }

    private static int Level(string file, int value, int max)
    {
        int sane = Math.Clamp(value, 0, Math.Max(0, max));
        if (sane != value)
            Engine.Platform.Log.Warning($"Save file '{file}': level {value} is outside 0 to {max}; it reads as {sane}.");
        return sane;
    }

    // The save operations take an untyped value; anything but the expected type is refused so that a
    // wrong call cannot put something unreadable under the key.

    public static void SaveStoreLevelToJSON(object value)
    {
        if (value is not ShopLevel record) return;
        Saving.Guard("the shop level", () => SaveFiles.Save(_shopLevelKey, record, FilePathContainer.GetSavePathForShopLevel()));
        _shopLevel = record;
    }

    public static void SaveLicenseLevelToJSON(object value)
    {
        if (value is not int level) return;
        // Not part of the save-point sweep: kept and tried again until it is on disk.
        Saving.Write("the licence level", () => SaveFiles.Save(_licenseLevelKey, level, FilePathContainer.GetSavePathForLicenseLevel()));
        licenseLevel = level;
    }

    public static void SaveSectionLevelToJSON(object value)
    {
        if (value is not int level) return;
        Saving.Write("the section level", () => SaveFiles.Save(_sectionLevel, level, FilePathContainer.GetSavePathForSectionLevel()));
        sectionLevel = level;
    }

    public static void SaveDayTimeToJSON(object value)
    {
        if (value is not DayTime record) return;
        Saving.Guard("the clock", () => SaveFiles.Save(_dayTimeKey, record, FilePathContainer.GetSavePathForDayTime()));
        _dayTime = record;
    }

    public static bool CheckFileAndKeyForShopLevel() => FileAndKey(FilePathContainer.GetSavePathForShopLevel(), _shopLevelKey);
    public static bool CheckFileAndKeyForLicenseLevel() => FileAndKey(FilePathContainer.GetSavePathForLicenseLevel(), _licenseLevelKey);
    public static bool CheckFileAndKeyForSectionLevel() => FileAndKey(FilePathContainer.GetSavePathForSectionLevel(), _sectionLevel);
    public static bool CheckFileAndKeyForDayTime() => FileAndKey(FilePathContainer.GetSavePathForDayTime(), _dayTimeKey);

    private static bool FileAndKey(string path, string key) => SaveFiles.FileExists(path) && SaveFiles.KeyExists(key, path);
}
