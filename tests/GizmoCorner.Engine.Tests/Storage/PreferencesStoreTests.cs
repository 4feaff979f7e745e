/*
 * Exercises PreferencesStore, which keeps int and float values by key in one JSON file, against
 * real files in a temp folder. xUnit builds a new instance of the class for each test, so the
 * folder is not shared and Dispose removes it. The usual path is to set values, call Flush, then
 * open a second store on the same path, since only a new store shows what reached the disk. Other
 * tests write damaged files by hand or throw from the AfterTempWritten hook, then check which
 * values, side files and warnings remain.
 */
using System.Text;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string PrefsPath => _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_flush_and_reload()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("TutorialStep", 3);
        store.SetInt("Negative", int.MinValue);
        store.SetFloat("Cash", 4012.75f);
        store.SetFloat("Tiny", 1e-7f);
        // JSON has no number literal for NaN, so this value survives only if the store writes it
        // in a form of its own.
        store.SetFloat("Broken", float.NaN);
        store.Flush();

        var reloaded = new PreferencesStore(PrefsPath);
        Assert.Equal(3, reloaded.GetInt("TutorialStep"));
        Assert.Equal(int.MinValue, reloaded.GetInt("Negative"));
        Assert.Equal(4012.75f, reloaded.GetFloat("Cash"));
        Assert.Equal(1e-7f, reloaded.GetFloat("Tiny"));
        Assert.True(float.IsNaN(reloaded.GetFloat("Broken")));
        Assert.False(reloaded.IsDirty);
    }

    [Fact]
    public void Missing_keys_and_mismatched_types_read_as_documented()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("Count", 7);
        store.SetFloat("Cash", 12.5f);

        // With no default argument a missing key reads as 0; with one, the argument comes back.
        Assert.Equal(0, store.GetInt("IsDayEnd"));
        Assert.Equal(4000f, store.GetFloat("Missing", 4000f));
        Assert.Equal(-1, store.GetInt("Missing", -1));
        // An int reads as a float; a float never silently truncates into an int.
        Assert.Equal(7f, store.GetFloat("Count"));
        Assert.Equal(99, store.GetInt("Cash", 99));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_persist()
    {
        var store = new PreferencesStore(PrefsPath);
        // Zero is stored on purpose: GetInt also returns 0 for a missing key, so only HasKey can
        // tell the two apart.
        store.SetInt("firstopen", 0);
        store.SetInt("Keep", 1);
        store.SetFloat("Gone", 2f);
        Assert.True(store.HasKey("firstopen"));
        Assert.False(store.HasKey("never"));

        store.DeleteKey("Gone");
        store.Flush();
        var reloaded = new PreferencesStore(PrefsPath);
        Assert.True(reloaded.HasKey("firstopen"));
        Assert.False(reloaded.HasKey("Gone"));
        Assert.Equal(2f, reloaded.GetFloat("Gone", 2f));

        reloaded.DeleteAll();
        reloaded.Flush();
        Assert.False(new PreferencesStore(PrefsPath).HasKey("Keep"));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = new PreferencesStore(PrefsPath);
        // Nothing has been set yet, so this flush must not even create the file.
        store.Flush();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("A", 1);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        // Setting an equal value of the same type, or deleting a key that is not there, leaves the
        // store clean.
        store.SetInt("A", 1);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);
        // 1f equals the stored 1 in value, but the key changes from int to float, and that counts
        // as a change.
        store.SetFloat("A", 1f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void An_unreadable_value_reads_as_default_without_harming_other_keys_and_is_kept()
    {
        // "Cash" has text where a float belongs and "Step" a fraction where an int belongs, which
        // gives the two warnings. "Bare" has no type wrapper and still reads as 9.
        File.WriteAllText(PrefsPath, """{"Cash": {"f": "lots"}, "Step": {"i": 2.5}, "Good": {"i": 4}, "Bare": 9}""");
        using var log = Log.Capture();

        var store = new PreferencesStore(PrefsPath);

        Assert.Equal(4000f, store.GetFloat("Cash", 4000f));
        Assert.Equal(0, store.GetInt("Step"));
        Assert.Equal(4, store.GetInt("Good"));
        Assert.Equal(9, store.GetInt("Bare"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));

        // Changing another key forces the file to be rewritten, and the text that could not be
        // read must come through that rewrite.
        store.SetInt("Good", 5);
        store.Flush();
        Assert.Contains("lots", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Unreadable_files_are_moved_aside_in_turn_and_the_store_starts_empty()
    {
        using var log = Log.Capture();

        // Two kinds of damage: this text is cut off inside a number, while the later "[1, 2]" is
        // valid JSON whose root is not an object.
        File.WriteAllText(PrefsPath, "{\"Cash\": {\"f\": 40");
        var first = new PreferencesStore(PrefsPath);
        Assert.False(first.HasKey("Cash"));
        first.SetInt("A", 1);
        first.Flush();

        File.WriteAllText(PrefsPath, "[1, 2]");
        Assert.False(new PreferencesStore(PrefsPath).HasKey("A"));

        Assert.Equal("{\"Cash\": {\"f\": 40", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal("[1, 2]", File.ReadAllText(PrefsPath + ".corrupt-2"));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(PrefsPath)));
    }

    [Fact]
    public void A_crash_between_temp_write_and_rename_keeps_the_old_file()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetFloat("Cash", 100f);
        store.Flush();

        store.SetFloat("Cash", 200f);
        // The hook runs when the temp file is on disk but has not yet replaced the real one, so
        // throwing here stands for a crash at that point.
        store.AfterTempWritten = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Flush);
        Assert.True(store.IsDirty);
        Assert.True(File.Exists(PrefsPath + ".tmp"));

        var reloaded = new PreferencesStore(PrefsPath);
        Assert.Equal(100f, reloaded.GetFloat("Cash"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));

        // The failed flush left the store dirty, so 200 is written now without being set again.
        store.AfterTempWritten = null;
        store.Flush();
        Assert.Equal(200f, new PreferencesStore(PrefsPath).GetFloat("Cash"));
    }

    [Fact]
    public void A_partial_temp_file_without_the_real_one_reads_as_empty()
    {
        File.WriteAllBytes(PrefsPath + ".tmp", Encoding.UTF8.GetBytes("{\"Cash\": {\"f\": 9"));

        var store = new PreferencesStore(PrefsPath);

        Assert.False(store.HasKey("Cash"));
        // The folder is empty: the leftover temp is deleted, not kept as a .corrupt file.
        Assert.Empty(_folder.Names());
    }
}
