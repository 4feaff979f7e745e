/*
 * Checks that the game mends save files which parse but hold impossible values. A short game is
 * played once to make a seed tree; each case copies that tree, lets DamageValue spoil one thing in
 * it, starts the game on the copy and compares the store with the seed's figures in
 * CheckTheSaneValues. The same folder is then started a second time and checked again, so a mend
 * that is lost or applied twice shows up. GameStatics.ResetForNewRun comes before each start
 * because the game keeps state in statics that outlive a host.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Tests.Robustness;

/// <summary>
/// The second table: saves that parse but hold what no game writes: numbers that are not numbers, places off the lot, money
/// and levels beyond any play, ids that clash, counts that disagree with the records, thousands of crates,
/// files from other tools. The game starts every time, shows sane values, keeps the goods, says once which
/// file and field it mended, and starts again from what it wrote back.
/// </summary>
public partial class BadSaveTests
{
    /// <summary>
    /// Each name is the test's label and also the key of the switches below. A new name needs an
    /// arm in DamageValue, which throws on one it does not know, and an arm in CheckTheSaneValues
    /// if its cash or goods should differ from the seed's.
    /// </summary>
    public static readonly string[] ValueCases =
    {
        "crate position NaN", "crate position 1e30", "crate position -Infinity", "shelf position NaN",
        "cash NaN", "cash Infinity", "cash 3e38", "shop level 2147483647", "licence level 2147483647",
        "crate ids duplicated", "crate id negative", "byte-order marks and CRLF", "crate pool 0", "shelf pool -5",
        "thousands of crates", "prefs unreadable with a good copy", "day 2147483647", "shelf holds more than its room",
    };

    public static IEnumerable<object[]> AllValueCases() => ValueCases.Select(c => new object[] { c });

    /// <summary>
    /// The figures of the undamaged game that the cases compare against. CrateIds is in ascending
    /// order, so it can be compared with a sorted list, and Goods counts units in crates and on
    /// shelves together.
    /// </summary>
    private sealed record ValueSeedState(string Root, int Shelves, int[] CrateIds, float Cash, int Goods);

    /// <summary>
    /// The seed is played when the first case asks for it and shared by the rest. Cases must
    /// therefore work on a copy and leave its folder untouched.
    /// </summary>
    private static readonly Lazy<ValueSeedState> ValueSeed = new(MakeValueSeed);

    private static string ValueDataDir(string root) => Path.Combine(root, "GizmoCorner");

    /// <summary>
    /// The shop level lies outside the data folder: the text is appended to the folder's name,
    /// giving the sibling "GizmoCorner " with a trailing space. That is why the tree is copied from
    /// the root and not from the data folder.
    /// </summary>
    private static string ValuePathOf(string root, string file) =>
        file == "ShopLevel" ? ValueDataDir(root) + " /ShopLevel" : Path.Combine(ValueDataDir(root), file);

    private static ValueSeedState MakeValueSeed()
    {
        string root = Path.Combine(Path.GetTempPath(), "gizmo-badvalue-seed-" + Guid.NewGuid().ToString("N"));
        GameStatics.ResetForNewRun();
        ValueSeedState seed;
        using (var host = new HeadlessHost(dataFolder: ValueDataDir(root)))
        {
            GameScenes.RegisterAll();
            SceneManager.LoadScene(GameScenes.Gameplay);
            host.Step(1.5f);
            // Each call brings one crate, and these two are the crates that the id list and the
            // later count of 2002 start from.
            CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Phone);
            CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Headphones_Cat);
            PrefKeys.Cash = 3210f;
            host.Step(1f);
            // Counted while the host is open, because the objects belong to its scene.
            seed = new ValueSeedState(root, SceneObject.FindAll<ShelfInteractable>().Count,
                SceneObject.FindAll<CrateInteractable>().Select(c => c.crateID).Order().ToArray(), 3210f, GoodsInStore());
        }
        GameStatics.ResetForNewRun();
        // The folder has to last until the final case has copied it, so it is removed when the
        // process ends. A folder still in use is left behind without an error.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        };
        return seed;
    }

    /// <summary>
    /// Units moved from a shelf to a crate, or back, leave this sum unchanged, so it shows goods
    /// lost or doubled wherever they stand.
    /// </summary>
    private static int GoodsInStore() =>
        SceneObject.FindAll<CrateInteractable>().Sum(c => c.items.Count) + SceneObject.FindAll<ShelfInteractable>().Sum(s => s.totalItems);

    /// <summary>
    /// Reads the file, lets the callback change the document in place and writes it back as valid
    /// JSON. The file must exist and have an object at its root, otherwise the case fails here
    /// before any game starts.
    /// </summary>
    private static void EditFile(string root, string file, Action<JsonObject> change)
    {
        string path = ValuePathOf(root, file);
        var doc = JsonNode.Parse(File.ReadAllBytes(path))!.AsObject();
        change(doc);
        File.WriteAllText(path, doc.ToJsonString());
    }

    /// <summary>
    /// The save documents map a key to a record, and this takes the first one. It throws on an
    /// empty document and does not suit files whose entries are plain numbers, such as
    /// LicenseLevel.
    /// </summary>
    private static JsonObject FirstRecord(JsonObject doc) => doc.First().Value!.AsObject();

    /// <summary>
    /// Takes numbers that JSON can hold. NaN and the infinities have no JSON number, so the cases
    /// that need them build the object themselves with the name as a string.
    /// </summary>
    private static JsonObject PositionOf(float x, float y, float z) => new() { ["X"] = x, ["Y"] = y, ["Z"] = z };

    private static JsonNode NamedFloat(float value) => JsonValue.Create(value.ToString(System.Globalization.CultureInfo.InvariantCulture))!;

    /// <summary>The damage; returns the file and field the warning must name (null: none is expected).</summary>
    private static (string File, string Field)? DamageValue(string root, string name)
    {
        switch (name)
        {
            case "crate position NaN":
                EditFile(root, "CrateData", d => FirstRecord(d)["_position"] = new JsonObject { ["X"] = "NaN", ["Y"] = 0.6, ["Z"] = 1 });
                return ("CrateData", "_position");
            case "crate position 1e30":
                // 1e30 is a finite float, so a check for NaN alone would let it through; it has to
                // be caught for lying off the lot.
                EditFile(root, "CrateData", d => FirstRecord(d)["_position"] = PositionOf(1e30f, 0.6f, 1f));
                return ("CrateData", "_position");
            case "crate position -Infinity":
                EditFile(root, "CrateData", d => FirstRecord(d)["_position"] = new JsonObject { ["X"] = 1, ["Y"] = "-Infinity", ["Z"] = 1 });
                return ("CrateData", "_position");
            case "shelf position NaN":
                EditFile(root, "ShelfData", d => FirstRecord(d)["_position"] = new JsonObject { ["X"] = "NaN", ["Y"] = 0, ["Z"] = "NaN" });
                return ("ShelfData", "_position");
            case "cash NaN":
                EditFile(root, "prefs.json", d => d["Cash"] = new JsonObject { ["f"] = "NaN" });
                return ("prefs.json", "Cash");
            case "cash Infinity":
                EditFile(root, "prefs.json", d => d["Cash"] = new JsonObject { ["f"] = "Infinity" });
                return ("prefs.json", "Cash");
            case "cash 3e38":
                // Just below the largest float, about 3.4e38, so it reads as finite. Such cash is
                // cut to SaveChecks.MaxCash, whereas NaN and Infinity go back to the starting
                // 4000.
                EditFile(root, "prefs.json", d => d["Cash"] = new JsonObject { ["f"] = 3e38 });
                return ("prefs.json", "Cash");
            case "shop level 2147483647":
                EditFile(root, "ShopLevel", d => { FirstRecord(d)["shopLevel"] = int.MaxValue; FirstRecord(d)["customersDealt"] = int.MaxValue; });
                // The search for this word is case-sensitive, so the capital in "ShopLevel" does
                // not satisfy it and the message has to say "level" as well.
                return ("ShopLevel", "level");
            case "licence level 2147483647":
                File.WriteAllText(ValuePathOf(root, "LicenseLevel"), "{\"LICENSELEVELKEY_\": 2147483647}");
                return ("LicenseLevel", "level");
            case "day 2147483647":
                EditFile(root, "DayTime", d => FirstRecord(d)["day"] = int.MaxValue);
                return null; // the day is clamped as the clock always was: beyond any play, quietly
            // The key decides which crate a record is: both crates must come back under the seed's
            // ids although their crateID fields agree.
            case "crate ids duplicated":
                // Both records claim id 2; each key keeps its own.
                EditFile(root, "CrateData", d => { foreach (var (_, r) in d) r!["crateID"] = 2; });
                return ("CrateData", "crateID");
            case "crate id negative":
                // Added beside the seed's crates, not in place of one. The store must show just
                // the seed's ids, while the record itself stays in the file.
                EditFile(root, "CrateData", d => d["CRATE_-3"] = new JsonObject
                {
                    ["crateID"] = -3, ["totalItems"] = 5, ["_position"] = PositionOf(-3f, 0.6f, 4f), ["_itemType"] = "Phone",
                });
                return ("CrateData", "crateID");
            case "byte-order marks and CRLF":
                foreach (var file in new[] { "CrateData", "ShelfData", "prefs.json" })
                {
                    string path = ValuePathOf(root, file);
                    // Existing CRLF pairs are first reduced to LF, since replacing LF directly
                    // would turn them into CR CR LF.
                    string text = File.ReadAllText(path).Replace("\r\n", "\n").Replace("\n", "\r\n");
                    // ReadAllText drops a byte-order mark if there is one and GetBytes writes
                    // none, so the file ends up with exactly one.
                    File.WriteAllBytes(path, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray());
                }
                return null;
            case "crate pool 0":
                // The counter now disagrees with the two crate records. The records win without a
                // warning: the checks still expect both crates and all the goods.
                File.WriteAllText(ValuePathOf(root, "CratePool"), "{\"\": 0}");
                return null;
            case "shelf pool -5":
                File.WriteAllText(ValuePathOf(root, "ShelfPool"), "{\"\": -5}");
                return null;
            case "thousands of crates":
                EditFile(root, "CrateData", d =>
                {
                    // A JsonNode can have only one parent, so the position is cloned here and
                    // again for each record. The loop adds ids 100 to 2099, which is 2000 crates,
                    // all on the first crate's spot.
                    var at = FirstRecord(d)["_position"]!.DeepClone();
                    for (int id = 100; id < 2100; id++)
                        d["CRATE_" + id] = new JsonObject { ["crateID"] = id, ["totalItems"] = 12, ["_position"] = at.DeepClone(), ["_itemType"] = "Phone" };
                });
                return ("CrateData", "");
            case "shelf holds more than its room":
                // Customers held three unpaid when the game stopped, and the shelf had been filled again.
                // (The seed's shelves stand empty: all 50 are goods customers held.)
                EditFile(root, "ShelfData", d => FirstRecord(d)["totalItems"] = 50);
                return null;
            case "prefs unreadable with a good copy":
                // The text stops inside the number, so the file cannot be parsed at all and the
                // game has to fall back on its previous copy, which the warning must name.
                File.WriteAllText(ValuePathOf(root, "prefs.json"), "{\"Cash\": {\"f\": 32");
                return ("prefs.json", ".prev");
            default:
                // An unknown name stops the test; otherwise it would run on undamaged saves and
                // pass for nothing.
                throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Directories are made first because File.Copy does not create them. The target root must
    /// exist already and hold none of the files, as the copy does not overwrite.
    /// </summary>
    private static void CopyValueTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to));
    }

    [Theory]
    [MemberData(nameof(AllValueCases))]
    public void The_game_starts_on_a_bad_value_shows_a_sane_one_and_keeps_the_goods(string name)
    {
        var seed = ValueSeed.Value;
        string root = Path.Combine(Path.GetTempPath(), "gizmo-badvalue-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        CopyValueTree(seed.Root, root);
        var expectWarning = DamageValue(root, name);
        try
        {
            IReadOnlyList<(LogLevel Level, string Message)> lines;
            var wall = Stopwatch.StartNew();
            // The host is declared inside this block, so it is closed before the capture ends and
            // before the second start opens the same folder.
            using (var log = Log.Capture())
            {
                GameStatics.ResetForNewRun();
                using var host = new HeadlessHost(dataFolder: ValueDataDir(root));
                GameScenes.RegisterAll();
                SceneManager.LoadScene(GameScenes.Gameplay);
                host.Step(2f);
                output.WriteLine($"{name}: started and ran 2 s in {wall.Elapsed.TotalSeconds:0.0} s wall");
                CheckTheSaneValues(seed, name);
                lines = log.Lines;
            }
            foreach (var line in lines.Where(l => l.Level != LogLevel.Info)) output.WriteLine($"{line.Level}: {line.Message}");
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
            // Single demands exactly one matching warning, so a mend reported per record or per
            // frame fails as much as a silent one. Cases without an expected warning must log
            // none, apart from lines about DayTime.
            if (expectWarning is var (file, field))
                Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(file, StringComparison.Ordinal)
                                                                         && l.Message.Contains(field, StringComparison.Ordinal));
            else
                Assert.DoesNotContain(lines, l => l.Level == LogLevel.Warning && !l.Message.Contains("DayTime", StringComparison.Ordinal));
            // Only a file that could not be read at all is put aside.
            if (name != "prefs unreadable with a good copy") Assert.Empty(Directory.GetFiles(ValueDataDir(root), "*.corrupt-*"));

            // What it wrote back starts once more, with the same store.
            GameStatics.ResetForNewRun();
            // Uses the same folder and the same expectations as the first start. A surplus
            // returned to a crate twice, or a value that was mended in memory but not on disk,
            // would show here.
            using (var again = new HeadlessHost(dataFolder: ValueDataDir(root)))
            {
                GameScenes.RegisterAll();
                SceneManager.LoadScene(GameScenes.Gameplay);
                again.Step(2f);
                CheckTheSaneValues(seed, name);
            }
            if (name == "crate id negative")
                Assert.Contains("\"CRATE_-3\"", Encoding.UTF8.GetString(File.ReadAllBytes(ValuePathOf(root, "CrateData")))); // kept on disk
        }
        finally
        {
            // Clears the statics so that nothing from this case reaches the next test, whether or
            // not an assertion failed.
            GameStatics.ResetForNewRun();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs after both starts of a case, so an expectation placed here must hold for the mended
    /// save as well as for the damaged one.
    /// </summary>
    private static void CheckTheSaneValues(ValueSeedState seed, string name)
    {
        var crates = SceneObject.FindAll<CrateInteractable>();
        var shelves = SceneObject.FindAll<ShelfInteractable>();
        Assert.All(crates, c => Assert.True(SaveChecks.IsOnLot(c.Node.Position), $"crate {c.crateID} at {c.Node.Position}"));
        Assert.All(shelves, s => Assert.True(SaveChecks.IsOnLot(s.Node.Position), $"shelf {s.shelfUniqueID} at {s.Node.Position}"));
        // Holds in every case, including the shelf with a NaN position: a shelf in an impossible
        // place is moved onto the lot and not dropped.
        Assert.Equal(seed.Shelves, shelves.Count);

        // The label is compared along with the stored number, so that the player is shown the same
        // cash as the game counts with.
        string cashText = World.FindAnyWithName("CashText")!.GetComponent<Label>()!.Text;
        float cash = PrefKeys.Cash;
        switch (name)
        {
            case "cash NaN" or "cash Infinity":
                // A value that is not finite has no nearest sound one, so the cash is the starting
                // 4000 and not the seed's 3210.
                Assert.Equal((4000f, "$4000.00"), (cash, cashText));
                break;
            case "cash 3e38":
                Assert.Equal(SaveChecks.MaxCash, cash);
                break;
            case "prefs unreadable with a good copy":
                // The copy is one write older than the file, and is still this played game's.
                Assert.True(float.IsFinite(cash));
                Assert.Equal(1, PrefKeys.IsFirstShelf);
                break;
            default:
                Assert.Equal((seed.Cash, "$3210.00"), (cash, cashText));
                break;
        }

        // A second switch, because the cases that change the goods are not those that change the
        // cash. Each name passes through both, mostly by way of a default arm.
        switch (name)
        {
            case "thousands of crates":
                var spawner = SceneObject.FindFirst<CrateSpawner>()!;
                // As many as the free floor behind the shelves takes, never more than the limit; the rest wait.
                Assert.InRange(crates.Count, 50, spawner.maxCratesInStore);
                // The 2000 added records and the seed's two crates make 2002.
                Assert.Equal(2002, spawner.CratePoolCounter); // every record counts, set out or waiting
                break;
            case "crate id negative":
                Assert.Equal(seed.CrateIds, crates.Select(c => c.crateID).Order());
                break;
            case "shelf holds more than its room":
                // The shelf stands full and what it could not hold is back in a crate; on the next start, nothing doubles.
                var first = shelves.OrderBy(x => x.shelfUniqueID).First();
                // The stack points are the shelf's room, so equality means it is full without
                // going over. The rest of the 50 must be in additional crates, and the total must
                // be the seed's goods plus 50.
                Assert.Equal(first._stackPoints.Count, first.totalItems);
                Assert.True(crates.Count > seed.CrateIds.Length, "the goods that did not fit came back in no crate");
                Assert.Equal(seed.Goods + 50, GoodsInStore());
                break;
            default:
                Assert.Equal(seed.CrateIds, crates.Select(c => c.crateID).Order());
                Assert.Equal(seed.Goods, GoodsInStore());
                break;
        }

        var level = SceneObject.FindFirst<ShopLevelManager>()!;
        // Both ends are inclusive. For a saved 2147483647 the upper limits count: the last level
        // of the catalogue, and for customers dealt with the number that the level asks for.
        Assert.InRange(level.shopLevel, 1, Catalogue.LastShopLevel);
        Assert.InRange(level.customersDealt, 0, level.customersToDeal);
        // Zero means that no licence is owned, so the range runs from 0 to the number of licences
        // and not to one less.
        Assert.InRange(DataHandler.licenseLevel, 0, Catalogue.Licenses.Count);
        Assert.InRange(SceneObject.FindFirst<DayManager>()!.day, 1, DayManager.MaxDay);
    }
}
