/*
 * Exercises SaveFileStore, which keeps named values and whole records in JSON files, with the path
 * given on each call. Each test works in its own temp folder, mostly through the _store field.
 * That store caches what it has read, so a test that needs proof of what is on disk builds a new
 * SaveFileStore and reads through it. The tests cover round trips, key order, deletion, wrong
 * types, interrupted writes, unreadable files and two stores sharing one path.
 */
using System.Numerics;
using System.Text;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Engine.Tests.Storage;

/// <summary>
/// Phone has the value 0, which a field left unset would also have, so the tests store Laptop or
/// Headphones to show that the value was really read.
/// </summary>
public enum TestItemType
{
    Phone,
    Laptop,
    Headphones,
}

// Shaped like the game's records: public fields, an all-fields constructor and a parameterless one.
public sealed class TestShelfData
{
    /// <summary>
    /// The field names, underscores included, are the member names in the JSON, so renaming one
    /// stops existing text from matching it.
    /// </summary>
    public int shelfID;
    public int totalItems;
    public Vector3 _position;
    public Quaternion _rotation;
    public TestItemType _itemType;
    public float price;

    public TestShelfData()
    {
    }

    /// <summary>
    /// The parameters repeat the field names exactly, which is why each assignment needs "this.".
    /// </summary>
    public TestShelfData(int shelfID, int totalItems, Vector3 _position, Quaternion _rotation, TestItemType _itemType, float price)
    {
        this.shelfID = shelfID;
        this.totalItems = totalItems;
        this._position = _position;
        this._rotation = _rotation;
        this._itemType = _itemType;
        this.price = price;
    }
}

public sealed class SaveFileStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SaveFileStore _store = new();

    public void Dispose() => _folder.Dispose();

    private string PathOf(string name) => _folder.File(name);

    /// <summary>
    /// Uses a very small number, a negative one and a computed rotation, because the round trip is
    /// compared exactly and would fail if floats were written with too few digits.
    /// </summary>
    private static TestShelfData SampleShelf() => new(
        12, 7, new Vector3(1.5f, -0.25f, 3e-5f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.3f), TestItemType.Headphones, 19.99f);

    [Fact]
    public void A_record_and_plain_values_round_trip_through_the_file()
    {
        string path = PathOf("ShelfData");
        var shelf = SampleShelf();
        _store.Save("shelf12", shelf, path);
        _store.Save("count", 42, path);
        // The type argument is object, so the fields reach the file only if the store goes by the
        // value's runtime type.
        _store.Save<object>("untyped", new TestShelfData { shelfID = 3, _itemType = TestItemType.Laptop }, path);

        // A fresh store reads the disk, not the cache.
        var fresh = new SaveFileStore();
        var loaded = fresh.Load<TestShelfData>("shelf12", path);
        Assert.Equal(shelf.shelfID, loaded.shelfID);
        Assert.Equal(shelf.totalItems, loaded.totalItems);
        Assert.Equal(shelf._position, loaded._position);
        Assert.Equal(shelf._rotation, loaded._rotation);
        Assert.Equal(shelf._itemType, loaded._itemType);
        Assert.Equal(shelf.price, loaded.price);
        Assert.Equal(42, fresh.Load<int>("count", path));
        Assert.Equal(TestItemType.Laptop, fresh.Load<TestShelfData>("untyped", path)._itemType);
        // Enum values are written by name, not by number, so reordering the enum does not change
        // what a saved file means.
        Assert.Contains("\"Headphones\"", File.ReadAllText(path));

        // Each load is a new object, so a caller's changes do not leak into the next load.
        _store.Load<TestShelfData>("shelf12", path).totalItems = 0;
        Assert.Equal(7, _store.Load<TestShelfData>("shelf12", path).totalItems);
    }

    [Fact]
    public void Keys_keep_their_first_saved_order()
    {
        string path = PathOf("CrateData");
        // The order is neither alphabetical nor numeric by accident: an ordinal sort would put
        // "crate10" before "crate2" and the empty key first.
        _store.Save("crate2", 2, path);
        _store.Save("crate10", 10, path);
        _store.Save("", 0, path);
        // Saving an existing key again replaces its value but keeps its place at the front.
        _store.Save("crate2", 22, path);

        Assert.Equal(new[] { "crate2", "crate10", "" }, _store.GetKeys(path));
        Assert.Equal(new[] { "crate2", "crate10", "" }, new SaveFileStore().GetKeys(path));
        Assert.Equal(22, new SaveFileStore().Load<int>("crate2", path));
        Assert.Equal(0, _store.Load<int>("", path));
    }

    [Fact]
    public void Deleting_a_key_persists_and_leaves_the_others()
    {
        string path = PathOf("ShelfBox");
        _store.Save("1", 1, path);
        _store.Save("2", 2, path);
        _store.Save("3", 3, path);

        _store.DeleteKey("2", path);
        // Deleting a key that is not there does nothing; it neither throws nor disturbs the
        // others.
        _store.DeleteKey("absent", path);

        Assert.False(_store.KeyExists("2", path));
        Assert.Equal(new[] { "1", "3" }, new SaveFileStore().GetKeys(path));

        _store.DeleteKey("1", path);
        _store.DeleteKey("3", path);
        // Removing the last key leaves a file with no keys, which still counts as existing.
        Assert.True(_store.FileExists(path));
        Assert.Empty(_store.GetKeys(path));
    }

    [Fact]
    public void Missing_files_and_keys()
    {
        string path = PathOf("DayTime");
        Assert.False(_store.FileExists(path));
        Assert.False(_store.KeyExists("DAYTIME_", path));
        Assert.Empty(_store.GetKeys(path));
        // Load without a default throws for a missing file just as it does below for a missing
        // key; the overload with a default returns it instead.
        Assert.Throws<KeyNotFoundException>(() => _store.Load<int>("DAYTIME_", path));
        Assert.Equal(5, _store.Load("DAYTIME_", path, 5));
        // Deleting from a missing file must not create one.
        _store.DeleteKey("DAYTIME_", path);
        Assert.False(File.Exists(path));

        _store.Save("other", 1, path);
        Assert.True(_store.FileExists(path));
        Assert.False(_store.KeyExists("DAYTIME_", path));
        Assert.Throws<KeyNotFoundException>(() => _store.Load<int>("DAYTIME_", path));

        _store.DeleteFile(path);
        Assert.False(_store.FileExists(path));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_value_of_the_wrong_type_throws_or_gives_the_default_with_a_warning()
    {
        string path = PathOf("Mixed");
        _store.Save("record", SampleShelf(), path);
        _store.Save("fraction", 2.5f, path);
        // Capture starts after the saves, so only the loads below can add lines.
        using var log = Log.Capture();

        // A value that exists but does not fit the type gives InvalidDataException, distinct from
        // the KeyNotFoundException for a missing key.
        Assert.Throws<InvalidDataException>(() => _store.Load<int>("record", path));
        Assert.Throws<InvalidDataException>(() => _store.Load<TestShelfData>("fraction", path));
        Assert.Equal(-1, _store.Load("fraction", path, -1));
        // Two loads of "fraction" have failed by now, but only the one with a default warns; the
        // other reported itself by throwing.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("fraction"));
        // The file itself is fine and untouched.
        Assert.Equal(2.5f, _store.Load<float>("fraction", path));
    }

    [Fact]
    public void A_crash_between_temp_write_and_rename_keeps_the_old_file_whole()
    {
        string path = PathOf("ShopLevel");
        _store.Save("SHOPLEVEL_", 3, path);
        // Comparing raw bytes shows that the old file was not rewritten at all, which reading the
        // value back could not show.
        byte[] before = File.ReadAllBytes(path);

        // The hook runs after the temp file is written and before it replaces the real one, so the
        // new value 4 exists only in the temp file.
        _store.AfterTempWritten = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(() => _store.Save("SHOPLEVEL_", 4, path));
        Assert.True(File.Exists(path + ".tmp"));
        Assert.Equal(before, File.ReadAllBytes(path));

        // The store that failed and a restarted one both see the old value, and the stale temp goes.
        Assert.Equal(3, _store.Load<int>("SHOPLEVEL_", path));
        var restarted = new SaveFileStore();
        Assert.Equal(3, restarted.Load<int>("SHOPLEVEL_", path));
        Assert.False(File.Exists(path + ".tmp"));

        // The hook was set on _store alone, so this store's save runs to the end.
        restarted.Save("SHOPLEVEL_", 4, path);
        Assert.Equal(4, new SaveFileStore().Load<int>("SHOPLEVEL_", path));
    }

    [Fact]
    public void A_partial_temp_file_is_never_read_as_the_file()
    {
        string path = PathOf("LicenseLevel");
        File.WriteAllText(path + ".tmp", "{\"LICENSELEVELKEY_\": 2");

        // Just asking whether the file exists is enough to clear the leftover temp.
        Assert.False(_store.FileExists(path));
        Assert.False(File.Exists(path + ".tmp"));

        _store.Save("LICENSELEVELKEY_", 1, path);
        // This time the partial temp sits beside a good file. The good file's 1 must win over the
        // 2 in the temp.
        File.WriteAllText(path + ".tmp", "{\"LICENSELEVELKEY_\": 2, \"x\"");
        Assert.Equal(1, new SaveFileStore().Load<int>("LICENSELEVELKEY_", path));
    }

    /// <summary>
    /// The array and the number are valid JSON but not an object at the root, and the duplicate
    /// keys leave no single value for "a". These count as unreadable just like broken text.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableContents => new()
    {
        { "garbage", [0xFF, 0xFE, 0x00, 0x41, 0x7B] },
        { "truncated", Encoding.UTF8.GetBytes("{\"SECTIONLEVEL_\": 2, \"crate1\": {\"crateID\": 1") },
        { "empty", [] },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "number", Encoding.UTF8.GetBytes("42") },
        { "duplicate keys", Encoding.UTF8.GetBytes("{\"a\": 1, \"a\": 2}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void An_unreadable_file_is_moved_aside_and_reads_as_missing(string kind, byte[] contents)
    {
        // The name only labels the case in the test output.
        _ = kind;
        string path = PathOf("SectionLevel");
        File.WriteAllBytes(path, contents);
        using var log = Log.Capture();

        // The first access does the work: it finds the file unreadable, moves it to .corrupt-1
        // with its bytes unchanged, and logs one warning.
        Assert.False(_store.FileExists(path));
        Assert.Equal(contents, File.ReadAllBytes(path + ".corrupt-1"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(".corrupt-1"));
        Assert.Empty(_store.GetKeys(path));
        Assert.Equal(7, _store.Load("SECTIONLEVEL_", path, 7));

        _store.Save("SECTIONLEVEL_", 2, path);
        Assert.Equal(contents, File.ReadAllBytes(path + ".corrupt-1"));
        Assert.Equal(2, new SaveFileStore().Load<int>("SECTIONLEVEL_", path));
    }

    [Fact]
    public void A_second_unreadable_file_takes_the_next_free_number()
    {
        string path = PathOf("CratePool");
        File.WriteAllText(path, "first");
        Assert.False(_store.FileExists(path));
        // One save over a missing file leaves no earlier version to restore, so the second damage
        // below also reads as missing.
        _store.Save("count", 1, path);

        File.WriteAllText(path, "second");
        // This store has the good file cached and must still notice that the disk has changed.
        Assert.False(_store.KeyExists("count", path));

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-2"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_path_with_a_space_before_the_slash_lives_beside_the_data_folder()
    {
        // The space belongs to the folder name, so this is a sibling folder whose name ends in a
        // space. Trimming the path would wrongly send the save inside the data folder.
        string shopLevel = _folder.Path + " /ShopLevel";
        string inside = _folder.Path + "/ShopLevel";
        _store.Save("SHOPLEVEL_", 5, shopLevel);

        Assert.True(File.Exists(Path.Combine(_folder.Path + " ", "ShopLevel")));
        Assert.False(_store.FileExists(inside));
        Assert.Equal(5, new SaveFileStore().Load<int>("SHOPLEVEL_", shopLevel));
    }

    [Fact]
    public void A_file_changed_by_another_store_is_read_again()
    {
        string path = PathOf("ShelfPool");
        var other = new SaveFileStore();
        _store.Save("count", 1, path);
        // This load fills the other store's cache, so the reads further down pass only if it
        // notices the newer file.
        Assert.Equal(1, other.Load<int>("count", path));

        _store.Save("count", 2, path);
        _store.Save("extra", 3, path);

        Assert.Equal(2, other.Load<int>("count", path));
        Assert.Equal(new[] { "count", "extra" }, other.GetKeys(path));
    }
}
