using System.Text;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Storage;

namespace GizmoCorner.Engine.Tests.Storage;

/// <summary>
/// What keeps a save alive beyond one file: the previous good copy each write leaves, files other tools
/// wrote, and batches that write each file once and let one failing file cost no other.
/// </summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_unreadable_save_file_is_restored_from_its_previous_good_copy_then_from_nothing()
    {
        string path = _folder.File("CrateData");
        var store = new SaveFileStore();
        store.Save("1", 10, path);
        store.Save("2", 20, path);
        // The copy beside it is the file as it was before the last write.
        Assert.Equal("{\"1\":10}", Compact(File.ReadAllText(path + ".prev")));

        byte[] bad = Encoding.UTF8.GetBytes("{\"1\": 10, \"2\"");
        File.WriteAllBytes(path, bad);
        using (var log = Log.Capture())
        {
            var restarted = new SaveFileStore();
            Assert.Equal(new[] { "1" }, restarted.GetKeys(path));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(".prev", StringComparison.Ordinal));
        }
        Assert.Equal(bad, File.ReadAllBytes(path + ".corrupt-1"));
        Assert.Equal("{\"1\":10}", Compact(File.ReadAllText(path)));

        // With the copy damaged too, the file reads as missing, as before.
        File.WriteAllBytes(path, bad);
        File.WriteAllBytes(path + ".prev", bad);
        Assert.False(new SaveFileStore().FileExists(path));
    }

    [Fact]
    public void Damaged_preferences_come_back_from_their_previous_good_copy()
    {
        string path = _folder.File("prefs.json");
        var store = new PreferencesStore(path);
        store.SetFloat("Cash", 1234.5f);
        store.Flush();
        store.SetInt("TutorialStep", 3);
        store.Flush();

        File.WriteAllText(path, "{\"Cash\": {\"f\": 99");
        var restarted = new PreferencesStore(path);
        Assert.Equal(1234.5f, restarted.GetFloat("Cash", 4000f));
        Assert.Equal(0, restarted.GetInt("TutorialStep")); // one write older
        Assert.True(File.Exists(path + ".corrupt-1"));
    }

    [Fact]
    public void Files_other_tools_wrote_are_read_with_a_byte_order_mark_CRLF_and_unknown_members()
    {
        string path = _folder.File("ShelfData");
        string text = "\uFEFF{\r\n  \"7\": {\r\n    \"shelfID\": 7,\r\n    \"totalItems\": 3,\r\n    \"addedBy\": \"an editor\",\r\n" +
                      "    \"_itemType\": \"Laptop\"\r\n  }\r\n}\r\n";
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var shelf = new SaveFileStore().Load<TestShelfData>("7", path);
        Assert.Equal((7, 3, TestItemType.Laptop), (shelf.shelfID, shelf.totalItems, shelf._itemType));
        Assert.False(File.Exists(path + ".corrupt-1"));

        string prefs = _folder.File("prefs.json");
        File.WriteAllText(prefs, "\uFEFF{\r\n  \"Cash\": {\"f\": 12.5}\r\n}\r\n");
        Assert.Equal(12.5f, new PreferencesStore(prefs).GetFloat("Cash"));
    }

    [Fact]
    public void A_batch_writes_each_file_once_at_its_end_and_a_failing_file_costs_no_other()
    {
        string crates = _folder.File("CrateData"), shelves = _folder.File("ShelfData");
        var store = new SaveFileStore();
        var written = new List<string>();
        var failed = new List<string>();
        Action<string> onWritten = p => { lock (written) written.Add(p); };
        Action<string, Exception> onFailed = (p, _) => { lock (failed) failed.Add(p); };
        StorageReports.Written += onWritten;
        StorageReports.Failed += onFailed;
        try
        {
            SaveFileStore.Batch batch;
            using (batch = store.BeginBatch())
            {
                for (int i = 1; i <= 50; i++) store.Save(i.ToString(), i, crates);
                store.Save("1", 1, shelves);
                Assert.False(File.Exists(crates)); // nothing on disk yet, but reads see it
                Assert.Equal(50, store.Load<int>("50", crates));
            }
            Assert.Empty(batch.Failed);
            Assert.Equal(new[] { crates, shelves }, written.Where(p => p == crates || p == shelves));

            // Files named first are written first, whatever order they were changed in.
            written.Clear();
            using (store.BeginBatch(shelves))
            {
                store.Save("0", 0, crates);
                store.Save("0", 0, shelves);
            }
            Assert.Equal(new[] { shelves, crates }, written.Where(p => p == crates || p == shelves));

            // A directory where the temp file would go makes this one file's write fail.
            Directory.CreateDirectory(crates + ".tmp");
            using (batch = store.BeginBatch())
            {
                store.Save("51", 51, crates);
                store.Save("2", 2, shelves);
            }
            Assert.Equal(new[] { Path.GetFullPath(crates) }, batch.Failed);
            Assert.Contains(Path.GetFullPath(crates), failed);
            Assert.Equal(2, new SaveFileStore().Load<int>("2", shelves));
            Assert.Equal(51, new SaveFileStore().GetKeys(crates).Count); // the old file, whole (50 and "0")
        }
        finally
        {
            StorageReports.Written -= onWritten;
            StorageReports.Failed -= onFailed;
        }
    }

    private static string Compact(string json) =>
        System.Text.Json.Nodes.JsonNode.Parse(json)!.ToJsonString();
}
