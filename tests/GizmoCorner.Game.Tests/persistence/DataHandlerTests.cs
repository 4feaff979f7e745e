/*
 * Checks how progress records travel between the static fields of the data handler and their save
 * files. Saving goes through static calls that update memory and disk together, while loading
 * happens when a handler component is added to a scene. The tests therefore prepare files or
 * fields first, enable the handler, then read the static fields.
 */
using System.Numerics;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Persistence;

public class DataHandlerTests : GameTest
{
    /// <summary>
    /// Adding the component is what triggers the load, so everything a test wants read must be on
    /// disk before this call.
    /// </summary>
    private void EnableDataHandler() => NewScene().Create("DataHandler").AddComponent<DataHandler>();

    [Fact]
    public void First_run_without_files_leaves_everything_empty()
    {
        EnableDataHandler();
        Assert.Null(DataHandler._shopLevel);
        Assert.Null(DataHandler._dayTime);
        Assert.Equal(0, DataHandler.licenseLevel);
        Assert.Equal(0, DataHandler.sectionLevel);
        Assert.False(DataHandler.CheckFileAndKeyForShopLevel());
        Assert.Equal(4000f, PrefKeys.Cash);
    }

    [Fact]
    public void Saves_take_effect_at_once_and_load_back_in_a_new_run()
    {
        DataHandler.SaveLicenseLevelToJSON(2);
        Assert.Equal(2, DataHandler.licenseLevel);
        DataHandler.SaveSectionLevelToJSON(1);
        DataHandler.SaveStoreLevelToJSON(new ShopLevel(3, 25f, 7, 25, 7));
        DataHandler.SaveDayTimeToJSON(new DayTime(4, 13, 30, 810f));
        Assert.True(DataHandler.CheckFileAndKeyForShopLevel());
        Assert.True(DataHandler.CheckFileAndKeyForLicenseLevel());
        Assert.True(DataHandler.CheckFileAndKeyForSectionLevel());
        Assert.True(DataHandler.CheckFileAndKeyForDayTime());

        GameStatics.ResetForNewRun(); // a restart: memory forgets, the files stay
        // Without this, the load could be answered from cached file contents and would not prove
        // that the values reached the disk.
        SaveFiles.Current.ClearCache();
        EnableDataHandler();

        Assert.Equal(2, DataHandler.licenseLevel);
        Assert.Equal(1, DataHandler.sectionLevel);
        var level = DataHandler._shopLevel!;
        Assert.Equal((3, 25f, 7, 25, 7), (level.shopLevel, level.sliderMaxVal, level.sliderCurrVal, level.totalCustomersToDeal, level.customersDealt));
        var time = DataHandler._dayTime!;
        Assert.Equal((4, 13, 30, 810f), (time.day, time.minutes, time.seconds, time.timeCounter));
    }

    [Fact]
    public void A_key_missing_from_an_existing_file_keeps_the_value_in_memory()
    {
        SaveFiles.Save("SOMETHING_ELSE", 5, FilePathContainer.GetSavePathForLicenseLevel());
        // Set before the handler is enabled and different from the default 0, so the final 1 shows
        // that loading left the field alone. The file exists but holds only another key.
        DataHandler.licenseLevel = 1;
        EnableDataHandler();
        Assert.Equal(1, DataHandler.licenseLevel);
    }

    [Fact]
    public void Unreadable_or_odd_values_do_not_crash_and_are_kept_as_saved()
    {
        // Three kinds of odd data: text where a number belongs leaves the level at 0, a stored
        // null loads as null, and a day time with out-of-range parts comes back without clamping.
        SaveFiles.Save(DataHandler._licenseLevelKey, "two", FilePathContainer.GetSavePathForLicenseLevel());
        SaveFiles.Save<ShopLevel?>(DataHandler._shopLevelKey, null, FilePathContainer.GetSavePathForShopLevel());
        SaveFiles.Save(DataHandler._dayTimeKey, new DayTime(-1, 30, 75, -5f), FilePathContainer.GetSavePathForDayTime());

        EnableDataHandler();

        Assert.Equal(0, DataHandler.licenseLevel);
        Assert.Null(DataHandler._shopLevel);
        Assert.Equal((-1, 30, 75), (DataHandler._dayTime!.day, DataHandler._dayTime.minutes, DataHandler._dayTime.seconds));
    }

    [Fact]
    public void A_save_given_the_wrong_type_is_refused()
    {
        // The string "2" is not converted to a number. A refused save must leave both memory and
        // disk untouched, hence the file checks below.
        DataHandler.SaveLicenseLevelToJSON("2");
        DataHandler.SaveDayTimeToJSON(new ShopLevel());
        Assert.Equal(0, DataHandler.licenseLevel);
        Assert.Null(DataHandler._dayTime);
        Assert.False(SaveFiles.FileExists(FilePathContainer.GetSavePathForLicenseLevel()));
        Assert.False(SaveFiles.FileExists(FilePathContainer.GetSavePathForDayTime()));
    }
}
