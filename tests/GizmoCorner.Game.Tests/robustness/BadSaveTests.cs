/*
 * Runs the game on a save tree in which one file has been damaged, for each pairing of file and
 * damage. MakeSeed plays one short game and keeps its folder; The_game_survives_a_bad_save copies
 * it, overwrites one file with the bytes from Damaged and hands the copy to PlayAWhile, which
 * opens the store, calls CheckWhatTheStoreShows, buys a crate and closes the host. The log, the
 * file set aside and the files written back are examined after that, and the folder is started
 * once more. Game state lives in statics, so GameStatics.ResetForNewRun has to precede each host.
 */
using System.Text;
using System.Text.Json.Nodes;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using Xunit.Abstractions;

namespace GizmoCorner.Game.Tests.Robustness;

/// <summary>
/// A played game's saves, each file in turn replaced by garbage, a truncated copy, an empty file, a value of the
/// wrong type or one out of range: the store still opens, keeps its defaults for what it could not read, keeps
/// the bad file beside it, says so in the log, plays on, quits in order and starts once more.
/// </summary>
public partial class BadSaveTests(ITestOutputHelper output)
{
    /// <summary>
    /// The first three leave nothing that can be parsed, so the file is set aside. WrongType stays
    /// valid JSON and is read around, except for prefs.json, where the whole root is of the wrong
    /// kind. OutOfRange is read and brought to a sound value.
    /// </summary>
    public enum Damage { Garbage, Truncated, Empty, WrongType, OutOfRange }

    /// <summary>Every save file, by the name the game gives it ("prefs.json" is the preferences store).</summary>
    public static readonly string[] Files =
    {
        "ShelfPrices", "ShelfData", "CrateData", "CratePool", "ShelfPool", "ShelfBox",
        "ShopLevel", "LicenseLevel", "SectionLevel", "DayTime", "prefs.json", "Ledger",
    };

    /// <summary>
    /// Twelve files with five kinds of damage each give 60 cases. A name added to Files also needs
    /// an arm in Damaged, and the seed game has to write that file.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var file in Files)
            foreach (var damage in Enum.GetValues<Damage>())
                yield return new object[] { file, damage };
    }

    // ---- the seed: one short game whose saves every case starts from ----

    private static readonly Lazy<Seed> TheSeed = new(MakeSeed);

    /// <summary>
    /// What the undamaged game held: the number of shelves and crates, and one product with the
    /// price it was given. The checks use these to show that damage to one file leaves the others
    /// alone.
    /// </summary>
    private sealed record Seed(string Root, int Shelves, int Crates, string PricedItemId, float PricedAt);

    private const string AppFolder = "GizmoCorner";

    private static string DataDir(string root) => Path.Combine(root, AppFolder);

    /// <summary>Where the game keeps a file: the shop level beside the data folder, in "NAME /".</summary>
    private static string PathOf(string root, string file) => file switch
    {
        "ShopLevel" => DataDir(root) + " /ShopLevel",
        _ => Path.Combine(DataDir(root), file),
    };

    /// <summary>
    /// Plays the one game that the cases copy and returns its figures. It has to cause a write of
    /// each name in Files, because Damaged reads the sound version of a file before spoiling it.
    /// </summary>
    private static Seed MakeSeed()
    {
        string root = Path.Combine(Path.GetTempPath(), "gizmo-badsave-seed-" + Guid.NewGuid().ToString("N"));
        int shelves, crates;
        string itemId;
        float price;
        GameStatics.ResetForNewRun();
        using (var host = new HeadlessHost(dataFolder: DataDir(root)))
        {
            GameScenes.RegisterAll();
            SceneManager.LoadScene(GameScenes.Gameplay);
            host.Step(1.5f); // past the day and level managers' restore

            var tag = SceneObject.FindFirst<PriceTagManager>() ?? throw new InvalidOperationException("no price tag");
            var asset = tag._item!;
            itemId = asset.itemID;
            // Seven above cost, so the saved price cannot be mistaken for the fallback: a lost
            // price file puts the product back at its cost.
            price = asset.itemCost + 7f;
            asset.itemPrice = price;
            // The profit is kept in step with the price, so the saved record agrees with itself.
            asset.itemProfit = price - asset.itemCost;
            SaveFiles.Save(asset.itemID, asset, FilePathContainer.GetSavePathForShelfPrices());

            // These calls are here for the files they bring about: crates and a shelf box from the
            // spawners, then the licence and section levels saved directly.
            CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Phone);
            CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Headphones_Cat);
            ShelfSpawner.a_OnSpawnShelfBox?.Invoke(ItemType.Phone);
            DataHandler.SaveLicenseLevelToJSON(1);
            DataHandler.SaveSectionLevelToJSON(0);
            // Differs from the 4000 that a lost prefs.json falls back to, so a balance of 3210
            // later proves that the preferences were read.
            PrefKeys.Cash = 3210f;
            host.Step(1f);
            // Counted before the host closes, while its scene still holds the objects.
            shelves = SceneObject.FindAll<ShelfInteractable>().Count;
            crates = SceneObject.FindAll<CrateInteractable>().Count;
        }
        GameStatics.ResetForNewRun();
        // Each case copies this folder, so it can go only when the process ends. A failed delete
        // is ignored and leaves a temporary folder behind.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        };
        // Stops with the name of the missing file, which is clearer than a read error inside one
        // of the cases.
        foreach (var file in Files)
            if (!File.Exists(PathOf(root, file)))
                throw new InvalidOperationException($"The seed game did not write {file}.");
        return new Seed(root, shelves, crates, itemId, price);
    }

    // ---- damage ----

    private static byte[] Damaged(Seed seed, string file, Damage damage)
    {
        // Read from the seed and not from the case's copy, so the seed's file stays whole for the
        // other cases.
        byte[] valid = File.ReadAllBytes(PathOf(seed.Root, file));
        switch (damage)
        {
            case Damage.Garbage: return Encoding.UTF8.GetBytes("\u0001\u00ffPK{{ this is not a save ]]\n\0\0");
            // Half the bytes, rounded down, which cuts the object off before its closing brace.
            case Damage.Truncated: return valid[..(valid.Length / 2)];
            case Damage.Empty: return Array.Empty<byte>();
        }

        // Only WrongType and OutOfRange come this far. They start from the valid document and
        // change few fields, so the rest of the file should still load.
        var doc = JsonNode.Parse(valid)!.AsObject();
        bool wrong = damage == Damage.WrongType;
        switch (file)
        {
            case "ShelfPrices":
                Record(doc)["itemPrice"] = wrong ? "cheap" : -250f;
                break;
            case "ShelfData":
                // The wrong type is an object where a product belongs. 999 is a proper number but
                // more than the shelf can hold, and the check limits it to the shelf's stack
                // points.
                if (wrong) Record(doc)["_itemType"] = new JsonObject { ["not"] = "a product" };
                else Record(doc)["totalItems"] = 999;
                break;
            case "CrateData":
                Record(doc)["totalItems"] = wrong ? "many" : -4;
                break;
            case "CratePool":
            case "ShelfPool":
            case "LicenseLevel":
                // Replaces the value and keeps the key the game wrote, so the entry is still found
                // and only its content is bad.
                SetFirst(doc, wrong ? JsonValue.Create("lots") : JsonValue.Create(-5));
                break;
            case "SectionLevel":
                SetFirst(doc, wrong ? JsonValue.Create("big") : JsonValue.Create(999));
                break;
            case "ShelfBox":
                if (wrong) Record(doc)["uniqueID"] = new JsonArray(1, 2);
                else Record(doc)["_itemType"] = 9999;
                break;
            case "ShopLevel":
                if (wrong) Record(doc)["shopLevel"] = "five";
                else
                {
                    // All three fields are spoilt together: the level must come back as 1, the
                    // number of customers to deal with as at least 1, and those already dealt with
                    // as at least 0.
                    Record(doc)["shopLevel"] = -5;
                    Record(doc)["totalCustomersToDeal"] = 0;
                    Record(doc)["customersDealt"] = -3;
                }
                break;
            case "DayTime":
                if (wrong) Record(doc)["day"] = "Monday";
                else
                {
                    // Hour and minute out of range beside a sound counter (10:00): the counter is the clock.
                    Record(doc)["day"] = -5;
                    // The clock keeps its hour in "minutes" and its minute in "seconds". A counter
                    // of 600 is 600 / 60 = 10 hours and 0 minutes, which is the (10, 0) the check
                    // expects.
                    Record(doc)["minutes"] = 30;
                    Record(doc)["seconds"] = 99;
                    Record(doc)["timeCounter"] = 600f;
                }
                break;
            case "Ledger":
                if (wrong) Record(doc)["products"] = "all of them";
                else
                {
                    Record(doc)["customersServed"] = -9;
                    Record(doc)["income"] = -1e39; // beyond a float: reads as infinity
                }
                break;
            case "prefs.json":
                // Parses, but the root is an array where the preferences need an object. The file
                // as a whole is then unreadable, which is why the caller treats this pairing like
                // garbage.
                if (wrong) return Encoding.UTF8.GetBytes("[1, 2, 3]");
                // The cash gets text even in the out-of-range case, so every damage to this file
                // ends at the starting 4000, while the other three entries are integers out of
                // range.
                doc["Cash"] = new JsonObject { ["f"] = "lots" };
                doc["TutorialStep"] = new JsonObject { ["i"] = 999 };
                doc["CrateUniqueID"] = new JsonObject { ["i"] = -7 };
                doc["CheckoutsPerformed"] = new JsonObject { ["i"] = -12 };
                break;
            default:
                throw new ArgumentException(file);
        }
        return Encoding.UTF8.GetBytes(doc.ToJsonString());

        // Takes the record under the first key and throws if the document is empty or that value
        // is not an object.
        static JsonObject Record(JsonObject d) => d.First().Value!.AsObject();

        static void SetFirst(JsonObject d, JsonNode value) => d[d.First().Key] = value;
    }

    /// <summary>
    /// Creates the folders before the files, because File.Copy needs its target folder. The whole
    /// root is copied, as the shop level lies beside the data folder.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to));
    }

    // ---- the table ----

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_survives_a_bad_save(string file, Damage damage)
    {
        var seed = TheSeed.Value;
        string root = Path.Combine(Path.GetTempPath(), "gizmo-badsave-" + Guid.NewGuid().ToString("N"));
        CopyTree(seed.Root, root);
        string target = PathOf(root, file);
        // Kept in a variable because the file set aside is later compared with these very bytes.
        byte[] bad = Damaged(seed, file, damage);
        File.WriteAllBytes(target, bad);
        // Names the cases in which the file cannot be used at all and has to be set aside. In the
        // others a part was readable, and the test insists that the file was not moved.
        bool unreadable = damage is Damage.Garbage or Damage.Truncated or Damage.Empty
                          || (file == "prefs.json" && damage == Damage.WrongType);
        try
        {
            IReadOnlyList<(LogLevel Level, string Message)> lines;
            // PlayAWhile closes its own host before it returns, so the lines read afterwards
            // include what was logged while quitting.
            using (var log = Log.Capture())
            {
                PlayAWhile(root, seed, file, damage);
                lines = log.Lines;
            }
            foreach (var line in lines.Where(l => l.Level != LogLevel.Info)) output.WriteLine($"{line.Level}: {line.Message}");

            // Said so in the log, naming the file. A value out of range is still read (as the nearest sound one).
            if (damage != Damage.OutOfRange)
                Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(file, StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);

            // An unreadable file is kept beside the new one, byte for byte.
            string aside = target + ".corrupt-1";
            // The folder is new for each case, so the first file set aside has the number 1.
            // Comparing the bytes shows that the player's data was neither trimmed nor rewritten.
            if (unreadable)
            {
                Assert.True(File.Exists(aside), $"{file} was not kept aside as {Path.GetFileName(aside)}");
                Assert.Equal(bad, File.ReadAllBytes(aside));
            }
            else Assert.False(File.Exists(aside), $"{file} held readable JSON but was moved aside");

            // What the game wrote back on its way out is sound, and it starts once more from it.
            foreach (var f in Files)
                if (File.Exists(PathOf(root, f)))
                    AssertParses(PathOf(root, f));
            // This second start checks only that the store opens from the files written back. The
            // damage was dealt with in the first run, so no defaults are compared here.
            GameStatics.ResetForNewRun();
            using (var host = new HeadlessHost(dataFolder: DataDir(root)))
            {
                GameScenes.RegisterAll();
                SceneManager.LoadScene(GameScenes.Gameplay);
                host.Step(1.5f);
                Assert.NotNull(SceneObject.FindFirst<DayManager>());
            }
        }
        finally
        {
            GameStatics.ResetForNewRun();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void AssertParses(string path)
    {
        // Malformed JSON makes Parse throw, and the literal null gives a null node; the type test
        // below rejects null, arrays and plain values, so only an object passes.
        var bytes = File.ReadAllBytes(path);
        var node = JsonNode.Parse(bytes);
        Assert.True(node is JsonObject, $"{path} does not hold a JSON object after the run");
    }

    /// <summary>Starts the store on the damaged saves, checks what it shows, plays for a while and quits in order.</summary>
    private void PlayAWhile(string root, Seed seed, string file, Damage damage)
    {
        // The order counts: old statics are cleared, the host is opened on the damaged folder, the
        // scenes are registered, and only then is one loaded, since loading is what reads the
        // saves.
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(dataFolder: DataDir(root));
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        host.Step(1.5f); // past the one-second restores of the clock and the shop level

        CheckWhatTheStoreShows(seed, file, damage);

        // Play on: open the store window, buy a crate of phones, wait for it, close the window.
        UIManager.a_OnToggleStorePanel?.Invoke(true);
        host.StepFrames(2);
        var store = SceneObject.FindFirst<StoreHandler>() ?? throw new InvalidOperationException("no store window");
        Assert.True(store.Object.ActiveInHierarchy, "the store window did not open");
        // Looks among inactive entries too and takes the crate of phones, not another entry of the
        // same product. It must be unlocked even when LicenseLevel is the damaged file.
        var phones = SceneObject.FindAll<StoreItem>(includeInactive: true)
            .First(i => i._type == ItemType.Phone && i._interactableType == InteractableType.Crate);
        Assert.False(phones.IsLocked, "phones are locked: the first licence level was misread");
        // The count and the cash are taken before the purchase. The crate is only required to
        // arrive if the cash covered the price, so a case that left too little money does not fail
        // here.
        int cratesBefore = SceneObject.FindAll<CrateInteractable>().Count;
        float cash = PrefKeys.Cash;
        store.AddItemToCart(phones);
        store.BuyItemsInCart();
        host.Step(1.5f);
        if (cash >= phones.price)
            Assert.True(SceneObject.FindAll<CrateInteractable>().Count > cratesBefore, "the bought crate did not arrive");
        store.CloseStoreWindow();
        host.Step(2f);
    }

    /// <summary>
    /// The first half holds ranges that apply whichever file was damaged; the second half states
    /// the exact values for the file at hand.
    /// </summary>
    private void CheckWhatTheStoreShows(Seed seed, string file, Damage damage)
    {
        var day = SceneObject.FindFirst<DayManager>()!;
        Assert.InRange(day.day, 1, int.MaxValue);
        // This is the hour of the clock, so its limit is 21 and not 59.
        Assert.InRange(day.minutes, 0, 21);
        Assert.InRange(day.seconds, 0, 59);
        Assert.InRange(day.timeCounter, 0f, DayManager.DayEndMinutes);
        var level = SceneObject.FindFirst<ShopLevelManager>()!;
        Assert.InRange(level.shopLevel, 1, int.MaxValue);
        Assert.InRange(level.customersToDeal, 1, int.MaxValue);
        Assert.InRange(level.customersDealt, 0, int.MaxValue);
        float cash = PrefKeys.Cash;
        Assert.True(float.IsFinite(cash), $"cash reads {cash}");

        var sections = SceneObject.FindFirst<StoreSectionManager>();
        // Skipped if the scene has no sections. Otherwise at least one floor must be active, which
        // covers a saved section level of 999.
        if (sections != null && sections.sections.Length > 0)
            Assert.Contains(sections.sections, s => s is { ActiveSelf: true });

        foreach (var shelf in SceneObject.FindAll<ShelfInteractable>())
        {
            // The saved total and the items really standing on the shelf are checked separately,
            // because a corrected number could still hide a list that is too long.
            Assert.InRange(shelf.totalItems, 0, shelf._stackPoints.Count);
            Assert.InRange(shelf.itemList.Count, 0, shelf._stackPoints.Count);
        }
        foreach (var crate in SceneObject.FindAll<CrateInteractable>())
            Assert.InRange(crate.items.Count, 0, crate.spawnPoints.Count);

        foreach (var tag in SceneObject.FindAll<PriceTagManager>())
        {
            // A tag without a product has no price to check.
            if (tag._item == null) continue;
            Assert.True(tag._item.itemPrice >= 0f && float.IsFinite(tag._item.itemPrice),
                $"{tag._item.itemID} is priced at {tag._item.itemPrice}");
            if (tag._item.itemID == seed.PricedItemId && file != "ShelfPrices" && file != "prefs.json")
                Assert.Equal(seed.PricedAt, tag._item.itemPrice);
        }

        // What could not be read is back at its default; what could, is as saved.
        bool lost = damage != Damage.OutOfRange;
        switch (file)
        {
            case "prefs.json":
                Assert.Equal(4000f, cash);
                Assert.Equal("$4000.00", World.FindAnyWithName("CashText")!.GetComponent<Label>()!.Text);
                break;
            // The guarded arm must stand before the plain one for the same file, which then takes
            // only the out-of-range case.
            case "DayTime" when lost:
                Assert.Equal(1, day.day);
                break;
            case "DayTime":
                // Taken from the counter of 600 and not from the stored 30 and 99. The end-of-day
                // button must be hidden too, since those figures would otherwise look like a day
                // already over.
                Assert.Equal((10, 0), (day.minutes, day.seconds));
                Assert.False(day.endDayBtn is { ActiveSelf: true }, "a day in its morning was ended at start");
                Assert.Equal(3210f, cash);
                break;
            case "ShopLevel":
                // One value serves all damages: an unreadable record gives the default 1, and -5
                // is raised to 1.
                Assert.Equal(1, level.shopLevel);
                break;
            case "Ledger":
                // The books start a fresh page for today, or keep the readable one with its impossible figures cleared.
                var today = SceneObject.FindFirst<GizmoCorner.Game.Books.ShopLedger>()!.Today;
                // Both outcomes look alike: a new page begins at zero, and in the kept one -9
                // customers and an infinite negative income are cleared to 0.
                Assert.Equal((1, 0, 0f), (today.day, today.customersServed, today.income));
                Assert.Equal(3210f, cash);
                break;
            case "ShelfPrices" when lost:
                var priced = SceneObject.FindAll<PriceTagManager>().First(t => t._item?.itemID == seed.PricedItemId);
                // The seed sold this product at cost plus 7, so a price equal to the cost shows
                // that the fallback was used.
                Assert.Equal(priced._item!.itemCost, priced._item.itemPrice);
                break;
            default:
                Assert.Equal(3210f, cash);
                break;
        }
        // A bad file of one kind costs nothing of another: the shelves and crates stand where they were.
        if (file is "ShelfBox" or "ShelfPrices" or "LicenseLevel" or "SectionLevel" or "DayTime" or "ShopLevel" or "CratePool")
            Assert.Equal(seed.Shelves, SceneObject.FindAll<ShelfInteractable>().Count);
        // CrateData and CratePool are absent from this list because they bear on the crates
        // themselves, and prefs.json and Ledger are not compared here either.
        if (file is "ShelfPool" or "ShelfBox" or "ShelfData" or "ShelfPrices" or "LicenseLevel" or "SectionLevel" or "DayTime" or "ShopLevel")
            Assert.Equal(seed.Crates, SceneObject.FindAll<CrateInteractable>().Count);
    }
}
